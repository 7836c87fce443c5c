namespace Duskward.Game.SceneData;

/// <summary>
/// One object of a scene, as data. The id is the object's path in the scene ("House/Bed" is the object "Bed"
/// under "House"), so ids are unique and name the object a reader will find in the built scene. A parent that is
/// not an entry of its own is made as an empty group object at the origin; a parent that is an entry must come
/// before its children in the scene's table. Positions and rotations in entries are world values.
/// </summary>
/// <remarks>
/// A new kind of entry is a record deriving from this one, in the folder of the subsystem it belongs to. Its
/// <see cref="Build"/> makes the object into what the entry describes; its <see cref="Link"/> sets references to
/// other entries' objects, once every object of the scene exists. References to other entries are properties of
/// type <see cref="Ref{T}"/> (or lists of them): the scene checks them all before it builds anything.
/// </remarks>
public abstract record SceneEntry(string Id)
{
    /// <summary>The object's own name: the last part of the id.</summary>
    public string Name => Id[(Id.LastIndexOf('/') + 1)..];

    /// <summary>The id of the parent object, or null for an object at the scene's root.</summary>
    public string? ParentId => Id.LastIndexOf('/') is var slash and > 0 ? Id[..slash] : null;

    /// <summary>Makes <paramref name="go"/> (named, under its parent, with nothing on it yet) into what the entry describes.</summary>
    public abstract void Build(Platform.GameObject go, SceneBuild scene);

    /// <summary>Whether the entry's object and everything under it stays where it is built, unchanged: it is marked
    /// static (<see cref="Platform.GameObject.isStatic"/>), so the scene's baked light lights it and its shadows are
    /// baked. Nothing of it may move, turn, swing or change its mesh afterwards.</summary>
    public virtual bool IsStatic => false;

    /// <summary>Runs after every entry of the scene is built: resolve references to other entries here.</summary>
    public virtual void Link(Platform.GameObject go, SceneBuild scene) { }

    /// <summary>
    /// What is wrong with this entry in <paramref name="scene"/> beyond its id and references (a measure out of
    /// range, a place that does not fit the entries it names), one line per fault naming the entry. The scene's
    /// check runs it after its own, so references may still be missing here: skip what cannot be looked at.
    /// </summary>
    public virtual IEnumerable<string> Problems(SceneDescription scene) => [];
}

/// <summary>A reference from one entry to another, checked and resolved by id when the scene is built.</summary>
public interface IEntryRef
{
    string Id { get; }
    /// <summary>The kind of entry the reference must name.</summary>
    Type Kind { get; }
}

/// <summary>A reference to the entry with id <see cref="Id"/>, which must be a <typeparamref name="T"/>.</summary>
public readonly record struct Ref<T>(string Id) : IEntryRef where T : SceneEntry
{
    public Type Kind => typeof(T);
    public static implicit operator Ref<T>(string id) => new(id);
    public override string ToString() => Id;
}
