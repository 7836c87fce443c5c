/*
 * Builds a furnished bedroom from code alone and animates it. Start makes an engine, lists the
 * scene and starts it; Build, passed along as the scene's builder, sets fog and ambient light,
 * paints textures, wraps them in materials, then places primitives, lights, decals and the camera
 * through small helpers. Flicker and Breathing take the light and pose that Build left as their
 * rest state when they start, then write rest plus offset each frame, so Build must set those
 * values beforehand. Caption draws its labels over the result.
 */
using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Interaction;
using Duskward.Game.Level;
using Duskward.Platform;
using static Duskward.Platform.TexturePainter;

namespace Duskward.Sample;

/// <summary>
/// A sample scene for looking at the renderer: a dark bedroom lit by a torch in the viewer's hand, a flickering
/// bare bulb, a candle and a red glow under the door, in thick dark fog. Also a plain room of many lit meshes for
/// the benchmark, and a UI test screen.
/// </summary>
public static class DemoRoom
{
    /// <summary>
    /// Each read makes a new definition holding Build as a delegate; nothing is built by reading
    /// it.
    /// </summary>
    public static SceneDefinition Scene => new("Scenes/DemoRoom.scene", Build);

    /// <summary>A new engine showing the room.</summary>
    public static Engine Start()
    {
        // The caller owns the returned engine, which is disposable.
        var e = new Engine();
        // The scene has to be listed first, because Start takes an index into this list.
        e.BuildList.Add(Scene);
        e.Start(0);
        return e;
    }

