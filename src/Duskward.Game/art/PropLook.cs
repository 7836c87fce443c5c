using System.Numerics;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Art;

/// <summary>The colours and shared materials the level's props are drawn with.</summary>
public static class PropLook
{
    public static readonly Color Brass = new(0.78f, 0.6f, 0.26f);
    public static readonly Color Steel = new(0.55f, 0.57f, 0.6f);
    public static readonly Color DarkSteel = new(0.22f, 0.23f, 0.25f);
    public static readonly Color Iron = new(0.3f, 0.29f, 0.28f);
    public static readonly Color Paper = new(0.88f, 0.84f, 0.72f);
    public static readonly Color Ink = new(0.08f, 0.07f, 0.1f);
    /// <summary>Raw boards, lighter than the furniture so the planks stand out against the door.</summary>
    public static readonly Color Wood = new(0.46f, 0.34f, 0.21f);
    public static readonly Color DarkWood = new(0.2f, 0.12f, 0.07f);
    public static readonly Color Nail = new(0.16f, 0.16f, 0.17f);
    public static readonly Color RedPaint = new(0.72f, 0.09f, 0.06f);
    public static readonly Color YellowGrip = new(0.85f, 0.68f, 0.08f);
    public static readonly Color Ceramic = new(0.85f, 0.84f, 0.8f);
    public static readonly Color Warning = new(0.95f, 0.78f, 0.05f);
    public static readonly Color Grey = new(0.42f, 0.43f, 0.42f);
    public static readonly Color Copper = new(0.85f, 0.45f, 0.2f);
    public static readonly Color CableRed = new(0.6f, 0.06f, 0.05f);
    public static readonly Color CableBlack = new(0.09f, 0.09f, 0.1f);
    public static readonly Color CableBlue = new(0.1f, 0.2f, 0.55f);

    /// <summary>The white material that shows a prop's vertex colours, one per scene build.</summary>
    public static Material Painted(SceneBuild scene)
        => scene.Shared("props:painted", () =>
        {
            var m = new Material("Props") { color = Color.white };
            m.SetFloat("_Glossiness", 0.35f);
            return m;
        });

    /// <summary>The wood-grain material for wooden props; their vertex colours tint it.</summary>
    public static Material Grained(SceneBuild scene)
        => scene.Shared("props:grain", () => new Material("Wooden props") { color = Color.white, mainTexture = HouseTextures.WoodGrain });

    /// <summary>World units one repeat of the wood grain covers on a prop.</summary>
    public const float GrainTile = 0.8f;

    /// <summary>A material that gives off light of its own (bolts, flames, hot wire ends, the hint hand).</summary>
    public static Material Glowing(SceneBuild scene, string name, Color color, float strength)
        => scene.Shared("props:glow:" + name, () =>
        {
            var m = new Material(name) { color = color * 0.3f };
            m.EnableKeyword(Material.EmissionKeyword);
            m.SetColor(Material.EmissionColorProperty, color * strength);
            return m;
        });

    /// <summary>Puts a mesh on <paramref name="go"/> with a material.</summary>
    public static void Show(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    /// <summary>A positioned sound source on <paramref name="go"/>: heard from <paramref name="near"/> units at full level, fading to nothing at <paramref name="far"/>.</summary>
    public static AudioSource Source(GameObject go, float volume, float near = 1f, float far = 12f)
    {
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.spatialBlend = 1f;
        s.volume = volume;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.minDistance = near;
        s.maxDistance = far;
        return s;
    }

    /// <summary>A child of <paramref name="parent"/> at a local position and rotation.</summary>
    public static GameObject Child(string name, Transform parent, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var go = GameObject.CreateChild(name, parent, localPosition);
        if (localRotation is { } r) go.transform.localRotation = r;
        return go;
    }
}
