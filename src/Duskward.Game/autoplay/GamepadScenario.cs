using System.Collections;
using System.Globalization;
using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Menus;
using Duskward.Game.Menus.Options;
using Duskward.Platform;

namespace Duskward.Game.Autoplay;

/// <summary>
/// The menus and the start of the level with a pad only: the d-pad finds the settings' gear, South opens the
/// options and the controls (where the pad's buttons are listed), East backs out of each screen, Play and the
/// night's difficulty are chosen with the pad; in the house the left stick walks, the right stick looks, West
/// throws a piece of meat, Start pauses, the d-pad and South open the settings over the pause, and East backs out
/// to play again.
/// </summary>
public sealed class GamepadScenario : AutoplayScenario
{
    public override string Name => "gamepad";
    public override string Summary => "the menus and the start of the level on the pad: options, controls, Play, walking, looking, a throw, the pause";
    public override int StartScene => 0;
    public override double TimeLimit => 120;

    public override IEnumerable Play(Playthrough play)
    {
        play.PlugInPad();
        yield return play.Wait(1);

        // The first press of the d-pad selects Play; up and right to the gear in the corner.
        yield return play.PressPad(GamepadButton.DpadDown);
        Expect(play, EventSystem.currentSelected?.name == "Next Arrow", $"the first press to select Play, not {EventSystem.currentSelected?.name}");
        yield return play.SelectWithPad("Settings Toggle", GamepadButton.DpadRight, GamepadButton.DpadUp, GamepadButton.DpadRight, GamepadButton.DpadUp);
        yield return play.PressPad(GamepadButton.South, 20);
        yield return play.SelectWithPad("Options", GamepadButton.DpadDown);
        yield return play.PressPad(GamepadButton.South, 30);
        Expect(play, WidgetManager.Instance.Top?.Id == WidgetName.MainMenu, "South on Options to open the options");
        play.Say("the options opened with the pad");

        yield return play.SelectWithPad("Settings", GamepadButton.DpadDown);
        yield return play.PressPad(GamepadButton.South, 30);
        yield return play.SelectWithPad("Controls", GamepadButton.DpadDown, GamepadButton.DpadDown, GamepadButton.DpadDown, GamepadButton.DpadDown);
        yield return play.PressPad(GamepadButton.South, 30);
        var controls = WidgetManager.Instance.Top;
        Expect(play, controls?.Id == WidgetName.ControlsSetting, "South on Controls to open the controls");
        var use = controls!.GetComponentsInChildren<PadBindingButton>().Single(b => b.action == GameAction.Interact).label!.text;
        Expect(play, use == "A", $"the controls to list A for use, not {use}");
        play.Say("the controls list the pad's buttons (use: A)");

        // East backs out one screen at a time, and the tray rolls up last.
        for (int i = 0; i < 3; i++) yield return play.PressPad(GamepadButton.East, 25);
        Expect(play, WidgetManager.Instance.Top is null, "East to close every screen");
        yield return play.PressPad(GamepadButton.East, 20);
        play.Say("East backed out of every screen");

        // Play, and the night's difficulty when it is asked (the first time).
        yield return play.SelectWithPad("Next Arrow", GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadDown, GamepadButton.DpadLeft);
        yield return play.PressPad(GamepadButton.South, 20);
        if (!Settings.Difficulty.IsStored && EventSystem.currentSelected?.name.StartsWith("Choice", StringComparison.Ordinal) == true)
        {
            yield return play.PressPad(GamepadButton.South, 20);
            play.Say($"the night chosen with the pad: {Settings.Difficulty.Value}");
        }
        yield return play.Until(() => SceneLoader.currentSceneIndex == 1 && GameController.Instance.IsAlive(), 20, "the level to load");
        yield return play.InControl();
        play.Say("in the house");

        // Walk with the left stick, look with the right.
        var player = play.Player;
        var from = player.transform.position;
        float yaw = player.transform.eulerAngles.Y;
        yield return play.PushStick(right: true, new Vector2(1f, 0f), 0.4);
        float turned = MathF.Abs(Mathf.DeltaAngle(yaw, player.transform.eulerAngles.Y));
        Expect(play, turned > 10f, $"the right stick to turn the view (it turned {turned:0.#}°)");
        yield return play.PushStick(right: false, new Vector2(0f, 1f), 0.8);
        float walked = Vector3.Distance(from, player.transform.position);
        Expect(play, walked > 0.3f, $"the left stick to walk (it walked {walked:0.##} m)");
        play.Say($"turned {turned.ToString("0", CultureInfo.InvariantCulture)}° with the right stick, walked {walked.ToString("0.0", CultureInfo.InvariantCulture)} m with the left");

        // A throw with West.
        int meat = SaveManager.Instance.gameData.TotalMeat;
        if (meat > 0)
        {
            yield return play.PressPad(GamepadButton.West, 30);
            Expect(play, SaveManager.Instance.gameData.TotalMeat == meat - 1, "West to throw a piece of meat");
            play.Say("threw a piece of meat with West");
        }

        // The pause: Start, the settings over it with the d-pad and South, East back out of both.
        var pause = UnityFind<GamePlayUI>();
        yield return play.PressPad(GamepadButton.Start, 20);
        Expect(play, pause.isPaused, "Start to pause");
        yield return play.SelectWithPad("Settings", GamepadButton.DpadDown, GamepadButton.DpadDown, GamepadButton.DpadDown);
        yield return play.PressPad(GamepadButton.South, 30);
        Expect(play, WidgetManager.Instance.Top?.Id == WidgetName.Setting, "South on Settings to open them over the pause");
        yield return play.PressPad(GamepadButton.East, 30);
        Expect(play, WidgetManager.Instance.Top is null && pause.isPaused, "East to close the settings and leave the game paused");
        yield return play.PressPad(GamepadButton.East, 20);
        Expect(play, !pause.isPaused && Time.timeScale == 1f, "East again to resume");
        play.Summary = "options and controls opened and closed, Play and the night chosen, walked, looked, threw and paused, all on the pad";
    }

    private static T UnityFind<T>() where T : Component
        => EngineObject.FindObjectOfType<T>() ?? throw new AutoplayFailure($"no {typeof(T).Name} in the scene");

    private static void Expect(Playthrough play, bool ok, string what)
    {
        if (!ok) play.Fail("expected " + what);
    }
}