    public static void Build()
    {
        // These settings are static and outlive a scene, so the reset comes before the values
        // below.
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.045f, 0.045f, 0.06f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogColor = new Color(0.012f, 0.014f, 0.018f);
        // By the usual squared-exponential formula, exp(-(distance * density)²), a surface 5 units
        // away keeps about 74% of its own colour and one 10 units away about 30%.
        RenderSettings.fogDensity = 0.11f;

        var planks = Textures.Planks(256);
        var wallpaper = Textures.Wallpaper(256);
        var plaster = Textures.Plaster(128);

        // The planks picture holds eight boards along v, so four repeats give 32 boards over a
        // face.
        var floor = Mat(new Color(0.75f, 0.7f, 0.65f), planks, 0.35f, new Vector2(2, 4f));
        var walls = Mat(new Color(0.8f, 0.82f, 0.75f), wallpaper, 0.1f, new Vector2(2, 1));
        var ceiling = Mat(new Color(0.6f, 0.6f, 0.58f), plaster, 0.05f, new Vector2(3, 3));
        var darkWood = Mat(new Color(0.3f, 0.2f, 0.14f), planks, 0.45f, Vector2.One);
        var wood = Mat(new Color(0.55f, 0.4f, 0.28f), planks, 0.3f, Vector2.One);
        var cloth = Mat(new Color(0.55f, 0.52f, 0.45f), plaster, 0.05f, new Vector2(2, 2));
        var cardboard = Mat(new Color(0.45f, 0.34f, 0.22f), plaster, 0.05f, Vector2.One);
        var metal = Mat(new Color(0.35f, 0.35f, 0.37f), null, 0.9f, Vector2.One);
        var glass = Mat(new Color(0.4f, 0.45f, 0.4f), null, 0.95f, Vector2.One);

        // The room: 8 wide, 2.8 high, 10 deep.
        Box("Floor", new Vector3(0, -0.05f, 0), new Vector3(8, 0.1f, 10), floor);
        // Boxes are placed by their centre, so each 0.1 thick slab sits 0.05 outside the room and
        // its inner face falls on the measure: here 2.85 - 0.05 = 2.8, and for the left wall -4.05
        // + 0.05 = -4.
        Box("Ceiling", new Vector3(0, 2.85f, 0), new Vector3(8, 0.1f, 10), ceiling);
        Box("Wall Left", new Vector3(-4.05f, 1.4f, 0), new Vector3(0.1f, 2.8f, 10), walls);
        Box("Wall Right", new Vector3(4.05f, 1.4f, 0), new Vector3(0.1f, 2.8f, 10), walls);
        Box("Wall Back", new Vector3(0, 1.4f, 5.05f), new Vector3(8, 2.8f, 0.1f), walls);
        Box("Wall Front", new Vector3(0, 1.4f, -5.05f), new Vector3(8, 2.8f, 0.1f), walls);
        Box("Skirting", new Vector3(0, 0.06f, 4.98f), new Vector3(8, 0.12f, 0.04f), darkWood);

        // The door, shut, with light seeping under it.
        Box("Door Frame", new Vector3(1.5f, 1.1f, 4.97f), new Vector3(1.2f, 2.2f, 0.06f), darkWood);
        // The door's face is at z 4.90 and the frame's at 4.94, so the two never share a plane.
        // Its bottom edge is at 1.06 - 1.025 = 0.035, which leaves the slit for the glow.
        Box("Door", new Vector3(1.5f, 1.06f, 4.93f), new Vector3(1.0f, 2.05f, 0.06f), wood);
        Sphere("Door Handle", new Vector3(1.1f, 1.0f, 4.88f), 0.07f, metal);
        // The light stands on the room's side, 0.15 in front of the door's face, where it can
        // reach the floor.
        var underDoor = PointLight("Under Door", new Vector3(1.5f, 0.05f, 4.75f), new Color(1f, 0.25f, 0.12f), 1.6f, 2.2f);
        underDoor.gameObject.AddComponent<Flicker>().amount = 0.25f;

        // Bed against the left wall.
        Box("Bed Frame", new Vector3(-3.2f, 0.25f, 2.9f), new Vector3(1.5f, 0.4f, 2.2f), darkWood);
        Box("Mattress", new Vector3(-3.2f, 0.52f, 2.9f), new Vector3(1.35f, 0.18f, 2.05f), cloth);
        Box("Pillow", new Vector3(-3.2f, 0.66f, 3.7f), new Vector3(0.7f, 0.12f, 0.35f), cloth).transform.eulerAngles = new Vector3(0, 8, 0);
        Box("Headboard", new Vector3(-3.2f, 0.75f, 4.0f), new Vector3(1.5f, 1.1f, 0.08f), darkWood);
        Box("Sheet", new Vector3(-2.55f, 0.35f, 2.4f), new Vector3(0.04f, 0.5f, 1.1f), cloth).transform.eulerAngles = new Vector3(0, 0, -8);

        // Wardrobe, door ajar.
        Box("Wardrobe", new Vector3(3.35f, 1.15f, 3.4f), new Vector3(1.2f, 2.3f, 0.65f), darkWood);
        var wardrobeDoor = Box("Wardrobe Door", new Vector3(2.9f, 1.15f, 3.0f), new Vector3(0.58f, 2.2f, 0.04f), wood);
        // The box turns about its centre, not about a hinge, so a new angle needs a new position
        // as well. At 35 degrees its ends lie near x 2.66 and 3.14.
        wardrobeDoor.transform.eulerAngles = new Vector3(0, -35, 0);

        // Table, candle, a knocked-over chair.
        Box("Table Top", new Vector3(0.4f, 0.78f, 0.9f), new Vector3(1.3f, 0.06f, 0.8f), wood);
        // A cylinder is two units tall before scaling, so a y scale of 0.375 makes a leg 0.75
        // high, from the floor to the underside of the top (0.78 - 0.03).
        foreach (var (x, z) in new[] { (-0.2f, 0.6f), (1.0f, 0.6f), (-0.2f, 1.2f), (1.0f, 1.2f) })
            Shape("Table Leg", PrimitiveType.Cylinder, new Vector3(x, 0.375f, z), new Vector3(0.06f, 0.375f, 0.06f), darkWood);
        Shape("Candle", PrimitiveType.Cylinder, new Vector3(0.7f, 0.87f, 1.0f), new Vector3(0.05f, 0.06f, 0.05f), Mat(new Color(0.9f, 0.88f, 0.8f), null, 0.2f, Vector2.One));
        Sphere("Flame", new Vector3(0.7f, 0.95f, 1.0f), 0.03f, Emissive(new Color(1f, 0.6f, 0.25f), 2f));
        var candleLight = PointLight("Candle Light", new Vector3(0.7f, 1.02f, 1.0f), new Color(1f, 0.55f, 0.25f), 1.3f, 3.0f);
        candleLight.gameObject.AddComponent<Flicker>().amount = 0.35f;
        var chair = new GameObject("Chair");
        chair.transform.position = new Vector3(-0.9f, 0.22f, 0.2f);
        // The 90 about z lays the chair on its side. Half the seat's width, 0.225, then points
        // down, which is why the origin is at height 0.22.
        chair.transform.eulerAngles = new Vector3(0, 30, 90);
        Child(chair, "Seat", PrimitiveType.Cube, new Vector3(0, 0, 0), new Vector3(0.45f, 0.05f, 0.45f), wood);
        Child(chair, "Back", PrimitiveType.Cube, new Vector3(0, 0.25f, 0.2f), new Vector3(0.45f, 0.5f, 0.05f), wood);
        foreach (var (x, z) in new[] { (-0.2f, -0.2f), (0.2f, -0.2f), (-0.2f, 0.2f), (0.2f, 0.2f) })
            Child(chair, "Leg", PrimitiveType.Cube, new Vector3(x, -0.22f, z), new Vector3(0.04f, 0.44f, 0.04f), wood);

        // Crates and a shelf of jars on the right.
        Box("Crate", new Vector3(3.4f, 0.3f, -3.9f), new Vector3(0.6f, 0.6f, 0.6f), cardboard);
        // Stacked: its centre is half its height above the lower crate's top, 0.6 + 0.25 = 0.85.
        Box("Crate", new Vector3(3.3f, 0.85f, -3.85f), new Vector3(0.5f, 0.5f, 0.5f), cardboard).transform.eulerAngles = new Vector3(0, 15, 0);
        Box("Crate", new Vector3(2.6f, 0.25f, -4.3f), new Vector3(0.5f, 0.5f, 0.5f), cardboard).transform.eulerAngles = new Vector3(0, -10, 0);
        Box("Shelf", new Vector3(3.8f, 1.5f, 0.5f), new Vector3(0.4f, 0.04f, 1.6f), wood);
        // The jars run from z -0.1 to 1.1, inside the shelf's -0.3 to 1.3, and alternate between
        // two heights.
        for (int i = 0; i < 5; i++)
            Shape("Jar", PrimitiveType.Cylinder, new Vector3(3.8f, 1.62f, -0.1f + i * 0.3f), new Vector3(0.12f, 0.1f + (i % 2) * 0.04f, 0.12f), glass);

        // A bare bulb on a cord.
        Shape("Cord", PrimitiveType.Cylinder, new Vector3(0.4f, 2.5f, 0.9f), new Vector3(0.01f, 0.3f, 0.01f), metal);
        Sphere("Bulb", new Vector3(0.4f, 2.15f, 0.9f), 0.09f, Emissive(new Color(1f, 0.75f, 0.45f), 1.2f));
        // The light sits just below the bulb's sphere, whose lowest point is 2.15 - 0.09 = 2.06,
        // as the candle's sits just above its flame. Move each pair together.
        var bulb = PointLight("Bulb Light", new Vector3(0.4f, 2.05f, 0.9f), new Color(1f, 0.72f, 0.45f), 1.3f, 5.5f);
        var f = bulb.gameObject.AddComponent<Flicker>();
        f.amount = 0.5f;
        f.dropouts = true;

        // Stains: blended quads on the floor and a smear on the wall.
        Decal("Stain", new Vector3(-0.6f, 0.003f, -0.9f), new Vector3(1.1f, 0.8f, 1), new Vector3(90, 20, 0), new Color(0.22f, 0.02f, 0.02f, 0.85f));
        // Each decal floats a few thousandths off its surface, or the two would flicker through
        // each other in the depth test. The two floor decals also differ in height, 0.003 and
        // 0.004, so they may overlap.
        Decal("Drag", new Vector3(-1.2f, 0.004f, 0.6f), new Vector3(0.3f, 2.2f, 1), new Vector3(90, 35, 0), new Color(0.18f, 0.02f, 0.015f, 0.6f));
        Decal("Smear", new Vector3(-2.0f, 1.1f, 4.995f), new Vector3(0.5f, 0.9f, 1), new Vector3(0, 180, 10), new Color(0.2f, 0.02f, 0.02f, 0.7f));

        // The viewer, holding a torch.
        var head = new GameObject("Player Camera") { tag = "MainCamera" };
        head.transform.position = new Vector3(-1.3f, 1.62f, -3.9f);
        head.transform.eulerAngles = new Vector3(9, 14, 0);
        var cam = head.AddComponent<Camera>();
        cam.fieldOfView = 62;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 60f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        // Matching the fog colour hides the edge between fully fogged surfaces and the empty
        // background.
        cam.backgroundColor = RenderSettings.fogColor;
        head.AddComponent<Breathing>();
        Torch.Add(head.transform, "Torch", new Vector3(0.22f, -0.25f, 0.1f), Mathf.Euler(new Vector3(3f, -5f, 0)),
                  intensity: 3.2f, range: 16f, spotAngle: 40f, innerSpotAngle: 14f);

        new GameObject("Caption").AddComponent<Caption>();
    }

