using System.Globalization;
using Duskward.Game.Core;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Menus.Options;

/// <summary>A slider that shows and sets a <see cref="RangeSetting"/>, with its value written beside it.</summary>
public class SettingSlider : Component
{
    public Slider? slider;
    public Text? valueLabel;
    public RangeSetting? setting;
    /// <summary>How the value is written: a percentage of the range, a number, degrees, or the value itself as a
    /// percentage (0.75 is "75 %").</summary>
    public SliderFormat format;
    /// <summary>When set, the only values the slider takes: a move stops at the nearest of them.</summary>
    public float[]? steps;

    public enum SliderFormat { Percent, Number, Degrees, Share }

    protected override void Awake() => slider!.onValueChanged.AddListener(OnMoved);

    protected override void OnEnable()
    {
        Settings.Changed += Show;
        Show();
    }

    protected override void OnDisable() => Settings.Changed -= Show;

    protected override void OnDestroy() => slider?.onValueChanged.RemoveListener(OnMoved);

    private void OnMoved(float v)
    {
        setting!.Value = Step(v);
        // A move that stayed on the same step changes nothing, so the handle goes back to it here.
        Show();
    }

    private float Step(float v)
    {
        if (steps is not { Length: > 0 }) return v;
        float best = steps[0];
        foreach (float s in steps)
            if (MathF.Abs(s - v) < MathF.Abs(best - v)) best = s;
        return best;
    }

    private void Show()
    {
        if (!slider.IsAlive() || setting is null) return;
        float v = Step(setting.Value);
        slider.SetValueWithoutNotify(v);
        if (valueLabel.IsAlive()) valueLabel.text = Format(v);
    }

    private string Format(float v) => format switch
    {
        SliderFormat.Percent => MathF.Round(100f * (v - setting!.Min) / (setting.Max - setting.Min)).ToString(CultureInfo.InvariantCulture) + " %",
        SliderFormat.Degrees => MathF.Round(v).ToString(CultureInfo.InvariantCulture) + "°",
        SliderFormat.Share => MathF.Round(100f * v).ToString(CultureInfo.InvariantCulture) + " %",
        _ => v.ToString("0.0", CultureInfo.InvariantCulture),
    };
}

/// <summary>A toggle that shows and sets a <see cref="SwitchSetting"/>.</summary>
public class SettingToggle : Component
{
    public Toggle? toggle;
    public SwitchSetting? setting;

    protected override void Awake() => toggle!.onValueChanged.AddListener(OnFlipped);

    protected override void OnEnable()
    {
        Settings.Changed += Show;
        Show();
    }

    protected override void OnDisable() => Settings.Changed -= Show;

    protected override void OnDestroy() => toggle?.onValueChanged.RemoveListener(OnFlipped);

    private void OnFlipped(bool on) => setting!.Value = on;

    private void Show()
    {
        if (toggle.IsAlive() && setting is not null) toggle.SetIsOnWithoutNotify(setting.Value);
    }
}

/// <summary>A stepper that shows a choice setting's value by its translated name (or by <see cref="names"/>) and goes
/// to the previous or next value when stepped.</summary>
public class SettingChoice : Component
{
    public Stepper? stepper;
    public Text? label;
    public IChoiceSetting? setting;
    /// <summary>The text key of each choice's name, in the choices' order.</summary>
    public string[] nameKeys = Array.Empty<string>();
    /// <summary>The name of a choice when it is not a text of the language table (a resolution, a number).</summary>
    public Func<int, string>? names;

    protected override void Awake() => stepper!.onValueChanged.AddListener(OnStepped);

    protected override void OnEnable()
    {
        Settings.Changed += Show;
        Show();
    }

    protected override void OnDisable() => Settings.Changed -= Show;

    protected override void OnDestroy() => stepper?.onValueChanged.RemoveListener(OnStepped);

    private void OnStepped(int index)
    {
        setting!.Index = index;
        Show();
    }

    private void Show()
    {
        if (!stepper.IsAlive() || setting is null) return;
        stepper.count = setting.Count;
        stepper.SetValueWithoutNotify(setting.Index);
        if (label.IsAlive()) label.text = NameOf(setting.Index);
    }

    private string NameOf(int i)
    {
        if (names is not null) return names(i);
        return i < nameKeys.Length ? Localization.GetTranslatedText(nameKeys[i]) ?? setting!.NameOf(i) : setting!.NameOf(i);
    }
}

