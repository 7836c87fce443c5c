namespace Duskward.Platform;

/// <summary>
/// The build list and scene loads: a requested switch happens at the end of the frame; a background load makes
/// progress every frame and may switch once it is done and allowed to. A switch takes the old scene's objects,
/// physics bodies and navigation mesh with it, then builds the new scene and wakes it.
/// </summary>
public sealed partial class Engine
{
    private readonly Scene _persistent = new("DontDestroyOnLoad", "", -1);
    private readonly List<AsyncOperation> _backgroundLoads = new();
    private int _requestedScene = -1;

    internal int IndexOfName(string name, bool report)
    {
        for (int i = 0; i < BuildList.Count; i++)
            if (BuildList[i].Name == name) return i;
        if (report) Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build list.");
        return -1;
    }

    internal void RequestLoad(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list ({BuildList.Count} scenes).");
            return;
        }
        _requestedScene = buildIndex;
    }

    internal AsyncOperation StartBackgroundLoad(int buildIndex)
    {
        var op = new AsyncOperation(buildIndex);
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list ({BuildList.Count} scenes).");
            op.isDone = true;
            return op;
        }
        _backgroundLoads.Add(op);
        SceneLoadBegins?.Invoke(buildIndex);
        return op;
    }

    /// <summary>Background loads take a few unscaled frames to reach 0.9; the first one in line may then switch.</summary>
    private void AdvanceBackgroundLoads()
    {
        if (_backgroundLoads.Count == 0) return;
        var op = _backgroundLoads[0];
        op.framesLoading++;
        op.progress = MathF.Min(0.9f, op.framesLoading * 0.25f);
    }

    private void SwitchSceneIfRequested()
    {
        if (_requestedScene >= 0)
        {
            int index = _requestedScene;
            _requestedScene = -1;
            _backgroundLoads.Clear();
            LoadNow(index);
            ProcessDestroyQueue();
            return;
        }
        if (_backgroundLoads.Count > 0)
        {
            var op = _backgroundLoads[0];
            if (op.progress >= 0.9f && op.allowSceneActivation)
            {
                // Loads still queued were asked for by the scene that goes now; nothing will ever release them.
                _backgroundLoads.Clear();
                LoadNow(op.buildIndex);
                op.progress = 1f;
                op.isDone = true;
                ProcessDestroyQueue();
            }
        }
    }

    private void LoadNow(int index)
    {
        if (index < 0 || index >= BuildList.Count)
        {
            Log.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list ({BuildList.Count} scenes).");
            return;
        }
        if (ActiveScene is not null)
        {
            var old = ActiveScene;
            for (int i = old.roots.Count - 1; i >= 0; i--)
                if (i < old.roots.Count) DestroyTree(old.roots[i], detach: false);
            old.roots.Clear();
            old.isLoaded = false;
            ProcessDestroyQueue();
            Physics?.OnSceneUnloaded();
            NavMesh = null;
        }
        SceneLoadBegins?.Invoke(index);
        var def = BuildList[index];
        var scene = new Scene(def.Name, def.Path, index);
        ActiveScene = scene;
        BeginBuild();
        try { def.Build(); }
        catch (Exception ex) { Log.Exception(ex, $"building scene {def.Name}"); }
        finally { EndBuild(); }
        scene.isLoaded = true;
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Raised when the load of a scene begins (a background load when it is asked for, then again as the
    /// scene is built), with its build index.</summary>
    public event Action<int>? SceneLoadBegins;

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when the player switched fullscreen on (true) or off with <see cref="Screen.ToggleByPlayer"/>.</summary>
    public event Action<bool>? FullScreenChosen;

    internal void RaiseFullScreenChosen(bool on) => FullScreenChosen?.Invoke(on);
}
