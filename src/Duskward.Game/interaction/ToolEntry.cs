using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Core;
using Duskward.Game.SceneData;
using Duskward.Game.Translation;
using Duskward.Platform;
using static Duskward.Game.Art.PropLook;

namespace Duskward.Game.Interaction;

public enum ToolKind { Key, Code, Crowbar, Pliers }

/// <summary>One place a tool may lie: a world position and a turn about the vertical, optionally in the drawer
/// <see cref="Drawer"/> (from 1) of the cabinet <see cref="In"/>, so that it slides out with the drawer.</summary>
public sealed record ToolPlace(Vector3 Position, float Yaw = 0f, string? In = null, int Drawer = 0);

/// <summary>
/// A tool lying somewhere in the house, at one of its <see cref="Places"/> drawn when the level starts. It glows
/// softly so it can be found in the dark; touched, it is picked up with a sound and a line saying what it is for,
/// and the hurdles it <see cref="Frees"/> can be removed from then on.
/// </summary>
public sealed record ToolEntry(string Id, ToolKind Kind, IReadOnlyList<ToolPlace> Places, IReadOnlyList<Ref<HurdleEntry>> Frees) : SceneEntry(Id)
{
    /// <summary>The combination written on the note (the texts that read it out say the same).</summary>
    public const string NoteCode = "4719";

    /// <summary>The cabinets the places lie in (checked like any reference).</summary>
    public IReadOnlyList<Ref<CabinetEntry>> Holders => [.. Places.Where(p => p.In is not null).Select(p => (Ref<CabinetEntry>)p.In!).Distinct()];

    public override void Build(GameObject go, SceneBuild scene)
    {
        var first = Places[0];
        go.transform.SetPositionAndRotation(first.Position, Mathf.Euler(0, first.Yaw, 0));
        var (mesh, size, center) = Looks(Kind, scene);
        Show(go, mesh, Painted(scene));
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = center;
        go.AddComponent<GlowObject>();
        go.AddComponent<HurdleRemover>().pickupClip = Kind == ToolKind.Code ? GameSounds.NotePickup : GameSounds.ToolPickup;
        go.AddComponent<ToolMessage>().key = Kind switch
        {
            ToolKind.Key => TextKeys.KeyFound,
            ToolKind.Code => TextKeys.CodeFound,
            ToolKind.Crowbar => TextKeys.CrowbarFound,
            _ => TextKeys.PliersFound,
        };
        go.AddComponent<Randomize>().randomCount = Places.Count;
    }

    public override void Link(GameObject go, SceneBuild scene)
    {
        go.GetComponent<HurdleRemover>()!.hurdleToRemove = [.. Frees.Select(f => scene.ComponentOf<HurdlesBaseClass>(this, f))];
        var randomize = go.GetComponent<Randomize>()!;
        foreach (var place in Places)
        {
            var p = new Randomize.RandomPlace(place.Position, new Vector3(0, place.Yaw, 0));
            if (place.In is not null)
            {
                var cabinet = scene.ObjectOf(this, (Ref<CabinetEntry>)place.In).transform;
                if (place.Drawer > 0)
                    p.newParent = cabinet.Find(CabinetEntry.TrayName(place.Drawer))
                        ?? throw new SceneDataException($"entry \"{Id}\": \"{place.In}\" has no drawer {place.Drawer}");
            }
            randomize.randomPlace.Add(p);
        }
    }

    /// <summary>The tool's mesh, lying on its resting surface at y = 0, and a generous touch box around it.</summary>
    static (Mesh mesh, Vector3 size, Vector3 center) Looks(ToolKind kind, SceneBuild scene) => kind switch
    {
        ToolKind.Key => (scene.Shared("mesh:key", KeyMesh), new Vector3(0.26f, 0.06f, 0.1f), new Vector3(-0.02f, 0.03f, 0)),
        ToolKind.Code => (scene.Shared("mesh:note", NoteMesh), new Vector3(0.2f, 0.05f, 0.15f), new Vector3(0, 0.025f, 0)),
        ToolKind.Crowbar => (scene.Shared("mesh:crowbar", CrowbarMesh), new Vector3(0.68f, 0.1f, 0.1f), new Vector3(0, 0.04f, 0)),
        _ => (scene.Shared("mesh:pliers", PliersMesh), new Vector3(0.24f, 0.06f, 0.1f), new Vector3(0, 0.03f, 0)),
    };

