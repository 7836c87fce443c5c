/*
 * Builds household clutter from plain boxes, rods, balls, discs and rings, sorted by surface into
 * four mesh kits that keep filling from call to call. Add stores the item's position and turn in
 * two fields, then picks a recipe by kind. Recipes work in the item's own space, with y = 0 at the
 * surface it stands on, and the private helpers carry each part into the world through those
 * fields. The helpers therefore only make sense during an Add, and two Adds must not overlap on
 * one instance. Variety comes from hashing the variant and loop index, not from a running random
 * state.
 */
using System.Numerics;
using Duskward.Platform;
using static Duskward.Platform.TexturePainter;

namespace Duskward.Game.Art;

/// <summary>The small things left lying about: each kind has its maker in <see cref="ClutterModels"/>.</summary>
public enum ClutterKind
{
    /// <summary>
    /// Order matters: Add hashes the kind's number, so moving Bottle or Candlestick to another
    /// number changes their heights. A new kind also needs a case in Add, because the switch has no
    /// default and would add nothing for it.
    /// </summary>
    Bottle, WineBottle, Jar, Tin, Plate, Plates, Bowl, Cup, Mug, Saucepan, Kettle,
    Papers, Letter, Book, OpenBook, Books, Clothes, Shirt, Shoes, Towel, Soap, Vase, MantelClock, Candlestick, Box, Bucket,
}

/// <summary>
/// Makes the small things of a room into one set of meshes: every item is placed in the set's space (the world),
/// standing on the point it is given, turned by its yaw, so a room's clutter draws with a handful of calls.
/// </summary>
public sealed class ClutterModels
{
    /// <summary>
    /// One item may write to several kits: a labelled bottle puts its glass in Gloss and its label
    /// in Paint. Nothing here empties a kit.
    /// </summary>
    public readonly MeshKit Wood = new(PropLook.GrainTile);
    public readonly MeshKit Paint = new();
    public readonly MeshKit Cloth = new(FurnitureModel.ClothTile);
    public readonly MeshKit Gloss = new();

    /// <summary>
    /// Set at the start of each Add and read by the helpers below, which spares every recipe from
    /// passing the placement along.
    /// </summary>
    private Vector3 _at;
    private Quaternion _turn;

    static readonly Color Glass = new(0.18f, 0.3f, 0.2f);
    static readonly Color Amber = new(0.35f, 0.2f, 0.06f);
    static readonly Color Wine = new(0.1f, 0.03f, 0.05f);
    static readonly Color Crockery = new(0.84f, 0.83f, 0.78f);
    static readonly Color Paper = new(0.78f, 0.75f, 0.64f);
    static readonly Color Card = new(0.48f, 0.36f, 0.22f);

