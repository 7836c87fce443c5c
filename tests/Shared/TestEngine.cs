using Duskward.Platform;

namespace Duskward.Testing;

/// <summary>Starts an engine for a test: on scenes written in the test, or on a build list such as the game's.
/// A new engine starts from a clean run state of its own (clock, input, audio, UI, physics, navigation, log switch).</summary>
internal static class TestEngine
{
    /// <summary>An engine whose build list is <paramref name="build"/> and then <paramref name="more"/>, started on the first.</summary>
    public static Engine Start(Action build, params Action[] more)
    {
        var e = new Engine();
        e.BuildList.Add(new SceneDefinition("Scenes/Test0.scene", build));
        for (int i = 0; i < more.Length; i++)
            e.BuildList.Add(new SceneDefinition($"Scenes/Test{i + 1}.scene", more[i]));
        e.Start(0);
        return e;
    }

    /// <summary>An engine with the build list that <paramref name="registerScenes"/> makes (the game's:
    /// <c>GameSetup.RegisterScenes</c>), started on scene <paramref name="scene"/>.</summary>
    public static Engine Start(Action<Engine> registerScenes, int scene)
    {
        var e = new Engine();
        registerScenes(e);
        e.Start(scene);
        return e;
    }
}
