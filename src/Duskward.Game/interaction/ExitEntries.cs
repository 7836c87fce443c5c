using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Core;
using Duskward.Game.SceneData;
using Duskward.Platform;
using static Duskward.Game.Art.PropLook;

namespace Duskward.Game.Interaction;

/// <summary>Anything on the way out that a tool frees: the padlocks, the planks, the live wires.</summary>
public abstract record HurdleEntry(string Id) : SceneEntry(Id);

/// <summary>
/// The exit door's leaf, shut in its opening: a panelled door with its knob, the <see cref="ExitDoor"/> that
/// waits for the hurdles, and an obstacle for the navigation. Its room side faces local +Z.
/// </summary>
public sealed record ExitDoorEntry(string Id, Vector3 Center, Vector3 Size, float Yaw = 0f) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        go.transform.SetPositionAndRotation(Center, Mathf.Euler(0, Yaw, 0));
        var h = Size / 2f;
        var kit = new MeshKit(GrainTile).Box(Vector3.Zero, Size, DarkWood);
        // Four sunken panels on the room side, a brass knob and a keyhole plate.
        foreach (var (x, y, ph) in new[] { (-0.25f, 0.45f, 0.75f), (0.25f, 0.45f, 0.75f), (-0.25f, -0.5f, 0.85f), (0.25f, -0.5f, 0.85f) })
            kit.Box(new Vector3(x * Size.X / 1.2f, y * Size.Y / 2.1f, h.Z), new Vector3(Size.X * 0.34f, ph * Size.Y / 2.1f, 0.012f), new Color(0.22f, 0.13f, 0.08f));
        kit.Ball(new Vector3(h.X - 0.12f, -0.05f, h.Z + 0.05f), 0.035f, Brass)
           .Rod(new Vector3(h.X - 0.12f, -0.05f, h.Z), new Vector3(h.X - 0.12f, -0.05f, h.Z + 0.04f), 0.012f, Brass)
           .Box(new Vector3(h.X - 0.12f, -0.16f, h.Z + 0.004f), new Vector3(0.04f, 0.1f, 0.008f), Brass);
        Show(go, kit.ToMesh("Exit door"), Grained(scene));
        go.AddComponent<BoxCollider>().size = Size;
        go.AddComponent<ExitDoor>().lockedClip = GameSounds.DoorLocked;
        scene.AddObstacle(new NavBox(Center, h, Yaw));
    }
}

/// <summary>
/// What is screwed to the exit door and the wall around it: the hasps the padlocks hang from, the porcelain posts
/// of the electric bolts and the conduit that feeds them from the fuse box. Nothing of it can be touched.
/// </summary>
/// <remarks>Bolt heights are world heights; <see cref="FeedFrom"/> is where the feed leaves the fuse box's junction.</remarks>
public sealed record ExitFrame(string Id, Vector3 Center, float Yaw, IReadOnlyList<Vector3> Hasps, float BoltWidth,
                               IReadOnlyList<float> BoltHeights, Vector3 FeedFrom) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        go.transform.SetPositionAndRotation(Center, Mathf.Euler(0, Yaw, 0));
        const float wall = 0.1f;               // the wall's face, in front of the door leaf
        var kit = new MeshKit();
        // Hasps: a plate on the leaf and a staple through which a padlock's shackle hangs.
        foreach (var hasp in Hasps)
        {
            var at = go.transform.InverseTransformPoint(hasp);
            kit.Box(at with { Z = 0.065f }, new Vector3(0.06f, 0.16f, 0.01f), DarkSteel)
               .Ring(at with { Z = 0.085f }, Vector3.UnitY, 0.016f, 0.005f, Steel, 8, 0f, 180f);
        }
        float half = BoltWidth / 2f;
        foreach (float y in BoltHeights.Select(h => h - Center.Y))
            foreach (float x in new[] { -half, half })
            {
                kit.Rod(new Vector3(x, y, wall), new Vector3(x, y, wall + 0.1f), 0.022f, Ceramic, 12);
                kit.Disc(new Vector3(x, y, wall + 0.04f), Vector3.UnitZ, 0.032f, 0.012f, Ceramic);
                kit.Disc(new Vector3(x, y, wall + 0.07f), Vector3.UnitZ, 0.032f, 0.012f, Ceramic);
                kit.Ball(new Vector3(x, y, wall + 0.1f), 0.012f, Copper);
            }
        // The feed: up the frame's post beside the bolts, then low along the wall to the fuse box's junction.
        var feed = go.transform.InverseTransformPoint(FeedFrom);
        float highest = BoltHeights.Max() - Center.Y;
        var post = new Vector3(half + 0.07f, 0, wall + 0.02f);
        kit.Rod(post with { Y = feed.Y }, post with { Y = highest }, 0.018f, Grey)
           .Rod(post with { Y = feed.Y }, new Vector3(feed.X, feed.Y, post.Z), 0.018f, Grey);
        foreach (float y in BoltHeights.Select(h => h - Center.Y))
            kit.Rod(post with { Y = y }, new Vector3(half, y, wall + 0.02f), 0.008f, Grey);
        Show(go, kit.ToMesh("Exit frame"), Painted(scene));
    }
}

