using Xunit.Sdk;
using System.Runtime.InteropServices;
using Duskward.Game.Core;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Platform;
using static Raylib_cs.Raylib;
using Languages = Duskward.Game.Translation.Localization.Languages;

namespace Duskward.Host.Tests;

/// <summary>A window test that presses the X server's pointer buttons as a device would (through XTest).</summary>
[XunitTestCaseDiscoverer("Duskward.Host.Tests.WindowFactDiscoverer", "Duskward.Host.Tests")]
public sealed class XTestFactAttribute : FactAttribute
{
    public XTestFactAttribute()
    {
        if (new WindowFactAttribute().Skip is { } skip) Skip = skip;
        else if (!NativeLibrary.TryLoad("libXtst.so.6", out _)) Skip = "libXtst.so.6 (Debian's libxtst6) is not installed";
    }
}

[Collection(ProcessWide.Name)]
public sealed class QuickClickTests
{
    public QuickClickTests() => GameSetup.RegisterResources();

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);

    /// <summary>Runs frames until <paramref name="done"/> holds, for at most two seconds of frames.</summary>
    private static bool Until(Engine engine, Func<bool> done)
    {
        for (int i = 0; i < 120; i++)
        {
            engine.Tick();
            if (done()) return true;
        }
        return false;
    }

    /// <summary>Presses and lets go of the left button at once, the way a touchpad tap or `xdotool click 1` does.</summary>
    private static void QuickClick()
    {
        IntPtr x = XOpenDisplay(null);
        Assert.NotEqual(IntPtr.Zero, x);
        XTestFakeButtonEvent(x, 1, true, 0);
        XTestFakeButtonEvent(x, 1, false, 0);
        XSync(x, false);
        XCloseDisplay(x);
    }

    /// <summary>Presses and lets go of a key at once (`xdotool key`).</summary>
    private static void QuickTap(ulong keysym)
    {
        IntPtr x = XOpenDisplay(null);
        Assert.NotEqual(IntPtr.Zero, x);
        uint code = XKeysymToKeycode(x, keysym);
        XTestFakeKeyEvent(x, code, true, 0);
        XTestFakeKeyEvent(x, code, false, 0);
        XSync(x, false);
        XCloseDisplay(x);
    }

    [XTestFact]
    public void A_key_tapped_between_two_frames_counts_too()
    {
        using var engine = TestEngine.Start(GameSetup.RegisterScenes, scene: 0);
        using var host = WindowHost.Open(new WindowOptions { Width = 1280, Height = 720 });
        engine.Host = host;
        void Frame() => engine.Tick();   // the host feeds the window's input at the start of the frame
        Frame();
        for (int n = 1; n <= 3; n++)
        {
            QuickTap('z');   // Z switches the frame-time overlay
            bool shown = n % 2 == 1;
            // The X server hands the events on in its own time: a loaded one may take a few frames, never forever.
            Assert.True(Until(engine, () => FPSDisplay.Instance.showFPS == shown), $"tap {n} was lost");
            for (int i = 0; i < 3; i++) Frame();
            Assert.Equal(shown, FPSDisplay.Instance.showFPS);   // and counted once
        }
    }

    [XTestFact]
    public void A_click_whose_press_and_release_fall_between_two_frames_works_the_menus_buttons()
    {
        using var engine = TestEngine.Start(GameSetup.RegisterScenes, scene: 0);
        using var host = WindowHost.Open(new WindowOptions { Width = 1280, Height = 720 });
        engine.Host = host;
        void Frame() => engine.Tick();   // the host feeds the window's input at the start of the frame
        Frame();

        foreach (var language in new[] { Languages.french, Languages.german, Languages.italian })
        {
            var button = EngineObject.FindObjectsOfType<ChangeLanguage>().Single(b => b.newLanguage == language);
            var at = EventSystem.PointerPositionOf(button);
            SetMousePosition((int)at.X, Screen.height - (int)at.Y);
            Frame();
            QuickClick();   // both land in the next event poll, at the end of this frame
            Assert.True(Until(engine, () => PlayerPrefs.GetString(Localization.LanguageKey) == language.ToString()),
                        $"the click on {language} was lost");
        }
        Assert.Equal(0, engine.ErrorCount);
    }
}