    // ---------------------------------------------------------------- helpers

    private static Material Mat(Color color, Texture2D? texture, float gloss, Vector2 tiling)
    {
        var m = new Material { color = color, mainTexture = texture, mainTextureScale = tiling };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    private static Material Emissive(Color color, float strength)
    {
        var m = new Material { color = color };
        // Strength scales only the glow, not the base colour, and may take it past 1: the flame's
        // (1, 0.6, 0.25) at 2 becomes (2, 1.2, 0.5).
        m.SetColor(Material.EmissionColorProperty, color * strength);
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }

    private static GameObject Box(string name, Vector3 position, Vector3 size, Material material)
        => Shape(name, PrimitiveType.Cube, position, size, material);

    /// <summary>
    /// The sphere mesh is one unit across, so the radius is doubled to give the scale.
    /// </summary>
    private static GameObject Sphere(string name, Vector3 position, float radius, Material material)
        => Shape(name, PrimitiveType.Sphere, position, new Vector3(radius * 2), material);

    private static GameObject Shape(string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material)
    {
        var go = Primitives.Create(type, name);
        go.transform.position = position;
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return go;
    }

    private static void Child(GameObject parent, string name, PrimitiveType type, Vector3 local, Vector3 scale, Material material)
    {
        var go = Primitives.Create(type, name);
        // False lets the part take on the parent's rotation. Keeping its world pose instead would
        // leave the seat and legs upright in the tipped chair.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
    }

    /// <summary>
    /// Painted for the first decal, then shared by the later ones and by later builds in the same
    /// process.
    /// </summary>
    private static Texture2D? _stain;

    private static void Decal(string name, Vector3 position, Vector3 scale, Vector3 euler, Color color)
    {
        _stain ??= Textures.Stain(128);
        var go = Shape(name, PrimitiveType.Quad, position, scale, new Material { color = color, renderQueue = 3000, mainTexture = _stain });
        go.transform.eulerAngles = euler;
        // Every decal has a material of its own, so this touches no other object.
        go.GetComponent<MeshRenderer>()!.sharedMaterial!.SetFloat("_Glossiness", 0.7f);
    }

    /// <summary>
    /// Returns the light rather than its object, with the intensity already set, so a Flicker added
    /// by the caller finds its base value.
    /// </summary>
    private static Light PointLight(string name, Vector3 position, Color color, float intensity, float range)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var l = go.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = color;
        l.intensity = intensity;
        l.range = range;
        return l;
    }

