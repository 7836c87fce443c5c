using System.Collections;
using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>Every scene change of the game: instant, or in the background with an optional progress slider.</summary>
public static class SceneLoader
{
    private static readonly EngineLocal<SceneLoaderMono> s_loader = new();

    /// <summary>The object that runs the running engine's background loads.</summary>
    private static SceneLoaderMono? SceneLoaderInstance
    {
        get => s_loader.Value;
        set => s_loader.Value = value;
    }

    public static int currentSceneIndex => SceneManager.GetActiveScene().buildIndex;

    public static string currentSceneName => SceneManager.GetActiveScene().name;

    public static void LoadInstantLevel(int sceneIndex) => SceneManager.LoadScene(sceneIndex);

    public static void LoadInstantLevel(string sceneName) => SceneManager.LoadScene(sceneName);

    public static void LoadAsyncLevel(int sceneIndex, Slider? slider = null, Action? onProgressComplete = null)
    {
        Init();
        SceneLoaderInstance!.StartCoroutine(LoadAsyncScene(() => SceneManager.LoadSceneAsync(sceneIndex), slider, onProgressComplete));
    }

    public static void LoadAsyncLevel(string sceneName, Slider? slider = null, Action? onProgressComplete = null)
    {
        Init();
        SceneLoaderInstance!.StartCoroutine(LoadAsyncScene(() => SceneManager.LoadSceneAsync(sceneName), slider, onProgressComplete));
    }

    private static void Init()
    {
        if (SceneLoaderInstance.IsAlive()) return;
        SceneLoaderInstance = new GameObject("~ SceneLoader").AddComponent<SceneLoaderMono>();
    }

    /// <summary>Polls the load once per frame (whatever the time scale); at full progress runs the action, then lets the switch happen.</summary>
    private static IEnumerator LoadAsyncScene(Func<AsyncOperation> start, Slider? slider, Action? onProgressComplete)
    {
        var op = start();
        op.allowSceneActivation = false;
        while (!op.isDone)
        {
            float shown = Mathf.Clamp01(op.progress / 0.9f);
            if (slider.IsAlive()) slider.value = shown;
            if (shown != 1f)
            {
                yield return null;
                continue;
            }
            onProgressComplete?.Invoke();
            op.allowSceneActivation = true;
            yield break;
        }
    }

    private static int SceneIndexFromName(string sceneName)
    {
        for (int i = 0; i < SceneManager.sceneCountInBuildSettings; i++)
            if (NameFromIndex(i) == sceneName) return i;
        Log.Warning($"Incorrect Scene : \"{sceneName}\"");
        return -1;
    }

    private static string NameFromIndex(int BuildIndex)
        => SceneDefinition.NameOfPath(SceneManager.GetScenePathByBuildIndex(BuildIndex));

    // Exposed to the tests of this assembly.
    internal static int IndexFromName(string sceneName) => SceneIndexFromName(sceneName);
}

/// <summary>Runs the background loads' timed sequences; lives and dies with the scene it was made in.</summary>
public sealed class SceneLoaderMono : Component { }
