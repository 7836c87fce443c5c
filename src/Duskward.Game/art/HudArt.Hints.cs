using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Art;

public static partial class HudArt
{
    static readonly Lazy<Texture2D> _hand = new(() => Paint("Hint hand", 128, 160, HandAt));
    static readonly Lazy<Sprite> _advertWait = Button("Advert loading", AdvertWaitGlyph, pressed: false);
    static readonly Lazy<Sprite> _meatEmpty = Faded("Meat empty", MeatGlyph);
    static readonly Lazy<Sprite> _clockEmpty = Faded("Clock empty", ClockGlyph);

    /// <summary>A pointing hand, its finger down, white with a dark outline on clear ground: the hint that shows a
    /// newcomer where to touch.</summary>
    public static Texture2D HintHand => _hand.Value;
    /// <summary>The advert button while an advert is being looked for: the play symbol's frame with three dots.</summary>
    public static Sprite AdvertLoadingButton => _advertWait.Value;
    /// <summary>An empty supply's button while no advert can be offered: its own picture, faded.</summary>
    public static Sprite MeatEmptyButton => _meatEmpty.Value;
    public static Sprite ClockEmptyButton => _clockEmpty.Value;

    private static void PrepareHintArt()
    {
        _ = _hand.Value;
        foreach (var s in new[] { _advertWait, _meatEmpty, _clockEmpty }) _ = s.Value;
    }

    static Lazy<Sprite> Faded(string name, Func<Vector2, float> glyph)
        => new(() => new Sprite(Paint(name, 128, p =>
        {
            var c = ButtonAt(p, glyph, pressed: false);
            return c.WithAlpha(c.a * 0.45f);
        }), name));

    // Three dots in the advert's frame: one is being fetched.
    static float AdvertWaitGlyph(Vector2 p)
    {
        float frame = MathF.Abs(Box(p, Vector2.Zero, new Vector2(0.42f, 0.3f)) - 0.04f) - 0.04f;
        float dots = MathF.Min(Circle(p, new Vector2(-0.2f, 0), 0.07f), MathF.Min(Circle(p, Vector2.Zero, 0.07f), Circle(p, new Vector2(0.2f, 0), 0.07f)));
        return MathF.Min(frame, dots);
    }

    /// <summary>The hand as a distance field: a palm, the index finger pointing down, three fingers curled
    /// under the palm's lower edge, the thumb along its side, and a cuff at the wrist.</summary>
    static float HandShape(Vector2 p)
    {
        float palm = Box(p, new Vector2(0.02f, 0.12f), new Vector2(0.26f, 0.24f)) - 0.08f;
        float index = Segment(p, new Vector2(-0.17f, -0.05f), new Vector2(-0.17f, -0.86f), 0.1f);
        float curled = MathF.Min(Circle(p, new Vector2(0.0f, -0.16f), 0.1f),
                       MathF.Min(Circle(p, new Vector2(0.17f, -0.14f), 0.095f), Circle(p, new Vector2(0.32f, -0.1f), 0.085f)));
        float thumb = Segment(p, new Vector2(-0.26f, 0.2f), new Vector2(-0.44f, -0.06f), 0.085f);
        float hand = SmoothMin(SmoothMin(palm, index, 0.05f), SmoothMin(curled, thumb, 0.04f), 0.05f);
        float cuff = Box(p, new Vector2(0.02f, 0.56f), new Vector2(0.3f, 0.13f)) - 0.03f;
        return MathF.Min(hand, cuff);
    }

    static Color HandAt(Vector2 p)
    {
        // The creases between the curled fingers and the cuff's seam, drawn as thin dark lines.
        float d = HandShape(p);
        var outline = WithCover(new Color(0.05f, 0.05f, 0.07f, 0.95f), Cover(d - 0.05f, 0.03f));
        var skin = WithCover(new Color(0.97f, 0.97f, 1f, 1f), Cover(d, 0.02f));
        var c = Over(outline, skin);
        float creases = MathF.Min(Segment(p, new Vector2(0.085f, -0.22f), new Vector2(0.085f, -0.05f), 0.012f),
                        MathF.Min(Segment(p, new Vector2(0.25f, -0.2f), new Vector2(0.25f, -0.04f), 0.012f),
                                  Segment(p, new Vector2(-0.28f, 0.43f), new Vector2(0.32f, 0.43f), 0.014f)));
        if (d < 0) c = Over(c, WithCover(new Color(0.35f, 0.4f, 0.55f, 0.9f), Cover(creases, 0.02f)));
        return c;
    }
}