/// <summary>A padlock, hanging in front of whatever its parent is.</summary>
public sealed record PadlockEntry(string Id, Vector3 Position, float Yaw = 0f) : HurdleEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        FallingHurdle.Place(go, Position, Yaw, mass: 0.5f, new Vector3(0.09f, 0.16f, 0.03f), new Vector3(0, 0.02f, 0));
        go.transform.localScale = new Vector3(FallingHurdle.LockScale);
        Show(go, scene.Shared("mesh:padlock", PadlockMesh), Painted(scene));
        go.AddComponent<SimplePadockHurdle>().interactClip = GameSounds.Padlock;
    }

    static Mesh PadlockMesh() => new MeshKit()
        .Box(new Vector3(0, -0.02f, 0), new Vector3(0.07f, 0.075f, 0.028f), Brass)
        .Box(new Vector3(0, -0.035f, 0.0145f), new Vector3(0.012f, 0.02f, 0.002f), Ink)        // keyhole
        .Rod(new Vector3(-0.022f, 0.015f, 0), new Vector3(-0.022f, 0.05f, 0), 0.007f, Steel)
        .Rod(new Vector3(0.022f, 0.015f, 0), new Vector3(0.022f, 0.05f, 0), 0.007f, Steel)
        .Ring(new Vector3(0, 0.05f, 0), Vector3.UnitZ, 0.022f, 0.007f, Steel, 8, 0f, 180f)
        .ToMesh("Padlock");
}

/// <summary>A combination padlock: four number wheels; its shackle swings open on the left leg.</summary>
public sealed record CodePadlockEntry(string Id, Vector3 Position, float Yaw = 0f) : HurdleEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        FallingHurdle.Place(go, Position, Yaw, mass: 0.6f, new Vector3(0.1f, 0.18f, 0.034f), new Vector3(0, 0.02f, 0));
        go.transform.localScale = new Vector3(FallingHurdle.LockScale);
        var body = new MeshKit().Box(new Vector3(0, -0.025f, 0), new Vector3(0.08f, 0.085f, 0.03f), DarkSteel);
        for (int i = 0; i < 4; i++)
        {
            float x = -0.027f + 0.018f * i;
            body.Disc(new Vector3(x, -0.03f, 0.017f), Vector3.UnitX, 0.012f, 0.014f, i % 2 == 0 ? Steel : new Color(0.7f, 0.7f, 0.72f), 10);
            body.Box(new Vector3(x, -0.03f, 0.0295f), new Vector3(0.008f, 0.004f, 0.001f), Ink);
        }
        Show(go, body.ToMesh("Code padlock"), Painted(scene));
        var shackle = Child("Shackle", go.transform, new Vector3(-0.025f, 0.017f, 0));
        Show(shackle, scene.Shared("mesh:shackle", () => new MeshKit()
            .Rod(new Vector3(0, 0, 0), new Vector3(0, 0.045f, 0), 0.007f, Steel)
            .Rod(new Vector3(0.05f, -0.005f, 0), new Vector3(0.05f, 0.045f, 0), 0.007f, Steel)
            .Ring(new Vector3(0.025f, 0.045f, 0), Vector3.UnitZ, 0.025f, 0.007f, Steel, 8, 0f, 180f)
            .ToMesh("Shackle")), Painted(scene));
        var hurdle = go.AddComponent<CodePadlockHurdle>();
        hurdle.interactClip = GameSounds.CodePadlock;
        hurdle.handle = shackle.transform;
    }
}

