using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// Moving through the UI with the keyboard while the cursor is free: Tab and Shift+Tab go through the controls in
/// reading order, the arrow keys to the nearest control that way, Return presses the selected control; on a
/// selected slider Left and Right move its value by a twentieth of its range. Only controls a pointer could reach
/// count (on view, interactable and not covered by something drawn over them), so a screen opened over others
/// keeps the keys to itself. Nothing shows as selected until a key is used, so the mouse alone sees no selection.
/// The first key selects the screen's starting control (<see cref="EventSystem.firstSelected"/> when a pointer
/// could reach it, else the first in reading order); Return before any other key presses the starting control
/// straight away. A mouse press lets the selection go; so does its control going out of reach, after which the
/// next key only selects the starting control again. An arrow never leaves its direction's quarter (a 45° cone
/// either side, or a control level with the selected one), so at the edge of a grid it stays put.
/// While a closing panel still shields what was under it (<see cref="ClickShield"/>) the keys do nothing.
/// On-screen game buttons are not menu controls and are left out.
/// </summary>
internal sealed class UiNavigation
{
    internal Selectable? selected;
    /// <summary>The control the keys start on when it is in reach.</summary>
    internal Selectable? first;
    private readonly List<(Selectable control, Rect rect)> Reachable = new();

    internal void Process(UiSystem ui)
    {
        if (Input.GetMouseButtonDown(0)) selected = null;
        if (Cursor.lockState == CursorLockMode.Locked) return;
        bool tab = Input.GetKeyDown(KeyCode.Tab), enter = Input.GetKeyDown(KeyCode.Return);
        bool up = Input.GetKeyDown(KeyCode.UpArrow), down = Input.GetKeyDown(KeyCode.DownArrow);
        bool left = Input.GetKeyDown(KeyCode.LeftArrow), right = Input.GetKeyDown(KeyCode.RightArrow);
        if (!(tab || enter || up || down || left || right)) return;
        if (ui.Shielding) return;

        Gather(ui);
        int at = IndexOf(selected);
        if (at < 0)
        {
            // Nothing chosen yet (or since the mouse let it go): Return acts on the starting control at once.
            // A selection that went out of reach only comes back, without pressing anything.
            bool fresh = selected is null;
            selected = null;
            if (Reachable.Count == 0) return;
            int f = IndexOf(first);
            var start = Reachable[f >= 0 ? f : 0].control;
            if (enter && fresh && start == first) Press(start);
            else selected = start;
            return;
        }
        if (enter)
        {
            Press(selected!);
            return;
        }
        if (selected is Slider slider && (left || right))
        {
            float step = (slider.maxValue - slider.minValue) / 20f;
            slider.value += right ? step : -step;
            return;
        }
        if (tab)
        {
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            selected = Reachable[(at + (back ? Reachable.Count - 1 : 1)) % Reachable.Count].control;
            return;
        }
        // Window pixels: y grows downwards.
        var dir = up ? new Vector2(0, -1) : down ? new Vector2(0, 1) : left ? new Vector2(-1, 0) : new Vector2(1, 0);
        var here = Reachable[at].rect;
        var from = here.center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var (control, rect) in Reachable)
        {
            var d = rect.center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Level with this control (their sides overlap across the way) or within 45° of the way.
            bool level = dir.X != 0 ? rect.yMin < here.yMax && rect.yMax > here.yMin
                                    : rect.xMin < here.xMax && rect.xMax > here.xMin;
            if (!level && across > along) continue;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = control; }
        }
        if (best is not null) selected = best;
    }

    private int IndexOf(Selectable? s)
    {
        if (s is null || !s.IsAlive()) return -1;
        for (int i = 0; i < Reachable.Count; i++) if (Reachable[i].control == s) return i;
        return -1;
    }

    /// <summary>Every control a pointer could press now, in reading order (rows top to bottom, then left to right).</summary>
    private void Gather(UiSystem ui)
    {
        Reachable.Clear();
        foreach (var s in ui.VisibleSelectables)
        {
            if (s is TouchButton || !s.IsInteractable()) continue;
            var r = UiLayout.ScreenRectOf(s.gameObject);
            if (UiSystem.HandlerOf(ui.Raycast(r.center)) != s) continue;
            Reachable.Add((s, r));
        }
        Reachable.Sort(static (a, b) =>
        {
            int rowA = (int)MathF.Round(a.rect.center.Y / 24f), rowB = (int)MathF.Round(b.rect.center.Y / 24f);
            return rowA != rowB ? rowA.CompareTo(rowB) : a.rect.center.X.CompareTo(b.rect.center.X);
        });
    }

    private static void Press(Selectable s)
    {
        try { s.OnPointerClick(); }
        catch (Exception ex) { Log.Exception(ex, s); }
    }
}
