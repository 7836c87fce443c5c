using Duskward.Platform;

namespace Duskward.Game.SceneData;

/// <summary>
/// Builds a scene from its description, in four passes: the table is checked (nothing is made when it is
/// wrong); every entry's object is made, named and put under its parent; each entry builds its object, in
/// table order, and may add boxes to the navigation; then each entry links to the objects it refers to. Last,
/// the navigation mesh is made from every box the entries added. The objects wake only after the whole scene
/// is built, so a builder may rely on any other entry's object existing by the time it links.
/// </summary>
public sealed class SceneBuild
{
    private readonly Dictionary<string, GameObject> _objects = new();
    private readonly HashSet<GameObject> _entryObjects = new();
    private readonly Dictionary<object, object> _shared = new();
    private readonly List<NavBox> _walkable = new();
    private readonly List<NavBox> _obstacles = new();

    public SceneDescription Scene { get; }

    /// <summary>The floor boxes the entries gave the navigation.</summary>
    public IReadOnlyList<NavBox> Walkable => _walkable;
    /// <summary>The boxes that block walking, from every entry that has one.</summary>
    public IReadOnlyList<NavBox> Obstacles => _obstacles;

    private SceneBuild(SceneDescription scene) => Scene = scene;

    /// <summary>Builds <paramref name="scene"/> into the scene being loaded.</summary>
    /// <exception cref="SceneDataException">The table has faults; each line of the message names an entry.</exception>
    public static SceneBuild Run(SceneDescription scene)
    {
        var problems = scene.Problems();
        if (problems.Count > 0)
            throw new SceneDataException($"Scene \"{scene.Name}\" cannot be built:\n  " + string.Join("\n  ", problems));

        var build = new SceneBuild(scene);
        scene.Atmosphere.Apply();
        foreach (var e in scene.Entries) build._objects[e.Id] = build.ObjectAt(e.Id);
        foreach (var e in scene.Entries) build._entryObjects.Add(build._objects[e.Id]);
        foreach (var e in scene.Entries)
        {
            var go = build._objects[e.Id];
            e.Build(go, build);
            if (e.IsStatic) build.MarkStatic(go.transform, go);
        }
        foreach (var e in scene.Entries) e.Link(build._objects[e.Id], build);
        if (scene.Navigation is { } settings) NavMesh.Build(settings, build._walkable, build._obstacles);
        return build;
    }

    /// <summary>Marks an entry's object and what its build hung under it static; the objects of other entries
    /// under it (a pickup in a room) are theirs to mark.</summary>
    private void MarkStatic(Transform t, GameObject entryObject)
    {
        if (t.gameObject != entryObject && _entryObjects.Contains(t.gameObject)) return;
        t.gameObject.isStatic = true;
        for (int i = 0; i < t.childCount; i++) MarkStatic(t.GetChild(i), entryObject);
    }

    /// <summary>The object of an entry of this scene.</summary>
    public GameObject ObjectOf(SceneEntry entry) => _objects[entry.Id];

    /// <summary>The object <paramref name="target"/> names, for <paramref name="from"/>'s link.</summary>
    public GameObject ObjectOf(SceneEntry from, IEntryRef target)
        => _objects.TryGetValue(target.Id, out var go) ? go
           : throw new SceneDataException($"Scene \"{Scene.Name}\", entry \"{from.Id}\": \"{target.Id}\" is not in the scene");

    /// <summary>The <typeparamref name="T"/> on the object <paramref name="target"/> names (or on one of its children).</summary>
    public T ComponentOf<T>(SceneEntry from, IEntryRef target) where T : class
    {
        var go = ObjectOf(from, target);
        return go.GetComponent<T>() ?? go.GetComponentInChildren<T>(true)
               ?? throw new SceneDataException($"Scene \"{Scene.Name}\", entry \"{from.Id}\": \"{target.Id}\" has no {typeof(T).Name}");
    }

    /// <summary>Something several entries of this build share (a material, a mesh), made by the first that asks.</summary>
    public T Shared<T>(object key, Func<T> make) where T : class
    {
        if (_shared.TryGetValue(key, out var found)) return (T)found;
        var made = make();
        _shared[key] = made;
        return made;
    }

    /// <summary>A floor the navigation may walk on (its top face).</summary>
    public void AddWalkable(NavBox box) => _walkable.Add(box);

    /// <summary>A box that blocks walking: the navigation leaves it, and the agent's radius around it, out.</summary>
    public void AddObstacle(NavBox box) => _obstacles.Add(box);

    /// <summary>The object at a path, making the groups on the way that no entry makes.</summary>
    private GameObject ObjectAt(string id)
    {
        if (_objects.TryGetValue(id, out var go)) return go;
        int slash = id.LastIndexOf('/');
        go = new GameObject(id[(slash + 1)..]);
        if (slash > 0) go.transform.SetParent(ObjectAt(id[..slash]).transform, false);
        _objects[id] = go;
        return go;
    }
}

/// <summary>Finds a built scene's objects by entry id (the object's path), for tests and tools.</summary>
public static class SceneObjects
{
    /// <summary>
    /// The object at <paramref name="id"/> ("House/Bed") in the active scene, or among the objects kept across
    /// scene loads (where the services go), or null.
    /// </summary>
    public static GameObject? Find(string id)
    {
        var engine = Engine.Current;
        if (engine is null) return null;
        var parts = id.Split('/');
        return FindIn(engine.ActiveScene, parts) ?? FindIn(engine.PersistentScene, parts);
    }

    private static GameObject? FindIn(Scene? scene, string[] parts)
    {
        if (scene is null) return null;
        foreach (var root in scene.GetRootGameObjects())
        {
            if (root.name != parts[0]) continue;
            var t = root.transform;
            for (int i = 1; i < parts.Length && t is not null; i++) t = t.Find(parts[i]);
            if (t is not null) return t.gameObject;
        }
        return null;
    }
}