    // ---------------------------------------------------------------- behaviours of the sample

    /// <summary>Unsteady light: a wobble around the set intensity, and with dropouts now and then a near blackout.</summary>
    private sealed class Flicker : Component
    {
        public float amount = 0.3f;
        public bool dropouts;
        private Light _light = null!;
        private float _base, _seed, _dropLeft;

        protected override void Start()
        {
            _light = GetComponent<Light>()!;
            // Read once: Update overwrites the intensity, so reading it back each frame would
            // compound the wobble. For the same reason, a change made to the light from elsewhere
            // is lost.
            _base = _light.intensity;
            // A random phase keeps several lights from wobbling in step.
            _seed = Rand.Range(0f, 100f);
        }

        protected override void Update()
        {
            float t = Time.time * 9f + _seed;
            // The weights add up to 1, so the wobble stays within -1 to 1 and amount is the
            // largest share gained or lost: 0.25 keeps the light between 75% and 125%. The uneven
            // frequencies keep the pattern from visibly repeating.
            float wobble = MathF.Sin(t) * 0.5f + MathF.Sin(t * 2.7f + 1.3f) * 0.3f + MathF.Sin(t * 7.1f) * 0.2f;
            float k = 1f + wobble * amount;
            // While a dropout lasts, the light is at 8% and no new one can begin; one that is
            // drawn dims from the next frame. The draw is made per frame, so the rate follows the
            // frame rate: at 60 frames a second, 0.006 * 60 = 0.36 a second, or one in roughly
            // three seconds.
            if (dropouts)
            {
                if (_dropLeft > 0) { _dropLeft -= Time.deltaTime; k *= 0.08f; }
                else if (Rand.value < 0.006f) _dropLeft = Rand.Range(0.05f, 0.25f);
            }
            // The floor of zero matters only for an amount above 1, which could otherwise make the
            // intensity negative.
            _light.intensity = _base * MathF.Max(0f, k);
        }
    }

