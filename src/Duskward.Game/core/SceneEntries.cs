using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>
/// A service object: a root named <see cref="SceneEntry.Id"/> carrying the service <typeparamref name="T"/>.
/// When the service is already alive from an earlier scene, the copy destroys itself as it wakes.
/// </summary>
public sealed record Service<T>(string Id) : SceneEntry(Id) where T : Component, new()
{
    public override void Build(GameObject go, SceneBuild scene) => go.AddComponent<T>();
}

/// <summary>A scene's background music, faded in as the scene starts.</summary>
public sealed record Music(string Id, GameSound Clip, float Volume, float FadeDuration) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        go.AddComponent<AudioSource>();
        var bg = go.AddComponent<BGSound>();
        bg.music = Clip;
        bg.volume = Volume;
        bg.fadeDuration = FadeDuration;
    }
}
