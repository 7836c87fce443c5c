using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>
/// A piece of furniture modelled in code (<see cref="FurnitureModels"/>): its kind, the middle of its box, its size
/// (width, height, depth as seen from its front) and its turn; the front faces the way a yaw of 0 looks (+Z).
/// Solid kinds collide and give the navigation an obstacle of their box; rugs, pictures, windows and the like do
/// neither. Pieces of one kind, size, variant and tint share their meshes, and every piece shares the house's few
/// furniture materials, so a room's furniture can be drawn or merged cheaply.
/// </summary>
public sealed record Furnishing(string Id, FurnitureKind Kind, Vector3 Center, Vector3 Size, float Yaw = 0f, int Variant = 0,
                                Color? Tint = null) : SceneEntry(Id)
{
    public override bool IsStatic => true;

    /// <summary>The colour a kind shows when the table names none.</summary>
    public static Color DefaultTint(FurnitureKind kind) => kind switch
    {
        FurnitureKind.Bed => new(0.42f, 0.36f, 0.3f),
        FurnitureKind.Sofa or FurnitureKind.Armchair => new(0.34f, 0.1f, 0.08f),
        FurnitureKind.Counter or FurnitureKind.SinkUnit or FurnitureKind.WallCupboard => new(0.46f, 0.52f, 0.44f),
        FurnitureKind.Rug => new(0.32f, 0.2f, 0.12f),
        FurnitureKind.Curtains => new(0.3f, 0.1f, 0.1f),
        FurnitureKind.TableLamp => new(0.8f, 0.66f, 0.45f),
        FurnitureKind.Pendant => new(0.8f, 0.78f, 0.7f),
        FurnitureKind.CoatRack => new(0.3f, 0.22f, 0.14f),
        _ => Color.white,
    };

    /// <summary>Whether the kind stands on the floor in the way: it collides and the navigation walks round it.</summary>
    public static bool BlocksWalking(FurnitureKind kind) => kind is not (FurnitureKind.Rug or FurnitureKind.Picture or FurnitureKind.Mirror
        or FurnitureKind.Window or FurnitureKind.Curtains or FurnitureKind.TableLamp or FurnitureKind.Pendant
        or FurnitureKind.WallShelf or FurnitureKind.WallCupboard);

    /// <summary>Whether a touch or a thrown thing meets the kind: what blocks walking, and the cupboards on the wall.</summary>
    public static bool IsSolid(FurnitureKind kind) => BlocksWalking(kind) || kind == FurnitureKind.WallCupboard;

    public override void Build(GameObject go, SceneBuild scene)
    {
        go.transform.SetPositionAndRotation(Center, Mathf.Euler(0, Yaw, 0));
        var looks = Dress(go, Kind, Size, Variant, Tint ?? DefaultTint(Kind), scene);
        if (Kind == FurnitureKind.Window)
        {
            MoonlightPool(go, looks, scene);
            scene.Shared("furniture:rain", () => { var rain = go.AddComponent<RainOnGlass>(); rain.glass = looks.Glass; return rain; });
        }

        if (IsSolid(Kind))
        {
            var solids = FurnitureModels.Solids(Kind, Size).ToList();
            if (solids is [{ center: var c, size: var whole }] && c == Vector3.Zero) go.AddComponent<BoxCollider>().size = whole;
            else
                for (int i = 0; i < solids.Count; i++)
                {
                    var solid = new GameObject($"Solid {i + 1}");
                    solid.transform.SetParent(go.transform, false);
                    solid.transform.localPosition = solids[i].center;
                    solid.AddComponent<BoxCollider>().size = solids[i].size;
                }
        }
        if (BlocksWalking(Kind)) scene.AddObstacle(new NavBox(Center, Size / 2f, Yaw));
    }

    public override IEnumerable<string> Problems(SceneDescription scene)
    {
        if (!(Size.X > 0f && Size.Y > 0f && Size.Z > 0f)) yield return $"furniture \"{Id}\" has no size ({Size})";
    }

    /// <summary>
    /// Hangs the meshes of a <paramref name="kind"/> of <paramref name="size"/> under <paramref name="go"/>, one child
    /// per material (the meshes made once per kind, size, variant and tint; the materials once per scene).
    /// </summary>
    public static FurnitureLooks Dress(GameObject go, FurnitureKind kind, Vector3 size, int variant, Color tint, SceneBuild scene)
    {
        var meshes = scene.Shared(("furniture", kind, size, variant, tint), () => FurnitureMeshes.Of(kind, size, variant, tint));
        var looks = FurnitureLooks.Of(scene);
        Show(go, "Wood", meshes.Wood, looks.Wood);
        Show(go, "Paint", meshes.Paint, looks.Paint);
        Show(go, "Cloth", meshes.Cloth, looks.Cloth);
        Show(go, "Glaze", meshes.Gloss, looks.Glaze);
        Show(go, "Glass", meshes.Glass, looks.Glass);
        Show(go, "Embers", meshes.Glow, looks.Embers);
        return looks;
    }

    static void Show(GameObject go, string part, Mesh? mesh, Material material)
    {
        if (mesh is null) return;
        var child = new GameObject(part);
        child.transform.SetParent(go.transform, false);
        child.AddComponent<MeshFilter>().sharedMesh = mesh;
        child.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    // The window's light on the floor, where the scene's moonlight comes in through it: the glass's outline carried
    // along the light's slant down to the floor. A window the moon does not face throws none.
    void MoonlightPool(GameObject go, FurnitureLooks looks, SceneBuild scene)
    {
        if (scene.Scene.Entries.OfType<Moonlight>().FirstOrDefault() is not { } moon) return;
        var dir = Vector3.Normalize(moon.Direction);
        var inward = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0, Yaw, 0));
        if (dir.Y > -0.1f || Vector3.Dot(new Vector3(dir.X, 0f, dir.Z), inward) < 0.15f) return;
        var right = Vector3.Transform(Vector3.UnitX, Mathf.Euler(0, Yaw, 0));
        float floor = HouseLayout.FloorY + 0.004f;
        Vector3 Down(Vector3 p) => p + dir * ((p.Y - floor) / -dir.Y);
        float half = Size.X * 0.45f, low = Center.Y - Size.Y * 0.42f, high = Center.Y + Size.Y * 0.42f;
        var face = Center + inward * (Size.Z / 2f);
        Vector3 Corner(float x, float y) => Down(new Vector3(face.X, y, face.Z) + right * x) - Center;
        var local = Quaternion.Inverse(Mathf.Euler(0, Yaw, 0));
        var corners = new[] { Corner(-half, low), Corner(half, low), Corner(half, high), Corner(-half, high) }
            .Select(c => Vector3.Transform(c, local)).ToArray();
        var mesh = new Mesh("Moonlight pool")
        {
            vertices = corners,
        };
        mesh.normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        mesh.uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        mesh.colors = [Color.white, Color.white, Color.white, Color.white];
        // Wound as the house's meshes are, so that the face is the upper side whichever way the window faces.
        bool up = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]).Y > 0f;
        mesh.triangles = up ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
        var pool = new GameObject("Moonlight");
        pool.transform.SetParent(go.transform, false);
        pool.AddComponent<MeshFilter>().sharedMesh = mesh;
        pool.AddComponent<MeshRenderer>().sharedMaterial = looks.Moonlight;
    }
}