    /// <summary>A slow sway of the head, so the torch light moves.</summary>
    private sealed class Breathing : Component
    {
        private Vector3 _pos, _euler;

        protected override void Start()
        {
            // The sway is added to this stored pose, not to the current one, so it cannot drift;
            // anything else that moves the head is overwritten in the next Update.
            _pos = transform.position;
            _euler = transform.eulerAngles;
        }

        protected override void Update()
        {
            float t = Time.time;
            // Height moves 0.012 either way in about 3.7 seconds, pitch 0.6 degrees in about 7.9
            // and yaw 1.2 degrees in about 12.6, so the three rarely line up.
            transform.position = _pos + new Vector3(0, MathF.Sin(t * 1.7f) * 0.012f, 0);
            transform.eulerAngles = _euler + new Vector3(MathF.Sin(t * 0.8f) * 0.6f, MathF.Sin(t * 0.5f) * 1.2f, 0);
        }
    }

    /// <summary>Immediate-mode labels: a caption across the bottom and a corner note.</summary>
    private sealed class Caption : Component
    {
        /// <summary>
        /// How many corner notes to draw; zero draws none, and past the last note they start again
        /// from the first.
        /// </summary>
        public int lines = 1;
        private readonly GUIStyle _caption = new() { alignment = TextAnchor.LowerCenter, fontSize = 26 };
        private readonly GUIStyle _note = new() { alignment = TextAnchor.UpperLeft, fontSize = 13 };
        /// <summary>
        /// Between them the notes need letters such as ő, œ, ü and ś and several kinds of quotation
        /// mark, so a font without them shows it here.
        /// </summary>
        private static readonly string[] Notes =
        {
            "Valaki van a folyosón… „Ne nézz hátra!” — őrizd a gyertyát.",
            "Quelqu’un frappe à la porte — l’œil de la serrure brille.",
            "Die Tür ist verschlossen – „Wo ist der Schlüssel?“",
            "Ktoś stoi za drzwiami. Źle się dzieje.",
        };

        protected override void OnGUI()
        {
            _caption.normal.textColor = new Color(0.85f, 0.8f, 0.72f, 0.9f);
            _note.normal.textColor = new Color(0.6f, 0.6f, 0.6f, 0.8f);
            // The text is aligned to the bottom of its rectangle, so the shortened height lifts it
            // 36 above the screen's edge.
            GUI.Label(new Rect(0, 0, Screen.width, Screen.height - 36), "Something is breathing behind the door…", _caption);
            for (int i = 0; i < lines; i++)
                GUI.Label(new Rect(14, 12 + i * 20, 900, 20), Notes[i % Notes.Length], _note);
        }
    }

    // ---------------------------------------------------------------- textures made in code

    private static class Textures
    {
        // The sample's textures have v running down the rows, so its pictures stand the right way up.
        private static Texture2D Make(int size, string name, Func<float, float, Color> shade)
            => TexturePainter.Paint(name, size, (u, v) => shade(u, 1f - v));

