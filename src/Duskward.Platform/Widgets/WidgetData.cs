using Duskward.Platform.Tweening;

namespace Duskward.Platform;

/// <summary>The id of a widget screen: a number, with a name for messages. Two ids are the same when their numbers are.</summary>
public readonly struct WidgetId : IEquatable<WidgetId>
{
    public int Value { get; }
    public string Name { get; }

    public WidgetId(int value, string? name = null)
    {
        Value = value;
        Name = name ?? value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public bool Equals(WidgetId other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is WidgetId o && Equals(o);
    public override int GetHashCode() => Value;
    public static bool operator ==(WidgetId a, WidgetId b) => a.Value == b.Value;
    public static bool operator !=(WidgetId a, WidgetId b) => a.Value != b.Value;
    public override string ToString() => Name;
}

/// <summary>One entry of the screen database: which template a screen id is built from, and whether its
/// instance is kept for reuse after it closes.</summary>
public sealed class WidgetData
{
    public WidgetId Id;
    /// <summary>Resource path of the screen's template object.</summary>
    public string perfabPath = "";
    public bool PoolOnLoad;
}

/// <summary>
/// The show and hide animation of the screen on the same object: showing goes from the start pose of
/// <see cref="TweenData"/> to its end pose, hiding goes back.
/// </summary>
public sealed class WidgetTween : Component
{
    /// <summary>The poses and easing of a screen's animation.</summary>
    public sealed class Tweens : TweenPath { }

    public Tweens TweenData = new();
}
