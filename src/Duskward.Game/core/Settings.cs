using System.Globalization;
using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>
/// The player's settings. Each is kept in the preference store under a key of its own ("Settings.MusicVolume"),
/// read on first use (and again when the store is replaced); a value that cannot be read or lies outside its
/// range falls back to the default with a warning. Every change is stored at once and announced through
/// <see cref="Changed"/>; <c>SettingsService</c> (in the menus) applies them to the running scene.
/// </summary>
public static class Settings
{
    public const string Prefix = "Settings.";

    public static readonly RangeSetting MusicVolume = new("MusicVolume", 1f, 0f, 1f);
    public static readonly RangeSetting EffectsVolume = new("EffectsVolume", 1f, 0f, 1f);
    /// <summary>The pause menu's slider sets the same value.</summary>
    public static readonly RangeSetting LookSensitivity = new("LookSensitivity", 2f, MinLookSensitivity, MaxLookSensitivity);
    public const float MinLookSensitivity = 0.5f, MaxLookSensitivity = 6f;
    public static readonly SwitchSetting InvertLook = new("InvertLook", false);
    /// <summary>Keeps the view still: no head bob as the player walks, and the torch fixed in the hand.</summary>
    public static readonly SwitchSetting ReduceMotion = new("ReduceMotion", false);
    /// <summary>The player camera's vertical field of view, in degrees.</summary>
    public static readonly RangeSetting FieldOfView = new("FieldOfView", 60f, 50f, 100f);
    /// <summary>1 as lit; more lifts the dark parts of the picture.</summary>
    public static readonly RangeSetting Brightness = new("Brightness", 1f, 0.5f, 2f);
    public static readonly SwitchSetting Fullscreen = new("Fullscreen", false);
    /// <summary>Whether the on-screen buttons of play are shown.</summary>
    public static readonly SwitchSetting TouchControls = new("TouchControls", true);
    public static readonly SwitchSetting Captions = new("Captions", false);
    /// <summary>The part of the window's size the world is drawn at: 1 (all of it), 0.75 or 0.5; the renderer takes
    /// the nearest of these (<see cref="RenderSettings.RenderScales"/>). Three quarters to begin with, which with
    /// the torch's shadows is the default quality preset (<see cref="QualityPresets.Default"/>), the one that keeps
    /// a frame of the house within twice a bare window's.</summary>
    public static readonly RangeSetting RenderScale = new("RenderScale", 0.75f, 0.5f, 1f);

    /// <summary>The torch's shadows: off, or drawn each frame at low or high quality (softer edges). Low to begin
    /// with: with the render scale's default, the default quality preset (<see cref="QualityPresets.Default"/>).</summary>
    public static readonly ChoiceSetting<ShadowQuality> Shadows = new("Shadows", ShadowQuality.Low);

    /// <summary>How hard the nights are. Stored once the player has chosen (before their first night, or in the
    /// game settings); until then the game offers the choice when Play is pressed.</summary>
    public static readonly ChoiceSetting<Difficulty> Difficulty = new("Difficulty", Core.Difficulty.Normal);

    /// <summary>The pad's right stick: how fast it turns the view fully out (degrees a second), its dead zone (a share
    /// of the way out), whether up looks down, and its response curve.</summary>
    public static readonly RangeSetting PadLookSpeed = new("PadLookSpeed", 150f, 40f, 400f);
    public static readonly RangeSetting PadDeadZone = new("PadDeadZone", 0.15f, 0.05f, 0.5f);
    public static readonly SwitchSetting PadInvertLook = new("PadInvertLook", false);
    public static readonly ChoiceSetting<StickCurve> PadCurve = new("PadCurve", StickCurve.Smooth);

    /// <summary>How the window fills the screen. Until it is chosen the older fullscreen switch (and before that
    /// the command line) decides.</summary>
    public static readonly ChoiceSetting<WindowMode> WindowMode = new("WindowMode", Core.WindowMode.Windowed);
    /// <summary>The window's size while windowed, or the video mode in fullscreen, as "1280x720"; empty for the size the
    /// window opened at.</summary>
    public static readonly SizeSetting Resolution = new("Resolution");
    public static readonly SwitchSetting VSync = new("VSync", true);
    public static readonly ChoiceSetting<FrameCap> FrameCap = new("FrameCap", Core.FrameCap.Fps60);

