using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>
/// The pad buttons of the player's actions, rebindable and kept under "Settings.Pad.&lt;action&gt;". The left stick
/// walks (the walking actions have no button) and Start pauses, always; the other actions have a button each:
/// South uses, West throws meat, North a clock, Select shows the frame time, the sticks' clicks sprint and
/// crouch. As with keys, no two actions share a button: binding one another action has swaps the two.
/// </summary>
public static class PadBindings
{
    private static readonly GamepadButton[] Defaults =
    [
        GamepadButton.None, GamepadButton.None, GamepadButton.None, GamepadButton.None,
        GamepadButton.South, GamepadButton.West, GamepadButton.North, GamepadButton.Start, GamepadButton.Select,
        GamepadButton.LeftStick, GamepadButton.RightStick,
    ];

    private static readonly EngineLocal<GamepadButton[]> s_buttons = new();
    private static GamepadButton[] Buttons => s_buttons.Value ??= (GamepadButton[])Defaults.Clone();

    public static string PrefKey(GameAction action) => Settings.Prefix + "Pad." + action;

    public static GamepadButton ButtonOf(GameAction action)
    {
        Settings.EnsureLoaded();
        return (int)action < Buttons.Length ? Buttons[(int)action] : GamepadButton.None;
    }

    public static GamepadButton DefaultOf(GameAction action) => (int)action < Defaults.Length ? Defaults[(int)action] : GamepadButton.None;

    /// <summary>Whether the player can give the action another button: not the walking (the stick) nor the pause (Start).</summary>
    public static bool IsRebindable(GameAction action) => DefaultOf(action) is not (GamepadButton.None or GamepadButton.Start);

    /// <summary>Buttons an action may take: any but Start (the pause's) and East (which backs out of every screen).</summary>
    public static bool IsBindable(GamepadButton b) => b is not (GamepadButton.None or GamepadButton.Start or GamepadButton.East) && (int)b < Gamepad.ButtonCount;

    public static bool GetButtonDown(GameAction action) => ButtonOf(action) is var b and not GamepadButton.None && Gamepad.GetButtonDown(b);
    public static bool GetButton(GameAction action) => ButtonOf(action) is var b and not GamepadButton.None && Gamepad.GetButton(b);

    /// <summary>The action that has <paramref name="button"/>, or null.</summary>
    public static GameAction? ActionOf(GamepadButton button)
    {
        Settings.EnsureLoaded();
        int i = Array.IndexOf(Buttons, button);
        return i >= 0 && button != GamepadButton.None ? (GameAction)i : null;
    }

    /// <summary>Binds <paramref name="button"/> to <paramref name="action"/>; the action that had it takes the old
    /// button and is returned (for the notice), else null.</summary>
    public static GameAction? Rebind(GameAction action, GamepadButton button)
    {
        if (!IsRebindable(action)) throw new ArgumentException($"{action} has no button of its own", nameof(action));
        if (!IsBindable(button)) throw new ArgumentException($"{button} cannot be bound", nameof(button));
        Settings.EnsureLoaded();
        var old = Buttons[(int)action];
        if (old == button) return null;
        var other = ActionOf(button);
        Buttons[(int)action] = button;
        PlayerPrefs.SetString(PrefKey(action), button.ToString());
        if (other is { } o)
        {
            Buttons[(int)o] = old;
            PlayerPrefs.SetString(PrefKey(o), old.ToString());
        }
        Settings.RaiseChanged();
        return other;
    }

    /// <summary>Reads the pad bindings; a stored name that is no button an action may take, or one another action
    /// has already, goes back to the action's default with a warning.</summary>
    internal static void Load()
    {
        Defaults.CopyTo(Buttons, 0);
        var stored = (GamepadButton[])Defaults.Clone();
        foreach (var action in Bindings.Actions)
        {
            int i = (int)action;
            string key = PrefKey(action);
            if (i >= stored.Length || !IsRebindable(action) || !PlayerPrefs.HasKey(key)) continue;
            string text = PlayerPrefs.GetString(key, "");
            if (text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse(text, ignoreCase: false, out GamepadButton b) && Enum.IsDefined(b) && IsBindable(b))
                stored[i] = b;
            else Log.Warning($"The setting \"{key}\" holds \"{text}\", which is not a pad button that can be bound; using {Defaults[i]}.");
        }
        for (int i = 0; i < stored.Length; i++)
        {
            if (stored[i] == GamepadButton.None) continue;
            int first = Array.IndexOf(stored, stored[i]);
            if (first == i) continue;
            Log.Warning($"The settings put {stored[i]} on both {(GameAction)first} and {(GameAction)i}; {(GameAction)i} goes back to {Defaults[i]}.");
            stored[i] = Defaults[i];
        }
        if (stored.Where(b => b != GamepadButton.None).Distinct().Count() != stored.Count(b => b != GamepadButton.None))
        {
            Log.Warning("The pad bindings could not be mended; every action goes back to its default button.");
            return;
        }
        stored.CopyTo(Buttons, 0);
    }
}