    /// <summary>An old iron-and-brass door key on a paper tag.</summary>
    static Mesh KeyMesh() => new MeshKit()
        .Ring(new Vector3(-0.05f, 0.007f, 0), Vector3.UnitY, 0.024f, 0.0065f, Brass, 12)
        .Rod(new Vector3(-0.026f, 0.007f, 0), new Vector3(0.075f, 0.007f, 0), 0.006f, Brass, 8)
        .Box(new Vector3(0.062f, 0.007f, 0.014f), new Vector3(0.012f, 0.009f, 0.022f), Brass)
        .Box(new Vector3(0.075f, 0.007f, 0.011f), new Vector3(0.008f, 0.009f, 0.016f), Brass)
        .Rod(new Vector3(-0.074f, 0.004f, 0), new Vector3(-0.1f, 0.003f, 0.012f), 0.0015f, new Color(0.6f, 0.1f, 0.08f), 4)
        .Box(new Vector3(-0.125f, 0.002f, 0.015f), new Vector3(0.055f, 0.003f, 0.034f), Paper, Mathf.Euler(0, 18, 0))
        .ToMesh("Key");

    /// <summary>A torn page with four numbers in thick pencil.</summary>
    static Mesh NoteMesh()
    {
        var kit = new MeshKit().Box(new Vector3(0, 0.002f, 0), new Vector3(0.17f, 0.004f, 0.12f), Paper);
        float x = -0.06f;
        foreach (char digit in NoteCode)
        {
            Digit(kit, digit, new Vector3(x, 0.0045f, 0), 0.028f);
            x += 0.04f;
        }
        return kit.ToMesh("Code note");
    }

    /// <summary>A digit drawn as the strokes of a seven-segment figure, lying flat; top of the figure towards −Z.</summary>
    static void Digit(MeshKit kit, char digit, Vector3 at, float w)
    {
        // Segments a (top), b (upper right), c (lower right), d (bottom), e (lower left), f (upper left), g (middle).
        string on = digit switch
        {
            '0' => "abcdef", '1' => "bc", '2' => "abged", '3' => "abgcd", '4' => "fgbc",
            '5' => "afgcd", '6' => "afgedc", '7' => "abc", '8' => "abcdefg", _ => "abcdfg",
        };
        float t = 0.005f, h = w;
        foreach (char s in on)
        {
            var (c, size) = s switch
            {
                'a' => (new Vector3(0, 0, -h), new Vector3(w, 0.001f, t)),
                'g' => (new Vector3(0, 0, 0), new Vector3(w, 0.001f, t)),
                'd' => (new Vector3(0, 0, h), new Vector3(w, 0.001f, t)),
                'b' => (new Vector3(w / 2f, 0, -h / 2f), new Vector3(t, 0.001f, h)),
                'c' => (new Vector3(w / 2f, 0, h / 2f), new Vector3(t, 0.001f, h)),
                'e' => (new Vector3(-w / 2f, 0, h / 2f), new Vector3(t, 0.001f, h)),
                _ => (new Vector3(-w / 2f, 0, -h / 2f), new Vector3(t, 0.001f, h)),
            };
            kit.Box(at + c, size, Ink);
        }
    }

    /// <summary>A red crowbar: a long bar with a flat chisel end and a curved, split claw.</summary>
    static Mesh CrowbarMesh()
    {
        var kit = new MeshKit()
            .Rod(new Vector3(-0.3f, 0.012f, 0), new Vector3(0.22f, 0.012f, 0), 0.011f, RedPaint, 6)
            .Box(new Vector3(-0.315f, 0.01f, 0), new Vector3(0.04f, 0.008f, 0.026f), Steel, Mathf.Euler(0, 0, 8));
        kit.Ring(new Vector3(0.22f, 0.012f, 0.045f), Vector3.UnitY, 0.045f, 0.011f, RedPaint, 7, -90f, 80f);
        kit.Box(new Vector3(0.265f, 0.012f, 0.085f), new Vector3(0.02f, 0.01f, 0.03f), Steel, Mathf.Euler(0, 30, 0));
        return kit.ToMesh("Crowbar");
    }

    /// <summary>Pliers with red and yellow grips and steel jaws.</summary>
    static Mesh PliersMesh() => new MeshKit()
        .Rod(new Vector3(-0.1f, 0.01f, -0.028f), new Vector3(0.0f, 0.01f, -0.006f), 0.009f, RedPaint, 8)
        .Rod(new Vector3(-0.1f, 0.01f, 0.028f), new Vector3(0.0f, 0.01f, 0.006f), 0.009f, YellowGrip, 8)
        .Disc(new Vector3(0.015f, 0.01f, 0), Vector3.UnitY, 0.014f, 0.012f, Steel, 12)
        .Box(new Vector3(0.05f, 0.01f, -0.005f), new Vector3(0.06f, 0.009f, 0.012f), Steel, Mathf.Euler(0, 6, 0))
        .Box(new Vector3(0.05f, 0.01f, 0.005f), new Vector3(0.06f, 0.009f, 0.012f), Steel, Mathf.Euler(0, -6, 0))
        .ToMesh("Pliers");
}

/// <summary>A line shown when the player picks something up, saying what it is for.</summary>
public class ToolMessage : Component, IInteractable
{
    public string key = "";
    private string _text = "";

    protected override void Start() => _text = Localization.GetTranslatedText(key) ?? "";

    public void OnInteract() => HurdlesBaseClass.Show(_text);
}
