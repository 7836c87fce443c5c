using System.Numerics;

namespace Duskward.Host;

/// <summary>
/// The game's icon, painted in code: a dark door in its frame on a night-blue tile, standing a little open on a
/// slit of cold light that spills onto the floor, with a glint on its knob. The same picture is the window's icon
/// and, kept as files (<see cref="IconFiles"/>), the icon of the Linux desktop entry and of the Windows program.
/// Every size is painted from the shapes, not scaled from a large one, so the slit of light stays at least a pixel
/// wide and the small sizes stay sharp.
/// </summary>
internal static class GameIcon
{
    /// <summary>The sizes painted for the window and kept as files, smallest first.</summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>Samples per pixel along each axis (their mean is the pixel).</summary>
    private const int Samples = 4;

    // The shapes, in units of the tile (0..1, y down).
    private const float TileInset = 0.03f, TileRadius = 0.2f;
    private const float FrameLeft = 0.27f, FrameRight = 0.73f, FrameTop = 0.14f, FloorY = 0.86f;
    private const float OpeningLeft = 0.315f, OpeningRight = 0.685f, OpeningTop = 0.185f;
    private const float SlitWidth = 0.045f;
    private static readonly Vector2 Knob = new(0.575f, 0.545f);

    private static readonly Vector3 SkyTop = new(0.17f, 0.18f, 0.32f), SkyBottom = new(0.03f, 0.03f, 0.06f);
    private static readonly Vector3 FrameColor = new(0.27f, 0.25f, 0.36f);
    private static readonly Vector3 LeafColor = new(0.07f, 0.065f, 0.1f);
    private static readonly Vector3 Light = new(0.82f, 0.88f, 1f);
    private static readonly Vector3 RimColor = new(0.36f, 0.38f, 0.55f);
    private static readonly Vector3 Brass = new(0.42f, 0.33f, 0.17f), Glint = new(1f, 0.96f, 0.84f);

