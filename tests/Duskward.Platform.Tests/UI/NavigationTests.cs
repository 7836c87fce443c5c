using System.Numerics;
using Duskward.Platform;

namespace Duskward.Platform.Tests.UI;

public class NavigationTests : UiTest
{
    /// <summary>
    /// A menu laid out like the game's (1920×1080, y from the bottom): a corner button at the top right; a
    /// column of two buttons on the left; beside it a 2×2 grid whose top row is higher than the column's first
    /// button; and a panel of two columns that share rows, split by <see cref="Selectable.navigationGroup"/>.
    /// </summary>
    private sealed class Menu
    {
        public readonly Dictionary<string, Button> b = new();

        public void Build()
        {
            var canvas = UiKit.Canvas();
            Add(canvas, "corner", 1700, 950, 100, 100);
            var column = UiKit.Box(canvas, "column", 100, 300, 400, 400).GetComponent<RectTransform>()!;
            Add(column, "play", 0, 250, 400, 100);
            Add(column, "quit", 0, 100, 400, 100);
            var grid = UiKit.Box(canvas, "grid", 600, 250, 600, 500).GetComponent<RectTransform>()!;
            Add(grid, "g1", 0, 350, 250, 80);
            Add(grid, "g2", 300, 350, 250, 80);
            Add(grid, "g3", 0, 200, 250, 80);
            Add(grid, "g4", 300, 200, 250, 80);
            var panel = UiKit.Box(canvas, "panel", 1300, 100, 600, 600).GetComponent<RectTransform>()!;
            object left = "left", right = "right";
            Add(panel, "l1", 0, 400, 250, 80).navigationGroup = left;
            Add(panel, "r1", 300, 400, 250, 80).navigationGroup = right;
            Add(panel, "l2", 0, 250, 250, 80).navigationGroup = left;
            Add(panel, "r2", 300, 250, 250, 80).navigationGroup = right;
        }

        private Button Add(Component parent, string name, float x, float y, float w, float h)
            => b[name] = UiKit.Button(parent, name, x, y, w, h);
    }

    /// <summary>Tab goes panel by panel: the corner, the column, the grid row by row, then each column of the
    /// split panel, and round again; Shift+Tab walks it backwards.</summary>
    [Fact]
    public void Tab_follows_the_reading_order_of_each_panel_and_the_panels_in_reading_order()
    {
        var menu = new Menu();
        using var e = TestEngine.Start(menu.Build);
        e.Tick();
        string[] order = ["corner", "play", "quit", "g1", "g2", "g3", "g4", "l1", "l2", "r1", "r2", "corner"];
        var seen = new List<string>();
        for (int i = 0; i < order.Length; i++)
        {
            Input.Feed.TapKey(KeyCode.Tab);
            e.Tick();
            seen.Add(EventSystem.currentSelected?.name ?? "none");
        }
        Assert.Equal(order, seen);

        Input.Feed.KeyDown(KeyCode.LeftShift);
        Input.Feed.TapKey(KeyCode.Tab);
        e.Tick();
        Input.Feed.KeyUp(KeyCode.LeftShift);
        Assert.Equal("r2", EventSystem.currentSelected?.name);
    }

    /// <summary>The selected control gets a frame round it in the focus colour, drawn right after the control so
    /// that something drawn over the control covers the frame too; without a selection there is none.</summary>
    [Fact]
    public void The_selected_control_shows_a_frame_round_it_under_whatever_covers_it()
    {
        var menu = new Menu();
        Image cover = null!;
        using var e = TestEngine.Start(() =>
        {
            menu.Build();
            // A dialog's backdrop over the grid's first button, on a canvas drawn later.
            cover = UiKit.Image(UiKit.Canvas("Dialog", 5), "backdrop", 550, 550, 400, 300, new Color(0, 0, 0, 0.6f));
            cover.raycastTarget = false;
        });
        e.Tick();
        bool IsRing(UiDrawCommand c) => c.kind == UiDrawKind.Rect && c.color == EventSystem.focusColor;
        Assert.DoesNotContain(UiDrawList.Commands, IsRing);

        EventSystem.currentSelected = menu.b["g1"];
        e.Tick();
        var list = UiDrawList.Commands;
        var ring = list.Select((c, i) => (c, i)).Where(x => IsRing(x.c)).ToList();
        Assert.Equal(4, ring.Count);
        var face = menu.b["g1"].GetComponent<RectTransform>()!.GetScreenRect();
        float x0 = ring.Min(r => r.c.rect.xMin), x1 = ring.Max(r => r.c.rect.xMax);
        float y0 = ring.Min(r => r.c.rect.yMin), y1 = ring.Max(r => r.c.rect.yMax);
        Assert.True(x0 < face.xMin && x1 > face.xMax && y0 < face.yMin && y1 > face.yMax, $"ring {x0}..{x1} × {y0}..{y1} round {face}");
        int faceAt = list.FindIndex(c => c.kind == UiDrawKind.Rect && c.rect.Equals(face));
        int coverAt = list.FindIndex(c => c.kind == UiDrawKind.Rect && c.color.a < 0.7f && c.rect.width == 400);
        Assert.True(faceAt < ring[0].i && ring[^1].i < coverAt, $"face {faceAt}, ring {ring[0].i}..{ring[^1].i}, cover {coverAt}");
    }
}