    /// <summary>Adds one item standing on <paramref name="at"/>, turned by <paramref name="yaw"/>.</summary>
    public void Add(ClutterKind kind, Vector3 at, float yaw, int variant, Color? tint)
    {
        _at = at;
        _turn = Mathf.Euler(0, yaw, 0);
        // Only Bottle and Candlestick use this; other recipes hash for themselves.
        float r = Hash(variant, (int)kind, 17);
        switch (kind)
        {
            case ClutterKind.Bottle: Bottle(tint ?? (variant % 2 == 0 ? Glass : Amber), 0.24f + 0.04f * r, 0.035f); break;
            case ClutterKind.WineBottle: Bottle(tint ?? Wine, 0.3f, 0.038f, label: true); break;
            case ClutterKind.Jar:
                Rod(Gloss, 0f, 0.13f, 0.045f, tint ?? new Color(0.5f, 0.45f, 0.3f));
                // The lid is 0.002 wider than the jar, so it overhangs the glass.
                Rod(Paint, 0.13f, 0.15f, 0.047f, new Color(0.4f, 0.38f, 0.35f));
                break;
            case ClutterKind.Tin:
                Rod(Paint, 0f, 0.11f, 0.04f, PropLook.Steel * 0.8f);
                // The coloured band is 0.001 wider than the steel, so the two surfaces do not
                // coincide and flicker, and it stops 0.02 short of both ends to leave the rims
                // bare.
                Rod(Paint, 0.02f, 0.09f, 0.041f, tint ?? new Color(0.55f, 0.12f, 0.08f));
                break;
            case ClutterKind.Plate: Plate(0f, 0.13f); break;
            case ClutterKind.Plates:
                // Gives 4 to 6 plates for a variant of zero or more: variant 5 gives 6. The
                // remainder keeps its sign, so variant -2 gives only 2. A plate is 0.016 high and
                // the step is 0.018, which keeps neighbours from touching.
                for (int i = 0; i < 4 + variant % 3; i++) Plate(i * 0.018f, 0.12f - 0.004f * (i % 2));
                break;
            case ClutterKind.Bowl:
                Rod(Gloss, 0f, 0.02f, 0.04f, Crockery);
                Ring(Gloss, 0.045f, 0.07f, 0.012f, Crockery);
                Ring(Gloss, 0.02f, 0.055f, 0.012f, Crockery);
                break;
            case ClutterKind.Cup:
                Rod(Gloss, 0f, 0.07f, 0.035f, Crockery);
                Rod(Paint, 0.066f, 0.068f, 0.03f, new Color(0.25f, 0.15f, 0.08f));
                Handle(0.04f, 0.035f, Crockery);
                Rod(Gloss, 0f, 0.006f, 0.065f, Crockery);
                break;
            case ClutterKind.Mug:
                Rod(Gloss, 0f, 0.095f, 0.04f, tint ?? new Color(0.3f, 0.4f, 0.5f));
                Handle(0.05f, 0.04f, tint ?? new Color(0.3f, 0.4f, 0.5f));
                break;
            case ClutterKind.Saucepan:
                Rod(Paint, 0f, 0.1f, 0.1f, PropLook.Steel * 0.7f);
                Rod(Paint, 0.085f, 0.1f, 0.104f, PropLook.Steel * 0.6f);
                Box(Wood, new(0.2f, 0.085f, 0f), new(0.16f, 0.02f, 0.03f), FurnitureModels.Walnut);
                break;
            case ClutterKind.Kettle:
                Rod(Paint, 0f, 0.16f, 0.085f, tint ?? FurnitureModels.Chrome * 0.8f);
                Rod(Paint, 0.16f, 0.18f, 0.05f, tint ?? FurnitureModels.Chrome * 0.8f);
                Ball(Paint, new(0f, 0.19f, 0f), 0.015f, FurnitureModels.Iron);
                RodBetween(Paint, new(0.07f, 0.05f, 0f), new(0.14f, 0.15f, 0f), 0.012f, FurnitureModels.Chrome * 0.8f);
                RodBetween(Paint, new(-0.05f, 0.2f, 0f), new(0.05f, 0.2f, 0f), 0.01f, FurnitureModels.Iron);
                break;
            case ClutterKind.Papers:
                // Three to five sheets for a variant of zero or more. Each is 0.001 thick and lies
                // 0.0015 above the last, so shifted and turned sheets never share a plane.
                for (int i = 0; i < 3 + variant % 3; i++)
                    Box(Paint, new(0.05f * (Hash(i, variant, 3) - 0.5f), 0.001f + i * 0.0015f, 0.05f * (Hash(i, variant, 4) - 0.5f)),
                        new(0.21f, 0.001f, 0.297f), Paper * (0.85f + 0.15f * Hash(i, variant, 5)), 25f * (Hash(i, variant, 6) - 0.5f));
                break;
            case ClutterKind.Letter:
                Box(Paint, new(0f, 0.001f, 0f), new(0.22f, 0.002f, 0.11f), Paper);
                // Sits exactly on the letter, whose top is at 0.002: this patch spans 0.002 to
                // 0.003.
                Box(Paint, new(0.07f, 0.0025f, -0.02f), new(0.03f, 0.001f, 0.035f), PropLook.RedPaint * 0.7f);
                break;
            case ClutterKind.Book: Book(new(0f, 0f, 0f), 0f, tint ?? BookColour(variant), 0.16f, 0.23f, 0.035f); break;
            case ClutterKind.OpenBook:
                // The sign mirrors one half of the book into the other, both in position and in
                // roll.
                foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    Box(Paint, new(s * 0.085f, 0.006f, 0f), new(0.165f, 0.012f, 0.23f), Paper * 0.9f, 0f, s * 4f);
                    // The cover is slightly larger than the pages in width and length, so an edge
                    // of it shows around them.
                    Box(Paint, new(s * 0.088f, 0.001f, 0f), new(0.172f, 0.003f, 0.236f), tint ?? BookColour(variant), 0f, s * 4f);
                }
                break;
            case ClutterKind.Books:
                // Books are 0.033 thick and stacked 0.035 apart. Their sizes are hashed without
                // the variant, so stacks share the same run of sizes and differ in shift, turn,
                // colour and count. The tint is not used here.
                for (int i = 0; i < 3 + variant % 3; i++)
                    Book(new(0.01f * (Hash(i, variant) - 0.5f), i * 0.035f, 0f), 20f * (Hash(i, variant, 2) - 0.5f), BookColour(variant + i), 0.15f + 0.03f * Hash(i, 9), 0.22f + 0.04f * Hash(i, 8), 0.033f);
                break;
            case ClutterKind.Clothes:
                // A heap: a few flattened lumps of cloth, one on another, a sleeve trailing.
                var c = tint ?? new Color(0.3f, 0.3f, 0.34f);
                Box(Cloth, new(0f, 0.03f, 0f), new(0.45f, 0.06f, 0.35f), c, 10f);
                // Each lump sinks into the one below so that no gap shows: the heap's layers span
                // 0 to 0.06, 0.055 to 0.105 and 0.075 to 0.125. The top one keeps its own colour
                // whatever the tint.
                Box(Cloth, new(0.05f, 0.08f, -0.03f), new(0.3f, 0.05f, 0.26f), c * 1.2f, -25f);
                Box(Cloth, new(-0.06f, 0.1f, 0.04f), new(0.2f, 0.05f, 0.2f), new Color(0.45f, 0.42f, 0.38f), 40f);
                Box(Cloth, new(0.3f, 0.01f, 0.1f), new(0.28f, 0.02f, 0.08f), c, 30f);
                break;
            case ClutterKind.Shirt:
                var s2 = tint ?? new Color(0.6f, 0.6f, 0.58f);
                Box(Cloth, new(0f, 0.008f, 0f), new(0.42f, 0.016f, 0.55f), s2);
                Box(Cloth, new(-0.28f, 0.006f, 0.12f), new(0.2f, 0.012f, 0.12f), s2, 30f);
                Box(Cloth, new(0.28f, 0.006f, 0.12f), new(0.2f, 0.012f, 0.12f), s2, -35f);
                Box(Cloth, new(0f, 0.017f, 0.25f), new(0.16f, 0.01f, 0.06f), s2 * 0.9f);
                break;
            case ClutterKind.Shoes:
                foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // The sign also moves the shoes 0.03 apart along z each way, and the yaws
                    // below are opposite, so the pair looks kicked off rather than set straight.
                    var p = new Vector3(s * 0.07f, 0f, s * 0.03f);
                    Box(Paint, p + new Vector3(0f, 0.01f, 0f), new(0.09f, 0.02f, 0.27f), FurnitureModels.Soot, s * 8f);
                    Box(Paint, p + new Vector3(0f, 0.05f, -0.03f), new(0.085f, 0.06f, 0.2f), tint ?? new Color(0.22f, 0.12f, 0.07f), s * 8f);
                    Box(Paint, p + new Vector3(0f, 0.04f, 0.09f), new(0.08f, 0.04f, 0.08f), tint ?? new Color(0.22f, 0.12f, 0.07f), s * 8f);
                }
                break;
            case ClutterKind.Towel:
                var t = tint ?? new Color(0.55f, 0.6f, 0.62f);
                Box(Cloth, new(0f, 0.02f, 0f), new(0.35f, 0.04f, 0.25f), t);
                Box(Cloth, new(0.03f, 0.045f, 0.02f), new(0.28f, 0.02f, 0.2f), t * 0.9f, 15f);
                break;
            case ClutterKind.Soap:
                Box(Paint, new(0f, 0.012f, 0f), new(0.08f, 0.025f, 0.055f), tint ?? new Color(0.8f, 0.75f, 0.55f));
                break;
            case ClutterKind.Vase:
                Rod(Gloss, 0f, 0.05f, 0.05f, tint ?? new Color(0.25f, 0.3f, 0.45f));
                Rod(Gloss, 0.05f, 0.2f, 0.065f, tint ?? new Color(0.25f, 0.3f, 0.45f));
                Rod(Gloss, 0.2f, 0.26f, 0.035f, tint ?? new Color(0.25f, 0.3f, 0.45f));
                // The stems start at the foot of the neck, so their lower ends are hidden inside
                // it. Hashing only the index gives every vase the same three.
                for (int i = 0; i < 3; i++)   // dead stems
                    RodBetween(Wood, new(0f, 0.2f, 0f), new(0.08f * (Hash(i, 1) - 0.5f), 0.45f + 0.1f * Hash(i, 2), 0.08f * (Hash(i, 3) - 0.5f)), 0.004f, new Color(0.3f, 0.25f, 0.12f));
                break;
            case ClutterKind.MantelClock:
                Box(Wood, new(0f, 0.02f, 0f), new(0.3f, 0.04f, 0.12f), FurnitureModels.Walnut);
                Box(Wood, new(0f, 0.14f, 0f), new(0.24f, 0.2f, 0.1f), FurnitureModels.Walnut * 1.1f);
                // The case front is at z = 0.05, and the face is layered outward from it: dial at
                // 0.051, rim at 0.054, hand at 0.055. Keep that order or a layer disappears behind
                // another.
                Disc(Paint, new(0f, 0.15f, 0.051f), 0.075f, 0.004f, FurnitureModels.Enamel);
                Ring(Paint, 0.15f, 0.077f, 0.006f, PropLook.Brass, faceZ: 0.054f);
                // The roll turns the hand about its own middle, so the box is set off from the
                // dial's centre at (0, 0.15) to bring one end near it.
                Box(Paint, new(0.02f, 0.17f, 0.055f), new(0.005f, 0.05f, 0.002f), FurnitureModels.Iron, 0f, -40f);
                break;
            case ClutterKind.Candlestick:
                Rod(Paint, 0f, 0.015f, 0.045f, PropLook.Brass * 0.8f);
                Rod(Paint, 0.015f, 0.16f, 0.012f, PropLook.Brass * 0.8f);
                Rod(Paint, 0.16f, 0.175f, 0.025f, PropLook.Brass * 0.8f);
                // Only the candle's top varies with the hash; the brass below it has fixed
                // heights.
                Rod(Paint, 0.175f, 0.24f + 0.05f * r, 0.01f, new Color(0.85f, 0.82f, 0.72f));
                break;
            case ClutterKind.Box:
                Box(Paint, new(0f, 0.15f, 0f), new(0.45f, 0.3f, 0.35f), tint ?? Card);
                Box(Paint, new(0f, 0.3f, 0.12f), new(0.45f, 0.005f, 0.12f), (tint ?? Card) * 0.9f, 0f, 0f, -30f);
                // The strip's back touches the box front at z = 0.175, and it is 0.01 wider than
                // the box, so it shows at both sides.
                Box(Paint, new(0f, 0.2f, 0.176f), new(0.46f, 0.04f, 0.002f), new Color(0.6f, 0.55f, 0.4f));
                break;
            case ClutterKind.Bucket:
                Rod(Paint, 0f, 0.28f, 0.13f, tint ?? PropLook.Steel * 0.6f);
                Ring(Paint, 0.28f, 0.135f, 0.008f, PropLook.Steel * 0.5f);
                Disc(Paint, new(0f, 0.26f, 0f), 0.12f, 0.005f, new Color(0.05f, 0.06f, 0.05f));
                break;
        }
    }

    static Color BookColour(int i) => FurnitureModels.BookColour(i);

    /// <summary>
    /// Splits the height into body, shoulder and neck at 70% and 78%. A height of 0.3 gives a body
    /// up to 0.21, a shoulder up to 0.234 and a neck to the top. The label covers 25% to 50% and
    /// stands 0.002 off the glass.
    /// </summary>
    void Bottle(Color glass, float height, float radius, bool label = false)
    {
        Rod(Gloss, 0f, height * 0.7f, radius, glass);
        Rod(Gloss, height * 0.7f, height * 0.78f, radius * 0.65f, glass);
        Rod(Gloss, height * 0.78f, height, radius * 0.35f, glass);
        if (label) Rod(Paint, height * 0.25f, height * 0.5f, radius + 0.002f, Paper * 0.9f);
    }

    void Plate(float y, float radius)
    {
        Rod(Gloss, y, y + 0.006f, radius * 0.6f, Crockery);
        Rod(Gloss, y + 0.006f, y + 0.016f, radius, Crockery);
    }

    void Book(Vector3 at, float yaw, Color cover, float w, float h, float t)
    {
        Box(Paint, at + new Vector3(0f, t / 2f, 0f), new(w, t, h), cover, yaw);
        // The pages are thinner and shorter than the cover block, so they stay buried in it except
        // on the +x side. There the shift of 0.004, less the 0.003 lost from half the width,
        // leaves them 0.001 proud as the open edge.
        Box(Paint, at + new Vector3(0.004f, t / 2f, 0f), new(w - 0.006f, t - 0.008f, h - 0.008f), Paper * 0.9f, yaw);
    }

    /// <summary>
    /// Two rods meet in a point 0.022 out from the vessel. Pass the vessel's own radius as r so
    /// that both ends touch its side.
    /// </summary>
    void Handle(float y, float r, Color c)
    {
        var a = new Vector3(r, y + 0.018f, 0f);
        var b = new Vector3(r + 0.022f, y, 0f);
        var d = new Vector3(r, y - 0.018f, 0f);
        RodBetween(Gloss, a, b, 0.006f, c);
        RodBetween(Gloss, b, d, 0.006f, c);
    }

    /// <summary>
    /// Turns before moving, so an item pivots about its standing point. This is for points only;
    /// directions take the turn without the offset, as in Disc and Ring.
    /// </summary>
    Vector3 Place(Vector3 local) => _at + Vector3.Transform(local, _turn);

    /// <summary>
    /// The right-hand rotation applies first, so a part's own angles act within the item and the
    /// item's yaw follows. Swapping the factors would lean tilted parts the wrong way on turned
    /// items.
    /// </summary>
    void Box(MeshKit kit, Vector3 center, Vector3 size, Color c, float yaw = 0f, float roll = 0f, float tilt = 0f)
        => kit.Box(Place(center), size, c, _turn * Mathf.Euler(tilt, yaw, roll));

    /// <summary>
    /// Upright on the item's own axis; parts off the axis or at a slant go through RodBetween.
    /// </summary>
    void Rod(MeshKit kit, float y0, float y1, float radius, Color c)
        => kit.Rod(Place(new(0f, y0, 0f)), Place(new(0f, y1, 0f)), radius, c, 12);

    void RodBetween(MeshKit kit, Vector3 a, Vector3 b, float radius, Color c) => kit.Rod(Place(a), Place(b), radius, c, 6);

    void Ball(MeshKit kit, Vector3 at, float radius, Color c) => kit.Ball(Place(at), radius, c);

    /// <summary>
    /// Faces the item's front, local +z, and turns with it.
    /// </summary>
    void Disc(MeshKit kit, Vector3 at, float radius, float thickness, Color c)
        => kit.Disc(Place(at), Vector3.Transform(Vector3.UnitZ, _turn), radius, thickness, c, 16);

    /// <summary>
    /// Leaving out faceZ lays the ring flat; giving it stands the ring up facing the item's front.
    /// NaN is the marker because zero is a usable depth, and it must be tested with IsNaN since NaN
    /// never equals itself.
    /// </summary>
    void Ring(MeshKit kit, float y, float radius, float thickness, Color c, float faceZ = float.NaN)
    {
        if (float.IsNaN(faceZ)) kit.Ring(Place(new(0f, y, 0f)), Vector3.UnitY, radius, thickness, c, 14);
        else kit.Ring(Place(new(0f, y, faceZ)), Vector3.Transform(Vector3.UnitZ, _turn), radius, thickness, c, 14);
    }
}