/// <summary>A board nailed across the opening, slightly askew; with a <see cref="Standoff"/> it is nailed onto two
/// blocks that hold it that far out from the wall.</summary>
public sealed record PlankEntry(string Id, Vector3 Position, float Length, float Tilt, float Standoff = 0f, float Yaw = 0f) : HurdleEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        var size = new Vector3(Length, 0.15f, 0.032f);
        FallingHurdle.Place(go, Position, Yaw, mass: 3f, size, Vector3.Zero);
        go.transform.rotation = Mathf.Euler(0, Yaw, Tilt);
        var kit = new MeshKit(GrainTile).Box(Vector3.Zero, size, Wood)
            .Box(new Vector3(0, 0.068f, 0.0165f), new Vector3(Length, 0.014f, 0.002f), DarkWood)
            .Box(new Vector3(0, -0.068f, 0.0165f), new Vector3(Length, 0.014f, 0.002f), DarkWood);
        foreach (float x in new[] { -Length / 2f + 0.07f, Length / 2f - 0.07f })
            foreach (float y in new[] { -0.035f, 0.035f })
                kit.Disc(new Vector3(x, y, 0.017f), Vector3.UnitZ, 0.008f, 0.004f, Nail, 8);
        if (Standoff > 0f)
            foreach (float x in new[] { -Length / 2f + 0.08f, Length / 2f - 0.08f })
                kit.Box(new Vector3(x, 0, -size.Z / 2f - Standoff / 2f), new Vector3(0.09f, 0.11f, Standoff), DarkWood);
        Show(go, kit.ToMesh("Plank"), Grained(scene));
        go.AddComponent<PlankHurdle>().interactClip = GameSounds.PlankCrack;
    }
}

/// <summary>What the falling hurdles share: a kinematic body of their own that falls once let go, and a thud when it lands.</summary>
public static class FallingHurdle
{
    /// <summary>The locks are drawn half as large again as real ones, so they read from across the room.</summary>
    public const float LockScale = 1.5f;
    /// <summary>How far above a padlock's origin the staple it hangs from is, at <see cref="LockScale"/>.</summary>
    public const float HaspAbove = 0.085f;

    public static void Place(GameObject go, Vector3 position, float yaw, float mass, Vector3 colliderSize, Vector3 colliderCenter)
    {
        go.transform.SetPositionAndRotation(position, Mathf.Euler(0, yaw, 0));
        var box = go.AddComponent<BoxCollider>();
        box.size = colliderSize;
        box.center = colliderCenter;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = mass;
        Source(go, 0.6f, 1f, 10f);
        go.AddComponent<CollisionSound>().collideClip = GameSounds.Impact;
    }
}