/// <summary>
/// A key binding's button: it shows the action's key; pressed, it waits for the next key, which it binds (Escape
/// or a click elsewhere gives up). A key another action had is swapped, and a notice says so.
/// </summary>
public class KeyBindingButton : Component
{
    public GameAction action;
    public Button? button;
    public Text? keyLabel;

    private static readonly KeyCode[] Candidates = Enum.GetValues<KeyCode>().Where(k => Bindings.IsBindable(k) && k != KeyCode.Escape).ToArray();

    /// <summary>The running engine's wait for a key.</summary>
    private sealed class Capture
    {
        public KeyBindingButton? button;
        public int escapeFrame = -1;
    }

    private static Capture? Run => Engine.Current?.RunState<Capture>();

    /// <summary>The button waiting for a key in the running engine, if any (one at a time).</summary>
    public static KeyBindingButton? Capturing
    {
        get => Run?.button;
        private set { if (Run is { } r) r.button = value; }
    }

    /// <summary>True in a frame whose Escape a waiting button used (to give up waiting), so nothing else acts on it.</summary>
    public static bool TookEscapeThisFrame => Run is { } r && (r.button is not null || r.escapeFrame == Time.frameCount);

    public bool isCapturing => ReferenceEquals(Capturing, this);

    protected override void Awake() => button!.onClick.AddListener(BeginCapture);

    protected override void OnEnable()
    {
        Settings.Changed += Show;
        Show();
    }

    protected override void OnDisable()
    {
        Settings.Changed -= Show;
        if (isCapturing) Capturing = null;
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(BeginCapture);

    public void BeginCapture()
    {
        var previous = Capturing;
        Capturing = this;
        if (previous.IsAlive() && previous != this) previous.Show();
        if (keyLabel.IsAlive()) keyLabel.text = Localization.GetTranslatedText(TextKeys.SettingsPressKey) ?? "...";
    }

    /// <summary>Stops waiting for a key without binding one.</summary>
    public void CancelCapture()
    {
        if (!isCapturing) return;
        Capturing = null;
        Show();
    }

    protected override void Update()
    {
        if (!isCapturing) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetMouseButtonDown(0))
        {
            if (Input.GetKeyDown(KeyCode.Escape) && Run is { } r) r.escapeFrame = Time.frameCount;
            CancelCapture();
            return;
        }
        if (!Input.anyKeyDown) return;
        foreach (var key in Candidates)
        {
            if (!Input.GetKeyDown(key)) continue;
            Capturing = null;
            var displaced = Bindings.Rebind(action, key);
            Show();
            if (displaced is { } other) ShowConflict(key, other);
            return;
        }
    }

    private void ShowConflict(KeyCode key, GameAction other)
    {
        string text = string.Format(CultureInfo.InvariantCulture,
            Localization.GetTranslatedText(TextKeys.SettingsKeyConflict) ?? "{0}: {1}, {2}",
            KeyNames.Of(key), ActionName(other), KeyNames.Of(Bindings.KeyOf(other)));
        Log.Warning(text);
        if (WidgetManager.Instance?.Push(WidgetName.PopUp, false, true, false, false) is wPopUp notice)
            notice.SetMessage(Localization.GetTranslatedText(TextKeys.SettingsControls) ?? "", text);
    }

    private void Show()
    {
        if (isCapturing || !keyLabel.IsAlive()) return;
        keyLabel.text = KeyNames.Of(Bindings.KeyOf(action));
    }

    /// <summary>The text key naming an action.</summary>
    public static string ActionKey(GameAction action) => action switch
    {
        GameAction.Forward => TextKeys.ActionForward,
        GameAction.Back => TextKeys.ActionBack,
        GameAction.Left => TextKeys.ActionLeft,
        GameAction.Right => TextKeys.ActionRight,
        GameAction.Interact => TextKeys.ActionInteract,
        GameAction.Sprint => TextKeys.ActionSprint,
        GameAction.Crouch => TextKeys.ActionCrouch,
        GameAction.ThrowMeat => TextKeys.HintThrowMeat,
        GameAction.ThrowClock => TextKeys.HintThrowClock,
        GameAction.Pause => TextKeys.ActionPause,
        _ => TextKeys.ActionOverlay,
    };

    private static string ActionName(GameAction action) => Localization.GetTranslatedText(ActionKey(action)) ?? action.ToString();
}
