using System.Numerics;
using Duskward.Platform;
using static Duskward.Platform.TexturePainter;

namespace Duskward.Game.Art;

/// <summary>The kinds of furniture the house is furnished with; each has its maker in <see cref="FurnitureModels"/>.</summary>
public enum FurnitureKind
{
    Bed, BedsideTable, Chair, Table, LowTable, Desk, Bookcase, Crate, Boiler,
    Counter, SinkUnit, Stove, Fridge, WallCupboard,
    Bath, Basin, Toilet, Mirror,
    Sofa, Armchair, Fireplace, Rug, Picture, Piano,
    Window, Curtains, Radiator, CoatRack, WallShelf, TableLamp, Pendant,
    Door, DoorFrame,
}

/// <summary>
/// Makes each kind of furniture out of boxes and rods at the size asked, so a bed reads as a bed (frame, legs,
/// mattress, duvet, pillows) and a kitchen as a kitchen. A variant picks among looks of one kind (a picture's
/// subject, which shelf books lean); the tint is the colour the kind leaves open (a duvet, a sofa's cover, a
/// rug's field, a kitchen's paint).
/// </summary>
public static class FurnitureModels
{
    // Woods as vertex colours; the grain texture darkens them by about a quarter.
    public static readonly Color Oak = new(0.58f, 0.41f, 0.24f);
    public static readonly Color Walnut = new(0.34f, 0.21f, 0.12f);
    public static readonly Color Pine = new(0.66f, 0.52f, 0.33f);
    public static readonly Color Charred = new(0.12f, 0.08f, 0.06f);
    public static readonly Color Enamel = new(0.86f, 0.85f, 0.8f);
    public static readonly Color Cream = new(0.84f, 0.8f, 0.68f);
    public static readonly Color OldWhite = new(0.68f, 0.66f, 0.6f);
    public static readonly Color Chrome = new(0.72f, 0.74f, 0.77f);
    public static readonly Color Iron = new(0.13f, 0.13f, 0.14f);
    public static readonly Color Stone = new(0.5f, 0.48f, 0.44f);
    public static readonly Color Linen = new(0.8f, 0.78f, 0.72f);
    public static readonly Color Soot = new(0.04f, 0.035f, 0.03f);
    public static readonly Color Gilt = new(0.62f, 0.48f, 0.22f);

    public static FurnitureModel Make(FurnitureKind kind, Vector3 size, int variant, Color tint)
    {
        var m = new FurnitureModel(size);
        switch (kind)
        {
            case FurnitureKind.Bed: Bed(m, tint); break;
            case FurnitureKind.BedsideTable: BedsideTable(m); break;
            case FurnitureKind.Chair: Chair(m, variant, tint); break;
            case FurnitureKind.Table: Table(m, Oak, shelf: false); break;
            case FurnitureKind.LowTable: Table(m, Walnut, shelf: true); break;
            case FurnitureKind.Desk: Desk(m); break;
            case FurnitureKind.Bookcase: Bookcase(m, variant); break;
            case FurnitureKind.Crate: Crate(m); break;
            case FurnitureKind.Boiler: Boiler(m); break;
            case FurnitureKind.Counter: Counter(m, tint); break;
            case FurnitureKind.SinkUnit: SinkUnit(m, tint); break;
            case FurnitureKind.Stove: Stove(m); break;
            case FurnitureKind.Fridge: Fridge(m); break;
            case FurnitureKind.WallCupboard: WallCupboard(m, tint); break;
            case FurnitureKind.Bath: Bath(m, board: variant == 1); break;
            case FurnitureKind.Basin: Basin(m); break;
            case FurnitureKind.Toilet: Toilet(m); break;
            case FurnitureKind.Mirror: Mirror(m); break;
            case FurnitureKind.Sofa: Sofa(m, tint, seats: Math.Max(2, (int)MathF.Round((size.X - 0.4f) / 0.62f))); break;
            case FurnitureKind.Armchair: Sofa(m, tint, seats: 1, wings: true); break;
            case FurnitureKind.Fireplace: Fireplace(m); break;
            case FurnitureKind.Rug: Rug(m, tint, variant); break;
            case FurnitureKind.Picture: Picture(m, variant); break;
            case FurnitureKind.Piano: Piano(m); break;
            case FurnitureKind.Window: Window(m); break;
            case FurnitureKind.Curtains: Curtains(m, tint); break;
            case FurnitureKind.Radiator: Radiator(m); break;
            case FurnitureKind.CoatRack: CoatRack(m, tint); break;
            case FurnitureKind.WallShelf: WallShelf(m); break;
            case FurnitureKind.TableLamp: TableLamp(m, tint); break;
            case FurnitureKind.Pendant: Pendant(m, tint); break;
            case FurnitureKind.Door: Door(m, tint); break;
            case FurnitureKind.DoorFrame: DoorFrame(m, tint); break;
        }
        return m;
    }

    /// <summary>
    /// The boxes a kind is solid in, in the piece's space: the whole box for most, but a bed is solid only up to
    /// its mattress and in its headboard, so what lies on the duvet can be touched.
    /// </summary>
    public static IEnumerable<(Vector3 center, Vector3 size)> Solids(FurnitureKind kind, Vector3 size)
    {
        if (kind == FurnitureKind.Bed)
        {
            const float top = 0.6f, board = 0.08f;
            yield return (new Vector3(0f, top / 2f - size.Y / 2f, board / 2f), new Vector3(size.X, top, size.Z - board));
            yield return (new Vector3(0f, 0f, -size.Z / 2f + board / 2f), new Vector3(size.X, size.Y, board));
            yield break;
        }
        yield return (Vector3.Zero, size);
    }

    // ---- Bedroom ----

    /// <summary>A bed with its head at the back: legs with the floor clear beneath, head- and footboard, mattress, duvet turned down, pillows.</summary>
    static void Bed(FurnitureModel m, Color duvet)
    {
        float w = m.W, d = m.D, h = m.H;
        const float post = 0.07f, railLow = 0.26f, railTop = 0.42f, mattressTop = 0.575f, top = 0.6f;
        // Head posts, foot posts and the rails between them; under the rails the floor stays open.
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = sx * (w / 2f - post / 2f);
            m.Box(m.Wood, x, m.Back + post / 2f, 0f, h, post, post, Walnut);
            m.Box(m.Wood, x, m.Front - post / 2f, 0f, 0.72f, post, post, Walnut);
            m.Box(m.Wood, x, 0f, railLow, railTop, 0.05f, d - 2f * post, Walnut);
            m.Knob(x, h + 0.005f, m.Back + post / 2f - 0.035f, 0.03f, Gilt);
        }
        // Headboard: a top rail over a panel; footboard lower.
        m.Box(m.Wood, 0f, m.Back + post / 2f, h - 0.09f, h - 0.01f, w - 2f * post, 0.06f, Walnut);
        m.Panel(m.Wood, -w / 2f + post, w / 2f - post, railTop + 0.06f, h - 0.09f, m.Back + 0.05f, Walnut * 1.1f, 0.07f);
        m.Box(m.Wood, 0f, m.Front - post / 2f, 0.62f, 0.7f, w - 2f * post, 0.05f, Walnut);
        m.Panel(m.Wood, -w / 2f + post, w / 2f - post, railLow, 0.62f, m.Front - 0.01f, Walnut * 1.1f, 0.06f);

