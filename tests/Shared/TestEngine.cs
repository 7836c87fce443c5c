using Duskward.Platform;

namespace Duskward.Testing;

/// <summary>An engine with a build list of test scenes, started on the first one.</summary>
internal static class TestEngine
{
    public static Engine Start(Action build, params Action[] more)
    {
        Log.Reset();
        var e = new Engine();
        e.BuildList.Add(new SceneDefinition("Scenes/Test0.scene", build));
        for (int i = 0; i < more.Length; i++)
            e.BuildList.Add(new SceneDefinition($"Scenes/Test{i + 1}.scene", more[i]));
        e.Start(0);
        return e;
    }
}
