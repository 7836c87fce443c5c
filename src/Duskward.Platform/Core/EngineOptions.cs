using Duskward.Platform.Audio;

namespace Duskward.Platform;

/// <summary>
/// What an engine is given when it is made. A value left out is the one the static face
/// (<see cref="PlayerPrefs.Store"/>, <see cref="AudioOutput.Current"/>, <see cref="UiDrawList.Measurer"/>) holds
/// where the engine is made; given here, it is this engine's alone.
/// </summary>
public sealed record EngineOptions
{
    /// <summary>The preference store.</summary>
    public PreferenceStore? Prefs { get; init; }
    /// <summary>Where the sound goes; none plays nothing.</summary>
    public IAudioOutput? Audio { get; init; }
    /// <summary>How wide text is drawn (the window's fonts; else an estimate).</summary>
    public ITextMeasurer? TextMeasurer { get; init; }
}

/// <summary>
/// What the static faces hold where no engine runs, for the engines made next in the same flow of work: the
/// preference store, the sound device, the text measurer, the resources, the window's size and the frame rate.
/// Set while an engine runs, a face changes that engine and these, so the next engine carries on with it as the
/// process always did. A test's flow is its own: one test never sees what another set.
/// </summary>
internal sealed class EngineDefaults
{
    private static readonly AsyncLocal<EngineDefaults?> _flow = new();

    /// <summary>This flow's defaults, made on first use.</summary>
    public static EngineDefaults Flow => _flow.Value ??= new EngineDefaults();

    private PreferenceStore? _prefs;
    public PreferenceStore Prefs
    {
        get => _prefs ??= PreferenceStore.InMemory();
        set => _prefs = value;
    }
    public IAudioOutput? Audio;
    public ITextMeasurer Measurer = new EstimatedTextMeasurer();
    public readonly ResourceRegistry Resources = new();
    public readonly EngineLocals Locals = new();
    /// <summary>The log of what is written where no engine runs.</summary>
    public readonly LogState Log = new();
    public int ScreenWidth = ScreenState.DefaultWidth, ScreenHeight = ScreenState.DefaultHeight;
    public bool FullScreen;
    public int TargetFrameRate = 60;
    /// <summary>The scope whose engines end with it, if one was begun in this flow.</summary>
    public EngineScope? Scope;
}

/// <summary>The window's size as the game sees it, whether it fills the screen, and what the game asks of the
/// window beyond that (how it fills the screen, its size, vertical sync, a frame cap, where it was): one engine's.</summary>
internal sealed class ScreenState
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public int width, height;
    public bool fullScreen;
    public FullScreenMode fullScreenMode = FullScreenMode.FullScreenWindow;
    public Resolution? requested;
    public bool vSync;
    public int? frameRateCap;
    public WindowPlacement? placementWanted, placement;
    public Resolution[] resolutions = [];
}
