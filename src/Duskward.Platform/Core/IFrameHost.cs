namespace Duskward.Platform;

/// <summary>What a window host adds to a frame: the window's input at its start, drawing and presenting it.</summary>
public interface IFrameHost
{
    /// <summary>Brings the window's news into the frame: its size and fullscreen state, the cursor the game asked
    /// for, and the keys, buttons, pointer and touches since the last frame, reported to <see cref="Input.Feed"/>.</summary>
    void FeedInput() { }
    /// <summary>Draws the cameras and the UI.</summary>
    void DrawScene();
    /// <summary>Draws the immediate-mode labels recorded in this frame's OnGUI pass.</summary>
    void DrawGui(IReadOnlyList<GuiCommand> commands);
    /// <summary>Shows the finished frame.</summary>
    void Present();
}
