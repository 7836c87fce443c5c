using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// Moving through the UI with the keyboard while the cursor is free: Tab and Shift+Tab go through the controls in
/// reading order, the arrow keys to the nearest control that way, Return presses the selected control; on a
/// selected slider Left and Right move its value by a twentieth of its range. Only controls a pointer could reach
/// count (on view, interactable and not covered by something drawn over them), so a screen opened over others
/// keeps the keys to itself. The first key press selects the first control; a mouse press lets the selection go.
/// On-screen game buttons are not menu controls and are left out.
/// </summary>
internal sealed class UiNavigation
{
    internal Selectable? selected;
    private readonly List<(Selectable control, Vector2 centre)> Reachable = new();

    internal void Process(UiSystem ui)
    {
        if (Input.GetMouseButtonDown(0)) selected = null;
        if (Cursor.lockState == CursorLockMode.Locked) return;
        bool tab = Input.GetKeyDown(KeyCode.Tab), enter = Input.GetKeyDown(KeyCode.Return);
        bool up = Input.GetKeyDown(KeyCode.UpArrow), down = Input.GetKeyDown(KeyCode.DownArrow);
        bool left = Input.GetKeyDown(KeyCode.LeftArrow), right = Input.GetKeyDown(KeyCode.RightArrow);
        if (!(tab || enter || up || down || left || right)) return;

        Gather(ui);
        int at = IndexOf(selected);
        if (at < 0) selected = null;
        if (enter)
        {
            if (selected is not null) Press(selected);
            return;
        }
        if (selected is Slider slider && (left || right))
        {
            float step = (slider.maxValue - slider.minValue) / 20f;
            slider.value += right ? step : -step;
            return;
        }
        if (Reachable.Count == 0) return;
        if (selected is null)
        {
            selected = Reachable[0].control;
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
        var from = Reachable[at].centre;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var (control, centre) in Reachable)
        {
            var d = centre - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = control; }
        }
        if (best is not null) selected = best;
    }

    private int IndexOf(Selectable? s)
    {
        if (s is null) return -1;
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
            var centre = new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
            if (UiSystem.HandlerOf(ui.Raycast(centre)) != s) continue;
            Reachable.Add((s, centre));
        }
        Reachable.Sort(static (a, b) =>
        {
            int rowA = (int)MathF.Round(a.centre.Y / 24f), rowB = (int)MathF.Round(b.centre.Y / 24f);
            return rowA != rowB ? rowA.CompareTo(rowB) : a.centre.X.CompareTo(b.centre.X);
        });
    }

    private static void Press(Selectable s)
    {
        try { s.OnPointerClick(); }
        catch (Exception ex) { Log.Exception(ex, s); }
    }
}
