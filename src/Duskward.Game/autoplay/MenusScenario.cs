/*
 * Drives the menus by script, one step at a time, and compares what the screens show with what the
 * settings hold. Prepare makes sure the preference store is backed by a file, and it has to run
 * before Play, because the restart near the end opens that file a second time. Play passes on what
 * Steps yields; Playthrough runs each yielded sequence to its end before it resumes the script,
 * and a bare null lets one frame pass. The small helpers at the end find controls or build such
 * sequences, and a failed lookup or check throws AutoplayFailure, which ends the run.
 */
using System.Collections;
using System.Globalization;
using Duskward.Game.Core;
using Duskward.Game.Menus.Options;
using Duskward.Game.Menus;
using Duskward.Platform;

namespace Duskward.Game.Autoplay;

/// <summary>
/// The front end as a player goes through it: the settings (a volume, the look sensitivity and a key binding),
/// rating with three and then five stars, sharing, the mini game with three draws, and the settings found again
/// when the game next starts; then Quit. Addresses are only recorded, and a run without a preference file keeps
/// its settings in a file of its own that it deletes.
/// </summary>
public sealed class MenusScenario : AutoplayScenario
{
    public override string Name => "menus";
    public override string Summary => "settings, rating, sharing and the mini game; the settings kept for the next start; quit";
    public override int StartScene => 0;
    /// <summary>
    /// Counted in seconds of play, not on the wall clock: 120 is about 7200 frames of 1/60 s, after
    /// which NextFrame ends the run as failed.
    /// </summary>
    public override double TimeLimit => 120;

    /// <summary>
    /// Set only when this run made the file itself. Null means the store already had one, and then
    /// the clean-up in Play must not delete it.
    /// </summary>
    private string? _ownFile;

    public override void Prepare()
    {
        // The next start has to find the settings in a file, so a run in memory gets a file of its own.
        if (PlayerPrefs.Store.FilePath is not null) return;
        // The GUID gives each run a different path, so two runs at once do not read each other's
        // settings.
        _ownFile = Path.Combine(Path.GetTempPath(), $"duskward-menus-{Guid.NewGuid():N}.json");
        PlayerPrefs.Store = PreferenceStore.Open(_ownFile);
    }

    public override IEnumerable Play(Playthrough play)
    {
        try
        {
            foreach (var step in Steps(play)) yield return step;
        }
        finally
        {
            // File.Delete accepts a file that does not exist, and one that is still in use is left
            // behind rather than turning a good run into a failed one.
            if (_ownFile is not null) try { File.Delete(_ownFile); } catch (IOException) { }
        }
    }

