using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>The quality a preset sets.</summary>
public enum Quality { Low, Medium, High }

/// <summary>
/// The quality presets: one row per cost of drawing, with the value the row's setting takes at Low, Medium and
/// High. Choosing a preset sets every row; the preset in use is the one whose every row holds (none, "custom", once
/// the player has set a row by hand). A new cost joins as a row here.
/// </summary>
public static class QualityPresets
{
    /// <summary>One setting's values at Low, Medium and High.</summary>
    public abstract record Row
    {
        internal abstract bool Holds(Quality q);
        internal abstract void Set(Quality q);
    }

    public sealed record RangeRow(RangeSetting Setting, float Low, float Medium, float High) : Row
    {
        private float At(Quality q) => q switch { Quality.Low => Low, Quality.Medium => Medium, _ => High };
        internal override bool Holds(Quality q) => MathF.Abs(Setting.Value - At(q)) < 1e-4f;
        internal override void Set(Quality q) => Setting.Value = At(q);
    }

    public sealed record ChoiceRow<T>(ChoiceSetting<T> Setting, T Low, T Medium, T High) : Row where T : struct, Enum
    {
        private T At(Quality q) => q switch { Quality.Low => Low, Quality.Medium => Medium, _ => High };
        internal override bool Holds(Quality q) => EqualityComparer<T>.Default.Equals(Setting.Value, At(q));
        internal override void Set(Quality q) => Setting.Value = At(q);
    }

    /// <summary>The preset a fresh save is at: every setting's default is its value in this preset's column.</summary>
    public const Quality Default = Quality.Medium;

    public static readonly IReadOnlyList<Row> Rows =
    [
        // The part of the window the house is drawn at.
        new RangeRow(Settings.RenderScale, 0.5f, 0.75f, 1f),
        // The torch's shadows.
        new ChoiceRow<ShadowQuality>(Settings.Shadows, ShadowQuality.Off, ShadowQuality.Low, ShadowQuality.High),
    ];

    /// <summary>The preset every row holds, or null when the rows were set by hand.</summary>
    public static Quality? Current
    {
        get
        {
            foreach (var q in Enum.GetValues<Quality>())
                if (Rows.All(r => r.Holds(q))) return q;
            return null;
        }
    }

    public static void Apply(Quality q)
    {
        foreach (var r in Rows) r.Set(q);
    }

    /// <summary>The display screen's choice: Low, Medium, High, and "custom" while no preset holds (choosing it
    /// changes nothing).</summary>
    public sealed class Choice : IChoiceSetting
    {
        public int Count => 4;

        public int Index
        {
            get => Current is { } q ? (int)q : 3;
            set { if (value is >= 0 and <= 2) Apply((Quality)value); }
        }

        public string NameOf(int index) => index switch { 0 => "Low", 1 => "Medium", 2 => "High", _ => "Custom" };
    }
}
