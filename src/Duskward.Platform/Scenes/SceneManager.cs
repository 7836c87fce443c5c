namespace Duskward.Platform;

/// <summary>A background scene load. With activation held back its progress stops at 0.9
/// and <see cref="isDone"/> stays false until activation is allowed and the switch happened.</summary>
public sealed class AsyncOperation : YieldInstruction, IAsyncWait
{
    internal readonly int buildIndex;
    internal int framesLoading;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;

    internal AsyncOperation(int buildIndex) { this.buildIndex = buildIndex; }
}

/// <summary>Loads scenes of the build list, at once or in the background.</summary>
public static class SceneManager
{
    private static Engine E => Engine.Current ?? throw new InvalidOperationException("No engine is running.");

    public static int sceneCountInBuildSettings => E.BuildList.Count;

    public static Scene GetActiveScene() => E.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");

    public static string GetScenePathByBuildIndex(int index)
        => index >= 0 && index < E.BuildList.Count ? E.BuildList[index].Path : "";

    /// <summary>Replaces the loaded scenes at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => E.RequestLoad(buildIndex);

    public static void LoadScene(string name)
    {
        int index = E.IndexOfName(name, report: true);
        if (index >= 0) E.RequestLoad(index);
    }

    public static AsyncOperation LoadSceneAsync(int buildIndex) => E.StartBackgroundLoad(buildIndex);

    public static AsyncOperation LoadSceneAsync(string name)
    {
        int index = E.IndexOfName(name, report: true);
        return index >= 0 ? E.StartBackgroundLoad(index) : new AsyncOperation(index) { isDone = true };
    }
}
