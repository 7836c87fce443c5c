using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Core;
using Duskward.Game.Interaction;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>
/// A hiding place in a scene: a wardrobe standing on <see cref="Floor"/> with its doors towards <see cref="Yaw"/>
/// (0 faces +Z), <see cref="Size"/> wide, tall and deep; or the space under a bed whose footprint (width, the
/// height of the gap under it, length) is <see cref="Size"/>, crawled into from its side towards <see cref="Yaw"/>.
/// It is made of simple boxes: the wardrobe's carcass and doors (slats to look through; behind them a solid
/// panel, without a picture, that stops the monster's sight while they are shut), or for a bed an unseen skirt
/// round the gap under it. The furniture's looks may be dressed over it; what hides the player stays as it is.
/// </summary>
public sealed record HidingPlaceEntry(string Id, HidingKind Kind, Vector3 Floor, float Yaw, Vector3 Size) : SceneEntry(Id)
{
    /// <summary>Height of the hidden player's eyes: standing in a wardrobe, lying under a bed.</summary>
    public const float WardrobeEyes = 1.5f, BedEyes = 0.16f;
    /// <summary>How far in from the bed's side the player lies, and how far out they stand on coming out.</summary>
    public const float UnderBedDepth = 0.45f, StepOut = 0.65f;
    const float Board = 0.03f;

    /// <summary>The furniture this hiding place is in (the bed over the gap): a touch on it takes the player in too.</summary>
    public Ref<SceneEntry>? In { get; init; }

    public override void Link(GameObject go, SceneBuild scene)
    {
        if (In is not { } furniture) return;
        var place = go.GetComponent<HidingPlace>()!;
        foreach (var c in scene.ObjectOf(this, furniture).GetComponentsInChildren<Collider>(true))
            if (c.gameObject.GetComponent<HidingTouch>() is null) c.gameObject.AddComponent<HidingTouch>().place = place;
    }

    public override void Build(GameObject go, SceneBuild scene)
    {
        go.transform.SetPositionAndRotation(Floor, Mathf.Euler(0, Yaw, 0));
        var place = go.AddComponent<HidingPlace>();
        place.kind = Kind;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.minDistance = 1f;
        source.maxDistance = 12f;

        float w = Size.X, h = Size.Y, d = Size.Z;
        if (Kind == HidingKind.Wardrobe)
        {
            var wood = scene.Shared("hiding:wood", () => new Material("Wardrobe wood")
                { color = new Color(0.3f, 0.2f, 0.13f), mainTexture = HouseTextures.WoodGrain });
            // The carcass: back, sides, roof and floor, each a solid board.
            Solid(go, "Back", new(0, h / 2f, -d / 2f + Board / 2f), new(w, h, Board), wood, place);
            Solid(go, "Side L", new(-w / 2f + Board / 2f, h / 2f, 0), new(Board, h, d), wood, place);
            Solid(go, "Side R", new(w / 2f - Board / 2f, h / 2f, 0), new(Board, h, d), wood, place);
            Solid(go, "Roof", new(0, h - Board / 2f, 0), new(w, Board, d), wood, place);
            Solid(go, "Base", new(0, 0.05f, 0), new(w, 0.1f, d), wood, place);
            place.doors = [Door(go, "Door L", -1f, w, h, d, wood, place), Door(go, "Door R", 1f, w, h, d, wood, place)];
            place.doorAngles = [-100f, 100f];
            place.eyeHeight = WardrobeEyes;
            place.enterClip = GameSounds.CabinetOpen;
            place.leaveClip = GameSounds.CabinetClose;
            place.inside = Point(go, "Inside", new(0, 0, -0.1f), 0f);
            place.outside = Point(go, "Outside", new(0, 0, d / 2f + StepOut), 180f);
            scene.AddObstacle(new NavBox(Floor + new Vector3(0, h / 2f, 0), Size / 2f, Yaw));
        }
        else
        {
            // The gap under the bed, closed all round by an unseen skirt a little outside the bed's own frame.
            var skirt = new GameObject("Skirt");
            skirt.transform.SetParent(go.transform, false);
            skirt.transform.localPosition = new Vector3(0, h / 2f, 0);
            skirt.AddComponent<BoxCollider>().size = new Vector3(w + 0.04f, h, d + 0.04f);
            skirt.AddComponent<HidingTouch>().place = place;
            place.eyeHeight = BedEyes;
            place.lookYaw = 50f;
            place.enterClip = place.leaveClip = GameSounds.HideRustle;
            place.inside = Point(go, "Inside", new(0, 0, d / 2f - UnderBedDepth), 0f);
            place.outside = Point(go, "Outside", new(0, 0, d / 2f + StepOut), 180f);
        }
    }