    private IEnumerable Steps(Playthrough play)
    {
        yield return play.Wait(1);
        var toggle = Control<Toggle>(play, "Menu Canvas/Settings/Settings Toggle");

        // The settings: the music down, the look faster, the use key on G.
        yield return OpenOptions(play, toggle);
        yield return play.ClickOn(ScreenButton(play, WidgetName.MainMenu, "Settings"));
        // The wait is needed before the next line, not just for looks: ScreenButton looks its
        // screen up at once, while the step is being built, and fails if the screen is not open
        // yet. ClickOn's own ten seconds of patience begin only after that. 0.3 s is 18 frames.
        yield return play.Wait(0.3);
        yield return play.ClickOn(ScreenButton(play, WidgetName.Setting, "Audio"));
        yield return play.Wait(0.3);
        yield return Drag(play, ScreenControl<Slider>(play, WidgetName.AudioSetting, "Music"), 0.4f);
        // The fraction of the track is compared with the volume itself, which holds for a slider
        // running from 0 to 1. A press lands only near the wanted spot, so 0.38 to 0.42 passes.
        Expect(play, MathF.Abs(Settings.MusicVolume.Value - 0.4f) < 0.02f, $"the music volume is {Settings.MusicVolume.Value}, not 0.4");
        play.Say($"music volume set to {Percent(Settings.MusicVolume.Value)}");
        yield return play.ClickOn(ScreenButton(play, WidgetName.AudioSetting, "Close"));
        yield return play.Wait(0.3);
        yield return play.ClickOn(ScreenButton(play, WidgetName.Setting, "Game"));
        yield return play.Wait(0.3);
        var sensitivity = ScreenControl<Slider>(play, WidgetName.GameSetting, "Sensitivity");
        yield return Drag(play, sensitivity, 0.5f);
        // Kept for the rest of the script: the value found after the restart is compared with this
        // one, and the summary prints it.
        float sens = Settings.LookSensitivity.Value;
        // Half of the track is the middle of the slider's own range, so a range of 1 to 5 would
        // call for 3, give or take 0.1.
        Expect(play, MathF.Abs(sens - (sensitivity.minValue + sensitivity.maxValue) / 2f) < 0.1f, $"the sensitivity is {sens}");
        play.Say($"look sensitivity set to {sens.ToString("0.0", CultureInfo.InvariantCulture)}");
        yield return play.ClickOn(ScreenButton(play, WidgetName.GameSetting, "Close"));
        yield return play.Wait(0.3);
        yield return play.ClickOn(ScreenButton(play, WidgetName.Setting, "Controls"));
        yield return play.Wait(0.3);
        yield return play.ClickOn(ScreenControl<Button>(play, WidgetName.ControlsSetting, "Key Interact"));
        yield return play.Wait(0.2);
        yield return play.Press(KeyCode.G);
        yield return play.Wait(0.2);
        Expect(play, Bindings.KeyOf(GameAction.Interact) == KeyCode.G, $"use is bound to {Bindings.KeyOf(GameAction.Interact)}, not G");
        play.Say("use rebound to G");
        yield return play.ClickOn(ScreenButton(play, WidgetName.ControlsSetting, "Close"));
        yield return play.Wait(0.3);
        yield return play.ClickOn(ScreenButton(play, WidgetName.Setting, "Close"));
        yield return play.Wait(0.3);
        yield return play.ClickOn(ScreenButton(play, WidgetName.MainMenu, "Back"));
        yield return play.Wait(0.3);

        // Rating: three stars, then five, each closing the panel two seconds later.
        var panel = play.Object("Rate Canvas/Rate Panel");
        foreach (int stars in new[] { 3, 5 })
        {
            // Taken before the click, so that a store page recorded in an earlier round does not
            // count for this one.
            int addresses = Application.OpenedUrls.Count;
            yield return OpenTray(play, toggle);
            yield return play.ClickOn(Control<Button>(play, "Menu Canvas/Settings/Tray/Rate"));
            yield return play.Wait(0.3);
            yield return play.ClickOn(Control<Button>(play, $"Rate Canvas/Rate Panel/Panel/Star {stars}"));
            // ClickOn lets a frame run after the button is released, so the stars already show the
            // rating here.
            int lit = panel.GetComponent<RateUS>()!.YellowStars.Count(s => s.activeSelf);
            bool store = Application.OpenedUrls.Count > addresses && Application.OpenedUrls[^1] == StoreLink.PageUrl;
            Expect(play, lit == stars, $"{lit} stars are lit after rating {stars}");
            Expect(play, store == (stars >= 4), stars >= 4 ? "five stars did not open the store page" : "three stars opened an address");
            // Half a second more than the two the panel takes to close.
            yield return play.Until(() => !panel.activeSelf, 2.5, "the rating panel to close");
            yield return play.Wait(0.8);   // a closed panel swallows clicks for a moment
            play.Say($"rated {stars} stars{(store ? "; the store page was recorded" : "")}; the panel closed");
        }

        // Sharing: the desktop's share puts the recommendation and the link on the clipboard and says so.
        yield return OpenTray(play, toggle);
        yield return play.ClickOn(Control<Button>(play, "Menu Canvas/Settings/Tray/Share"));
        yield return play.Until(() => WidgetManager.Instance.GetWidget(WidgetName.PopUp) is not null, 2, "the share notice");
        Expect(play, Clipboard.text.EndsWith(StoreLink.PageUrl, StringComparison.Ordinal), "the link is not on the clipboard");
        play.Say("shared: the link is on the clipboard");
        yield return play.Wait(0.3);
        yield return play.ClickOn(ScreenButton(play, WidgetName.PopUp, "Close"));
        yield return play.Wait(0.3);

        // The mini game: three lucky numbers.
        yield return OpenOptions(play, toggle);
        yield return play.ClickOn(ScreenButton(play, WidgetName.MainMenu, "Mini Game"));
        yield return play.Wait(0.3);
        var game = WidgetManager.Instance.GetWidget<wMiniGame>(WidgetName.MiniGame) ?? throw new AutoplayFailure("the mini game did not open");
        var numbers = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            yield return play.Press(KeyCode.Space);
            string text = game.m_text!.text;
            // The prefix is tested first because the slice after it would throw on a shorter text.
            // NumberStyles.None takes digits only: "Your Lucky # 42" passes, while 0, 99, "-5" or
            // a number with a space before it fails.
            Expect(play, text.StartsWith("Your Lucky # ", StringComparison.Ordinal)
                         && int.TryParse(text["Your Lucky # ".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 98,
                   $"the mini game shows \"{text}\"");
            numbers.Add(text["Your Lucky # ".Length..]);
            yield return play.Wait(0.2);
        }
        play.Say("lucky numbers " + string.Join(", ", numbers));
        yield return play.ClickOn(ScreenButton(play, WidgetName.MiniGame, "Close"));
        yield return play.Wait(0.3);
        yield return play.ClickOn(ScreenButton(play, WidgetName.MainMenu, "Back"));
        yield return play.Wait(0.3);

        // The next start: the preference file read afresh and the menu loaded anew (set-up, not input).
        string file = PlayerPrefs.Store.FilePath!;
        // A second store on the same path knows only what reached the file, so a setting held just
        // in memory would show up as lost. It has to be in place before the scene loads, or the
        // menu would start on the old store.
        PlayerPrefs.Store = PreferenceStore.Open(file);
        SceneLoader.LoadInstantLevel(0);
        play.Say("started again on the same preferences");
        yield return play.Wait(1);
        // The toggle found at the start belongs to the scene before the load, so it is looked up
        // again.
        toggle = Control<Toggle>(play, "Menu Canvas/Settings/Settings Toggle");
        yield return OpenOptions(play, toggle);
        yield return play.ClickOn(ScreenButton(play, WidgetName.MainMenu, "Settings"));
        yield return play.Wait(0.3);
        yield return play.ClickOn(ScreenButton(play, WidgetName.Setting, "Game"));
        yield return play.Wait(0.3);
        var shown = ScreenControl<Slider>(play, WidgetName.GameSetting, "Sensitivity").value;
        // Escape closes just the top screen, which leaves the Setting screen open for the next
        // click.
        yield return play.Press(KeyCode.Escape);
        yield return play.Wait(0.3);
        yield return play.ClickOn(ScreenButton(play, WidgetName.Setting, "Controls"));
        yield return play.Wait(0.3);
        // Reads the label a player sees rather than the binding. Single throws unless exactly one
        // button stands for Interact, and Playthrough reports that as a failure too.
        var key = WidgetManager.Instance.Top!.GetComponentsInChildren<KeyBindingButton>().Single(k => k.action == GameAction.Interact).keyLabel!.text;
        // The sensitivity is compared with the value read earlier, so it must match almost
        // exactly; the music is compared with the 0.4 aimed at and keeps the wider margin.
        Expect(play, MathF.Abs(shown - sens) < 1e-4f && key == "G" && MathF.Abs(Settings.MusicVolume.Value - 0.4f) < 0.02f,
               $"the settings came back as sensitivity {shown}, use {key}, music {Settings.MusicVolume.Value}");
        play.Say("the settings are as they were left");
        // Three screens are open by now, the controls on the settings on the main menu, so three
        // presses must empty the stack.
        yield return play.Press(KeyCode.Escape);
        yield return play.Wait(0.3);
        yield return play.Press(KeyCode.Escape);
        yield return play.Wait(0.3);
        yield return play.Press(KeyCode.Escape);
        yield return play.Wait(0.3);
        Expect(play, WidgetManager.Instance.Stack.Count == 0, "Escape did not close the screens");

        play.Summary = $"music {Percent(Settings.MusicVolume.Value)}, sensitivity {sens.ToString("0.0", CultureInfo.InvariantCulture)}, use on G kept; " +
                       $"rated 3 and 5; shared; lucky {string.Join(", ", numbers)}; quit";
        // This has to stay the last step. RunHeadless calls NextFrame before it looks at
        // QuitRequested, so the script can still finish as passed after the click's last frame; a
        // wait added here would let the quit be seen first and fail the run.
        yield return play.ClickOn(Control<Button>(play, "Menu Canvas/Quit"));
    }

    private static IEnumerable OpenTray(Playthrough play, Toggle toggle)
    {
        // A click on a toggle that is already on would close the tray again.
        if (!toggle.isOn) yield return play.ClickOn(toggle);
        yield return play.Wait(0.35);
    }

    private static IEnumerable OpenOptions(Playthrough play, Toggle toggle)
    {
        yield return OpenTray(play, toggle);
        yield return play.ClickOn(Control<Button>(play, "Menu Canvas/Settings/Tray/Options"));
        // With no screen open Top is null, which equals no id, so the wait simply goes on.
        yield return play.Until(() => WidgetManager.Instance.Top?.Id == WidgetName.MainMenu, 2, "the options screen");
        yield return play.Wait(0.3);
    }

    /// <summary>Presses a slider's track at <paramref name="fraction"/> of its length, as a finger would.</summary>
    private static IEnumerable Drag(Playthrough play, Slider slider, float fraction)
    {
        var r = slider.GetComponent<RectTransform>()!.GetScreenRect();
        // The rectangle and the mouse feed count y from opposite edges, hence the subtraction. On
        // a screen 720 high, a track at x 100, y 50, 200 wide and 20 high, pressed at 0.4, gives
        // (180, 660).
        var at = new System.Numerics.Vector2(r.x + r.width * fraction, Screen.height - (r.y + r.height / 2f));
        Input.Feed.MousePosition(at);
        // Lets the pointer arrive one frame before the button goes down. Unlike ClickOn, nothing
        // here waits for the slider or checks that it is uncovered, so its screen must already be
        // open.
        yield return null;
        yield return play.Click();
    }

    private static T Control<T>(Playthrough play, string id) where T : Component
        => play.Object(id).GetComponent<T>() ?? throw new AutoplayFailure($"\"{id}\" is no {typeof(T).Name}");

    private static Button ScreenButton(Playthrough play, WidgetId screen, string name) => ScreenControl<Button>(play, screen, name);

    private static T ScreenControl<T>(Playthrough play, WidgetId screen, string name) where T : Component
    {
        var w = WidgetManager.Instance.GetWidget(screen) ?? throw new AutoplayFailure($"the {screen} screen is not open");
        // The name is searched for only inside the given screen, since several screens have a
        // "Close"; if one screen holds two matches, the first is taken.
        return w.GetComponentsInChildren<T>().FirstOrDefault(c => c.name == name)
               ?? throw new AutoplayFailure($"the {screen} screen has no \"{name}\"");
    }

    /// <summary>
    /// Fail throws, so no later step runs. The message is built even when the check holds, so its
    /// expressions must be valid in both cases.
    /// </summary>
    private static void Expect(Playthrough play, bool holds, string otherwise)
    {
        if (!holds) play.Fail(otherwise);
    }

    /// <summary>
    /// Rounds to a whole number for the output only: 0.396 reads "40 %".
    /// </summary>
    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + " %";
}
