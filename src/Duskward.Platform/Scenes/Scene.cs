namespace Duskward.Platform;

/// <summary>A loaded scene: its root objects and its place in the build list.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    public string path { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name, string path, int buildIndex)
    {
        this.name = name;
        this.path = path;
        this.buildIndex = buildIndex;
    }

    public int rootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public override string ToString() => $"{name} ({buildIndex})";
}

/// <summary>A scene of the build list: its path and the code that builds its objects afresh on every load.</summary>
public sealed class SceneDefinition
{
    public string Path { get; }
    public Action Build { get; }

    public SceneDefinition(string path, Action build)
    {
        Path = path;
        Build = build;
    }

    /// <summary>The file name of the path without its extension ("Scenes/Main.Menu.scene" gives "Main.Menu").</summary>
    public string Name => NameOfPath(Path);

    public static string NameOfPath(string path)
    {
        int slash = path.LastIndexOf('/');
        string file = slash >= 0 ? path[(slash + 1)..] : path;
        int dot = file.LastIndexOf('.');
        return dot >= 0 ? file[..dot] : file;
    }
}

/// <summary>A template object: code that builds an object tree, instantiated at run time.</summary>
public sealed class Prefab : EngineObject
{
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    /// <summary>Builds the object tree; all its components are created before any of them wakes.</summary>
    public GameObject Instantiate(System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, Transform? parent)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
        GameObject root;
        engine.BeginBuild();
        try
        {
            root = _build();
            if (parent is not null) root.transform.SetParent(parent, false);
            if (rotation is { } r) root.transform.rotation = r;
            if (position is { } p) root.transform.position = p;
        }
        finally
        {
            engine.EndBuild();
        }
        return root;
    }
}
