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

    public enum SliderFormat { Percent, Number, Degrees, Share, DegreesPerSecond }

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
        SliderFormat.DegreesPerSecond => MathF.Round(v).ToString(CultureInfo.InvariantCulture) + "°/s",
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
    /// <summary>When the choice can be changed now (null: always).</summary>
    public Func<bool>? usable;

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
        if (usable is not null) stepper.interactable = usable();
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

    /// <summary>The running engine's wait for a key or a pad button (one binding button at a time).</summary>
    internal sealed class Capture
    {
        public Component? button;
        public int escapeFrame = -1;
        /// <summary>The frame a pad button was bound in: its press does not also press the binding button again.</summary>
        public int boundFrame = -1;
    }

    internal static Capture? Run => Engine.Current?.RunState<Capture>();

    /// <summary>The button waiting for a key in the running engine, if any (one at a time).</summary>
    public static KeyBindingButton? Capturing
    {
        get => Run?.button as KeyBindingButton;
        private set { if (Run is { } r) r.button = value; }
    }

    /// <summary>True in a frame whose Escape (or the pad's East) a waiting binding button used to give up waiting,
    /// or while one waits, so nothing else acts on it.</summary>
    public static bool TookEscapeThisFrame => Run is { } r && (r.button.IsAlive() || r.escapeFrame == Time.frameCount);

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
        var previous = Run?.button;
        Capturing = this;
        if (previous is KeyBindingButton k && k.IsAlive() && k != this) k.Show();
        if (previous is PadBindingButton p && p.IsAlive()) p.Refresh();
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

    internal void Show()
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

    internal static string ActionName(GameAction action) => Localization.GetTranslatedText(ActionKey(action)) ?? action.ToString();
}

/// <summary>
/// A pad binding's button: it shows the action's pad button; pressed (by the pointer, Return or the pad's South),
/// it waits for the next pad button, which it binds; East, Escape or a click elsewhere gives up. A button another
/// action had is swapped, and a notice says so. The walking actions (the stick) and the pause (Start) show their
/// button and cannot be changed.
/// </summary>
public class PadBindingButton : Component
{
    public GameAction action;
    public Button? button;
    public Text? label;

    private int _beganFrame = -1;

    private static KeyBindingButton.Capture? Run => KeyBindingButton.Run;

    public bool isCapturing => Run is { } r && ReferenceEquals(r.button, this);

    protected override void Awake() => button!.onClick.AddListener(BeginCapture);

    protected override void OnEnable()
    {
        Settings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        Settings.Changed -= Refresh;
        if (isCapturing && Run is { } r) r.button = null;
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(BeginCapture);

    public void BeginCapture()
    {
        if (!PadBindings.IsRebindable(action) || Run is not { } r) return;
        // The South that just bound a button presses this control too: that press starts nothing.
        if (r.boundFrame == Time.frameCount) return;
        var previous = r.button;
        r.button = this;
        _beganFrame = Time.frameCount;
        if (previous is KeyBindingButton k && k.IsAlive()) k.Show();
        if (previous is PadBindingButton p && p.IsAlive() && p != this) p.Refresh();
        if (label.IsAlive()) label.text = Localization.GetTranslatedText(TextKeys.SettingsPressButton) ?? "...";
    }

    public void CancelCapture()
    {
        if (!isCapturing || Run is not { } r) return;
        r.button = null;
        Refresh();
    }

    protected override void Update()
    {
        if (!isCapturing || Run is not { } r) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Gamepad.GetButtonDown(GamepadButton.East) || Input.GetMouseButtonDown(0))
        {
            if (!Input.GetMouseButtonDown(0)) r.escapeFrame = Time.frameCount;
            CancelCapture();
            return;
        }
        // The press that started the wait (South, say) is not the button chosen.
        if (Time.frameCount == _beganFrame) return;
        var pressed = Gamepad.anyButtonDown;
        if (pressed == GamepadButton.None || !PadBindings.IsBindable(pressed)) return;
        r.button = null;
        r.boundFrame = Time.frameCount;
        var displaced = PadBindings.Rebind(action, pressed);
        Refresh();
        if (displaced is { } other) ShowConflict(pressed, other);
    }

    private void ShowConflict(GamepadButton pressed, GameAction other)
    {
        string text = string.Format(CultureInfo.InvariantCulture,
            Localization.GetTranslatedText(TextKeys.PadButtonConflict) ?? "{0}: {1}, {2}",
            PadNames.Of(pressed), KeyBindingButton.ActionName(other), PadNames.Of(PadBindings.ButtonOf(other)));
        Log.Warning(text);
        if (WidgetManager.Instance?.Push(WidgetName.PopUp, false, true, false, false) is wPopUp notice)
            notice.SetMessage(Localization.GetTranslatedText(TextKeys.SettingsControls) ?? "", text);
    }

    internal void Refresh()
    {
        if (isCapturing || !label.IsAlive()) return;
        var b = PadBindings.ButtonOf(action);
        label.text = b == GamepadButton.None ? PadNames.Walking(action) : PadNames.Of(b);
        if (button.IsAlive()) button.interactable = PadBindings.IsRebindable(action);
    }
}
