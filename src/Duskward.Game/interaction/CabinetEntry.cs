using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Core;
using Duskward.Game.SceneData;
using Duskward.Game.Translation;
using Duskward.Platform;
using static Duskward.Game.Art.PropLook;

namespace Duskward.Game.Interaction;

/// <summary>How a cabinet's front opens.</summary>
public enum CabinetFront
{
    /// <summary>One or two hinged doors.</summary>
    Doors,
    /// <summary>Drawers stacked from the top; each slides out.</summary>
    Drawers,
    /// <summary>Open shelves.</summary>
    Open,
}

/// <summary>
/// A piece of furniture things can be hidden in: a carcass with shelves, and doors that swing open or drawers that
/// slide out when touched (each a <see cref="PlayAnimation"/> with its own clip and creak). <see cref="Size"/> is
/// width, height and depth in the cabinet's own frame, whose front faces local +Z; <see cref="Yaw"/> turns it.
/// Shelves are heights above the cabinet's bottom. <see cref="HandOn"/> puts the pulsing hint hand on that door
/// (1 is the first), so the touch that opens the door also puts the hint away. A single door hangs on its right
/// edge, or on its left with <see cref="HingeLeft"/>: the side it swings to should not be the side people come from.
/// </summary>
public sealed record CabinetEntry(string Id, Vector3 Center, Vector3 Size, float Yaw, Color Color, CabinetFront Front,
                                  int Count = 1, IReadOnlyList<float>? Shelves = null, int HandOn = 0, bool HingeLeft = false) : SceneEntry(Id)
{
    public const float Board = 0.022f;
    /// <summary>How far a drawer slides out.</summary>
    public const float DrawerTravel = 0.4f;
    /// <summary>How far a door swings open, in degrees.</summary>
    public const float DoorSwing = 100f;

    private Vector3 Half => Size / 2f;

    /// <summary>World position of a point on a shelf (0 is the cabinet's floor, else the shelf's index from 1),
    /// <paramref name="across"/> from the middle, <paramref name="inward"/> back from the front.</summary>
    public Vector3 OnShelf(int shelf, float across = 0f, float inward = 0.15f)
    {
        float top = shelf == 0 ? Board : Shelves![shelf - 1] + Board / 2f;
        return ToWorld(new Vector3(across, -Half.Y + top, Half.Z - inward));
    }

    /// <summary>World position of a point in drawer <paramref name="drawer"/> (1 is the top one), closed.</summary>
    public Vector3 InDrawer(int drawer, float across = 0f, float inward = 0.2f)
    {
        var (y, h) = DrawerSlot(drawer);
        return ToWorld(new Vector3(across, y - h / 2f + Board * 1.5f, Half.Z - inward));
    }

    /// <summary>The object a thing in drawer <paramref name="drawer"/> rides on.</summary>
    public static string TrayName(int drawer) => $"Drawer {drawer} tray";

    /// <summary>Width of one door.</summary>
    public float DoorWidth => Size.X / Count;

    /// <summary>A point on the floor in front of the cabinet, <paramref name="away"/> out from its front (or from an open drawer).</summary>
    public Vector3 InFront(float away = 0.9f)
        => ToWorld(new Vector3(0, -Half.Y, Half.Z + away + (Front == CabinetFront.Drawers ? DrawerTravel : 0f))) with { Y = Center.Y - Half.Y };

    public Vector3 ToWorld(Vector3 local) => Center + Vector3.Transform(local, Mathf.Euler(0, Yaw, 0));

    private (float center, float height) DrawerSlot(int drawer)
    {
        float h = (Size.Y - Board * 2f) / Count;
        return (Half.Y - Board - h * (drawer - 0.5f), h);
    }

    public override void Build(GameObject go, SceneBuild scene)
    {
        go.transform.SetPositionAndRotation(Center, Mathf.Euler(0, Yaw, 0));
        var wood = Grained(scene);
        BuildCarcass(go, wood);
        if (Front == CabinetFront.Doors) BuildDoors(go, scene, wood);
        if (Front == CabinetFront.Drawers) BuildDrawers(go, wood);
        scene.AddObstacle(new NavBox(Center, Half, Yaw));
    }

    private void BuildCarcass(GameObject go, Material wood)
    {
        var h = Half;
        var inside = Color * 0.7f;
        var kit = new MeshKit(GrainTile);
        // The carcass's colliders sit on a child of their own: a touch reaches every interactable below the object
        // it hits, so on the cabinet itself a touch on a side or a shelf would swing every door and drawer.
        var carcass = Child("Carcass", go.transform, Vector3.Zero);
        void Panel(Vector3 c, Vector3 s, Color col)
        {
            kit.Box(c, s, col);
            var box = carcass.AddComponent<BoxCollider>();
            box.center = c;
            box.size = s;
        }
        Panel(new Vector3(0, 0, -h.Z + Board / 2f), new Vector3(Size.X, Size.Y, Board), inside);
        Panel(new Vector3(-h.X + Board / 2f, 0, 0), new Vector3(Board, Size.Y, Size.Z), Color);
        Panel(new Vector3(h.X - Board / 2f, 0, 0), new Vector3(Board, Size.Y, Size.Z), Color);
        Panel(new Vector3(0, h.Y - Board / 2f, 0), new Vector3(Size.X, Board, Size.Z), Color);
        Panel(new Vector3(0, -h.Y + Board / 2f, 0), new Vector3(Size.X, Board, Size.Z), inside);
        foreach (float s in Shelves ?? Array.Empty<float>())
            Panel(new Vector3(0, -h.Y + s, -Board / 2f), new Vector3(Size.X - 2 * Board, Board, Size.Z - Board), inside);
        Show(go, kit.ToMesh(go.name), wood);
    }

    private void BuildDoors(GameObject go, SceneBuild scene, Material wood)
    {
        var h = Half;
        float width = Size.X / Count;
        for (int i = 1; i <= Count; i++)
        {
            // Two doors hinge at the outer edges; a single door on the side asked for.
            bool hingeLeft = Count > 1 ? i == 1 : HingeLeft;
            float hingeX = hingeLeft ? -h.X : h.X;
            float towards = hingeLeft ? 1f : -1f;          // from the hinge across the door
            var door = Child($"Door {i}", go.transform, new Vector3(hingeX, 0, h.Z + Board / 2f));
            var panel = new Vector3(towards * width / 2f, 0, 0);
            var kit = new MeshKit(GrainTile)
                .Box(panel, new Vector3(width - 0.006f, Size.Y - 0.006f, Board), Color)
                .Box(panel + new Vector3(0, 0, Board / 2f), new Vector3(width * 0.7f, Size.Y * 0.78f, 0.004f), Color * 0.8f)
                .Ball(new Vector3(towards * (width - 0.06f), 0, Board / 2f + 0.02f), 0.016f, Brass)
                .Rod(new Vector3(towards * (width - 0.06f), 0, Board / 2f), new Vector3(towards * (width - 0.06f), 0, Board / 2f + 0.02f), 0.007f, Brass);
            Show(door, kit.ToMesh($"{go.name} door"), wood);
            var box = door.AddComponent<BoxCollider>();
            box.center = panel;
            box.size = new Vector3(width, Size.Y, Board);
            float swing = hingeLeft ? -DoorSwing : DoorSwing;
            Openable(door, new AnimationClip(PlayAnimation.ClipName).SetCurve("", AnimatedProperty.LocalEulerAngles,
                new Vector3Key(0, Vector3.Zero), new Vector3Key(1, new Vector3(0, swing, 0))), GameSounds.CabinetOpen, GameSounds.CabinetClose);
            if (i == HandOn) HintHand.Build(door.transform, new Vector3(towards * (width - 0.08f), 0.2f, Board / 2f + 0.12f), scene);
        }
    }

    private void BuildDrawers(GameObject go, Material wood)
    {
        var h = Half;
        for (int i = 1; i <= Count; i++)
        {
            var (y, hi) = DrawerSlot(i);
            var closed = new Vector3(0, y, 0);
            var drawer = Child($"Drawer {i}", go.transform, closed);
            var front = new MeshKit(GrainTile)
                .Box(new Vector3(0, 0, h.Z - Board / 2f), new Vector3(Size.X - 2 * Board - 0.006f, hi - 0.008f, Board), Color)
                .Rod(new Vector3(-0.08f, 0, h.Z + 0.025f), new Vector3(0.08f, 0, h.Z + 0.025f), 0.008f, Brass)
                .Rod(new Vector3(-0.07f, 0, h.Z), new Vector3(-0.07f, 0, h.Z + 0.025f), 0.006f, Brass)
                .Rod(new Vector3(0.07f, 0, h.Z), new Vector3(0.07f, 0, h.Z + 0.025f), 0.006f, Brass);
            Show(drawer, front.ToMesh($"{go.name} drawer"), wood);
            var box = drawer.AddComponent<BoxCollider>();
            box.center = new Vector3(0, 0, h.Z - Board / 2f);
            box.size = new Vector3(Size.X - 2 * Board, hi, Board);
            Openable(drawer, new AnimationClip(PlayAnimation.ClipName).SetCurve("", AnimatedProperty.LocalPosition,
                new Vector3Key(0, closed), new Vector3Key(1, closed + new Vector3(0, 0, DrawerTravel))), GameSounds.DrawerOpen, GameSounds.DrawerClose);

            // What lies in the drawer rides on a tray that follows the drawer without hanging under it, so a touch
            // on the drawer's front opens it and does not also pick up what is inside.
            var tray = Child(TrayName(i), go.transform, closed);
            float inner = Size.X - 2 * Board - 0.03f, depth = Size.Z - 2 * Board;
            var trayKit = new MeshKit(GrainTile)
                .Box(new Vector3(0, -hi / 2f + Board, 0), new Vector3(inner, 0.012f, depth), Color * 0.6f)
                .Box(new Vector3(-inner / 2f, -hi / 4f, 0), new Vector3(0.012f, hi / 2f, depth), Color * 0.75f)
                .Box(new Vector3(inner / 2f, -hi / 4f, 0), new Vector3(0.012f, hi / 2f, depth), Color * 0.75f)
                .Box(new Vector3(0, -hi / 4f, -depth / 2f), new Vector3(inner, hi / 2f, 0.012f), Color * 0.75f);
            Show(tray, trayKit.ToMesh($"{go.name} tray"), wood);
            tray.AddComponent<MoveWith>().leader = drawer.transform;
        }
    }

    private static void Openable(GameObject part, AnimationClip clip, AudioClip open, AudioClip close)
    {
        var anim = part.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.AddClip(clip, PlayAnimation.ClipName);
        Source(part, 0.8f, 1f, 10f);
        var cabinet = part.AddComponent<PlayAnimation>();
        cabinet.openClip = open;
        cabinet.closeClip = close;
    }
}

