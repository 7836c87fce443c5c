using System.Numerics;
using Duskward.Game.Art;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// The monster's body, built in code: a bone hierarchy under the monster's object (its pivot at the feet, facing
/// +Z) with a mesh on each bone. A stooped, gaunt thing about two metres tall that would stand two and a half
/// upright: reverse-jointed legs, a long back bent forward under a ridge of spines, a narrow skull thrust out on a
/// long neck, arms that hang to its shins and end in claws. The skin is dark and wet (it catches the flashlight);
/// the small eyes glow.
/// </summary>
public static class Creature
{
    /// <summary>One bone: its parent, where it sits in the parent and its rest rotation (Euler degrees).</summary>
    public sealed record Bone(string Name, string? Parent, Vector3 Position, Vector3 Rest);

    public const string Hips = "Hips", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head", Jaw = "Jaw";
    public const string EyesName = "Eyes";

    public static string Shoulder(char side) => $"Shoulder {side}";
    public static string Arm(char side) => $"Arm {side}";
    public static string Forearm(char side) => $"Forearm {side}";
    public static string Hand(char side) => $"Hand {side}";
    public static string Thigh(char side) => $"Thigh {side}";
    public static string Shin(char side) => $"Shin {side}";
    public static string Foot(char side) => $"Foot {side}";

    // Lengths of the segments, in metres.
    public const float SpineLength = 0.38f, ChestLength = 0.44f, NeckLength = 0.26f;
    public const float ArmLength = 0.6f, ForearmLength = 0.62f, ThighLength = 0.56f, ShinLength = 0.6f, FootLength = 0.4f;
    /// <summary>How far the hip joints sit below the hips bone, and the toes' thickness under the toe joint.</summary>
    public const float HipDrop = 0.04f, ToeThickness = 0.025f;

    /// <summary>Height of the hips above the floor in the rest stance.</summary>
    public static float HipHeight => HipsOverFeet(0f, -40f, 80f, -50f);

    /// <summary>Height of the hips bone over the floor with the foot's toe joint on it, for a leg posed with these
    /// pitches (the hips' own, then the thigh's, shin's and foot's, each relative to its parent).</summary>
    public static float HipsOverFeet(float hips, float thigh, float shin, float foot)
    {
        float a1 = (hips + thigh) * Mathf.Deg2Rad, a2 = a1 + shin * Mathf.Deg2Rad, a3 = a2 + foot * Mathf.Deg2Rad;
        return HipDrop + ToeThickness + ThighLength * MathF.Cos(a1) + ShinLength * MathF.Cos(a2) + FootLength * MathF.Cos(a3);
    }

    /// <summary>The skeleton in rest pose, parents before children. Back bones grow along +Y, limbs along −Y,
    /// the skull along +Z. Positive pitch bends a back bone forward and swings a limb backward.</summary>
    public static IReadOnlyList<Bone> Skeleton { get; } = BuildSkeleton().AsReadOnly();

    private static List<Bone> BuildSkeleton()
    {
        var b = new List<Bone>
        {
            new(Hips, null, new(0, HipHeight, 0), Vector3.Zero),
            new(Spine, Hips, new(0, 0.05f, -0.03f), new(40, 0, 0)),
            new(Chest, Spine, new(0, SpineLength, 0), new(35, 0, 0)),
            // The neck juts forward, not up: the head hangs level with the hunched shoulders, cocked to one side.
            new(Neck, Chest, new(0, ChestLength, 0.03f), new(5, 0, 0)),
            new(Head, Neck, new(0, NeckLength, 0), new(-75, 0, 12)),
            new(Jaw, Head, new(0, -0.035f, -0.02f), new(8, 0, 0)),
        };
        foreach (char side in "LR")
        {
            float s = side == 'L' ? -1f : 1f;
            b.Add(new(Shoulder(side), Chest, new(0.19f * s, 0.36f, -0.03f), Vector3.Zero));
            b.Add(new(Arm(side), Shoulder(side), new(0.06f * s, 0, 0), new(-90, 0, 5 * s)));
            b.Add(new(Forearm(side), Arm(side), new(0, -ArmLength, 0), new(-22, 0, 0)));
            b.Add(new(Hand(side), Forearm(side), new(0, -ForearmLength, 0), new(-10, 0, 0)));
            // Bowed legs: the knees turn out, the hocks come back in under the body.
            b.Add(new(Thigh(side), Hips, new(0.12f * s, -HipDrop, 0), new(-40, 0, 9 * s)));
            b.Add(new(Shin(side), Thigh(side), new(0, -ThighLength, 0), new(80, 0, -12 * s)));
            b.Add(new(Foot(side), Shin(side), new(0, -ShinLength, 0), new(-50, 0, 3 * s)));
        }
        return b;
    }