        /// <summary>Floorboards running along u: grain, knots of dirt and dark gaps between boards.</summary>
        public static Texture2D Planks(int size) => Make(size, "Planks", (u, v) =>
        {
            const int boards = 8;
            // The whole part of v * 8 is the board and the fraction the place across it: v = 0.3
            // gives 2.4, so board 2 at 0.4.
            float bv = v * boards;
            int board = (int)bv;
            float across = bv - board;
            // A fixed offset for each board, so that grain and seams do not run straight on into
            // its neighbour.
            float shift = Hash(board, 7, 3);
            float grain = Fbm(u + shift, across * 0.15f + board * 0.2f, 2, 11 + board, 3);
            float streak = 0.5f + 0.5f * MathF.Sin((u + shift) * 60f + grain * 9f);
            float tone = 0.55f + 0.25f * Hash(board, 1, 5) + 0.2f * streak * grain;
            float dirt = Fbm(u, v, 4, 77);
            tone *= 0.7f + 0.5f * dirt;
            // Darkens 4% of the board at either edge, a little over one pixel each at size 256.
            float gap = MathF.Min(across, 1 - across) < 0.04f ? 0.25f : 1f;
            // One butt joint per board, 1.2% of the picture's width, or about three pixels at 256.
            float seam = MathF.Abs(((u + shift * 3) % 1f) - 0.5f) < 0.006f ? 0.4f : 1f;
            tone *= gap * seam;
            return new Color(0.62f * tone, 0.45f * tone, 0.32f * tone);
        });

        /// <summary>Faded striped wallpaper with damp stains spreading from the floor.</summary>
        public static Texture2D Wallpaper(int size) => Make(size, "Wallpaper", (u, v) =>
        {
            float stripe = MathF.Abs(MathF.Sin(u * MathF.PI * 8f));
            // The stripes meet themselves when repeated along u, but the v * 20 slant does not
            // along v, so keep this texture's v tiling at 1, as the walls have it.
            float pattern = 0.82f + 0.12f * (stripe > 0.85f ? 1 : 0) - 0.06f * MathF.Abs(MathF.Sin(u * MathF.PI * 32f + v * 20f)) * stripe;
            float damp = Fbm(u, v, 3, 19);
            // Damp starts to show where the noise passes 0.5 and is full at about 0.83; the last
            // factor weakens it from 1.1 at v = 0 to 0.1 at v = 1.
            float stain = Mathf.Clamp01((damp - 0.5f) * 3f) * (1.1f - v);
            float grime = 0.75f + 0.35f * Fbm(u, v, 8, 23);
            float k = pattern * grime * (1f - 0.55f * stain);
            // The extra loss in blue turns the damp patches yellowish.
            return new Color(0.66f * k, 0.68f * k, 0.55f * k - 0.05f * stain);
        });

        /// <summary>A splash: opaque in the middle, ragged towards the edge, clear outside.</summary>
        public static Texture2D Stain(int size)
        {
            var t = Make(size, "Stain", (u, v) =>
            {
                float dx = u - 0.5f, dy = v - 0.5f;
                // Zero in the middle, 1 where the circle touches the picture's sides, and about
                // 1.41 in the corners.
                float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
                float edge = 0.55f + 0.35f * Fbm(u, v, 4, 91);
                // Alpha falls from 1 to 0 over the last sixth before the ragged edge: with edge
                // 0.7, r = 0.5 is opaque, 0.6 gives 0.6 and 0.7 is clear.
                float a = Mathf.Clamp01((edge - r) * 6f);
                float k = 0.7f + 0.3f * Fbm(u, v, 8, 93);
                // Grey, so that the decal's material colour decides the tint.
                return new Color(k, k, k, a);
            });
            return t;
        }

        /// <summary>Rough plaster with water marks.</summary>
        public static Texture2D Plaster(int size) => Make(size, "Plaster", (u, v) =>
        {
            float n = 0.75f + 0.3f * Fbm(u, v, 8, 41);
            float mark = Fbm(u, v, 2, 43);
            // A thin outline where the noise is near 0.55: 12% darker at that value, fading to
            // nothing at 0.52 and 0.58.
            float ring = 1f - 0.12f * Mathf.Clamp01(1f - MathF.Abs(mark - 0.55f) / 0.03f);
            // Inside the outline the patch darkens as well, by up to 12% once the noise reaches
            // 0.675.
            float k = n * ring * (1f - 0.12f * Mathf.Clamp01((mark - 0.55f) * 8f));
            return new Color(0.7f * k, 0.69f * k, 0.66f * k);
        });
    }
}