        float inner = w - 2f * post - 0.02f, mLen = d - 2f * post - 0.02f;
        m.Box(m.Cloth, 0f, 0f, railTop - 0.02f, mattressTop, inner, mLen, Linen);
        // The duvet over the foot two thirds, hanging over the sides, its top edge turned back.
        float duvetLen = mLen * 0.66f, duvetZ = m.Front - post - 0.01f - duvetLen / 2f;
        m.Box(m.Cloth, 0f, duvetZ, mattressTop - 0.005f, top, inner + 0.04f, duvetLen, duvet);
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
            m.Box(m.Cloth, sx * (inner / 2f + 0.02f), duvetZ, railTop - 0.1f, top - 0.01f, 0.03f, duvetLen, duvet * 0.85f);
        m.Box(m.Cloth, 0f, duvetZ - duvetLen / 2f - 0.09f, mattressTop, top + 0.006f, inner + 0.03f, 0.18f, Linen * 1.08f);
        // Pillows against the headboard, plump in the middle.
        int pillows = w >= 1.4f ? 2 : 1;
        float pw = (inner - 0.08f * pillows) / pillows;
        for (int i = 0; i < pillows; i++)
        {
            float x = -inner / 2f + 0.04f + pw / 2f + i * (pw + 0.08f);
            float z = m.Back + post + 0.24f;
            m.Box(m.Cloth, x, z, mattressTop, mattressTop + 0.12f, pw, 0.38f, Linen * 1.12f, yaw: i == 0 ? 3f : -4f, tilt: -14f);
            m.Box(m.Cloth, x, z + 0.01f, mattressTop + 0.03f, mattressTop + 0.15f, pw - 0.1f, 0.28f, Linen * 1.14f, yaw: i == 0 ? 3f : -4f, tilt: -14f);
        }
    }

    static void BedsideTable(FurnitureModel m)
    {
        float w = m.W, d = m.D, h = m.H;
        m.Legs(m.Wood, w - 0.02f, d - 0.02f, 0.14f, 0.045f, Walnut);
        m.Box(m.Wood, 0f, 0f, h - 0.035f, h, w, d, Walnut * 1.1f);
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
            m.Box(m.Wood, sx * (w / 2f - 0.03f), 0f, 0.12f, h - 0.035f, 0.02f, d - 0.04f, Walnut);
        m.Box(m.Wood, 0f, m.Back + 0.02f, 0.12f, h - 0.035f, w - 0.06f, 0.01f, Walnut * 0.7f);
        m.Box(m.Wood, 0f, 0f, 0.12f, 0.15f, w - 0.06f, d - 0.04f, Walnut);
        m.Box(m.Wood, 0f, 0f, h * 0.62f, h * 0.62f + 0.02f, w - 0.06f, d - 0.04f, Walnut);
        m.Panel(m.Wood, -w / 2f + 0.04f, w / 2f - 0.04f, h * 0.62f + 0.025f, h - 0.045f, m.Front - 0.005f, Walnut * 1.15f, 0.025f);
        m.Knob(0f, (h * 0.62f + h - 0.02f) / 2f, m.Front, 0.016f, PropLook.Brass);
    }

    /// <summary>A kitchen or bedroom chair: legs with stretchers, a seat (variant 1: a cushion in the tint), a railed back.</summary>
    static void Chair(FurnitureModel m, int variant, Color tint)
    {
        float w = m.W, d = m.D, h = m.H;
        const float seat = 0.45f, leg = 0.038f;
        float x = w / 2f - leg / 2f, zf = m.Front - leg / 2f, zb = m.Back + leg / 2f;
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            m.Box(m.Wood, sx * x, zf, 0f, seat - 0.03f, leg, leg, Oak);
            m.Box(m.Wood, sx * x, zb, 0f, h, leg, leg, Oak, tilt: -4f);   // the back legs carry on up as the back posts
            m.Rod(m.Wood, new(sx * x, 0.14f, zf), new(sx * x, 0.14f, zb), 0.011f, Oak, 6);
        }
        m.Rod(m.Wood, new(-x, 0.2f, zf), new(x, 0.2f, zf), 0.011f, Oak, 6);
        m.Box(m.Wood, 0f, 0f, seat - 0.035f, seat, w, d, Oak * 1.08f);
        if (variant == 1) m.Box(m.Cloth, 0f, 0.01f, seat, seat + 0.04f, w - 0.06f, d - 0.07f, tint);
        foreach (float y in (ReadOnlySpan<float>)[h - 0.07f, seat + 0.22f])
            m.Box(m.Wood, 0f, zb + 0.025f, y, y + 0.06f, w - 2f * leg, 0.02f, Oak, tilt: -4f);
    }

    /// <summary>A table on four legs under an apron; with <paramref name="shelf"/>, a shelf low between the legs.</summary>
    static void Table(FurnitureModel m, Color wood, bool shelf)
    {
        float w = m.W, d = m.D, h = m.H;
        float leg = MathF.Min(0.065f, MathF.Min(w, d) * 0.1f);
        m.Box(m.Wood, 0f, 0f, h - 0.04f, h, w, d, wood * 1.08f);
        float ax = w - 0.1f, az = d - 0.1f;
        m.Box(m.Wood, 0f, az / 2f - 0.01f, h - 0.13f, h - 0.04f, ax, 0.02f, wood);
        m.Box(m.Wood, 0f, -az / 2f + 0.01f, h - 0.13f, h - 0.04f, ax, 0.02f, wood);
        m.Box(m.Wood, ax / 2f - 0.01f, 0f, h - 0.13f, h - 0.04f, 0.02f, az, wood);
        m.Box(m.Wood, -ax / 2f + 0.01f, 0f, h - 0.13f, h - 0.04f, 0.02f, az, wood);
        m.RoundLegs(m.Wood, w, d, h - 0.04f, leg / 2f, wood, inset: 0.04f);
        if (shelf) m.Box(m.Wood, 0f, 0f, 0.1f, 0.125f, ax - 0.02f, az - 0.02f, wood);
    }

    /// <summary>A writing desk: a table with a bank of drawers on its right.</summary>
    static void Desk(FurnitureModel m)
    {
        float w = m.W, d = m.D, h = m.H;
        m.Box(m.Wood, 0f, 0f, h - 0.035f, h, w, d, Walnut * 1.1f);
        float pw = MathF.Min(0.45f, w * 0.3f), px = w / 2f - pw / 2f - 0.02f;
        m.Box(m.Wood, px, 0f, 0f, h - 0.035f, pw, d - 0.06f, Walnut);
        for (int i = 0; i < 3; i++)
        {
            float y0 = 0.05f + i * (h - 0.1f) / 3f, y1 = y0 + (h - 0.1f) / 3f - 0.015f;
            m.Panel(m.Wood, px - pw / 2f + 0.02f, px + pw / 2f - 0.02f, y0, y1, m.Front - 0.025f, Walnut * 1.2f, 0.02f);
            m.Handle(px, (y0 + y1) / 2f, m.Front - 0.025f, 0.1f, upright: false, PropLook.Brass);
        }
        m.Box(m.Wood, -w / 2f + 0.04f, 0f, 0f, h - 0.035f, 0.05f, d - 0.06f, Walnut);
        m.Box(m.Wood, (-w / 2f + px - pw / 2f) / 2f, m.Back + 0.04f, h - 0.35f, h - 0.035f, px - pw / 2f + w / 2f - 0.06f, 0.015f, Walnut * 0.8f);
    }

    static readonly Color[] BookColours =
    [
        new(0.45f, 0.08f, 0.06f), new(0.12f, 0.22f, 0.14f), new(0.1f, 0.13f, 0.3f), new(0.38f, 0.26f, 0.12f),
        new(0.55f, 0.5f, 0.38f), new(0.25f, 0.1f, 0.18f), new(0.18f, 0.18f, 0.17f), new(0.5f, 0.3f, 0.08f),
    ];

    public static Color BookColour(int i) => BookColours[((i % BookColours.Length) + BookColours.Length) % BookColours.Length];

    /// <summary>Shelves full of books of every height and colour; some lean, some lie flat, the odd gap.</summary>
    static void Bookcase(FurnitureModel m, int variant)
    {
        float w = m.W, d = m.D, h = m.H;
        const float side = 0.025f, board = 0.022f, plinth = 0.08f;
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
            m.Box(m.Wood, sx * (w / 2f - side / 2f), 0f, 0f, h, side, d, Walnut);
        m.Box(m.Wood, 0f, 0.01f, h - board, h, w + 0.02f, d + 0.02f, Walnut * 1.1f);
        m.Box(m.Wood, 0f, m.Front - 0.01f, 0f, plinth, w - 2f * side, 0.02f, Walnut);
        m.Box(m.Wood, 0f, m.Back + 0.005f, 0f, h - board, w - 2f * side, 0.01f, Walnut * 0.55f);
        int shelves = Math.Max(1, (int)((h - plinth - board) / 0.34f));
        float gap = (h - plinth - board) / shelves;
        float inner = w - 2f * side;
        for (int s = 0; s < shelves; s++)
        {
            float y = plinth + s * gap;
            m.Box(m.Wood, 0f, 0f, y, y + board, inner, d - 0.02f, Walnut * 1.05f);
            float x = -inner / 2f + 0.01f, room = gap - board - 0.025f;
            int n = 0;
            while (true)
            {
                float r = Hash(variant * 31 + s, n, 5);
                float bw = 0.022f + 0.03f * Hash(s, n, variant + 1);
                float bh = MathF.Min(room, 0.17f + 0.12f * Hash(n, s, variant + 7));
                float bd = MathF.Min(d - 0.05f, 0.15f + 0.07f * Hash(n, s + 3, variant));
                var c = BookColours[(int)(Hash(n, s, variant + 11) * BookColours.Length) % BookColours.Length] * (0.8f + 0.3f * r);
                if (r < 0.06f) { x += 0.06f; n++; if (x > inner / 2f - 0.05f) break; continue; }   // a gap
                if (r > 0.93f && x < inner / 2f - 0.3f)
                {
                    // A short pile lying flat.
                    for (int k = 0; k < 3; k++)
                        m.Box(m.Paint, x + 0.12f, m.Front - 0.02f - bd / 2f, y + board + k * 0.035f, y + board + (k + 1) * 0.035f - 0.002f,
                              0.22f - k * 0.015f, bd, BookColours[(n + k) % BookColours.Length], yaw: k * 4f - 3f);
                    x += 0.26f; n++;
                    continue;
                }
                if (x + bw > inner / 2f - 0.01f) break;
                float lean = r > 0.85f ? 12f : 0f;
                var centre = m.At(x + bw / 2f + (lean > 0 ? 0.02f : 0f), y + board + bh / 2f, m.Front - 0.02f - bd / 2f);
                m.Paint.Box(centre, new Vector3(bw, bh, bd), c, lean > 0 ? Mathf.Euler(0f, 0f, -lean) : null);
                // A pale band across the spine.
                m.Paint.Box(centre + new Vector3(0f, bh * 0.25f, bd / 2f), new Vector3(bw * 0.9f, 0.012f, 0.004f), c * 1.8f,
                            lean > 0 ? Mathf.Euler(0f, 0f, -lean) : null);
                x += bw + (lean > 0 ? 0.06f : 0.002f);
                n++;
            }
        }
    }

    /// <summary>A slatted packing crate: corner posts, boards with gaps, a dark inside, a lid of boards.</summary>
    static void Crate(FurnitureModel m)
    {
        float w = m.W, d = m.D, h = m.H;
        const float post = 0.06f, slat = 0.018f;
        m.Box(m.Wood, 0f, 0f, 0.02f, h - 0.03f, w - 0.05f, d - 0.05f, Charred);
        foreach (var (sx, sz) in FurnitureModel.Corners)
            m.Box(m.Wood, sx * (w / 2f - post / 2f), sz * (d / 2f - post / 2f), 0f, h - 0.02f, post, post, Pine * 0.8f);
        int rows = 3;
        float band = (h - 0.02f) / rows;
        for (int r = 0; r < rows; r++)
        {
            float y0 = r * band + 0.01f, y1 = y0 + band * 0.72f;
            var c = Pine * (0.85f + 0.15f * Hash(r, 1));
            m.Box(m.Wood, 0f, m.Front - slat / 2f, y0, y1, w - 0.01f, slat, c);
            m.Box(m.Wood, 0f, m.Back + slat / 2f, y0, y1, w - 0.01f, slat, c * 0.95f);
            m.Box(m.Wood, m.W / 2f - slat / 2f, 0f, y0, y1, slat, d - 0.01f, c * 0.9f);
            m.Box(m.Wood, -m.W / 2f + slat / 2f, 0f, y0, y1, slat, d - 0.01f, c);
        }
        // A brace across the front, and the lid.
        m.Box(m.Wood, 0f, m.Front + 0.005f, h * 0.1f, h * 0.85f, 0.07f, slat, Pine * 0.75f, yaw: 0f);
        int lids = 5;
        for (int i = 0; i < lids; i++)
        {
            float lw = (w - 0.02f) / lids;
            m.Box(m.Wood, -w / 2f + 0.01f + lw * (i + 0.5f), 0f, h - 0.022f, h, lw - 0.012f, d, Pine * (0.9f + 0.1f * Hash(i, 4)));
        }
    }

    /// <summary>An old enamelled boiler: a tank on a plinth, a gauge, a burner hatch, pipes into the wall.</summary>
    static void Boiler(FurnitureModel m)
    {
        float w = m.W, h = m.H;
        var green = new Color(0.32f, 0.38f, 0.33f);
        m.Box(m.Paint, 0f, 0f, 0f, 0.1f, w * 0.9f, m.D * 0.9f, Iron);
        float r = MathF.Min(w, m.D) * 0.42f;
        m.Rod(m.Paint, new(0f, 0.1f, 0f), new(0f, h - 0.3f, 0f), r, green, 16);
        m.Rod(m.Paint, new(0f, h - 0.3f, 0f), new(0f, h - 0.24f, 0f), r * 0.8f, green * 0.9f, 16);
        for (int i = 0; i < 3; i++)
            m.Rod(m.Paint, new(0f, 0.3f + i * 0.45f, 0f), new(0f, 0.33f + i * 0.45f, 0f), r + 0.012f, Iron, 16);
        // Gauge and hatch on the front.
        m.Paint.Disc(m.At(0.12f, 1.15f, r + 0.01f), Vector3.UnitZ, 0.075f, 0.03f, PropLook.Brass);
        m.Paint.Disc(m.At(0.12f, 1.15f, r + 0.026f), Vector3.UnitZ, 0.06f, 0.01f, Enamel);
        m.Box(m.Paint, 0.12f + 0.02f, r + 0.032f, 1.15f - 0.005f, 1.15f + 0.005f, 0.05f, 0.004f, Iron, yaw: 0f);
        m.Box(m.Paint, 0f, r - 0.04f, 0.2f, 0.48f, 0.34f, 0.12f, Iron);
        m.Handle(0f, 0.34f, r + 0.02f, 0.12f, upright: false, Chrome);
        // Pipes: up from the top and back into the wall, a valve wheel on the lower one.
        foreach (float x in (ReadOnlySpan<float>)[-0.15f, 0.15f])
        {
            m.Rod(m.Paint, new(x, h - 0.26f, 0f), new(x, h - 0.06f, 0f), 0.035f, PropLook.Copper * 0.7f, 8);
            m.Rod(m.Paint, new(x, h - 0.06f, 0.035f), new(x, h - 0.06f, m.Back), 0.035f, PropLook.Copper * 0.7f, 8);
        }
        m.Rod(m.Paint, new(-r + 0.02f, 0.7f, 0f), new(-w / 2f, 0.7f, 0f), 0.03f, PropLook.Copper * 0.7f, 8);
        m.Paint.Ring(m.At(-w / 2f + 0.1f, 0.7f, 0f), Vector3.UnitX, 0.07f, 0.01f, PropLook.RedPaint * 0.8f, 10);
    }

    // ---- Kitchen ----

    /// <summary>Base cupboards: a plinth, painted doors with a drawer above each, a wooden worktop.</summary>
    static void Counter(FurnitureModel m, Color paint)
    {
        CounterBody(m, paint);
        Worktop(m, holeWidth: 0f);
    }

    static void CounterBody(FurnitureModel m, Color paint)
    {
        float w = m.W, d = m.D, top = m.H - 0.04f;
        m.Box(m.Paint, 0f, -0.04f, 0f, 0.1f, w, d - 0.08f, Soot);
        m.Box(m.Paint, 0f, -0.02f, 0.1f, top, w, d - 0.04f, paint * 0.8f);
        int units = Math.Max(1, (int)MathF.Round(w / 0.55f));
        float uw = w / units;
        for (int i = 0; i < units; i++)
        {
            float x0 = -w / 2f + i * uw + 0.01f, x1 = x0 + uw - 0.02f, cx = (x0 + x1) / 2f;
            float z = m.Front - 0.02f;
            m.Panel(m.Paint, x0, x1, top - 0.16f, top - 0.01f, z, paint, 0.025f);
            m.Handle(cx, top - 0.085f, z, 0.12f, upright: false, Chrome);
            m.Panel(m.Paint, x0, x1, 0.11f, top - 0.18f, z, paint, 0.05f);
            m.Knob(i % 2 == 0 ? x1 - 0.05f : x0 + 0.05f, top - 0.28f, z, 0.014f, Chrome);
        }
    }

    /// <summary>The worktop, a butcher's block of oak; with a hole of <paramref name="holeWidth"/> in the middle for a sink.</summary>
    static void Worktop(FurnitureModel m, float holeWidth)
    {
        float w = m.W, d = m.D, y0 = m.H - 0.04f, y1 = m.H;
        if (holeWidth <= 0f) { m.Box(m.Wood, 0f, 0f, y0, y1, w, d, Oak); return; }
        float side = (w - holeWidth) / 2f, hd = d * 0.62f;
        m.Box(m.Wood, -w / 2f + side / 2f, 0f, y0, y1, side, d, Oak);
        m.Box(m.Wood, w / 2f - side / 2f, 0f, y0, y1, side, d, Oak);
        float front = (d - hd) * 0.4f, back = d - hd - front;
        m.Box(m.Wood, 0f, m.Front - front / 2f, y0, y1, holeWidth, front, Oak);
        m.Box(m.Wood, 0f, m.Back + back / 2f, y0, y1, holeWidth, back, Oak);
    }

    /// <summary>A sink unit: cupboards under a worktop with a deep ceramic sink and a swan-neck tap.</summary>
    static void SinkUnit(FurnitureModel m, Color paint)
    {
        float w = m.W, d = m.D, h = m.H;
        CounterBody(m, paint);
        float sw = MathF.Min(0.6f, w - 0.3f), sd = d * 0.62f;
        Worktop(m, sw);
        float front = (d - sd) * 0.4f, cz = m.Front - front - sd / 2f;
        // The bowl: four walls and a bottom, white glazed; a dark plughole.
        const float wall = 0.03f, deep = 0.22f;
        m.Box(m.Gloss, 0f, cz, h - deep, h - deep + 0.03f, sw, sd, Enamel);
        m.Box(m.Gloss, 0f, cz + sd / 2f - wall / 2f, h - deep, h + 0.005f, sw, wall, Enamel);
        m.Box(m.Gloss, 0f, cz - sd / 2f + wall / 2f, h - deep, h + 0.005f, sw, wall, Enamel);
        m.Box(m.Gloss, sw / 2f - wall / 2f, cz, h - deep, h + 0.005f, wall, sd, Enamel);
        m.Box(m.Gloss, -sw / 2f + wall / 2f, cz, h - deep, h + 0.005f, wall, sd, Enamel);
        m.Paint.Disc(m.At(0f, h - deep + 0.032f, cz), Vector3.UnitY, 0.03f, 0.004f, Soot);
        // Tap: a pillar at the back, arching over the bowl, and two cross-head valves.
        float tz = m.Back + 0.06f;
        m.Rod(m.Paint, new(0f, h, tz), new(0f, h + 0.28f, tz), 0.014f, Chrome, 8);
        m.Rod(m.Paint, new(0f, h + 0.28f, tz), new(0f, h + 0.3f, tz + 0.08f), 0.013f, Chrome, 8);
        m.Rod(m.Paint, new(0f, h + 0.3f, tz + 0.08f), new(0f, h + 0.2f, tz + 0.17f), 0.012f, Chrome, 8);
        foreach (float sx in (ReadOnlySpan<float>)[-0.12f, 0.12f])
        {
            m.Rod(m.Paint, new(sx, h, tz), new(sx, h + 0.07f, tz), 0.016f, Chrome, 8);
            m.Rod(m.Paint, new(sx - 0.03f, h + 0.075f, tz), new(sx + 0.03f, h + 0.075f, tz), 0.007f, Chrome, 5);
        }
    }

    /// <summary>An enamel cooker: four rings on a black hob, knobs along the front, an oven door with a window and a rail.</summary>
    static void Stove(FurnitureModel m)
    {
        float w = m.W, d = m.D, h = m.H;
        m.Box(m.Paint, 0f, 0f, 0.04f, h - 0.03f, w, d, Cream);
        foreach (var (sx, sz) in FurnitureModel.Corners)
            m.Box(m.Paint, sx * (w / 2f - 0.04f), sz * (d / 2f - 0.04f), 0f, 0.04f, 0.04f, 0.04f, Iron);
        m.Box(m.Paint, 0f, 0f, h - 0.03f, h, w, d, Iron);
        foreach (var (sx, sz) in FurnitureModel.Corners)
        {
            var c = m.At(sx * w * 0.22f, h + 0.005f, sz * d * 0.2f);
            m.Paint.Ring(c, Vector3.UnitY, 0.085f, 0.01f, Iron * 1.6f, 12);
            m.Paint.Disc(c, Vector3.UnitY, 0.05f, 0.01f, Iron * 1.3f, 12);
        }
        m.Box(m.Paint, 0f, m.Back + 0.02f, h, h + 0.12f, w, 0.03f, Cream);
        // Control strip, oven door with its window and rail, and the drawer below.
        float z = m.Front;
        m.Box(m.Paint, 0f, z + 0.005f, h - 0.13f, h - 0.04f, w - 0.04f, 0.01f, Cream * 0.92f);
        for (int i = 0; i < 4; i++)
            m.Paint.Disc(m.At(-w * 0.3f + i * w * 0.2f, h - 0.085f, z + 0.02f), Vector3.UnitZ, 0.02f, 0.025f, Iron, 10);
        m.Box(m.Paint, 0f, z + 0.008f, 0.2f, h - 0.16f, w - 0.06f, 0.016f, Cream * 1.02f);
        m.Box(m.Gloss, 0f, z + 0.018f, 0.32f, h - 0.3f, w * 0.6f, 0.006f, new Color(0.05f, 0.05f, 0.055f));
        m.Handle(0f, h - 0.2f, z + 0.016f, w * 0.7f, upright: false, Chrome);
        m.Box(m.Paint, 0f, z + 0.006f, 0.06f, 0.18f, w - 0.06f, 0.012f, Cream * 0.95f);
    }

    /// <summary>An old rounded fridge: freezer and main door, chrome handles, a badge.</summary>
    static void Fridge(FurnitureModel m)
    {
        float w = m.W, d = m.D, h = m.H;
        foreach (var (sx, sz) in FurnitureModel.Corners)
            m.Box(m.Paint, sx * (w / 2f - 0.05f), sz * (d / 2f - 0.05f), 0f, 0.05f, 0.05f, 0.05f, Iron);
        m.Box(m.Paint, 0f, -0.02f, 0.05f, h - 0.05f, w, d - 0.04f, Cream);
        m.Box(m.Paint, 0f, -0.02f, h - 0.05f, h, w - 0.06f, d - 0.1f, Cream);                 // the rounded shoulder
        m.Rod(m.Paint, new(-w / 2f + 0.03f, h - 0.05f, m.Front - 0.05f), new(w / 2f - 0.03f, h - 0.05f, m.Front - 0.05f), 0.05f, Cream, 10);
        float split = h * 0.7f;
        m.Box(m.Paint, 0f, m.Front - 0.025f, 0.08f, split - 0.01f, w - 0.02f, 0.03f, Cream * 1.03f);
        m.Box(m.Paint, 0f, m.Front - 0.025f, split + 0.01f, h - 0.1f, w - 0.02f, 0.03f, Cream * 1.03f);
        m.Box(m.Paint, 0f, m.Front - 0.035f, split - 0.012f, split + 0.012f, w - 0.02f, 0.02f, Iron);
        m.Handle(w / 2f - 0.08f, split * 0.78f, m.Front - 0.01f, 0.3f, upright: true, Chrome);
        m.Handle(w / 2f - 0.08f, split + 0.16f, m.Front - 0.01f, 0.16f, upright: true, Chrome);
        m.Box(m.Paint, -w * 0.2f, m.Front - 0.005f, split - 0.1f, split - 0.07f, 0.12f, 0.005f, Chrome);
    }

    static void WallCupboard(FurnitureModel m, Color paint)
    {
        float w = m.W, d = m.D, h = m.H;
        m.Box(m.Paint, 0f, -0.01f, 0f, h, w, d - 0.02f, paint * 0.8f);
        m.Box(m.Wood, 0f, 0f, h - 0.025f, h, w + 0.02f, d + 0.01f, Oak);
        int doors = Math.Max(1, (int)MathF.Round(w / 0.45f));
        float dw = w / doors;
        for (int i = 0; i < doors; i++)
        {
            float x0 = -w / 2f + i * dw + 0.008f, x1 = x0 + dw - 0.016f;
            m.Panel(m.Paint, x0, x1, 0.01f, h - 0.03f, m.Front, paint, 0.045f);
            m.Knob(i % 2 == 0 ? x1 - 0.04f : x0 + 0.04f, 0.08f, m.Front, 0.013f, Chrome);
        }
    }

    // ---- Bathroom ----

    /// <summary>
    /// A roll-top bath on claw feet, hollow, with taps at one end; with <paramref name="board"/>, a slatted board
    /// across the middle at rim height, for the soap and the brush.
    /// </summary>
    static void Bath(FurnitureModel m, bool board)
    {
        float w = m.W, d = m.D, h = m.H;
        float rim = board ? h - 0.02f : h;
        const float wall = 0.05f, feet = 0.12f, rr = 0.03f;
        float wallTop = rim - rr;
        m.Box(m.Gloss, 0f, 0f, feet, feet + 0.06f, w - 0.08f, d - 0.08f, Enamel);
        m.Box(m.Gloss, 0f, m.Front - wall / 2f - rr + 0.02f, feet + 0.02f, wallTop, w - 2f * rr, wall, Enamel);
        m.Box(m.Gloss, 0f, m.Back + wall / 2f + rr - 0.02f, feet + 0.02f, wallTop, w - 2f * rr, wall, Enamel);
        m.Box(m.Gloss, w / 2f - wall / 2f - rr + 0.02f, 0f, feet + 0.02f, wallTop, wall, d - 2f * rr, Enamel);
        m.Box(m.Gloss, -w / 2f + wall / 2f + rr - 0.02f, 0f, feet + 0.02f, wallTop, wall, d - 2f * rr, Enamel);
        // The rolled rim all round.
        float rx = w / 2f - rr, rz = d / 2f - rr;
        m.Rod(m.Gloss, new(-rx, wallTop, rz), new(rx, wallTop, rz), rr, Enamel, 10);
        m.Rod(m.Gloss, new(-rx, wallTop, -rz), new(rx, wallTop, -rz), rr, Enamel, 10);
        m.Rod(m.Gloss, new(rx, wallTop, -rz), new(rx, wallTop, rz), rr, Enamel, 10);
        m.Rod(m.Gloss, new(-rx, wallTop, -rz), new(-rx, wallTop, rz), rr, Enamel, 10);
        foreach (var (sx, sz) in FurnitureModel.Corners)
        {
            var foot = new Vector3(sx * (w / 2f - 0.16f), 0.04f, sz * (d / 2f - 0.12f));
            m.Paint.Ball(m.At(foot.X, foot.Y, foot.Z), 0.045f, PropLook.Brass * 0.8f);
            m.Rod(m.Paint, foot, new(foot.X * 0.95f, feet + 0.04f, foot.Z * 0.9f), 0.025f, PropLook.Brass * 0.8f, 6);
        }
        // Taps at the left end, standing on the rim.
        foreach (float sz in (ReadOnlySpan<float>)[-0.09f, 0.09f])
        {
            m.Rod(m.Paint, new(-rx + 0.02f, wallTop + rr, sz), new(-rx + 0.02f, wallTop + rr + 0.1f, sz), 0.014f, Chrome, 8);
            m.Rod(m.Paint, new(-rx + 0.02f, wallTop + rr + 0.1f, sz), new(-rx + 0.08f, wallTop + rr + 0.1f, sz), 0.012f, Chrome, 8);
        }
        m.Paint.Disc(m.At(-rx + 0.15f, feet + 0.062f, 0f), Vector3.UnitY, 0.025f, 0.004f, Soot);
        if (!board) return;
        // The board: three slats on two cross bars, resting on the rims.
        for (int i = 0; i < 5; i++)
            m.Box(m.Wood, -0.16f + i * 0.08f, 0f, rim, h, 0.065f, d - 0.02f, Pine * (0.8f + 0.06f * (i % 2)));
        foreach (float sz in (ReadOnlySpan<float>)[-1f, 1f])
            m.Box(m.Wood, 0f, sz * (d / 2f - 2f * rr - 0.03f), rim - 0.025f, rim, 0.4f, 0.03f, Pine * 0.75f);
    }

    /// <summary>A pedestal basin against the wall, with its two taps.</summary>
    static void Basin(FurnitureModel m)
    {
        float w = m.W, d = m.D, h = m.H;
        float bowl = 0.16f;
        m.Rod(m.Gloss, new(0f, 0f, m.Back + 0.12f), new(0f, h - bowl, m.Back + 0.12f), 0.085f, Enamel, 12);
        m.Rod(m.Gloss, new(0f, 0f, m.Back + 0.12f), new(0f, 0.05f, m.Back + 0.12f), 0.12f, Enamel, 12);
        const float wall = 0.035f;
        float y0 = h - bowl;
        m.Box(m.Gloss, 0f, 0f, y0, y0 + 0.04f, w - 0.02f, d - 0.02f, Enamel);
        m.Box(m.Gloss, 0f, m.Front - wall / 2f, y0, h, w, wall, Enamel);
        m.Box(m.Gloss, 0f, m.Back + 0.06f, y0, h, w, 0.12f, Enamel);
        m.Box(m.Gloss, w / 2f - wall / 2f, 0f, y0, h, wall, d, Enamel);
        m.Box(m.Gloss, -w / 2f + wall / 2f, 0f, y0, h, wall, d, Enamel);
        m.Paint.Disc(m.At(0f, y0 + 0.042f, 0.05f), Vector3.UnitY, 0.018f, 0.004f, Soot);
        foreach (float sx in (ReadOnlySpan<float>)[-0.13f, 0.13f])
        {
            m.Rod(m.Paint, new(sx, h, m.Back + 0.07f), new(sx, h + 0.07f, m.Back + 0.07f), 0.013f, Chrome, 8);
            m.Rod(m.Paint, new(sx, h + 0.06f, m.Back + 0.07f), new(sx, h + 0.06f, m.Back + 0.15f), 0.009f, Chrome, 6);
            m.Paint.Ball(m.At(sx, h + 0.085f, m.Back + 0.07f), 0.018f, Enamel);
        }
    }

    /// <summary>A toilet: a cistern against the wall with its lever, the pan on its foot, a wooden seat, the lid up.</summary>
    static void Toilet(FurnitureModel m)
    {
        float w = m.W, d = m.D, h = m.H;
        float cd = 0.18f;
        m.Box(m.Gloss, 0f, m.Back + cd / 2f, h - 0.38f, h - 0.02f, w, cd, Enamel);
        m.Box(m.Gloss, 0f, m.Back + cd / 2f, h - 0.02f, h, w + 0.02f, cd + 0.02f, Enamel);
        m.Box(m.Paint, -w / 2f + 0.06f, m.Back + cd + 0.005f, h - 0.1f, h - 0.085f, 0.08f, 0.012f, Chrome);
        m.Rod(m.Paint, new(0f, h - 0.38f, m.Back + 0.06f), new(0f, 0.35f, m.Back + 0.14f), 0.03f, Enamel, 8);
        float bz = m.Back + cd + (d - cd) / 2f - 0.02f, br = MathF.Min(w / 2f, (d - cd) / 2f) - 0.01f;
        m.Box(m.Gloss, 0f, bz - 0.04f, 0f, 0.3f, w * 0.55f, (d - cd) * 0.6f, Enamel);
        m.Rod(m.Gloss, new(0f, 0.18f, bz), new(0f, 0.4f, bz), br, Enamel, 14);
        m.Box(m.Gloss, 0f, bz - br * 0.5f, 0.2f, 0.4f, br * 2f, br, Enamel);
        m.Paint.Disc(m.At(0f, 0.395f, bz), Vector3.UnitY, br - 0.04f, 0.01f, new Color(0.08f, 0.09f, 0.09f));
        m.Paint.Ring(m.At(0f, 0.415f, bz), Vector3.UnitY, br - 0.03f, 0.022f, Walnut * 1.6f, 14);
        m.Box(m.Wood, 0f, m.Back + cd + 0.03f, 0.42f, 0.42f + br * 2f, br * 1.9f, 0.025f, Walnut * 1.3f, tilt: -8f);
    }

    /// <summary>A mirror in a painted frame; the glass takes the torch's highlight.</summary>
    static void Mirror(FurnitureModel m)
    {
        float w = m.W, h = m.H, d = m.D;
        const float f = 0.045f;
        m.Box(m.Paint, 0f, 0f, 0f, f, w, d, OldWhite);
        m.Box(m.Paint, 0f, 0f, h - f, h, w, d, OldWhite);
        m.Box(m.Paint, -w / 2f + f / 2f, 0f, f, h - f, f, d, OldWhite);
        m.Box(m.Paint, w / 2f - f / 2f, 0f, f, h - f, f, d, OldWhite);
        m.Box(m.Gloss, 0f, -0.005f, f, h - f, w - 2f * f, d * 0.5f, new Color(0.42f, 0.45f, 0.47f));
        // Tarnish creeping in from the corners.
        m.Box(m.Paint, -w / 2f + f + 0.05f, d * 0.27f - 0.005f, f, f + 0.08f, 0.1f, 0.002f, new Color(0.2f, 0.2f, 0.18f));
    }

    // ---- Living room ----

    /// <summary>An upholstered seat for <paramref name="seats"/>: feet, a base, loose cushions, a back, rolled arms; an armchair has wings.</summary>
    static void Sofa(FurnitureModel m, Color cover, int seats, bool wings = false)
    {
        float w = m.W, d = m.D, h = m.H;
        const float feet = 0.08f, seatTop = 0.46f, arm = 0.18f;
        foreach (var (sx, sz) in FurnitureModel.Corners)
            m.Rod(m.Wood, new(sx * (w / 2f - 0.08f), 0f, sz * (d / 2f - 0.08f)), new(sx * (w / 2f - 0.08f), feet, sz * (d / 2f - 0.08f)), 0.025f, Walnut, 6);
        m.Box(m.Cloth, 0f, 0f, feet, seatTop - 0.1f, w, d, cover * 0.85f);
        float backDepth = 0.2f;
        m.Box(m.Cloth, 0f, m.Back + backDepth / 2f, feet, h - 0.05f, w - 0.02f, backDepth, cover * 0.9f);
        m.Rod(m.Cloth, new(-w / 2f + 0.05f, h - 0.06f, m.Back + backDepth / 2f), new(w / 2f - 0.05f, h - 0.06f, m.Back + backDepth / 2f), 0.055f, cover * 0.9f, 10);
        float armTop = seatTop + 0.2f;
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = sx * (w / 2f - arm / 2f);
            m.Box(m.Cloth, x, 0.02f, feet, armTop - 0.06f, arm, d - 0.04f, cover * 0.95f);
            m.Rod(m.Cloth, new(x, armTop - 0.06f, m.Back + 0.04f), new(x, armTop - 0.06f, m.Front - 0.03f), arm / 2f + 0.01f, cover, 10);
            if (wings)
                m.Box(m.Cloth, x, m.Back + backDepth + 0.08f, armTop - 0.06f, h - 0.08f, arm * 0.7f, 0.2f, cover * 0.9f, tilt: 0f);
        }
        float inner = w - 2f * arm, cw = inner / seats;
        for (int i = 0; i < seats; i++)
        {
            float x = -inner / 2f + cw * (i + 0.5f);
            m.Box(m.Cloth, x, (backDepth + 0.02f) / 2f, seatTop - 0.11f, seatTop, cw - 0.02f, d - backDepth - 0.04f, cover * (1f + 0.04f * (i % 2)));
            m.Box(m.Cloth, x, m.Back + backDepth + 0.07f, seatTop, h - 0.1f, cw - 0.04f, 0.14f, cover * 1.02f, yaw: (i % 2 == 0 ? 2f : -2f), tilt: -10f);
        }
    }

    /// <summary>A fireplace against the wall: a stone surround, a mantel shelf, a sooty firebox with a grate, logs and the last embers, a hearth.</summary>
    static void Fireplace(FurnitureModel m)
    {
        float w = m.W, d = m.D, h = m.H;
        float body = MathF.Min(d, 0.4f), hearth = d - body, bz = m.Back + body / 2f;
        const float pil = 0.24f, opening = 0.82f;
        m.Box(m.Paint, 0f, m.Front - hearth / 2f - 0.02f, 0f, 0.04f, w + 0.1f, hearth + 0.04f, Stone * 0.6f);
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            m.Box(m.Paint, sx * (w / 2f - pil / 2f), bz, 0f, h - 0.12f, pil, body, Stone);
            m.Box(m.Paint, sx * (w / 2f - pil / 2f), bz + 0.01f, 0f, 0.12f, pil + 0.03f, body + 0.02f, Stone * 0.85f);
        }
        m.Box(m.Paint, 0f, bz, opening, h - 0.12f, w - 2f * pil, body, Stone * 0.95f);
        m.Box(m.Paint, 0f, bz + body / 2f - 0.01f, opening, opening + 0.05f, w - 2f * pil, 0.03f, Stone * 0.8f);
        m.Box(m.Wood, 0f, bz + 0.04f, h - 0.12f, h - 0.06f, w + 0.12f, body + 0.1f, Walnut);
        m.Box(m.Wood, 0f, bz + 0.03f, h - 0.06f, h, w + 0.16f, body + 0.1f, Walnut * 1.1f);
        // The firebox: soot at the back and on the floor, a grate of iron bars, two charred logs.
        m.Box(m.Paint, 0f, m.Back + 0.03f, 0.04f, opening, w - 2f * pil, 0.06f, Soot);
        m.Box(m.Paint, 0f, bz, 0.04f, 0.05f, w - 2f * pil, body, Soot);
        float gx = (w - 2f * pil) / 2f - 0.08f;
        for (int i = 0; i < 5; i++)
            m.Rod(m.Paint, new(-gx, 0.14f, bz - 0.1f + i * 0.05f), new(gx, 0.14f, bz - 0.1f + i * 0.05f), 0.01f, Iron, 5);
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
            m.Rod(m.Paint, new(sx * gx, 0.04f, bz + 0.12f), new(sx * gx, 0.24f, bz + 0.12f), 0.012f, Iron, 6);
        m.Rod(m.Wood, new(-gx + 0.05f, 0.19f, bz - 0.02f), new(gx - 0.05f, 0.2f, bz + 0.04f), 0.045f, Charred, 8);
        m.Rod(m.Wood, new(-gx + 0.1f, 0.25f, bz + 0.04f), new(gx - 0.1f, 0.23f, bz - 0.04f), 0.04f, Charred, 8);
        for (int i = 0; i < 7; i++)
            m.Glow.Ball(m.At(-gx + 0.08f + i * (2f * gx - 0.16f) / 6f, 0.155f + 0.01f * Hash(i, 2), bz - 0.05f + 0.1f * Hash(i, 3)), 0.012f + 0.01f * Hash(i, 9), Color.white);
    }

    /// <summary>A rug: a border, a field in the tint, a medallion, fringes on the short ends. Variant 1 is a long runner (no medallion).</summary>
    static void Rug(FurnitureModel m, Color field, int variant)
    {
        float w = m.W, d = m.D, h = m.H;
        var border = new Color(0.2f, 0.07f, 0.05f);
        m.Box(m.Cloth, 0f, 0f, 0f, h * 0.8f, w, d, border);
        m.Box(m.Cloth, 0f, 0f, 0f, h * 0.9f, w - 0.24f, d - 0.24f, new Color(0.34f, 0.27f, 0.15f));
        m.Box(m.Cloth, 0f, 0f, 0f, h, w - 0.32f, d - 0.32f, field);
        if (variant == 0)
        {
            float s = MathF.Min(w, d) * 0.32f;
            m.Box(m.Cloth, 0f, 0f, 0f, h * 1.1f, s, s, border * 1.3f, yaw: 45f);
            m.Box(m.Cloth, 0f, 0f, 0f, h * 1.2f, s * 0.55f, s * 0.55f, new Color(0.55f, 0.45f, 0.25f), yaw: 45f);
        }
        int tassels = (int)(w / 0.05f);
        for (int i = 0; i < tassels; i++)
        {
            float x = -w / 2f + 0.025f + i * (w - 0.05f) / Math.Max(1, tassels - 1);
            float len = 0.05f + 0.02f * Hash(i, variant);
            foreach (float sz in (ReadOnlySpan<float>)[-1f, 1f])
                m.Box(m.Cloth, x, sz * (d / 2f + len / 2f - 0.005f), 0f, h * 0.5f, 0.012f, len, Linen * 0.8f, yaw: 6f * (Hash(i, 3) - 0.5f));
        }
    }

    /// <summary>A framed painting: a gilt frame round a dark landscape (0), a portrait (1) or a house on a hill (2).</summary>
    static void Picture(FurnitureModel m, int variant)
    {
        float w = m.W, h = m.H, d = m.D;
        float f = MathF.Min(w, h) * 0.09f;
        var frame = variant == 1 ? Gilt : Walnut * 1.3f;
        m.Box(m.Wood, 0f, 0f, 0f, f, w, d, frame);
        m.Box(m.Wood, 0f, 0f, h - f, h, w, d, frame);
        m.Box(m.Wood, -w / 2f + f / 2f, 0f, f, h - f, f, d, frame);
        m.Box(m.Wood, w / 2f - f / 2f, 0f, f, h - f, f, d, frame);
        float cw = w - 2f * f, ch = h - 2f * f, z = d / 2f - 0.012f;
        void Fill(float x0, float y0, float x1, float y1, Color c, float lift)
            => m.Box(m.Paint, (x0 + x1) / 2f * cw, z + lift, f + y0 * ch, f + y1 * ch, (x1 - x0) * cw, 0.004f, c);
        switch (variant % 3)
        {
            case 0:   // dusk over moorland, a lone tree
                Fill(-0.5f, 0f, 0.5f, 1f, new Color(0.3f, 0.3f, 0.36f), 0f);
                Fill(-0.5f, 0.55f, 0.5f, 0.75f, new Color(0.5f, 0.38f, 0.28f), 0.001f);
                Fill(-0.5f, 0f, 0.5f, 0.42f, new Color(0.16f, 0.18f, 0.12f), 0.002f);
                Fill(-0.2f, 0.3f, 0.5f, 0.5f, new Color(0.2f, 0.22f, 0.15f), 0.0015f);
                Fill(0.18f, 0.4f, 0.21f, 0.68f, new Color(0.08f, 0.06f, 0.05f), 0.003f);
                Fill(0.1f, 0.6f, 0.3f, 0.78f, new Color(0.1f, 0.12f, 0.08f), 0.0035f);
                break;
            case 1:   // a stern sitter in black against brown
                Fill(-0.5f, 0f, 0.5f, 1f, new Color(0.2f, 0.14f, 0.09f), 0f);
                Fill(-0.36f, 0f, 0.36f, 0.38f, new Color(0.05f, 0.05f, 0.06f), 0.001f);
                Fill(-0.07f, 0.36f, 0.07f, 0.42f, new Color(0.7f, 0.66f, 0.6f), 0.0015f);
                Fill(-0.15f, 0.42f, 0.15f, 0.78f, new Color(0.62f, 0.48f, 0.38f), 0.002f);
                Fill(-0.17f, 0.7f, 0.17f, 0.86f, new Color(0.12f, 0.09f, 0.07f), 0.0025f);
                Fill(-0.09f, 0.6f, -0.03f, 0.63f, new Color(0.08f, 0.06f, 0.05f), 0.003f);
                Fill(0.03f, 0.6f, 0.09f, 0.63f, new Color(0.08f, 0.06f, 0.05f), 0.003f);
                break;
            default:  // this house on its hill under a white moon
                Fill(-0.5f, 0f, 0.5f, 1f, new Color(0.12f, 0.14f, 0.22f), 0f);
                Fill(-0.5f, 0f, 0.5f, 0.3f, new Color(0.12f, 0.16f, 0.1f), 0.001f);
                Fill(-0.18f, 0.3f, 0.22f, 0.55f, new Color(0.34f, 0.3f, 0.28f), 0.002f);
                Fill(-0.22f, 0.55f, 0.26f, 0.65f, new Color(0.2f, 0.1f, 0.08f), 0.002f);
                Fill(-0.08f, 0.38f, 0.0f, 0.46f, new Color(0.7f, 0.55f, 0.2f), 0.003f);
                Fill(0.25f, 0.75f, 0.36f, 0.88f, new Color(0.85f, 0.85f, 0.78f), 0.002f);
                break;
        }
    }

    /// <summary>An upright piano: case, lid, key bed with white and black keys, cheeks, legs, pedals and a music desk.</summary>
    static void Piano(FurnitureModel m)
    {
        float w = m.W, d = m.D, h = m.H;
        float body = MathF.Min(0.45f, d * 0.75f), keysFront = m.Front;
        float bz = m.Back + body / 2f;
        var wood = Walnut * 0.8f;
        m.Box(m.Wood, 0f, bz, 0.04f, h - 0.03f, w, body, wood);
        m.Box(m.Wood, 0f, bz + 0.01f, h - 0.03f, h, w + 0.02f, body + 0.03f, wood * 1.1f);
        m.Box(m.Wood, 0f, bz, 0f, 0.04f, w + 0.02f, body + 0.02f, wood * 0.8f);
        float keyZ0 = m.Back + body, keyDepth = keysFront - keyZ0;
        const float bed = 0.68f;
        m.Box(m.Wood, 0f, keyZ0 + keyDepth / 2f, bed - 0.06f, bed, w - 0.04f, keyDepth, wood);
        float kw = w - 0.2f;
        m.Box(m.Paint, 0f, keyZ0 + keyDepth / 2f - 0.005f, bed, bed + 0.022f, kw, keyDepth - 0.03f, new Color(0.86f, 0.83f, 0.72f));
        int whites = 36;
        float pitch = kw / whites;
        for (int i = 0; i < whites; i++)
            m.Box(m.Paint, -kw / 2f + i * pitch, keyZ0 + keyDepth / 2f - 0.005f, bed + 0.018f, bed + 0.0225f, 0.002f, keyDepth - 0.03f, new Color(0.3f, 0.28f, 0.25f));
        for (int i = 0; i < whites - 1; i++)
        {
            int inOctave = i % 7;
            if (inOctave == 2 || inOctave == 6) continue;
            m.Box(m.Paint, -kw / 2f + (i + 1) * pitch, keyZ0 + keyDepth * 0.35f, bed + 0.022f, bed + 0.042f, pitch * 0.55f, keyDepth * 0.55f, new Color(0.04f, 0.035f, 0.03f));
        }
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            m.Box(m.Wood, sx * (w / 2f - 0.05f), keyZ0 + keyDepth / 2f, bed - 0.06f, bed + 0.1f, 0.1f, keyDepth, wood);
            m.Rod(m.Wood, new(sx * (w / 2f - 0.07f), 0f, keysFront - 0.05f), new(sx * (w / 2f - 0.07f), bed - 0.06f, keysFront - 0.05f), 0.03f, wood, 8);
        }
        m.Box(m.Wood, 0f, keyZ0 + 0.02f, bed + 0.04f, bed + 0.14f, kw, 0.04f, wood * 1.1f);
        m.Box(m.Wood, 0f, keyZ0 + 0.03f, bed + 0.2f, bed + 0.42f, w * 0.55f, 0.02f, wood * 1.15f, tilt: -10f);
        foreach (float sx in (ReadOnlySpan<float>)[-0.06f, 0.06f])
            m.Box(m.Paint, sx, keyZ0 + 0.06f, 0.05f, 0.07f, 0.04f, 0.12f, PropLook.Brass);
        // Two candle sconces on the front of the case.
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
            m.Rod(m.Paint, new(sx * (w / 2f - 0.2f), bed + 0.35f, keyZ0), new(sx * (w / 2f - 0.15f), bed + 0.4f, keyZ0 + 0.1f), 0.008f, PropLook.Brass, 5);
    }

    // ---- Throughout the house ----

    /// <summary>
    /// A sash window set on the wall: a painted frame with a sill, glazing bars making four panes, the night and the
    /// rain in the glass (drawn with the window glass material).
    /// </summary>
    static void Window(FurnitureModel m)
    {
        float w = m.W, h = m.H, d = m.D;
        const float f = 0.07f, bar = 0.03f, sill = 0.05f;
        var paint = OldWhite * 0.85f;
        m.Box(m.Paint, 0f, 0.02f, 0f, sill, w + 0.14f, d + 0.04f, paint * 0.9f);
        m.Box(m.Paint, 0f, 0f, h - f, h, w, d, paint);
        m.Box(m.Paint, -w / 2f + f / 2f, 0f, sill, h - f, f, d, paint);
        m.Box(m.Paint, w / 2f - f / 2f, 0f, sill, h - f, f, d, paint);
        float mid = sill + (h - f - sill) / 2f;
        m.Box(m.Paint, 0f, 0.01f, mid - bar, mid + bar, w - 2f * f, d * 0.6f, paint);     // the sashes' meeting rails
        m.Box(m.Paint, 0f, 0.01f, sill, h - f, bar, d * 0.5f, paint);
        m.Box(m.Paint, 0f, 0.01f, sill, sill + 0.04f, w - 2f * f, d * 0.6f, paint);
        // The glass, set back in the frame: brighter up where the sky is.
        float gw = w - 2f * f, gz = -d / 2f + 0.02f;
        m.Box(m.Glass, 0f, gz, mid, h - f, gw, 0.01f, new Color(0.62f, 0.7f, 0.86f));
        m.Box(m.Glass, 0f, gz, sill, mid, gw, 0.01f, new Color(0.36f, 0.42f, 0.52f));
        m.Box(m.Paint, gw * 0.25f + bar / 2f, 0.005f, mid + 0.03f, mid + 0.05f, 0.06f, 0.03f, PropLook.Brass * 0.7f);
    }

    /// <summary>Heavy curtains drawn back either side of a window, on a brass rail.</summary>
    static void Curtains(FurnitureModel m, Color cloth)
    {
        float w = m.W, h = m.H;
        m.Rod(m.Paint, new(-w / 2f, h - 0.03f, 0f), new(w / 2f, h - 0.03f, 0f), 0.014f, PropLook.Brass * 0.8f, 8);
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            m.Paint.Ball(m.At(sx * w / 2f, h - 0.03f, 0f), 0.028f, PropLook.Brass * 0.8f);
            for (int i = 0; i < 4; i++)
            {
                float x = sx * (w / 2f - 0.06f - i * 0.07f);
                float z = (i % 2 == 0 ? 0.02f : -0.02f);
                m.Box(m.Cloth, x, z, 0.02f, h - 0.05f, 0.08f, 0.035f, cloth * (i % 2 == 0 ? 1f : 0.8f));
            }
            m.Box(m.Cloth, sx * (w / 2f - 0.16f), 0.05f, h * 0.42f, h * 0.46f, 0.3f, 0.02f, cloth * 0.7f);   // the tie-back
        }
    }

    /// <summary>A cast-iron column radiator on short feet, a valve at one end.</summary>
    static void Radiator(FurnitureModel m)
    {
        float w = m.W, h = m.H;
        int cols = Math.Max(4, (int)(w / 0.065f));
        float pitch = (w - 0.06f) / (cols - 1);
        var paint = OldWhite * 0.8f;
        for (int i = 0; i < cols; i++)
            m.Box(m.Paint, -w / 2f + 0.03f + i * pitch, 0f, 0.08f, h, 0.045f, m.D, paint);
        m.Box(m.Paint, 0f, 0f, 0.1f, 0.14f, w - 0.04f, m.D * 0.5f, paint * 0.9f);
        m.Box(m.Paint, 0f, 0f, h - 0.06f, h - 0.02f, w - 0.04f, m.D * 0.5f, paint * 0.9f);
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
            m.Box(m.Paint, sx * (w / 2f - 0.05f), 0f, 0f, 0.08f, 0.05f, m.D * 0.8f, paint * 0.7f);
        m.Rod(m.Paint, new(-w / 2f, 0.12f, 0f), new(-w / 2f - 0.06f, 0.12f, 0f), 0.016f, Chrome * 0.8f, 6);
        m.Rod(m.Paint, new(-w / 2f - 0.06f, 0.12f, 0f), new(-w / 2f - 0.06f, 0f, 0f), 0.016f, Chrome * 0.8f, 6);
    }

    /// <summary>A board of hooks on the wall with two coats and a scarf hanging from it.</summary>
    static void CoatRack(FurnitureModel m, Color coat)
    {
        float w = m.W, h = m.H;
        m.Box(m.Wood, 0f, m.Back + 0.012f, h - 0.14f, h - 0.02f, w, 0.024f, Oak);
        int hooks = Math.Max(3, (int)(w / 0.22f));
        for (int i = 0; i < hooks; i++)
        {
            float x = -w / 2f + 0.1f + i * (w - 0.2f) / (hooks - 1);
            m.Rod(m.Paint, new(x, h - 0.08f, m.Back + 0.02f), new(x, h - 0.06f, m.Back + 0.09f), 0.007f, PropLook.Brass * 0.8f, 5);
        }
        // Coats: a shoulder, a long body and a sleeve each, hanging off the hooks.
        float[] at = [-w / 2f + 0.1f, -w / 2f + 0.1f + 2f * (w - 0.2f) / (hooks - 1)];
        for (int c = 0; c < at.Length; c++)
        {
            var col = c == 0 ? coat : new Color(0.2f, 0.2f, 0.22f);
            float x = at[c], len = c == 0 ? h - 0.12f : h * 0.62f;
            m.Box(m.Cloth, x, m.Back + 0.1f, h - 0.12f - len, h - 0.1f, 0.36f, 0.12f, col, tilt: 2f);
            m.Box(m.Cloth, x, m.Back + 0.12f, h - 0.3f, h - 0.06f, 0.26f, 0.16f, col * 1.1f);
            m.Box(m.Cloth, x + 0.15f, m.Back + 0.13f, h - 0.12f - len * 0.7f, h - 0.2f, 0.07f, 0.08f, col * 0.85f, yaw: 0f, tilt: 3f);
        }
        m.Box(m.Cloth, at[0] + (w - 0.2f) / (hooks - 1), m.Back + 0.08f, h * 0.35f, h - 0.07f, 0.1f, 0.03f, new Color(0.5f, 0.12f, 0.08f));
    }

    static void WallShelf(FurnitureModel m)
    {
        float w = m.W, d = m.D, h = m.H;
        m.Box(m.Wood, 0f, 0f, h - 0.025f, h, w, d, Oak);
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            m.Box(m.Paint, sx * (w / 2f - 0.1f), m.Back + 0.01f, 0f, h - 0.025f, 0.02f, 0.02f, Iron);
            m.Box(m.Paint, sx * (w / 2f - 0.1f), 0f, h - 0.045f, h - 0.025f, 0.02f, d * 0.9f, Iron);
            m.Rod(m.Paint, new(sx * (w / 2f - 0.1f), 0.01f, m.Back + 0.02f), new(sx * (w / 2f - 0.1f), h - 0.04f, d * 0.35f), 0.007f, Iron, 4);
        }
    }

    /// <summary>A bedside lamp: a turned base and a fabric shade in the tint, its bulb inside (the lamp's own light sits there).</summary>
    static void TableLamp(FurnitureModel m, Color shade)
    {
        float w = m.W, h = m.H;
        m.Rod(m.Paint, new(0f, 0f, 0f), new(0f, 0.03f, 0f), w * 0.3f, PropLook.Brass * 0.7f, 12);
        m.Rod(m.Paint, new(0f, 0.03f, 0f), new(0f, h * 0.55f, 0f), 0.014f, PropLook.Brass * 0.7f, 8);
        m.Paint.Ball(m.At(0f, h * 0.2f, 0f), 0.045f, PropLook.Brass * 0.6f);
        // The shade: a cone of narrow panels, wider at the bottom.
        int sides = 10;
        float r0 = w / 2f, r1 = w * 0.32f, y0 = h * 0.45f, y1 = h;
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Sin(a) * (r0 + r1) / 2f, (y0 + y1) / 2f, MathF.Cos(a) * (r0 + r1) / 2f);
            float slope = MathF.Atan2(r0 - r1, y1 - y0) * Mathf.Rad2Deg;
            m.Cloth.Box(m.At(p0.X, p0.Y, p0.Z), new Vector3(2f * MathF.Tan(MathF.PI / sides) * (r0 + r1) / 2f + 0.004f, (y1 - y0) / MathF.Cos(slope * Mathf.Deg2Rad), 0.006f),
                        shade, Mathf.Euler(slope, a * Mathf.Rad2Deg, 0f));
        }
    }

    /// <summary>A ceiling light: a flex from a ceiling rose and a glass shade in the tint.</summary>
    static void Pendant(FurnitureModel m, Color glass)
    {
        float w = m.W, h = m.H;
        m.Rod(m.Paint, new(0f, h - 0.03f, 0f), new(0f, h, 0f), 0.06f, OldWhite, 10);
        m.Rod(m.Paint, new(0f, 0.12f, 0f), new(0f, h - 0.03f, 0f), 0.005f, Iron, 4);
        m.Rod(m.Paint, new(0f, 0.1f, 0f), new(0f, 0.16f, 0f), 0.02f, PropLook.Brass * 0.7f, 8);
        int sides = 8;
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            float r = w * 0.36f;
            m.Gloss.Box(m.At(MathF.Sin(a) * r, 0.08f, MathF.Cos(a) * r), new Vector3(2f * MathF.Tan(MathF.PI / sides) * r + 0.005f, 0.12f, 0.006f),
                        glass, Mathf.Euler(-35f, a * Mathf.Rad2Deg, 0f));
        }
    }

    /// <summary>
    /// A four-panelled door, its hinges on its left edge (-X): stiles and rails round two tall panels over two
    /// short ones, on both faces, a knob each side.
    /// </summary>
    static void Door(FurnitureModel m, Color paint)
    {
        float w = m.W, h = m.H, t = m.D;
        const float stile = 0.11f, rail = 0.11f, mid = 0.2f;
        m.Box(m.Wood, 0f, 0f, 0f, h, w, t * 0.6f, paint * 0.85f);                       // the panels' board
        foreach (float face in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float z = face * (t / 2f - t * 0.2f / 2f) * 1f;
            m.Box(m.Wood, -w / 2f + stile / 2f, z, 0f, h, stile, t * 0.2f + 0.001f, paint);
            m.Box(m.Wood, w / 2f - stile / 2f, z, 0f, h, stile, t * 0.2f + 0.001f, paint);
            m.Box(m.Wood, 0f, z, h - rail, h, w - 2f * stile, t * 0.2f, paint);
            m.Box(m.Wood, 0f, z, 0f, rail * 1.6f, w - 2f * stile, t * 0.2f, paint);
            m.Box(m.Wood, 0f, z, h * 0.42f, h * 0.42f + mid, w - 2f * stile, t * 0.2f, paint);
            m.Box(m.Wood, 0f, z, rail * 1.6f, h - rail, 0.09f, t * 0.2f, paint);       // the muntin between the panels
            // Raised fields in the four panels.
            float pw = (w - 2f * stile - 0.09f) / 2f - 0.06f;
            foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float x = sx * (0.045f + (w - 2f * stile - 0.09f) / 4f);
                m.Box(m.Wood, x, face * (t * 0.3f + 0.002f), rail * 1.6f + 0.05f, h * 0.42f - 0.05f, pw, 0.008f, paint * 0.92f);
                m.Box(m.Wood, x, face * (t * 0.3f + 0.002f), h * 0.42f + mid + 0.05f, h - rail - 0.05f, pw, 0.008f, paint * 0.92f);
            }
            var knob = new Vector3(w / 2f - 0.07f, 1.0f, face * (t / 2f + 0.03f));
            m.Paint.Ball(m.At(knob.X, knob.Y, knob.Z), 0.028f, PropLook.Brass * 0.75f);
            m.Rod(m.Paint, new(knob.X, knob.Y, face * t / 2f), knob, 0.008f, PropLook.Brass * 0.7f, 6);
            m.Box(m.Paint, knob.X, face * (t / 2f + 0.003f), 0.92f, 1.08f, 0.05f, 0.006f, PropLook.Brass * 0.6f);
        }
        foreach (float y in (ReadOnlySpan<float>)[0.25f, h - 0.3f])
            m.Box(m.Paint, -w / 2f + 0.005f, 0f, y - 0.05f, y + 0.05f, 0.012f, t + 0.006f, Iron * 2f);
    }

    /// <summary>A doorway's frame: linings over the wall's ends and head, and a moulded architrave round both faces.</summary>
    /// <remarks>The box is the opening's width plus the architraves, its height plus the head's, the wall's thickness plus both faces.</remarks>
    static void DoorFrame(FurnitureModel m, Color paint)
    {
        const float arch = 0.08f, lip = 0.02f;
        float ow = m.W - 2f * (arch - lip), oh = m.H - (arch - lip), wall = m.D - 2f * lip;
        foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
            m.Box(m.Paint, sx * (ow / 2f - 0.01f), 0f, 0f, oh, 0.02f, wall + 0.004f, paint);
        m.Box(m.Paint, 0f, 0f, oh - 0.02f, oh, ow, wall + 0.004f, paint);
        foreach (float face in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float z = face * (wall / 2f + lip / 2f);
            foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
            {
                m.Box(m.Paint, sx * (ow / 2f + arch / 2f - lip), z, 0f, m.H, arch, lip, paint);
                m.Box(m.Paint, sx * (ow / 2f + arch / 2f - lip), z + face * 0.006f, 0f, 0.2f, arch + 0.01f, lip, paint * 0.9f);   // plinth block
            }
            m.Box(m.Paint, 0f, z, oh - lip, m.H, ow + 2f * arch - 2f * lip, lip, paint);
            m.Box(m.Paint, 0f, z + face * 0.008f, m.H - 0.025f, m.H, ow + 2f * arch, lip, paint * 1.05f);
        }
    }
}
