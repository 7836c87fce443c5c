
namespace Duskward.Platform;

public enum CursorLockMode { None, Locked, Confined }

/// <summary>Cursor visibility and lock of the running engine; the window host applies them. A new engine starts
/// with a free, visible cursor.</summary>
public static class Cursor
{
    public static bool visible
    {
        get => Engine.Current?.InputState.cursorVisible ?? true;
        set { if (Engine.Current is { } e) e.InputState.cursorVisible = value; }
    }

    public static CursorLockMode lockState
    {
        get => Engine.Current?.InputState.cursorLock ?? CursorLockMode.None;
        set { if (Engine.Current is { } e) e.InputState.cursorLock = value; }
    }
}