    /// <summary>The path of names from the monster's object down to a bone ("Hips/Spine/Chest").</summary>
    public static string PathOf(string bone)
    {
        var parts = new List<string>();
        for (string? name = bone; name is not null; name = Skeleton.First(x => x.Name == name).Parent) parts.Add(name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    // ---------------------------------------------------------------- colours

    static readonly Color Skin = new(0.155f, 0.12f, 0.11f);
    static readonly Color SkinDark = new(0.075f, 0.062f, 0.058f);
    static readonly Color Belly = new(0.19f, 0.16f, 0.145f);
    static readonly Color Bone_ = new(0.42f, 0.38f, 0.31f);
    static readonly Color Tooth = new(0.66f, 0.61f, 0.5f);
    static readonly Color Claw = new(0.16f, 0.14f, 0.12f);
    static readonly Color Gum = new(0.3f, 0.06f, 0.06f);
    static readonly Color Socket = new(0.02f, 0.015f, 0.015f);

    /// <summary>The glow of the eyes, faint but enough to be seen down a dark corridor.</summary>
    public static readonly Color EyeGlow = new(0.95f, 0.72f, 0.32f);

    /// <summary>Builds the bones and their meshes under <paramref name="root"/>; returns the bones by name.</summary>
    public static Dictionary<string, Transform> BuildBody(Transform root)
    {
        // Wet: the torch leaves a hard highlight on every ridge; the veins show through where the light falls.
        var skin = new Material("Monster skin") { color = Color.white, mainTexture = HouseTextures.CreatureSkin };
        skin.SetFloat("_Glossiness", 0.82f);
        var eyes = new Material("Monster eyes") { color = EyeGlow };
        eyes.SetFloat("_Glossiness", 1f);
        eyes.EnableKeyword(Material.EmissionKeyword);
        eyes.SetColor(Material.EmissionColorProperty, EyeGlow * 0.9f);

        var bones = new Dictionary<string, Transform>();
        foreach (var bone in Skeleton)
        {
            var parent = bone.Parent is null ? root : bones[bone.Parent];
            var go = GameObject.CreateChild(bone.Name, parent, bone.Position);
            go.transform.localRotation = Mathf.Euler(bone.Rest);
            bones[bone.Name] = go.transform;
            var mesh = MeshOf(bone.Name);
            if (mesh is not null) Show(go, mesh, skin);
        }

        // The eyes: a child of the head that is also where the monster's vision looks from.
        var eyePoint = GameObject.CreateChild(EyesName, bones[Head], EyeCentre);
        var glow = new CreatureMesh(7) { Lumpiness = 0f };
        foreach (float s in new[] { -1f, 1f })
            glow.Blob(new Vector3(EyeSide * s, 0, 0), new Vector3(0.016f, 0.011f, 0.012f), Color.white, Mathf.Euler(0, 25 * s, -20 * s));
        Show(eyePoint, glow.ToMesh("Monster eyes"), eyes);
        return bones;
    }

    /// <summary>Between the eyes, on the front of the brow (head space); each eye sits <see cref="EyeSide"/> to a side.</summary>
    static readonly Vector3 EyeCentre = new(0, 0.079f, 0.112f);
    const float EyeSide = 0.062f;

    private static void Show(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    private static Mesh? MeshOf(string bone)
    {
        if (bone == Hips) return Pelvis();
        if (bone == Spine) return Abdomen();
        if (bone == Chest) return Ribcage();
        if (bone == Neck) return NeckMesh();
        if (bone == Head) return Skull();
        if (bone == Jaw) return JawMesh();
        char side = bone[^1];
        float s = side == 'L' ? -1f : 1f;
        if (bone == Shoulder(side)) return ShoulderMesh(s);
        if (bone == Arm(side)) return Limb("Upper arm", ArmLength, 0.055f, 0.04f, 0.048f, s, knob: 0.05f);
        if (bone == Forearm(side)) return Limb("Forearm", ForearmLength, 0.045f, 0.028f, 0.036f, s, knob: 0f);
        if (bone == Hand(side)) return HandMesh(s);
        if (bone == Thigh(side)) return Limb("Thigh", ThighLength, 0.088f, 0.05f, 0.05f, s, knob: 0.06f);
        if (bone == Shin(side)) return Limb("Shin", ShinLength, 0.05f, 0.032f, 0.04f, s, knob: 0.045f);
        if (bone == Foot(side)) return FootMesh(s);
        return null;
    }

    // ---------------------------------------------------------------- the parts

    private static Mesh Pelvis()
    {
        var m = new CreatureMesh(1);
        m.Lumpiness = 0.1f;
        m.Blob(new Vector3(0, 0.03f, -0.03f), new Vector3(0.11f, 0.085f, 0.1f), SkinDark);
        // Hip bones jutting sideways and a bony tail hanging from the sacrum: nothing human from behind.
        foreach (float s in new[] { -1f, 1f })
            m.Spike(new Vector3(0.07f * s, 0.05f, -0.02f), new Vector3(0.15f * s, 0.09f, -0.05f), 0.03f, Skin, Bone_ * 0.6f);
        var tail = new[]
        {
            new Vector3(0, 0.04f, -0.1f), new Vector3(0, -0.02f, -0.25f), new Vector3(0, -0.14f, -0.38f),
            new Vector3(0, -0.32f, -0.46f), new Vector3(0.02f, -0.52f, -0.5f), new Vector3(0.05f, -0.7f, -0.47f),
        };
        m.Strand(tail, 0.045f, 0.008f, Skin, Vector3.UnitX, sides: 8);
        for (int i = 1; i < tail.Length - 1; i++)
        {
            var back = Mathf.Normalized(tail[i + 1] - tail[i - 1]);
            var outward = Mathf.Normalized(Vector3.Cross(back, Vector3.UnitX));
            if (outward.Z > 0) outward = -outward;
            m.Spike(tail[i], tail[i] + outward * (0.06f - i * 0.008f), 0.012f, Skin, Bone_ * 0.7f, 5);
        }
        return m.ToMesh("Monster pelvis");
    }

    private static Mesh Abdomen()
    {
        var m = new CreatureMesh(2) { Lumpiness = 0.09f };
        // Pinched to a starved waist; the back is the −Z side.
        m.Tube(new[]
        {
            new Section(new(0, -0.03f, 0.0f), 0.13f, 0.1f, Skin),
            new Section(new(0, 0.10f, -0.01f), 0.095f, 0.07f, SkinDark),
            new Section(new(0, 0.22f, -0.015f), 0.085f, 0.065f, SkinDark),
            new Section(new(0, 0.34f, -0.01f), 0.13f, 0.1f, Skin),
            new Section(new(0, 0.42f, -0.01f), 0.155f, 0.12f, Skin),
        }, Vector3.UnitX);
        Vertebrae(m, 0f, 0.4f, 4, -0.085f, 0.035f);
        return m.ToMesh("Monster abdomen");
    }

    private static Mesh Ribcage()
    {
        var m = new CreatureMesh(3) { Lumpiness = 0.08f };
        m.Tube(new[]
        {
            new Section(new(0, -0.02f, 0f), 0.14f, 0.12f, Skin),
            new Section(new(0, 0.12f, 0.015f), 0.155f, 0.16f, Skin),
            new Section(new(0, 0.26f, 0.01f), 0.165f, 0.17f, Skin),
            new Section(new(0, 0.37f, -0.02f), 0.17f, 0.155f, Skin),
            new Section(new(0, 0.46f, 0.0f), 0.09f, 0.08f, Skin),
        }, Vector3.UnitX);
        // Ribs pressing through the skin of the flanks, sloping down towards the belly side (+Z).
        for (int k = 0; k < 5; k++)
        {
            float y = 0.07f + k * 0.06f;
            float grow = MathF.Sin(MathF.PI * (k + 1) / 6f);
            float rx = 0.15f + 0.05f * grow, rz = 0.125f + 0.03f * grow;
            foreach (float s in new[] { -1f, 1f })
            {
                var path = new List<Vector3>();
                for (int i = 0; i <= 5; i++)
                {
                    float a = MathF.PI * (0.22f + 0.5f * i / 5f);   // round the flank, not the back or the belly
                    path.Add(new Vector3(s * MathF.Sin(a) * rx, y - 0.045f * i / 5f, -MathF.Cos(a) * rz));
                }
                m.Strand(path, 0.008f, 0.005f, Skin * 1.1f, Vector3.UnitY);
            }
        }
        // The keel of the breastbone down the belly side of the narrow chest.
        m.Strand(new[] { new Vector3(0, 0.02f, 0.12f), new Vector3(0, 0.16f, 0.175f), new Vector3(0, 0.3f, 0.17f), new Vector3(0, 0.4f, 0.12f) }, 0.02f, 0.014f, Skin * 1.1f, Vector3.UnitX);
        // Shoulder blades jutting from the hunched back, and the ridge of spines along it.
        m.Blob(new Vector3(-0.1f, 0.3f, -0.12f), new Vector3(0.075f, 0.09f, 0.03f), Skin, Mathf.Euler(20, 0, 15));
        m.Blob(new Vector3(0.1f, 0.3f, -0.12f), new Vector3(0.075f, 0.09f, 0.03f), Skin, Mathf.Euler(20, 0, -15));
        Vertebrae(m, 0.02f, 0.42f, 6, -0.14f, 0.13f);
        return m.ToMesh("Monster ribcage");
    }

    /// <summary>Spines along the back (−Z), each leaning towards the head.</summary>
    private static void Vertebrae(CreatureMesh m, float y0, float y1, int count, float z, float length)
    {
        for (int i = 0; i < count; i++)
        {
            float y = y0 + (y1 - y0) * i / Math.Max(1, count - 1);
            float len = length * (0.7f + 0.3f * MathF.Sin(MathF.PI * (i + 0.5f) / count));
            var from = new Vector3(0, y, z + 0.02f);
            m.Spike(from, from + new Vector3(0, len * 0.55f, -len), 0.012f + len * 0.15f, Skin, Bone_ * 0.8f);
        }
    }

    private static Mesh NeckMesh()
    {
        var m = new CreatureMesh(4);
        m.Tube(new[]
        {
            new Section(new(0, -0.06f, 0f), 0.095f, 0.085f, Skin),
            new Section(new(0, 0.08f, 0.005f), 0.05f, 0.055f, SkinDark),
            new Section(new(0, 0.17f, 0.0f), 0.048f, 0.052f, Skin),
            new Section(new(0, 0.27f, -0.01f), 0.06f, 0.06f, Skin),
        }, Vector3.UnitX, sides: 10);
        Vertebrae(m, 0.02f, 0.22f, 3, -0.05f, 0.04f);
        // Cords of the throat.
        m.Strand(new[] { new Vector3(-0.03f, 0f, 0.05f), new Vector3(-0.025f, 0.12f, 0.05f), new Vector3(-0.02f, 0.25f, 0.045f) }, 0.012f, 0.01f, Skin, Vector3.UnitX);
        m.Strand(new[] { new Vector3(0.03f, 0f, 0.05f), new Vector3(0.025f, 0.12f, 0.05f), new Vector3(0.02f, 0.25f, 0.045f) }, 0.012f, 0.01f, Skin, Vector3.UnitX);
        return m.ToMesh("Monster neck");
    }

    private static Mesh Skull()
    {
        var m = new CreatureMesh(5);
        // Long and narrow, a high crown falling to a snout; no face a person would recognise.
        m.Tube(new[]
        {
            new Section(new(0, 0.07f, -0.12f), 0.06f, 0.065f, Skin),
            new Section(new(0, 0.08f, -0.06f), 0.095f, 0.1f, Skin),
            new Section(new(0, 0.075f, 0.01f), 0.1f, 0.09f, Skin),
            new Section(new(0, 0.055f, 0.08f), 0.085f, 0.065f, SkinDark),
            new Section(new(0, 0.03f, 0.15f), 0.06f, 0.048f, Skin),
            new Section(new(0, 0.015f, 0.22f), 0.045f, 0.035f, Skin),
            new Section(new(0, 0.0f, 0.28f), 0.026f, 0.022f, SkinDark),
        }, Vector3.UnitX);
        // Sunken sockets under a heavy brow; the glowing eyes sit in them.
        foreach (float s in new[] { -1f, 1f })
        {
            m.Blob(EyeCentre + new Vector3((EyeSide - 0.006f) * s, -0.004f, -0.006f), new Vector3(0.024f, 0.018f, 0.016f), Socket);
            m.Blob(EyeCentre + new Vector3(EyeSide * s, 0.02f, -0.01f), new Vector3(0.03f, 0.012f, 0.022f), Skin, Mathf.Euler(0, 0, -15 * s));
        }
        // Bony horns sweeping back from the brow over the crown.
        foreach (float s in new[] { -1f, 1f })
        {
            m.Strand(new[] { new Vector3(0.045f * s, 0.1f, 0.06f), new Vector3(0.07f * s, 0.15f, -0.03f), new Vector3(0.09f * s, 0.17f, -0.15f), new Vector3(0.1f * s, 0.14f, -0.28f) },
                     0.024f, 0.006f, Bone_ * 0.7f, Vector3.UnitY);
            m.Strand(new[] { new Vector3(0.07f * s, 0.06f, -0.02f), new Vector3(0.1f * s, 0.07f, -0.1f), new Vector3(0.12f * s, 0.05f, -0.19f) },
                     0.016f, 0.005f, Bone_ * 0.6f, Vector3.UnitY);
        }
        // Upper teeth, crowding the front and pointing down.
        for (int i = 0; i < 7; i++)
        {
            float z = 0.07f + i * 0.03f;
            float x = 0.038f - i * 0.0035f;
            float len = 0.03f + 0.012f * MathF.Sin(i * 2.3f);
            foreach (float s in new[] { -1f, 1f })
                m.Spike(new Vector3(x * s, -0.005f - i * 0.002f, z), new Vector3(x * s * 0.9f, -0.005f - i * 0.002f - len, z + 0.006f), 0.006f, Gum, Tooth, 5);
        }
        return m.ToMesh("Monster skull");
    }

    private static Mesh JawMesh()
    {
        var m = new CreatureMesh(6);
        m.Tube(new[]
        {
            new Section(new(0, -0.015f, -0.03f), 0.055f, 0.03f, SkinDark),
            new Section(new(0, -0.025f, 0.06f), 0.05f, 0.025f, Skin),
            new Section(new(0, -0.03f, 0.15f), 0.038f, 0.02f, Skin),
            new Section(new(0, -0.03f, 0.23f), 0.022f, 0.016f, SkinDark),
        }, Vector3.UnitX, sides: 10);
        // The wet inside of the mouth, then the lower teeth pointing up.
        m.Blob(new Vector3(0, -0.008f, 0.1f), new Vector3(0.03f, 0.006f, 0.1f), Gum);
        for (int i = 0; i < 6; i++)
        {
            float z = 0.06f + i * 0.03f;
            float x = 0.032f - i * 0.003f;
            float len = 0.026f + 0.01f * MathF.Cos(i * 1.9f);
            foreach (float s in new[] { -1f, 1f })
                m.Spike(new Vector3(x * s, -0.01f, z), new Vector3(x * s * 0.92f, -0.01f + len, z - 0.004f), 0.0055f, Gum, Tooth, 5);
        }
        return m.ToMesh("Monster jaw");
    }

    private static Mesh ShoulderMesh(float s)
    {
        var m = new CreatureMesh(8);
        m.Lumpiness = 0.18f;
        m.Blob(new Vector3(0.0f, 0.0f, -0.02f), new Vector3(0.065f, 0.06f, 0.07f), SkinDark);
        // The point of the shoulder blade pushing up through the skin.
        m.Blob(new Vector3(0.0f, 0.04f, -0.07f), new Vector3(0.045f, 0.06f, 0.035f), Skin * 1.1f, Mathf.Euler(30, 0, 20 * s));
        return m.ToMesh("Monster shoulder");
    }

    /// <summary>A sinewy limb segment down its bone's −Y: a wasted muscle near the top, bone and tendon below, a
    /// knob of bone at the lower joint.</summary>
    private static Mesh Limb(string name, float length, float top, float waist, float bottom, float s, float knob)
    {
        var m = new CreatureMesh(name.Length + (s > 0 ? 11 : 23)) { Lumpiness = 0.18f };
        m.Tube(new[]
        {
            new Section(new(0, 0.03f, 0), top * 0.95f, top * 0.9f, Skin),
            new Section(new(0, -length * 0.22f, 0.008f), top * 1.02f, top * 0.95f, Skin),
            new Section(new(0, -length * 0.5f, 0.004f), (top + waist) * 0.5f, (top + waist) * 0.46f, Skin),
            new Section(new(0, -length * 0.75f, -0.004f), waist, waist * 0.95f, SkinDark),
            new Section(new(0, -length - 0.01f, 0), bottom, bottom * 0.92f, Skin),
        }, Vector3.UnitX, sides: 12);
        if (knob > 0) m.Blob(new Vector3(0, -length, -0.015f), new Vector3(knob * 0.7f, knob * 0.8f, knob * 0.75f), SkinDark * 1.4f);
        // Tendons standing out along the back and the side.
        m.Strand(new[] { new Vector3(0.01f, -length * 0.35f, -waist * 0.9f), new Vector3(0.005f, -length * 0.65f, -waist * 1.05f), new Vector3(0, -length * 0.95f, -bottom * 0.95f) },
                 waist * 0.22f, waist * 0.15f, Skin * 1.2f, Vector3.UnitX);
        m.Strand(new[] { new Vector3(waist * 0.95f, -length * 0.3f, 0), new Vector3(waist * 1.05f, -length * 0.6f, 0.004f), new Vector3(bottom * 0.9f, -length * 0.92f, 0) },
                 waist * 0.18f, waist * 0.12f, Skin * 1.15f, Vector3.UnitZ);
        return m.ToMesh("Monster " + name.ToLowerInvariant());
    }

    private static Mesh HandMesh(float s)
    {
        var m = new CreatureMesh(9);
        m.Lumpiness = 0.08f;
        m.Tube(new[]
        {
            new Section(new(0, 0.02f, 0), 0.035f, 0.025f, Skin),
            new Section(new(0, -0.06f, 0.005f), 0.05f, 0.02f, Skin),
            new Section(new(0, -0.11f, 0.01f), 0.048f, 0.018f, SkinDark),
        }, Vector3.UnitX, sides: 8);
        // Four long fingers, each ending in a hooked claw.
        for (int f = 0; f < 4; f++)
        {
            float spread = (f - 1.5f) * 0.028f;
            float len = f is 1 or 2 ? 0.2f : 0.16f;
            var knuckle = new Vector3(spread, -0.1f, 0.01f);
            var joint = knuckle + new Vector3(spread * 0.6f, -len * 0.55f, 0.025f);
            var tip = knuckle + new Vector3(spread * 0.9f, -len, 0.06f);
            m.Strand(new[] { knuckle, joint, tip }, 0.011f, 0.008f, SkinDark, Vector3.UnitX);
            m.Spike(tip, tip + new Vector3(spread * 0.3f, -0.09f, 0.065f), 0.008f, Claw, Bone_ * 0.6f, 5);
        }
        // The thumb, set back and to the inside.
        var thumb = new Vector3(-0.04f * s, -0.04f, 0.02f);
        m.Strand(new[] { thumb, thumb + new Vector3(-0.02f * s, -0.05f, 0.035f), thumb + new Vector3(-0.02f * s, -0.09f, 0.06f) }, 0.011f, 0.008f, SkinDark, Vector3.UnitX);
        m.Spike(thumb + new Vector3(-0.02f * s, -0.09f, 0.06f), thumb + new Vector3(-0.02f * s, -0.14f, 0.1f), 0.007f, Claw, Bone_ * 0.6f, 5);
        return m.ToMesh("Monster hand");
    }

    private static Mesh FootMesh(float s)
    {
        var m = new CreatureMesh(10);
        // The long bone of a reverse-jointed leg down to the toes; the toes reach forward along the floor.
        m.Tube(new[]
        {
            new Section(new(0, 0.02f, 0), 0.04f, 0.038f, Skin),
            new Section(new(0, -FootLength * 0.5f, 0.005f), 0.03f, 0.032f, SkinDark),
            new Section(new(0, -FootLength, 0.01f), 0.04f, 0.03f, Skin),
        }, Vector3.UnitX, sides: 8);
        m.Blob(new Vector3(0, 0.0f, -0.01f), new Vector3(0.045f, 0.05f, 0.05f), Skin);   // the heel joint
        for (int t = 0; t < 3; t++)
        {
            float spread = (t - 1) * 0.035f;
            var root = new Vector3(spread * 0.6f, -FootLength, 0.02f);
            var mid = root + new Vector3(spread, -0.015f, 0.1f);
            var tip = root + new Vector3(spread * 1.3f, -0.03f, 0.18f);
            m.Strand(new[] { root, mid, tip }, 0.016f, 0.01f, SkinDark, Vector3.UnitX);
            m.Spike(tip, tip + new Vector3(spread * 0.2f, -0.025f, 0.07f), 0.01f, Claw, Bone_ * 0.6f, 5);
        }
        // A dew claw behind.
        m.Spike(new Vector3(0, -FootLength + 0.06f, -0.02f), new Vector3(0, -FootLength + 0.01f, -0.09f), 0.01f, Claw, Bone_ * 0.6f, 5);
        _ = s;
        return m.ToMesh("Monster foot");
    }
}
