namespace Duskward.Platform;

/// <summary>What a share sheet would have sent: its title, the subject and the text.</summary>
public sealed record ShareContent(string Title, string Subject, string Text);

/// <summary>
/// The desktop's answer to a share sheet: the subject and the text go to the clipboard, one line each, and
/// <see cref="Shared"/> tells whoever shows a notice. Runs on the main thread. The notice's listeners and the latest
/// share belong to the running engine.
/// </summary>
public static class DesktopShare
{
    /// <summary>Raised after the clipboard was filled. Listeners belong to the running engine and end with it.</summary>
    public static event Action<ShareContent>? Shared
    {
        add { if (Engine.Current is { } e) e.Desktop.shared += value; }
        remove { if (Engine.Current is { } e) e.Desktop.shared -= value; }
    }

    /// <summary>The running engine's latest share, or null.</summary>
    public static ShareContent? Last => Engine.Current?.Desktop.lastShare;

    public static void Publish(ShareContent content)
    {
        Clipboard.text = content.Subject.Length == 0 ? content.Text
            : content.Text.Length == 0 ? content.Subject
            : content.Subject + "\n" + content.Text;
        if (Engine.Current?.Desktop is not { } desktop) return;
        desktop.lastShare = content;
        var handlers = desktop.shared;
        if (handlers is null) return;
        // A notice that fails must not undo the share: each handler is reported on its own.
        foreach (var h in handlers.GetInvocationList())
            Engine.Guard(() => ((Action<ShareContent>)h)(content), "share notice");
    }
}
