/*
 * Checks that TextFaces.Collect finds beforehand the font faces, meaning size, bold and italic,
 * that the draw list later needs. The test builds labels hidden in different ways, collects, runs
 * the stored reveal actions, ticks, and compares the faces drawn with those collected.
 */
using System.Numerics;
using Duskward.Platform;

namespace Duskward.Platform.Tests.UI;

public class TextFacesTests : UiTest
{
    /// <summary>
    /// The face size on screen depends on the font size, this scale and the canvas scale together.
    /// </summary>
    private static Text Label(Component parent, string name, string text, int size, FontStyle style = FontStyle.Normal, float scale = 1f)
    {
        var go = UiKit.Box(parent, name, 0, 0, 400, 100);
        go.transform.localScale = new Vector3(scale, scale, 1f);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = style;
        return t;
    }

    /// <summary>
    /// Hidden in every way a screen is hidden at load (inactive panel, inactive canvas, switched-off label, faded
    /// group, no text yet), then all shown: every face the draw list then asks for was in the list made before.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void Every_face_drawn_once_all_is_shown_was_collected_while_hidden(int width, int height)
    {
        SetScreen(width, height);
        // Each hidden piece adds its own undo here. They run only after Collect, so the collected
        // set cannot profit from anything being visible.
        var reveal = new List<Action>();
        using var e = TestEngine.Start(() =>
        {
            var hud = UiKit.Canvas("hud");
            Label(hud, "shown", "Shown", 30);
            var panel = UiKit.Box(hud, "game over", 0, 0, 800, 600);
            var group = panel.AddComponent<CanvasGroup>();
            group.alpha = 0f;
            Label(panel.GetComponent<RectTransform>()!, "title", "Game over", 76, FontStyle.Bold);
            Label(panel.GetComponent<RectTransform>()!, "popping", "Shrunk", 40, scale: 0.5f);
            panel.SetActive(false);
            reveal.Add(() => { panel.SetActive(true); group.alpha = 1f; });

            var off = Label(hud, "switched off", "Off", 22, FontStyle.Italic);
            off.enabled = false;
            reveal.Add(() => off.enabled = true);
            // With no text there is nothing to draw yet, so its face must come from the label's
            // font settings.
            var later = Label(hud, "text comes later", "", 36, FontStyle.BoldAndItalic);
            reveal.Add(() => later.text = "Later");
            var rich = Label(hud, "rich", "plain <size=60><i>big</i></size> <b>bold</b>", 20);
            rich.supportRichText = true;

            var end = UiKit.Canvas("end", sortingOrder: 3);
            Label(end, "closing", "The end", 39, FontStyle.Italic);
            end.gameObject.SetActive(false);
            reveal.Add(() => end.gameObject.SetActive(true));

            new GameObject("not under a canvas").AddComponent<Text>().text = "nowhere";
        });
        e.Tick();
        var collected = new HashSet<TextFace>();
        TextFaces.Collect(collected);

        foreach (var show in reveal) show();
        e.Tick();
        var drawn = UiDrawList.Commands.Where(c => c.kind == UiDrawKind.Text)
            .Select(c => new TextFace(c.fontSize, c.bold, c.italic)).ToHashSet();
        // Six plain labels plus "plain", "big" and "bold" from the rich one make nine; the lone
        // space and the label outside a canvas are not in the count.
        Assert.Equal(9, UiDrawList.Commands.Count(c => c.kind == UiDrawKind.Text));   // each piece above, shown
        // The collected set may hold more faces than are drawn, but not fewer.
        Assert.Subset(collected, drawn);
        // Canvas scale for the window: 1 at 1080 high and 2/3 at 720, where markup size 60 becomes
        // 40.
        float k = height / 1080f;
        Assert.Contains(new TextFace(20 * k, true, false), collected);    // half of 40, the panel's scale at rest
        Assert.Contains(new TextFace(60 * k, false, true), collected);    // a size set in the markup
    }
}