/// <summary>
/// The electric bolts across the doorway, one child per bolt between its porcelain posts, crackling blue. A
/// touch-catching box in front of the door keeps everything behind it out of reach while any bolt is live.
/// </summary>
public sealed record ElectricBolts(string Id, Vector3 Center, float Yaw, float Width, float Height, IReadOnlyList<float> BoltHeights) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        go.transform.SetPositionAndRotation(Center, Mathf.Euler(0, Yaw, 0));
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(Width + 0.1f, Height, 0.1f);
        box.isTrigger = true;         // catches touches, does not stop anyone walking
        var arcs = scene.Shared("mesh:arcs", () => new[] { Arc(Width, 11), Arc(Width, 23), Arc(Width, 37) });
        var glow = Glowing(scene, "Bolt", new Color(0.35f, 0.6f, 1f), 2f);
        glow.shader = Shader.Find("Unlit/Bolt");
        var halo = scene.Shared("props:bolt halo", () => new Material(Shader.Find("Unlit/Bolt halo"))
        {
            name = "Bolt halo",
            color = new Color(0.3f, 0.55f, 1f, 0.22f),
            renderQueue = 3000,
        });
        var haloMesh = scene.Shared("mesh:bolt halo", () => new MeshKit().Rod(new Vector3(-Width / 2f, 0, 0), new Vector3(Width / 2f, 0, 0), 0.03f, Color.white, 12).ToMesh("Bolt halo"));
        for (int i = 0; i < BoltHeights.Count; i++)
        {
            var bolt = Child($"Bolt {i + 1}", go.transform, new Vector3(0, BoltHeights[i] - Center.Y, 0));
            Show(bolt, arcs[i % arcs.Length], glow);
            Show(Child("Halo", bolt.transform, Vector3.Zero), haloMesh, halo);
        }
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(0.55f, 0.7f, 1f);
        light.intensity = 1.3f;
        light.range = 4.5f;
        var hum = Source(go, 0.55f, 1f, 9f);
        hum.clip = GameSounds.ElectricBuzz;
        hum.loop = true;
        hum.playOnAwake = true;
        go.AddComponent<LightBolts>();
        var crackle = go.AddComponent<Crackle>();
        crackle.shapes = arcs;
        crackle.baseIntensity = light.intensity;
    }

    /// <summary>A jagged bolt of light from one post to the other: a bright core rod with a zigzag around it.</summary>
    static Mesh Arc(float width, int seed)
    {
        var rng = new Random(seed);
        var kit = new MeshKit();
        float half = width / 2f;
        kit.Rod(new Vector3(-half, 0, 0), new Vector3(half, 0, 0), 0.008f, Color.white, 6);
        var prev = new Vector3(-half, 0, 0);
        const int steps = 14;
        for (int i = 1; i <= steps; i++)
        {
            float x = -half + width * i / steps;
            var next = i == steps ? new Vector3(half, 0, 0) : new Vector3(x, (float)(rng.NextDouble() - 0.5) * 0.07f, (float)(rng.NextDouble() - 0.5) * 0.03f);
            kit.Rod(prev, next, 0.006f, Color.white, 5);
            prev = next;
        }
        return kit.ToMesh("Bolt");
    }
}

/// <summary>
/// The fuse box on the wall by the exit, with its warning sign and a red lamp, above the junction the live wires
/// run down to. The wires themselves are entries of their own (each a <see cref="LiveWire"/>).
/// </summary>
public sealed record FuseBox(string Id, Vector3 Center, float Yaw) : SceneEntry(Id)
{
    public static readonly Vector3 Size = new(0.42f, 0.56f, 0.14f);

    public override void Build(GameObject go, SceneBuild scene)
    {
        go.transform.SetPositionAndRotation(Center, Mathf.Euler(0, Yaw, 0));
        var h = Size / 2f;
        var box = Child("Box", go.transform, Vector3.Zero);
        var kit = new MeshKit().Box(Vector3.Zero, Size, Grey)
            .Box(new Vector3(0, 0, h.Z + 0.003f), new Vector3(Size.X - 0.04f, Size.Y - 0.04f, 0.006f), new Color(0.5f, 0.51f, 0.5f))
            .Box(new Vector3(h.X - 0.05f, 0, h.Z + 0.01f), new Vector3(0.015f, 0.08f, 0.012f), DarkSteel)
            .Triangle(new Vector3(-0.09f, 0.02f, h.Z + 0.0065f), new Vector3(0.09f, 0.02f, h.Z + 0.0065f), new Vector3(0, 0.18f, h.Z + 0.0065f), Vector3.UnitZ, Warning);
        // The lightning arrow on the sign.
        float face = h.Z + 0.0075f;
        kit.Rod(new Vector3(0.02f, 0.15f, face), new Vector3(-0.012f, 0.095f, face), 0.006f, Ink, 4)
           .Rod(new Vector3(-0.012f, 0.095f, face), new Vector3(0.012f, 0.095f, face), 0.006f, Ink, 4)
           .Rod(new Vector3(0.012f, 0.095f, face), new Vector3(-0.018f, 0.04f, face), 0.006f, Ink, 4);
        // The junction box below, where the wires go in.
        kit.Box(new Vector3(0, -h.Y - 0.55f, -0.02f), new Vector3(Size.X + 0.06f, 0.1f, 0.1f), Grey);
        Show(box, kit.ToMesh("Fuse box"), Painted(scene));
        box.AddComponent<BoxCollider>().size = Size;
        var lamp = Child("Lamp", go.transform, new Vector3(-h.X + 0.06f, h.Y - 0.06f, h.Z + 0.012f));
        lamp.transform.localScale = new Vector3(0.028f);
        Show(lamp, Primitives.GetMesh(PrimitiveType.Sphere), Glowing(scene, "Fuse lamp", new Color(1f, 0.12f, 0.06f), 2f));
    }
}