    internal static readonly Setting[] All =
        [MusicVolume, EffectsVolume, LookSensitivity, InvertLook, ReduceMotion, FieldOfView, Brightness, Fullscreen, TouchControls, Captions, RenderScale,
         Difficulty, Shadows, PadLookSpeed, PadDeadZone, PadInvertLook, PadCurve, WindowMode, Resolution, VSync, FrameCap];

    private sealed class Listeners
    {
        public Action? changed;
    }

    /// <summary>Raised after any setting or key binding changed. Listeners belong to the running engine and end with it.</summary>
    public static event Action? Changed
    {
        add { if (Engine.Current is { } e) e.RunState<Listeners>().changed += value; }
        remove { if (Engine.Current is { } e) e.RunState<Listeners>().changed -= value; }
    }

    // The store the running engine's settings were read from.
    private static readonly EngineLocal<PreferenceStore> s_loadedFrom = new();

    private static PreferenceStore? _loadedFrom
    {
        get => s_loadedFrom.Value;
        set => s_loadedFrom.Value = value;
    }

    /// <summary>Reads every setting and binding from the store, unless this store was read already.</summary>
    internal static void EnsureLoaded()
    {
        var store = PlayerPrefs.Store;
        if (ReferenceEquals(store, _loadedFrom)) return;
        _loadedFrom = store;
        foreach (var s in All) s.Load();
        Bindings.Load();
        PadBindings.Load();
    }

    /// <summary>Reads every setting and binding from the store again (after it was written behind their backs).</summary>
    internal static void Reload()
    {
        _loadedFrom = null;
        EnsureLoaded();
    }

    internal static void RaiseChanged()
    {
        var handlers = Engine.Current?.RunState<Listeners>().changed;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList()) Engine.Guard((Action)h, "settings changed");
    }
}

/// <summary>How the window fills the screen: a window, a window without a frame covering the monitor, or the
/// monitor handed to the game at a video mode of its own.</summary>
public enum WindowMode { Windowed, Borderless, Fullscreen }

/// <summary>The most frames a second the game draws.</summary>
public enum FrameCap { Fps30, Fps60, Fps120, Unlimited }

/// <summary>A size in pixels, stored as "1280x720" (nothing stored: none chosen).</summary>
public sealed class SizeSetting : Setting<(int w, int h)?>
{
    public SizeSetting(string name) : base(name, null) { }

    public (int w, int h)? Value
    {
        get
        {
            Settings.EnsureLoaded();
            return Held;
        }
        set
        {
            Settings.EnsureLoaded();
            if (value == Held) return;
            Held = value;
            if (value is { } v) PlayerPrefs.SetString(Key, Format(v.w, v.h));
            else PlayerPrefs.DeleteKey(Key);
            Settings.RaiseChanged();
        }
    }

    public static string Format(int w, int h) => w.ToString(CultureInfo.InvariantCulture) + "x" + h.ToString(CultureInfo.InvariantCulture);

    /// <summary>"WxH" with both between 160 and 16384, or null.</summary>
    public static (int w, int h)? Parse(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w is >= 160 and <= 16384 && h is >= 120 and <= 16384)
            return (w, h);
        return null;
    }

    internal override void Load()
    {
        Held = null;
        if (!PlayerPrefs.HasKey(Key)) return;
        string stored = PlayerPrefs.GetString(Key, "");
        Held = Parse(stored);
        if (Held is null) Warn(stored, "the window's own size");
    }
}

/// <summary>How a stick's deflection turns into speed: as it is, or slower near the middle for finer aim.</summary>
public enum StickCurve { Linear, Smooth, Precise }

/// <summary>A setting that takes one of <see cref="Count"/> values, gone through by index (the settings screens' steppers).</summary>
public interface IChoiceSetting
{
    int Count { get; }
    /// <summary>The value's place among the choices; setting it stores the choice and announces it.</summary>
    int Index { get; set; }
    /// <summary>The choice's name as stored (the screens show a translated name).</summary>
    string NameOf(int index);
}

/// <summary>One stored setting.</summary>
public abstract class Setting
{
    /// <summary>The name after <see cref="Settings.Prefix"/>.</summary>
    public string Name { get; }
    public string Key => Settings.Prefix + Name;

    private protected Setting(string name) => Name = name;

    /// <summary>True when the store holds a value for this setting (a readable one or not).</summary>
    public bool IsStored => PlayerPrefs.HasKey(Key);

    internal abstract void Load();

    private protected void Warn(string stored, string fallback)
        => Log.Warning($"The setting \"{Key}\" holds \"{stored}\", which is not a value it can take; using {fallback}.");
}

