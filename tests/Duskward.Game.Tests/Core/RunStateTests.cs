using Duskward.Game.Core;
using Duskward.Game.Monsters;
using Duskward.Game.Menus.Options;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Tests.Core;

/// <summary>The game's own run state belongs to the engine too: a new engine starts without what the last run of the
/// settings, the key bindings, the language, the caught signal and the services left behind.</summary>
public class RunStateTests
{
    public RunStateTests()
    {
        GameSetup.RegisterResources();
    }

    private static int s_heard;   // calls of a settings listener a run left behind

    private static void Heard() => s_heard++;

    /// <summary>A key binding button of the settings screen, on an object that was built inactive as screens are.</summary>
    private static KeyBindingButton KeyButton()
    {
        var go = new GameObject("Key Interact");
        go.SetActive(false);
        var key = go.AddComponent<KeyBindingButton>();
        key.action = GameAction.Interact;
        key.button = go.AddComponent<Button>();
        go.SetActive(true);
        return key;
    }

    // What a run leaves behind, and what a new engine must show instead.
    private static readonly Dictionary<string, (Action leave, Func<bool> clean)> Rows = new()
    {
        ["a listener of settings changes"] = (() => Settings.Changed += Heard,
            () =>
            {
                int before = s_heard;
                Settings.InvertLook.Value = !Settings.InvertLook.Value;
                return s_heard == before;
            }),
        // An ended run's button still waiting for a key would take every later Escape (the menu's back key) for itself.
        ["a key binding waiting for its key"] = (() => KeyButton().BeginCapture(),
            () => KeyBindingButton.Capturing is null && !KeyBindingButton.TookEscapeThisFrame),
        ["the language's texts"] = (() => new GameObject("Localization").AddComponent<Localization>(),
            () => Localization.Fields.Count == 0),
        // A caught signal's listener of an ended run (its object gone without OnDisable) would hear the next run's catch.
        ["a listener of the player-caught signal"] = (() => Enemy.onPlayerCaught += Heard,
            () => Enemy.PlayerCaughtListeners is null),
        ["a registered service"] = (() => new GameObject("SFXManager").AddComponent<SFXManager>(),
            () => SFXManager.Instance is null),
    };

    public static TheoryData<string> Leftovers => new(Rows.Keys);

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void A_new_engine_starts_clean_whatever_the_last_run_left(string leftover)
    {
        var (leave, clean) = Rows[leftover];
        var first = TestEngine.Start(() => { });
        leave();
        first.RunFrames(3);
        Assert.False(clean(), "the first run did not change anything");
        first.Dispose();

        using var second = TestEngine.Start(() => { });
        second.RunFrames(2);
        Assert.True(clean(), leftover);
        Assert.Equal(0, second.ErrorCount);
    }
}
