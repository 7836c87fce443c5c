namespace Duskward.Platform;

/// <summary>What a share sheet would have sent: its title, the subject and the text.</summary>
public sealed record ShareContent(string Title, string Subject, string Text);

/// <summary>
/// The desktop's answer to a share sheet: the subject and the text go to the clipboard, one line each, and
/// <see cref="Shared"/> tells whoever shows a notice. Runs on the main thread.
/// </summary>
public static class DesktopShare
{
    /// <summary>Raised after the clipboard was filled.</summary>
    public static event Action<ShareContent>? Shared;

    /// <summary>The latest share of the process, or null.</summary>
    public static ShareContent? Last { get; private set; }

    public static void Publish(ShareContent content)
    {
        Last = content;
        Clipboard.text = content.Subject.Length == 0 ? content.Text
            : content.Text.Length == 0 ? content.Subject
            : content.Subject + "\n" + content.Text;
        var handlers = Shared;
        if (handlers is null) return;
        // A notice that fails must not undo the share: each handler is reported on its own.
        foreach (var h in handlers.GetInvocationList())
            Engine.Guard(() => ((Action<ShareContent>)h)(content), "share notice");
    }

    public static void Reset() => Last = null;
}