/// <summary>A stored setting of one type, with the value it has when nothing usable is stored.</summary>
public abstract class Setting<T> : Setting
{
    private sealed class Cell(T value)
    {
        public T value = value;
    }

    private readonly EngineLocal<Cell> _cell = new();

    public T Default { get; }

    private protected Setting(string name, T @default) : base(name) => Default = @default;

    /// <summary>The value as read or last set, the running engine's own.</summary>
    private protected T Held
    {
        get => (_cell.Value ??= new Cell(Default)).value;
        set => (_cell.Value ??= new Cell(Default)).value = value;
    }
}

/// <summary>A number between <see cref="Min"/> and <see cref="Max"/>.</summary>
public sealed class RangeSetting : Setting<float>
{
    public float Min { get; }
    public float Max { get; }

    public RangeSetting(string name, float @default, float min, float max) : base(name, @default)
    {
        Min = min;
        Max = max;
    }

    /// <summary>The value; setting it clamps it to the range, stores it and announces the change.</summary>
    public float Value
    {
        get
        {
            Settings.EnsureLoaded();
            return Held;
        }
        set
        {
            Settings.EnsureLoaded();
            float v = float.IsNaN(value) ? Default : Math.Clamp(value, Min, Max);
            if (v == Held) return;
            Held = v;
            PlayerPrefs.SetString(Key, v.ToString("R", CultureInfo.InvariantCulture));
            Settings.RaiseChanged();
        }
    }

    internal override void Load()
    {
        Held = Default;
        if (!PlayerPrefs.HasKey(Key)) return;
        string stored = PlayerPrefs.GetString(Key, "");
        if (float.TryParse(stored, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= Min && v <= Max) Held = v;
        else Warn(stored, Default.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>One of the names of an enumeration, stored as the name ("Normal").</summary>
public sealed class ChoiceSetting<T> : Setting<T>, IChoiceSetting where T : struct, Enum
{
    public static readonly T[] Choices = Enum.GetValues<T>();

    public ChoiceSetting(string name, T @default) : base(name, @default) { }

    /// <summary>The value; setting it stores it (also when it is the one already in use: the player has chosen)
    /// and announces a change.</summary>
    public T Value
    {
        get
        {
            Settings.EnsureLoaded();
            return Held;
        }
        set
        {
            Settings.EnsureLoaded();
            if (!Enum.IsDefined(value)) value = Default;
            bool changed = !EqualityComparer<T>.Default.Equals(value, Held);
            Held = value;
            if (changed || !IsStored) PlayerPrefs.SetString(Key, value.ToString());
            if (changed) Settings.RaiseChanged();
        }
    }

    public int Count => Choices.Length;

    public int Index
    {
        get => Array.IndexOf(Choices, Value);
        set => Value = Choices[Math.Clamp(value, 0, Choices.Length - 1)];
    }

    public string NameOf(int index) => Choices[Math.Clamp(index, 0, Choices.Length - 1)].ToString();

    /// <summary>The choice after the current one, wrapping round.</summary>
    public T Next() => Choices[(Array.IndexOf(Choices, Value) + 1) % Choices.Length];

    internal override void Load()
    {
        Held = Default;
        if (!PlayerPrefs.HasKey(Key)) return;
        string stored = PlayerPrefs.GetString(Key, "");
        // Names only, exactly as written: a number or a padded name is not a choice.
        if (stored.Length > 0 && char.IsLetter(stored[0]) && stored.Trim() == stored
            && Enum.TryParse(stored, ignoreCase: false, out T v) && Enum.IsDefined(v)) Held = v;
        else Warn(stored, Default.ToString());
    }
}

/// <summary>A setting that is on or off.</summary>
public sealed class SwitchSetting : Setting<bool>
{
    public SwitchSetting(string name, bool @default) : base(name, @default) { }

    public bool Value
    {
        get
        {
            Settings.EnsureLoaded();
            return Held;
        }
        set
        {
            Settings.EnsureLoaded();
            if (value == Held) return;
            Held = value;
            PlayerPrefs.SetString(Key, value ? "on" : "off");
            Settings.RaiseChanged();
        }
    }

    internal override void Load()
    {
        Held = Default;
        if (!PlayerPrefs.HasKey(Key)) return;
        string stored = PlayerPrefs.GetString(Key, "");
        if (stored == "on") Held = true;
        else if (stored == "off") Held = false;
        else Warn(stored, Default ? "on" : "off");
    }
}
