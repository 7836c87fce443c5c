using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>What the player can bind a key to.</summary>
public enum GameAction { Forward, Back, Left, Right, Interact, ThrowMeat, ThrowClock, Pause, Overlay, Sprint, Crouch }

/// <summary>
/// The keys of the player's actions, rebindable and kept under "Settings.Key.&lt;action&gt;". Code asks here instead
/// of naming a key: <see cref="GetKeyDown"/> answers for the bound key on the keyboard and for the on-screen button
/// of the action (which always sends the action's default key). No two actions share a key: binding a key that
/// another action has swaps the two keys, and the caller tells the player.
/// </summary>
public static class Bindings
{
    private static readonly KeyCode[] Defaults =
    [
        KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.F, KeyCode.Q, KeyCode.E, KeyCode.Escape, KeyCode.Z,
        KeyCode.LeftShift, KeyCode.LeftControl,
    ];

    public static readonly GameAction[] Actions = Enum.GetValues<GameAction>();

    // The running engine's bindings, as read from its store or last changed.
    private static readonly EngineLocal<KeyCode[]> s_keys = new();
    private static KeyCode[] Keys => s_keys.Value ??= (KeyCode[])Defaults.Clone();

    public static string PrefKey(GameAction action) => Settings.Prefix + "Key." + action;

    public static KeyCode KeyOf(GameAction action)
    {
        Settings.EnsureLoaded();
        return Keys[(int)action];
    }

    public static KeyCode DefaultKeyOf(GameAction action) => Defaults[(int)action];

    /// <summary>The action's key went down this frame, on the keyboard, on its on-screen button or as its pad button.</summary>
    public static bool GetKeyDown(GameAction action)
        => Input.GetKeyDown(KeyOf(action)) || TouchControls.GetButtonDown(DefaultKeyOf(action)) || PadBindings.GetButtonDown(action);

    /// <summary>The action's key is held, on the keyboard, on its on-screen button or as its pad button.</summary>
    public static bool GetKey(GameAction action)
        => Input.GetKey(KeyOf(action)) || TouchControls.GetButton(DefaultKeyOf(action)) || PadBindings.GetButton(action);

    /// <summary>The action that has <paramref name="key"/>, or null.</summary>
    public static GameAction? ActionOf(KeyCode key)
    {
        Settings.EnsureLoaded();
        int i = Array.IndexOf(Keys, key);
        return i >= 0 ? (GameAction)i : null;
    }

    /// <summary>Keys a player may bind: letters, digits, space, tab, the function keys but F11 (fullscreen), the
    /// modifiers, and Escape. The arrow keys always walk and the mouse buttons always touch, so they are not offered.</summary>
    public static bool IsBindable(KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => true,
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => true,
        KeyCode.Space or KeyCode.Tab or KeyCode.Escape => true,
        >= KeyCode.F1 and <= KeyCode.F12 => key != KeyCode.F11,
        >= KeyCode.RightShift and <= KeyCode.LeftAlt => true,
        _ => false,
    };

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>. When another action had the key, that action takes
    /// <paramref name="action"/>'s old key and is returned (for the warning); otherwise null.
    /// </summary>
    public static GameAction? Rebind(GameAction action, KeyCode key)
    {
        if (!IsBindable(key)) throw new ArgumentException($"{key} cannot be bound", nameof(key));
        Settings.EnsureLoaded();
        var old = Keys[(int)action];
        if (old == key) return null;
        var other = ActionOf(key);
        Keys[(int)action] = key;
        PlayerPrefs.SetString(PrefKey(action), key.ToString());
        if (other is { } o)
        {
            Keys[(int)o] = old;
            PlayerPrefs.SetString(PrefKey(o), old.ToString());
        }
        Settings.RaiseChanged();
        return other;
    }

    /// <summary>A key's name in English (the settings show it in the language in use through <c>KeyNames</c>).</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        KeyCode.Escape => "Esc",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        _ => key.ToString(),
    };

    /// <summary>Reads the bindings; an unknown or unbindable key, or one another action already has, falls back
    /// to the action's default with a warning (and when even that is taken, every binding goes back to its default).</summary>
    internal static void Load()
    {
        Defaults.CopyTo(Keys, 0);
        var stored = new KeyCode[Keys.Length];
        for (int i = 0; i < Keys.Length; i++)
        {
            var action = (GameAction)i;
            stored[i] = Defaults[i];
            string key = PrefKey(action);
            if (!PlayerPrefs.HasKey(key)) continue;
            string text = PlayerPrefs.GetString(key, "");
            if (Enum.TryParse(text, ignoreCase: false, out KeyCode k) && Enum.IsDefined(k) && IsBindable(k) && !char.IsDigit(text[0])) stored[i] = k;
            else Log.Warning($"The setting \"{key}\" holds \"{text}\", which is not a key that can be bound; using {Defaults[i]}.");
        }
        for (int i = 0; i < stored.Length; i++)
        {
            int first = Array.IndexOf(stored, stored[i]);
            if (first == i) continue;
            Log.Warning($"The settings bind {stored[i]} to both {(GameAction)first} and {(GameAction)i}; {(GameAction)i} goes back to {Defaults[i]}.");
            stored[i] = Defaults[i];
        }
        if (stored.Distinct().Count() != stored.Length)
        {
            Log.Warning("The key bindings could not be mended; every action goes back to its default key.");
            return;
        }
        stored.CopyTo(Keys, 0);
    }
}