    /// <summary>The icon at <paramref name="size"/> pixels square: RGBA, 8 bits a channel, rows top to bottom,
    /// straight (not premultiplied) alpha.</summary>
    public static byte[] Paint(int size)
    {
        if (size < 8 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "an icon is 8 to 1024 pixels square");
        var rgba = new byte[size * size * 4];
        float pixel = 1f / size;
        var shapes = new Shapes(pixel);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            Vector3 sum = Vector3.Zero;
            float coverage = 0;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                float u = (x + (sx + 0.5f) / Samples) * pixel, v = (y + (sy + 0.5f) / Samples) * pixel;
                if (!InsideTile(u, v)) continue;
                sum += shapes.Colour(u, v);
                coverage++;
            }
            int at = (y * size + x) * 4;
            if (coverage == 0) continue;
            Vector3 c = sum / coverage;
            rgba[at] = ToByte(c.X);
            rgba[at + 1] = ToByte(c.Y);
            rgba[at + 2] = ToByte(c.Z);
            rgba[at + 3] = ToByte(coverage / (Samples * Samples));
        }
        return rgba;
    }

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    private static bool InsideTile(float u, float v) => TileDepth(u, v) >= 0;

    /// <summary>How far inside the rounded tile a point is (negative outside).</summary>
    private static float TileDepth(float u, float v)
    {
        float lo = TileInset + TileRadius, hi = 1f - TileInset - TileRadius;
        float dx = MathF.Max(lo - u, u - hi), dy = MathF.Max(lo - v, v - hi);
        float outside = MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0));
        return TileRadius - outside - MathF.Min(MathF.Max(dx, dy), 0);
    }

    /// <summary>The picture's shapes at one size: the thin ones are never thinner than a pixel or so.</summary>
    private readonly struct Shapes(float pixel)
    {
        private readonly float _slit = MathF.Max(SlitWidth, 1.25f * pixel);
        private readonly bool _panels = pixel <= 1f / 32;
        private readonly float _line = MathF.Max(0.012f, pixel);
        private readonly float _rim = MathF.Max(0.012f, 1.5f * pixel);
        private readonly float _glintRay = MathF.Max(0.004f, 0.45f * pixel);
        // Below 48 pixels a sparkle would be a blob as large as the knob: a small gleam is all that fits.
        private readonly float _glint = pixel <= 1f / 48 ? 1f : 0.3f;

        private float SlitLeft => OpeningRight - _slit;

        public Vector3 Colour(float u, float v)
        {
            Vector3 c = Vector3.Lerp(SkyTop, SkyBottom, MathF.Pow(v, 0.8f));
            if (v > FloorY) c = Floor(u, v, c);
            else if (u >= FrameLeft && u <= FrameRight && v >= FrameTop)
                c = u >= OpeningLeft && u <= OpeningRight && v >= OpeningTop ? Opening(u, v) : FrameAt(u, v);
            c += Bloom(u, v) + GlintAt(u, v);
            // A faint rim, so that the tile's dark foot still parts from a dark panel behind it.
            float rim = TileDepth(u, v) / _rim;
            if (rim < 1) c = Vector3.Lerp(c, RimColor, 0.35f * (1 - rim));
            return c;
        }

        private Vector3 FrameAt(float u, float v)
        {
            // Lit a little from the slit's side, and darker towards the floor.
            float side = 0.85f + 0.3f * (u - FrameLeft) / (FrameRight - FrameLeft);
            return FrameColor * side * (1.1f - 0.35f * v);
        }

        private Vector3 Opening(float u, float v)
        {
            if (u >= SlitLeft) return Light * (0.85f + 0.15f * (1 - v));
            Vector3 c = LeafColor;
            if (_panels && InPanelEdge(u, v)) c *= 1.9f;
            // The leaf's edge beside the slit catches the light.
            float fromSlit = (SlitLeft - u) / 0.05f;
            c += Light * 0.22f * MathF.Exp(-fromSlit * 3f);
            float dk = Vector2.Distance(new Vector2(u, v), Knob);
            float knob = MathF.Max(0.02f, 0.6f * pixel);
            if (dk <= knob) c = Vector3.Lerp(Brass * 1.3f, Brass * 0.6f, dk / knob);
            return c;
        }

        private bool InPanelEdge(float u, float v)
        {
            const float left = 0.36f, right = 0.58f;
            return Edge(u, v, left, right, 0.24f, 0.49f) || Edge(u, v, left, right, 0.58f, 0.81f);
        }

        private bool Edge(float u, float v, float l, float r, float t, float b)
            => u >= l && u <= r && v >= t && v <= b && (u - l < _line || r - u < _line || v - t < _line || b - v < _line);

        private Vector3 Floor(float u, float v, Vector3 c)
        {
            // The light from the slit falls on the floor as a fan widening away from the door.
            float depth = (v - FloorY) / (1f - FloorY);
            float left = SlitLeft - depth * 0.05f, right = OpeningRight + depth * 0.22f;
            if (u >= left && u <= right)
            {
                float across = 1 - MathF.Abs((u - (left + right) / 2) / ((right - left) / 2));
                c += Light * 0.5f * (1 - depth) * MathF.Sqrt(across);
            }
            return c;
        }

        private Vector3 Bloom(float u, float v)
        {
            float dx = MathF.Max(0, MathF.Max(SlitLeft - u, u - OpeningRight));
            float dy = MathF.Max(0, MathF.Max(OpeningTop - v, v - FloorY));
            float d = MathF.Sqrt(dx * dx + dy * dy);
            return d <= 0 ? Vector3.Zero : Light * 0.18f * MathF.Exp(-d / 0.05f);
        }

        private Vector3 GlintAt(float u, float v)
        {
            // A four-pointed sparkle on the knob's upper right.
            var at = Knob + new Vector2(0.008f, -0.008f);
            float dx = MathF.Abs(u - at.X), dy = MathF.Abs(v - at.Y);
            float ray = MathF.Exp(-dx / _glintRay) * MathF.Exp(-dy / 0.025f) + MathF.Exp(-dy / _glintRay) * MathF.Exp(-dx / 0.025f);
            float core = MathF.Exp(-(dx * dx + dy * dy) / (0.007f * 0.007f));
            return Glint * _glint * (0.8f * ray + 1.2f * core);
        }
    }
}