/// <summary>
/// A live wire from the fuse box down to the junction. Cut with the pliers, it parts in the middle (its cut mesh),
/// shows its glowing copper ends (the first child) and takes one bolt from <see cref="Feeds"/>.
/// </summary>
public sealed record LiveWire(string Id, Vector3 Top, Vector3 Bottom, Color Insulation, Ref<ElectricBolts> Feeds) : HurdleEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        var mid = (Top + Bottom) / 2f;
        go.transform.position = mid;
        float half = (Top - Bottom).Length() / 2f;
        var paint = Painted(scene);
        Show(go, Whole(half, Insulation), paint);
        var ends = Child("Cut ends", go.transform, Vector3.Zero);
        Show(ends, new MeshKit()
            .Rod(new Vector3(0.012f, 0.02f, 0.028f), new Vector3(0.016f, 0.045f, 0.03f), 0.005f, Copper, 6)
            .Rod(new Vector3(-0.014f, -0.06f, 0.02f), new Vector3(-0.018f, -0.085f, 0.022f), 0.005f, Copper, 6)
            .ToMesh("Cut ends"), Glowing(scene, "Hot copper", new Color(1f, 0.45f, 0.15f), 1.2f));
        go.AddComponent<BoxCollider>().size = new Vector3(0.075f, half * 2f, 0.08f);
        var wire = go.AddComponent<ShockHurdle>();
        wire.interactClip = GameSounds.WireCut;
        wire.brokeMesh = Cut(half, Insulation);
    }

    public override void Link(GameObject go, SceneBuild scene)
        => go.GetComponent<ShockHurdle>()!.lightBolts = scene.ComponentOf<LightBolts>(this, Feeds);

    /// <summary>A cable bowing out a little from the wall, from the box to the junction, with sparks at the top terminal.</summary>
    static Mesh Whole(float half, Color insulation)
    {
        var kit = new MeshKit();
        const int n = 6;
        for (int i = 0; i < n; i++)
        {
            float a = -half + 2f * half * i / n, b = -half + 2f * half * (i + 1) / n;
            kit.Rod(Bow(a, half), Bow(b, half), 0.011f, insulation, 8);
        }
        kit.Ball(new Vector3(0, half, 0), 0.016f, DarkSteel).Ball(new Vector3(0, -half, 0), 0.016f, DarkSteel);
        return kit.ToMesh("Live wire");
    }

    /// <summary>The same cable parted in the middle, the two halves sagging apart.</summary>
    static Mesh Cut(float half, Color insulation)
    {
        var kit = new MeshKit();
        kit.Rod(new Vector3(0, half, 0), Bow(half * 0.45f, half), 0.011f, insulation, 8)
           .Rod(Bow(half * 0.45f, half), new Vector3(0.012f, 0.02f, 0.028f), 0.011f, insulation, 8)
           .Rod(new Vector3(0, -half, 0), Bow(-half * 0.5f, half), 0.011f, insulation, 8)
           .Rod(Bow(-half * 0.5f, half), new Vector3(-0.014f, -0.06f, 0.02f), 0.011f, insulation, 8)
           .Ball(new Vector3(0, half, 0), 0.016f, DarkSteel).Ball(new Vector3(0, -half, 0), 0.016f, DarkSteel);
        return kit.ToMesh("Cut wire");
    }

    static Vector3 Bow(float y, float half) => new(0, y, 0.03f * (1f - (y / half) * (y / half)));
}