/// <summary>The meshes of one kind of furniture at one size: one per material it uses, null where it uses none.</summary>
public sealed class FurnitureMeshes
{
    public Mesh? Wood, Paint, Cloth, Gloss, Glass, Glow;

    public static FurnitureMeshes Of(FurnitureKind kind, Vector3 size, int variant, Color tint)
    {
        var m = FurnitureModels.Make(kind, size, variant, tint);
        string name = kind.ToString();
        return new FurnitureMeshes
        {
            Wood = Mesh(m.Wood, name + " wood"),
            Paint = Mesh(m.Paint, name + " paint"),
            Cloth = Mesh(m.Cloth, name + " cloth"),
            Gloss = Mesh(m.Gloss, name + " glaze"),
            Glass = Mesh(m.Glass, name + " glass"),
            Glow = Mesh(m.Glow, name + " embers"),
        };
    }

    static Mesh? Mesh(MeshKit kit, string name) => kit.VertexCount > 0 ? kit.ToMesh(name) : null;
}

/// <summary>The house's furniture materials, one set per scene build: every piece of furniture draws with these.</summary>
public sealed class FurnitureLooks
{
    public required Material Wood, Paint, Cloth, Glaze, Glass, Embers, Moonlight;

    /// <summary>Moonlight's colour, on the glass and on the floor: the colour of the level's moonlight.</summary>
    public static readonly Color MoonColor = new(0.55f, 0.65f, 1f);

    public static FurnitureLooks Of(SceneBuild scene) => scene.Shared("furniture:looks", () => new FurnitureLooks
    {
        Wood = PropLook.Grained(scene),
        Paint = PropLook.Painted(scene),
        Cloth = Make("Cloth", m => { m.mainTexture = HouseTextures.Cloth; m.SetFloat("_Glossiness", 0f); }),
        Glaze = Make("Glaze", m => m.SetFloat("_Glossiness", 0.9f)),
        // The night outside is not lit by the torch: the glass shows it as it is, rain running down it.
        Glass = new Material(Shader.Find("Unlit/Window")) { name = "Window glass", color = MoonColor * 0.32f, mainTexture = HouseTextures.Rain },
        Embers = PropLook.Glowing(scene, "Embers", new Color(1f, 0.32f, 0.08f), 0.9f),
        Moonlight = new Material(Shader.Find("Unlit/Moonlight"))
        {
            name = "Moonlight", color = new Color(MoonColor.r, MoonColor.g, MoonColor.b, 0.16f), mainTexture = HouseTextures.MoonPool, renderQueue = 3000,
        },
    });

    static Material Make(string name, Action<Material> set)
    {
        var m = new Material(name) { color = Color.white };
        set(m);
        return m;
    }
}

/// <summary>Makes the rain run down every window: the glass's picture slides down, a little faster than a drop.</summary>
public sealed class RainOnGlass : Component
{
    public Material? glass;
    public float speed = 0.08f;

    protected override void Update()
    {
        if (glass is null) return;
        glass.mainTextureOffset = new Vector2(0f, Time.time * speed % 1f);
    }
}
