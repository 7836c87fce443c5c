using Duskward.Platform;

namespace Duskward.Platform.Tests.Android;

[Collection(ProcessWide.Name)]
public class DesktopAndroidRuntimeTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the runtime that was in
    /// place before the test's own replaces it.
    /// </summary>
    private readonly IAndroidRuntime? _saved = AndroidBridge.Runtime;
    private readonly DesktopAndroidRuntime _runtime = new();
    private readonly Engine _engine = new();   // the clipboard, the share notice and the log belong to it

    public DesktopAndroidRuntimeTests() => AndroidBridge.Runtime = _runtime;

    public void Dispose()
    {
        _engine.Dispose();
        AndroidBridge.Runtime = _saved;
    }

    /// <summary>
    /// Builds the intent the way game code does, looking the constants up by name. The values
    /// returned by the calls are dropped because the calls change the intent itself.
    /// </summary>
    private static AndroidJavaObject SendIntent(string subject, string text)
    {
        var intentClass = new AndroidJavaClass("android.content.Intent");
        var intent = new AndroidJavaObject("android.content.Intent");
        intent.Call<AndroidJavaObject>("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call<AndroidJavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), subject);
        intent.Call<AndroidJavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), text);
        intent.Call<AndroidJavaObject>("setType", "text/plain");
        return intent;
    }

    [Fact]
    public void Starting_a_chooser_for_a_text_send_puts_subject_and_text_on_the_clipboard_and_raises_the_notice()
    {
        var shares = new List<ShareContent>();
        // A named function rather than a lambda, so that the finally block removes the very
        // handler that was added, even when a call in between throws.
        void OnShared(ShareContent s) => shares.Add(s);
        DesktopShare.Shared += OnShared;
        try
        {
            var intent = SendIntent("Play this", "https://example.org/app");
            var chooser = new AndroidJavaClass("android.content.Intent").CallStatic<AndroidJavaObject>("createChooser", intent, "Share Via");
            var activity = new AndroidJavaClass(AndroidBridge.PlayerClass).GetStatic<AndroidJavaObject>("currentActivity");
            // Nothing is shared until this call; building the intent and wrapping it in a chooser
            // only prepare it.
            activity.Call("startActivity", chooser);
        }
        finally { DesktopShare.Shared -= OnShared; }

        var share = Assert.Single(shares);
        // Title, subject and text, compared by value: the title comes from the chooser, the other
        // two from the intent's extras.
        Assert.Equal(new ShareContent("Share Via", "Play this", "https://example.org/app"), share);
        Assert.Equal("Play this\nhttps://example.org/app", Clipboard.text);
        Assert.Equal(share, DesktopShare.Last);
    }

    /// <summary>
    /// Each row holds a label, a call and the Java error name expected in the message. The calls
    /// are lambdas because the rows may be built before the constructor has installed the runtime;
    /// they run only inside the test.
    /// </summary>
    public static TheoryData<string, Action, string> Failures => new()
    {
        { "an unknown class", () => _ = new AndroidJavaClass("android.content.Intentt"), "ClassNotFoundException" },
        { "an object of an unknown class", () => _ = new AndroidJavaObject("android.net.Uri"), "ClassNotFoundException" },
        { "an unknown static field", () => new AndroidJavaClass("android.content.Intent").GetStatic<string>("ACTION_SNED"), "NoSuchFieldError" },
        { "an unknown method", () => new AndroidJavaObject("android.content.Intent").Call("setFlags", 1), "NoSuchMethodError" },
        { "a method with the wrong arguments", () => new AndroidJavaObject("android.content.Intent").Call("putExtra", "only a key"), "NoSuchMethodError" },
        { "an unknown static method", () => new AndroidJavaClass("android.content.Intent").CallStatic<AndroidJavaObject>("makeChooser"), "NoSuchMethodError" },
        { "a constructor that does not exist", () => _ = new AndroidJavaObject("android.content.Intent", 1, 2), "NoSuchMethodError" },
        { "an instance method called on the class", () => new AndroidJavaClass("android.content.Intent").Call("setType", "text/plain"), "IllegalStateException" },
        { "an activity for something other than a send", () =>
            new AndroidJavaClass(AndroidBridge.PlayerClass).GetStatic<AndroidJavaObject>("currentActivity")
                .Call("startActivity", new AndroidJavaObject("android.content.Intent", "android.intent.action.VIEW")), "ActivityNotFoundException" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Unknown_classes_and_members_fail_as_the_runtime_would_and_share_nothing(string name, Action call, string failure)
    {
        // The label only tells the cases apart in the test report.
        _ = name;
        var ex = Assert.Throws<AndroidJavaException>(call);
        // The exception type is the same for all the cases, so the Java error name in the message
        // is what tells them apart.
        Assert.Contains(failure, ex.Message);
        Assert.Null(DesktopShare.Last);
        Assert.Equal("", Clipboard.text);
    }

    [Fact]
    public void A_removed_class_and_a_missing_runtime_fail_too()
    {
        _runtime.RemoveClass("android.content.Intent");
        Assert.Contains("ClassNotFoundException", Assert.Throws<AndroidJavaException>(() => new AndroidJavaClass("android.content.Intent")).Message);
        // The failed lookup is recorded too, and it is the only entry: the list is compared whole,
        // so any extra call would fail here.
        Assert.Equal(new[] { "class android.content.Intent" }, _runtime.Calls);

        // With no runtime even a class that is otherwise known must throw. Dispose restores the
        // saved runtime afterwards.
        AndroidBridge.Runtime = null;
        Assert.Throws<AndroidJavaException>(() => new AndroidJavaClass(AndroidBridge.PlayerClass));
    }

    [Fact]
    public void A_failing_notice_does_not_undo_the_share()
    {
        static void Broken(ShareContent _) => throw new InvalidOperationException("notice broke");
        DesktopShare.Shared += Broken;
        // Publish has to swallow the subscriber's exception, or it would end the test here; the
        // error count below shows that it was logged instead.
        try { DesktopShare.Publish(new ShareContent("t", "s", "x")); }
        finally { DesktopShare.Shared -= Broken; }
        Assert.Equal("s\nx", Clipboard.text);
        Assert.Equal(1, Log.ErrorCount);
    }
}