/// <summary>Keeps this object where its leader is, as it was when the scene started (both under the same parent).</summary>
public class MoveWith : Component
{
    public Transform? leader;
    private Vector3 _offset;

    protected override void Start()
    {
        if (leader is not null) _offset = transform.localPosition - leader.localPosition;
    }

    protected override void LateUpdate()
    {
        if (leader is null) return;
        var at = leader.localPosition + _offset;
        if (transform.localPosition != at) transform.localPosition = at;
    }
}

/// <summary>The pulsing hand that shows a newcomer where to touch.</summary>
internal static class HintHand
{
    public static void Build(Transform parent, Vector3 localPosition, SceneBuild scene)
    {
        // A picture of a pointing hand facing the player, its finger down at the thing to touch; it gives off
        // its own pale light so it reads in the dark, and only the hand itself shows.
        var go = Child("Hint hand", parent, localPosition, Mathf.Euler(0, 180, 0));
        var look = scene.Shared("props:hint hand", () =>
        {
            var m = new Material(Shader.Find("Unlit/Hint")) { name = "Hint hand", color = new Color(0.85f, 0.9f, 1f), mainTexture = HudArt.HintHand };
            m.EnableKeyword(Material.EmissionKeyword);
            m.SetColor(Material.EmissionColorProperty, new Color(0.12f, 0.14f, 0.2f));
            m.renderQueue = 3000;
            return m;
        });
        Show(go, scene.Shared("props:hint hand quad", () => Primitives.Quad(0.1f, 0.125f, "Hint hand")), look);
        var hand = go.AddComponent<ShowHand>();
        // Large enough to catch the eye from across the room.
        hand.startSize = 1.6f;
        hand.endSize = 2.2f;
        hand.duration = 0.6f;
        // What the first touch teaches: cupboards are searched, and the slatted wardrobes are the ones to hide in.
        hand.lessonKey = TextKeys.HintSearch;
    }
}
