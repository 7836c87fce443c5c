using System.Numerics;
using Duskward.Game.Flow;
using Duskward.Game.SceneData;
using Duskward.Game.UI;
using Duskward.Platform;

namespace Duskward.Game.Tests.Flow;

public class MessageTests
{
    private static TextPopup Popup(Color labelColor)
    {
        var canvas = Ui.Canvas("HUD");
        var popup = canvas.gameObject.AddComponent<TextPopup>();
        popup.messageUI = Ui.RichLabel(canvas, "Message", "in the scene", new Vector2(0.5f), Vector2.Zero, new Vector2(800, 100), 40,
                                       TextAnchor.MiddleCenter, labelColor);
        return popup;
    }

    /// <summary>The label as shown: its text and alpha to a tenth, or "-" while hidden.</summary>
    private static string Shown(TextPopup p)
        => p.messageUI!.gameObject.activeSelf ? $"{p.messageUI.text} {Math.Round(p.messageUI.color.a, 1):0.0}" : "-";

    // Calls of ShowText (at, message, duration, delay) and the label at the given times (the fade eases out).
    public static TheoryData<string, (double, string, float, float)[], (double, string)[]> Overlaps => new()
    {
        { "one message: 2 s fully shown, 3 s of fade, gone at 5 s",
          [(1, "key", 3, 2)],
          [(0.5, "-"), (1.1, "key 1.0"), (2.9, "key 1.0"), (4.6, "key 0.2"), (6.1, "-")] },
        // During the hold of another: the new text at once, with its own full 2 s hold.
        { "over another's hold",
          [(1, "key", 3, 2), (2, "code", 3, 2)],
          [(2.1, "code 1.0"), (3.9, "code 1.0"), (5.6, "code 0.2"), (7.1, "-")] },
        // During the fade of another: opaque again at once.
        { "over another's fade",
          [(1, "key", 3, 2), (4.5, "door", 3, 2)],
          [(4.4, "key 0.3"), (4.6, "door 1.0"), (6.4, "door 1.0"), (9.6, "-")] },
        { "no delay fades at once", [(1, "now", 3, 0)], [(1.1, "now 0.9"), (2.6, "now 0.2"), (4.1, "-")] },
        { "no duration vanishes when the delay is over", [(1, "blink", 0, 2)], [(2.9, "blink 1.0"), (3.1, "-")] },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void The_last_message_wins_with_its_own_full_timing(string _, (double, string, float, float)[] calls, (double, string)[] rows)
    {
        TextPopup popup = null!;
        using var run = Timeline.Start(() => popup = Popup(Color.white));
        foreach (var (at, text, duration, delay) in calls) run.At(at, () => popup.ShowText(text, duration, delay));
        run.Check(() => Shown(popup), rows);
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void The_label_starts_hidden_and_a_red_label_shows_white()
    {
        TextPopup popup = null!;
        using var run = Timeline.Start(() => popup = Popup(Color.red));
        Assert.Same(popup, TextPopup.Instance);            // from creation on, before any frame
        run.Frame();
        Assert.False(popup.messageUI!.gameObject.activeSelf);
        popup.ShowText("", 3, 2);                            // an empty text is shown as it is
        Assert.Equal(Color.white, popup.messageUI.color);
        Assert.True(popup.messageUI.gameObject.activeSelf);
    }

    private static AutoType Typer(string text, bool autoPlay = true)
    {
        var canvas = Ui.Canvas("Screen");
        var label = Ui.Label(canvas, "Typed", text, new Vector2(0.5f), Vector2.Zero, new Vector2(800, 100), 40);
        var typer = canvas.gameObject.AddComponent<AutoType>();
        typer.Typer = label;
        typer.AutoPlay = autoPlay;
        return typer;
    }

    private static string Typed(AutoType t) => t.Typer!.gameObject.activeSelf ? $"[{t.Typer.text}]" : "hidden";

    [Fact]
    public void Two_characters_are_typed_after_the_blink_held_five_seconds_then_the_blink_comes_back()
    {
        AutoType typer = null!;
        using var run = Timeline.Start(() => typer = Typer("ok"));
        // The first frame is at 1/60 s; the blink steps 0.2 s from there, then "o" at 1.8 s, "k" a frame and
        // 0.1 s later, 5 s of hold after the last character's pause.
        run.Check(() => Typed(typer),
            (0.1, "[_]"), (0.3, "[]"), (0.5, "[_]"), (1.7, "[_]"),
            (1.86, "[o]"),
            (1.98, "[ok]"),
            (6.9, "[ok]"),
            (7.15, "[_]"));
    }

    [Fact]
    public void An_empty_text_blinks_shows_nothing_for_five_seconds_and_blinks_again()
    {
        AutoType typer = null!;
        using var run = Timeline.Start(() => typer = Typer(""));
        run.Check(() => Typed(typer),
            (0.1, "[_]"), (1.7, "[_]"), (1.9, "[]"), (6.7, "[]"), (6.9, "[_]"));
    }

    [Fact]
    public void Stop_hides_the_label_mid_word_and_start_begins_again_with_the_blink()
    {
        AutoType typer = null!;
        using var run = Timeline.Start(() => typer = Typer("abcdef", autoPlay: false));
        run.Frame();
        Assert.Equal("[]", Typed(typer));                    // idle: the text waits in the component
        typer.StartTyping();
        run.RunTo(2.15);
        Assert.Equal("[abc]", Typed(typer));
        typer.StopTyping();
        run.Run(2);
        Assert.Equal("hidden", Typed(typer));
        Assert.Equal("abc", typer.Typer!.text);              // kept as it was
        typer.StartTyping();
        run.Frame();
        Assert.Equal("[_]", Typed(typer));
    }

    [Fact]
    public void An_animation_event_removes_its_object_through_DestroyMe_at_the_end_of_the_frame()
    {
        GameObject note = null!;
        using var run = Timeline.Start(() =>
        {
            note = new GameObject("Note");
            note.AddComponent<DestroyMe>();
            GameObject.CreateChild("Ink", note.transform);
        });
        run.Frame();
        note.SendMessage("ItsDestroyTime");       // as an animation event or a control calls it
        Assert.True(note.IsAlive());
        run.Frame();
        Assert.False(note.IsAlive());
        Assert.Null(GameObject.Find("Ink"));
    }

    [Fact]
    public void The_shade_behind_the_level_message_shows_and_fades_with_it()
    {
        using var run = Timeline.Start(() => SceneBuild.Run(new SceneDescription("HUD", default, null, [new HudCanvas("UI/HUD")])));
        var popup = TextPopup.Instance!;
        var band = SceneObjects.Find("UI/HUD/Message Shade")!.GetComponent<Image>()!;
        run.At(1, () => popup.ShowText("Locked.", 3, 2));
        run.Check(() => (Math.Round(band.color.a, 2), Math.Round(popup.messageUI!.color.a * 0.6f, 2)),
            (0.5, (0.0, 0.6)),        // the label is hidden: so is the band
            (2.0, (0.6, 0.6)),
            (4.5, (0.15, 0.15)),      // fading with the label
            (6.5, (0.0, 0.0)));
    }
}
