using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Level;
using Duskward.Platform;

namespace Duskward.Inspection;

/// <summary>
/// The --view camera: every frame it stands 3 units in front of the named object, at the object's head height
/// (near the top of what it draws), looking at the middle of it. It carries a torch like the player's, so what is
/// built can be seen in a dark scene. A room is looked at from inside, from the spot its entry names. It outlives scene changes and finds the object again in the next scene.
/// </summary>
internal sealed class InspectionView : Component
{
    public const float Distance = 3f;

    public string targetName = "";
    private GameObject? _target;
    private Renderer[] _renderers = Array.Empty<Renderer>();
    private bool _warned;

    /// <summary>Makes the view for <paramref name="name"/>; call it once the first scene is loaded.</summary>
    public static InspectionView Attach(string name)
    {
        var go = new GameObject("Inspection View");
        EngineObject.DontDestroyOnLoad(go);
        var cam = go.AddComponent<Camera>();
        cam.depth = 100;
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 100f;
        Torch.Add(go.transform, "Torch", new Vector3(0.15f, -0.1f, 0.1f), Quaternion.Identity,
                  intensity: 2.2f, range: 16f, spotAngle: 62f, innerSpotAngle: 25f);
        var view = go.AddComponent<InspectionView>();
        // Placed from its first frame on: the scene's objects are built by then, so a name not found is really missing.
        view.targetName = name;
        return view;
    }

    protected override void LateUpdate() => Place();

    /// <summary>The object called <paramref name="name"/>, or the one at that path from its root (the paths the
    /// scene dump prints), in the loaded scenes.</summary>
    internal static GameObject? Find(string name, bool activeOnly)
    {
        if (Engine.Current is not { } engine) return null;
        var all = activeOnly ? engine.AllActiveObjects() : engine.AllObjects();
        GameObject? byPath = null;
        bool isPath = name.Contains('/');
        foreach (var go in all)
        {
            if (go.name == name) return go;
            if (isPath && byPath is null && SceneDump.PathOf(go) == name) byPath = go;
        }
        return byPath;
    }

    /// <summary>Puts the view in front of the object as it stands now.</summary>
    public void Place()
    {
        if (!_target.IsAlive() || !_target.activeInHierarchy)
        {
            _target = Find(targetName, activeOnly: true);
            _renderers = _target?.GetComponentsInChildren<Renderer>() ?? Array.Empty<Renderer>();
            if (_target is null)
            {
                if (!_warned)
                    Log.Warning(Find(targetName, activeOnly: false) is not null
                        ? $"--view: \"{targetName}\" is switched off; the view looks at it once it is on."
                        : $"--view: there is no object named \"{targetName}\" (give its name, or its path as --dump-scene prints it: \"Parent/Child\").");
                _warned = true;
                return;
            }
        }
        var t = _target.transform;
        var p = t.position;
        if (_target.GetComponent<RoomArea>() is { } room)
        {
            // A room is seen from where a newcomer would stand in it, at eye height, across to its far side.
            var stand = new Vector3(room.viewX, p.Y + 1.6f, room.viewZ);
            var across = new Vector3(room.x0 + room.x1 - room.viewX, p.Y + 0.7f, room.z0 + room.z1 - room.viewZ);
            transform.SetPositionAndRotation(stand, Mathf.LookRotation(across - stand, Vector3.UnitY));
            return;
        }
        float bottom = p.Y, top = p.Y + 1.8f;
        var middle = p;
        bool any = false;
        foreach (var r in _renderers)
        {
            if (!r.IsAlive() || !r.isActiveAndEnabled) continue;
            var b = r.bounds;
            if (!any) { bottom = b.min.Y; top = b.max.Y; any = true; }
            bottom = MathF.Min(bottom, b.min.Y);
            top = MathF.Max(top, b.max.Y);
        }
        middle.Y = (bottom + top) * 0.5f;
        float head = top - 0.08f * (top - bottom);

        var forward = t.forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var eye = new Vector3(p.X, head, p.Z) + forward * Distance;
        transform.SetPositionAndRotation(eye, Mathf.LookRotation(middle - eye, Vector3.UnitY));
    }
}
