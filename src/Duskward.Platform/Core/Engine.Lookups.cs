/*
 * Searches walk the root lists of the active scene and then of the persistent one, so a match in
 * the active scene wins. Component searches ask each live root to look through itself and its
 * children. Searches by name or tag instead filter the lazy depth-first walk over active objects.
 * Nothing is cached, so each call walks the hierarchy again.
 */
namespace Duskward.Platform;

/// <summary>Finding objects and components in the loaded scenes (the active one, then the persistent one).</summary>
public sealed partial class Engine
{
    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        T? found = null;
        if (ActiveScene is not null) found = FindIn<T>(ActiveScene.roots, includeInactive);
        return found ?? FindIn<T>(_persistent.roots, includeInactive);
    }

    private static T? FindIn<T>(List<GameObject> roots, bool includeInactive) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var go = roots[i];
            // While a scene is being unloaded, destroyed roots stay in its list until the last one
            // is gone, so a hook that searches then could meet them.
            if (go.destroyed) continue;
            var c = go.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Matches are appended; entries already in the list stay there.
    /// </summary>
    internal void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        var tmp = new List<T>();
        foreach (var roots in new[] { ActiveScene?.roots, _persistent.roots })
        {
            if (roots is null) continue;
            foreach (var go in roots)
            {
                if (go.destroyed) continue;
                go.GetComponentsInChildren(includeInactive, tmp);
                results.AddRange(tmp);
            }
        }
    }

    /// <summary>
    /// Exact, case-sensitive comparison over active objects only; the first match in walk order
    /// wins and null means none.
    /// </summary>
    internal GameObject? FindByName(string name) => FindObject(o => o.name == name);
    internal GameObject? FindByTag(string tag) => FindObject(o => o.tag == tag);

    internal void FindAllByTag(string tag, List<GameObject> results)
    {
        foreach (var go in AllActiveObjects())
            if (go.tag == tag) results.Add(go);
    }

    private GameObject? FindObject(Func<GameObject, bool> match)
    {
        foreach (var go in AllActiveObjects())
            if (match(go)) return go;
        return null;
    }

    /// <summary>Every live object of the loaded scenes that is active in the hierarchy, depth first.</summary>
    public IEnumerable<GameObject> AllActiveObjects()
    {
        // Both lists are picked when enumeration begins, not when the method is called. The first
        // is null until a scene has loaded.
        foreach (var roots in new[] { ActiveScene?.roots, _persistent.roots })
        {
            if (roots is null) continue;
            for (int i = 0; i < roots.Count; i++)
                foreach (var go in Walk(roots[i], false)) yield return go;
        }
    }

    /// <summary>Every live object of the loaded scenes, active or not, depth first.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var roots in new[] { ActiveScene?.roots, _persistent.roots })
        {
            if (roots is null) continue;
            for (int i = 0; i < roots.Count; i++)
                foreach (var go in Walk(roots[i], true)) yield return go;
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        // Ending here prunes the whole subtree, since nothing below an inactive object is active
        // in the hierarchy.
        if (go.destroyed || (!includeInactive && !go.activeInHierarchy)) yield break;
        yield return go;
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            foreach (var c in Walk(children[i].gameObject, includeInactive)) yield return c;
    }
}
