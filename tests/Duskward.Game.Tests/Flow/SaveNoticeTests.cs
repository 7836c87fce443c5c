/*
 * Runs the engine from the menu scene over a preference store that either refuses writes or keeps
 * them in memory, and checks when the save notice shows, how long it stays and that it outlives a
 * scene change. The store has to be set before StartMenu, because the first-run record is already
 * saved while the menu starts.
 */
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;

using Duskward.Platform;

namespace Duskward.Game.Tests.Flow;

public class SaveNoticeTests : IDisposable
{
    public SaveNoticeTests() => GameSetup.RegisterResources();

    public void Dispose()
    {
        // The time scale is static, so the 0 set by the pause step would carry over into later
        // tests.
        Time.timeScale = 1f;
    }

    private static Engine StartMenu()
    {
        var e = new Engine();
        GameSetup.RegisterScenes(e);
        e.Start(0);
        return e;
    }

    /// <summary>
    /// The expected text must contain the command's text, not the reverse, so a command holding one
    /// line of a wrapped notice still counts.
    /// </summary>
    private static bool Drawn(string text) => UiDrawList.Commands.Any(c => c.kind == UiDrawKind.Text && text.Contains(c.text!));

    [Fact]
    public void A_save_that_fails_is_told_over_the_menu_and_in_the_level_and_play_goes_on()
    {
        PlayerPrefs.Store = PreferenceStore.WritesOff("the disk is full");
        using var e = StartMenu();
        e.Tick();

        // The first-run record could not be stored: the menu says so, in the player's language.
        var notice = SaveNotice.Instance;
        string expected = Localization.Fields[TextKeys.SaveFailed];
        Assert.True(notice.isShowing);
        Assert.Equal(expected, notice.text);
        Assert.True(Drawn(expected), "the notice is not drawn");
        Assert.False(EventSystem.IsPointOverUI(EventSystem.PointerPositionOf(notice.GetComponentInChildren<Image>()!)));   // it takes no click

        e.RunSeconds(5.1f);
        Assert.False(notice.isShowing);

        SceneLoader.LoadInstantLevel(1);
        e.RunSeconds(1f);
        Assert.Same(notice, SaveNotice.Instance);
        Assert.False(notice.isShowing);

        // A pickup in the level that cannot be stored: told again, also while the game is paused.
        SaveManager.Instance.gameData.TotalMeat++;
        SaveManager.Instance.Save();
        e.Tick();
        Assert.True(notice.isShowing);
        Time.timeScale = 0f;
        // With the time scale at 0 the notice still runs out: shown after 4.9 s, gone by 5.1 s.
        e.RunSeconds(4.9f);
        Assert.True(notice.isShowing);
        e.RunSeconds(0.2f);
        Assert.False(notice.isShowing);

        // The first-run record starts with 1 meat, so one pickup makes 2 although neither save was
        // stored.
        Assert.Equal(2, SaveManager.Instance.gameData.TotalMeat);   // the live record keeps what the player has
        Assert.Equal(0, e.ErrorCount);
    }

    [Fact]
    public void Saves_that_reach_the_disk_show_no_notice()
    {
        PlayerPrefs.Store = PreferenceStore.InMemory();
        using var e = StartMenu();
        e.RunFrames(10);
        SaveManager.Instance.Save();
        e.RunFrames(10);
        Assert.False(SaveNotice.Instance.isShowing);
    }
}
