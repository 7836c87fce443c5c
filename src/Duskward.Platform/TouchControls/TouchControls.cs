namespace Duskward.Platform;

/// <summary>
/// The touch-control layer's key queries: a key counts when the keyboard reports it or an on-screen
/// <see cref="TouchButton"/> that emits it does. Game code asks here instead of <see cref="Input"/> for every key
/// that has an on-screen button, so a finger and a keyboard work alike.
/// </summary>
public static class TouchControls
{
    /// <summary>The key went down in this frame, on the keyboard or on a button.</summary>
    public static bool GetKeyDown(KeyCode key) => Input.GetKeyDown(key) || TouchButton.Any(key, TouchButton.Query.Down);

    /// <summary>The key is held, on the keyboard or on a button.</summary>
    public static bool GetKey(KeyCode key) => Input.GetKey(key) || TouchButton.Any(key, TouchButton.Query.Held);

    /// <summary>The key was let go in this frame, on the keyboard or on a button.</summary>
    public static bool GetKeyUp(KeyCode key) => Input.GetKeyUp(key) || TouchButton.Any(key, TouchButton.Query.Up);

    /// <summary>An on-screen button that emits the key went down in this frame (the keyboard does not count).</summary>
    public static bool GetButtonDown(KeyCode key) => TouchButton.Any(key, TouchButton.Query.Down);

    /// <summary>An on-screen button that emits the key is held (the keyboard does not count).</summary>
    public static bool GetButton(KeyCode key) => TouchButton.Any(key, TouchButton.Query.Held);
}
