using Duskward.Platform;
using Duskward.Platform.Ads;

namespace Duskward.Testing;

/// <summary>Starts an engine for a test: on scenes written in the test, or on a build list such as the game's.
/// A new engine starts from a clean run state of its own (clock, input, audio, UI, physics, navigation, log, ad
/// networks, clipboard and shares).</summary>
internal static class TestEngine
{
    /// <summary>An engine whose build list is <paramref name="build"/> and then <paramref name="more"/>, started on the first.</summary>
    public static Engine Start(Action build, params Action[] more) => Start(e => AddScenes(e, build, more), 0);

    /// <summary>An engine with the build list that <paramref name="registerScenes"/> makes (the game's:
    /// <c>GameSetup.RegisterScenes</c>), started on scene <paramref name="scene"/>.</summary>
    public static Engine Start(Action<Engine> registerScenes, int scene)
    {
        var e = new Engine();
        registerScenes(e);
        e.Start(scene);
        return e;
    }

    /// <summary>As <see cref="Start(Action, Action[])"/>, with the simulated ad networks on <paramref name="networks"/>
    /// from before the first scene is built.</summary>
    public static Engine Start(AdNetworkSettings networks, Action build, params Action[] more)
        => Start(networks, e => AddScenes(e, build, more), 0);

    /// <summary>As <see cref="Start(Action{Engine}, int)"/>, with the simulated ad networks on <paramref name="networks"/>
    /// from before the first scene is built.</summary>
    public static Engine Start(AdNetworkSettings networks, Action<Engine> registerScenes, int scene)
        => Start(e =>
        {
            AdNetworks.Restart(networks);
            registerScenes(e);
        }, scene);

    private static void AddScenes(Engine e, Action build, Action[] more)
    {
        e.BuildList.Add(new SceneDefinition("Scenes/Test0.scene", build));
        for (int i = 0; i < more.Length; i++)
            e.BuildList.Add(new SceneDefinition($"Scenes/Test{i + 1}.scene", more[i]));
    }
}