    public override IEnumerable<string> Problems(SceneDescription scene)
    {
        if (!(Size.X > 0f && Size.Y > 0f && Size.Z > 0f)) yield return $"hiding place \"{Id}\" has no size ({Size})";
        if (Kind == HidingKind.Wardrobe && Size.Y < WardrobeEyes + 0.3f)
            yield return $"hiding place \"{Id}\" is a wardrobe {Size.Y} tall: too low to stand in";
        if (Kind == HidingKind.UnderBed && Size.Y < BedEyes + 0.1f)
            yield return $"hiding place \"{Id}\" leaves {Size.Y} under the bed: too low to lie in";
    }

    static Transform Point(GameObject go, string name, Vector3 local, float yaw)
    {
        var p = new GameObject(name);
        p.transform.SetParent(go.transform, false);
        p.transform.localPosition = local;
        p.transform.localRotation = Mathf.Euler(0, yaw, 0);
        return p.transform;
    }

    /// <summary>A board that is seen, blocks walking and sight, and takes the player in when touched.</summary>
    static void Solid(GameObject parent, string name, Vector3 at, Vector3 size, Material look, HidingPlace place)
    {
        var board = Looks(parent, name, at, size, look);
        board.AddComponent<BoxCollider>().size = size;
        board.AddComponent<HidingTouch>().place = place;
    }

    static GameObject Looks(GameObject parent, string name, Vector3 at, Vector3 size, Material look)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Box(size, name);
        go.AddComponent<MeshRenderer>().sharedMaterial = look;
        return go;
    }

    /// <summary>
    /// One of the two doors, on a hinge at the front corner of side <paramref name="side"/> (-1 left, 1 right): a
    /// frame and slats with gaps between them to look through, and behind them a panel with no picture that
    /// blocks the monster's sight (and takes a touch) while the door is shut.
    /// </summary>
    static Transform Door(GameObject parent, string name, float side, float w, float h, float d, Material look, HidingPlace place)
    {
        var hinge = new GameObject(name);
        hinge.transform.SetParent(parent.transform, false);
        hinge.transform.localPosition = new Vector3(side * w / 2f, 0, d / 2f - Board / 2f);
        // A body moved by its transform: the world follows the door as it swings.
        var rb = hinge.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        float dw = w / 2f - 0.005f, top = h - Board, bottom = 0.1f;
        float mid = -side * dw / 2f;

        // The panels reach a little past the middle, one behind the other, as a rebate does: no crack between
        // the shut doors for a line of sight to slip through.
        const float lap = 0.03f;
        var panel = new GameObject("Panel");
        panel.transform.SetParent(hinge.transform, false);
        panel.transform.localPosition = new Vector3(mid - side * lap / 2f, (top + bottom) / 2f, side < 0 ? -0.012f : -0.03f);
        panel.AddComponent<BoxCollider>().size = new Vector3(dw + lap, top - bottom, 0.015f);
        panel.AddComponent<HidingTouch>().place = place;

        const float stile = 0.045f;
        Looks(hinge, "Stile out", new(side * -stile / 2f, (top + bottom) / 2f, 0), new(stile, top - bottom, Board), look);
        Looks(hinge, "Stile in", new(-side * (dw - stile / 2f), (top + bottom) / 2f, 0), new(stile, top - bottom, Board), look);
        Looks(hinge, "Rail top", new(mid, top - stile / 2f, 0), new(dw, stile, Board), look);
        Looks(hinge, "Rail bottom", new(mid, bottom + stile / 2f, 0), new(dw, stile, Board), look);
        // Slats a little apart, the gaps at eye height and around it.
        int n = 0;
        for (float y = bottom + stile + 0.03f; y < top - stile - 0.03f; y += 0.09f)
            Looks(hinge, $"Slat {++n}", new(mid, y, 0.005f), new(dw - 2 * stile, 0.055f, 0.015f), look)
                .transform.localRotation = Mathf.Euler(-25f, 0, 0);
        return hinge.transform;
    }
}

/// <summary>Passes a touch on one of a hiding place's boards on to the hiding place.</summary>
public class HidingTouch : Component, IInteractable
{
    public HidingPlace? place;

    public void OnInteract() => place?.OnInteract();
}
