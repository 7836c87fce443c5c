using System.Collections;
using System.Reflection;
using Duskward.Platform;

namespace Duskward.Game.SceneData;

/// <summary>The light and fog a scene is seen in.</summary>
public readonly record struct Atmosphere(Color Ambient, Color Fog, float FogDensity)
{
    public void Apply()
    {
        RenderSettings.ambientLight = Ambient;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogColor = Fog;
        RenderSettings.fogDensity = FogDensity;
    }
}

/// <summary>
/// A whole scene as data: its atmosphere, how its navigation mesh is made (none when null) and one table of
/// entries, built in table order by <see cref="SceneBuild.Run"/>.
/// </summary>
public sealed record SceneDescription(string Name, Atmosphere Atmosphere, NavMeshBuildSettings? Navigation, IReadOnlyList<SceneEntry> Entries)
{
    /// <summary>The entry with this id, or null.</summary>
    public SceneEntry? Find(string id)
    {
        foreach (var e in Entries)
            if (e.Id == id) return e;
        return null;
    }

    /// <summary>Every reference an entry holds, with the name of the property it is in.</summary>
    public static IEnumerable<(string property, IEntryRef target)> ReferencesOf(SceneEntry entry)
    {
        foreach (var p in entry.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length > 0) continue;
            switch (p.GetValue(entry))
            {
                case IEntryRef r:
                    yield return (p.Name, r);
                    break;
                case IEnumerable list and not string:
                    foreach (var item in list)
                        if (item is IEntryRef r) yield return (p.Name, r);
                    break;
            }
        }
    }

    /// <summary>
    /// What is wrong with the table, one line per fault, each naming the entry: ids that are empty, malformed or
    /// given twice, parents listed after their children, and references to ids that are missing or name the wrong
    /// kind of entry; then each entry's own faults (<see cref="SceneEntry.Problems"/>). Empty when the scene can be built.
    /// </summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        var index = new Dictionary<string, int>();
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (string.IsNullOrWhiteSpace(e.Id) || e.Id.StartsWith('/') || e.Id.EndsWith('/') || e.Id.Contains("//"))
                problems.Add($"entry {i} ({e.GetType().Name}) has a malformed id \"{e.Id}\"");
            else if (!index.TryAdd(e.Id, i))
                problems.Add($"entry \"{e.Id}\" is given twice");
        }

        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            for (var parent = e.ParentId; parent is not null; parent = ParentOf(parent))
                if (index.TryGetValue(parent, out int p) && p > i)
                    problems.Add($"entry \"{e.Id}\" comes before its parent \"{parent}\"");

            foreach (var (property, target) in ReferencesOf(e))
            {
                if (string.IsNullOrEmpty(target.Id))
                    problems.Add($"entry \"{e.Id}\": {property} refers to no id");
                else if (!index.TryGetValue(target.Id, out int t))
                    problems.Add($"entry \"{e.Id}\": {property} refers to \"{target.Id}\", which is not in the scene");
                else if (!target.Kind.IsInstanceOfType(Entries[t]))
                    problems.Add($"entry \"{e.Id}\": {property} refers to \"{target.Id}\", a {Entries[t].GetType().Name}, not a {target.Kind.Name}");
            }
        }

        foreach (var e in Entries) problems.AddRange(e.Problems(this));
        return problems;
    }

    private static string? ParentOf(string id) => id.LastIndexOf('/') is var slash and > 0 ? id[..slash] : null;
}

/// <summary>A scene's table of entries that cannot be built as it stands.</summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string message) : base(message) { }
}
