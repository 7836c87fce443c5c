using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// Moving through the UI with the keyboard while the cursor is free: Tab and Shift+Tab go through the controls in
/// reading order, the arrow keys to the nearest control that way, Return presses the selected control; on a
/// selected slider Left and Right move its value by a twentieth of its range. Only controls a pointer could reach
/// count (on view, interactable and not covered by something drawn over them), so a screen opened over others
/// keeps the keys to itself; on a selected stepper Left and Right go to the previous and the next choice. Nothing shows as selected until a key is used, so the mouse alone sees no selection.
/// The first key selects the screen's starting control (<see cref="EventSystem.firstSelected"/> when a pointer
/// could reach it, else the first in reading order); Return before any other key presses the starting control
/// straight away. A mouse press lets the selection go; so does its control going out of reach, after which the
/// next key only selects the starting control again. An arrow never leaves its direction's quarter (a 45° cone
/// either side, or a control level with the selected one), so at the edge of a grid it stays put.
/// While a closing panel still shields what was under it (<see cref="ClickShield"/>) the keys do nothing.
/// A pad does the same: its d-pad or left stick are the arrows (held, they repeat), its South button is Return.
/// On-screen game buttons are not menu controls and are left out. Tab goes panel by panel
/// (<see cref="Selectable.navigationGroup"/>): the panels in reading order, the controls of each panel in reading
/// order, so it never zigzags between a column of buttons and a grid beside it.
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
        bool tab = Input.GetKeyDown(KeyCode.Tab), enter = Input.GetKeyDown(KeyCode.Return) || Gamepad.GetButtonDown(GamepadButton.South);
        bool up = Input.GetKeyDown(KeyCode.UpArrow), down = Input.GetKeyDown(KeyCode.DownArrow);
        bool left = Input.GetKeyDown(KeyCode.LeftArrow), right = Input.GetKeyDown(KeyCode.RightArrow);
        switch (PadStep())
        {
            case 1: up = true; break;
            case 2: down = true; break;
            case 3: left = true; break;
            case 4: right = true; break;
        }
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
            // A slider of whole numbers steps by one; any other by a twentieth of its range.
            float step = slider.wholeNumbers ? 1f : (slider.maxValue - slider.minValue) / 20f;
            slider.value += right ? step : -step;
            return;
        }
        if (selected is Stepper stepper && (left || right))
        {
            stepper.Step(right ? 1 : -1);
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

    // The pad's way: the d-pad or the left stick pushed past half way moves once, and again and again while held.
    private const float StickPush = 0.5f, RepeatAfter = 0.45f, RepeatEvery = 0.12f;
    private int _padDirection;
    private double _padRepeatAt;

    /// <summary>The direction the pad moves the selection this frame: 0 none, 1 up, 2 down, 3 left, 4 right.</summary>
    private int PadStep()
    {
        var stick = Gamepad.leftStick;
        static bool On(GamepadButton b) => Gamepad.GetButton(b) || Gamepad.GetButtonDown(b);
        int dir = On(GamepadButton.DpadUp) ? 1
            : On(GamepadButton.DpadDown) ? 2
            : On(GamepadButton.DpadLeft) ? 3
            : On(GamepadButton.DpadRight) ? 4
            : stick.Length() < StickPush ? 0
            : MathF.Abs(stick.Y) >= MathF.Abs(stick.X) ? (stick.Y > 0 ? 1 : 2)
            : (stick.X < 0 ? 3 : 4);
        // A press that came and went between two frames moves once, and holds nothing down after it.
        bool tapped = dir is >= 1 and <= 4 && !Gamepad.GetButton(GamepadButton.DpadUp + (dir - 1)) && Gamepad.GetButtonDown(GamepadButton.DpadUp + (dir - 1));
        if (tapped)
        {
            _padDirection = 0;
            return dir;
        }
        double now = Time.realtimeAsDouble;
        if (dir != _padDirection)
        {
            _padDirection = dir;
            _padRepeatAt = now + RepeatAfter;
            return dir;
        }
        if (dir == 0 || now < _padRepeatAt) return 0;
        _padRepeatAt = now + RepeatEvery;
        return dir;
    }

    private int IndexOf(Selectable? s)
    {
        if (s is null || !s.IsAlive()) return -1;
        for (int i = 0; i < Reachable.Count; i++) if (Reachable[i].control == s) return i;
        return -1;
    }

    private readonly List<(object key, Rect rect, int order)> Groups = new();
    private readonly List<int> GroupOf = new();

    /// <summary>Every control a pointer could press now, in Tab's order: panel by panel in reading order, each
    /// panel's controls in reading order (rows top to bottom, then left to right).</summary>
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

        // Each panel's extent is what its controls cover.
        Groups.Clear();
        GroupOf.Clear();
        foreach (var (control, rect) in Reachable)
        {
            object key = control.navigationGroup ?? (object?)control.transform.parent ?? control;
            int g = 0;
            while (g < Groups.Count && !ReferenceEquals(Groups[g].key, key)) g++;
            if (g == Groups.Count) Groups.Add((key, rect, 0));
            else Groups[g] = (key, Union(Groups[g].rect, rect), 0);
            GroupOf.Add(g);
        }
        // Reading order of the panels: panels that share rows form a band, left to right within it; bands top to bottom.
        _byTop.Clear();
        for (int g = 0; g < Groups.Count; g++) _byTop.Add(g);
        _byTop.Sort((a, b) => Groups[a].rect.yMin.CompareTo(Groups[b].rect.yMin));
        int band = -1;
        float bandBottom = float.NegativeInfinity;
        foreach (int g in _byTop)
        {
            var r = Groups[g].rect;
            if (r.yMin >= bandBottom - 1f) { band++; bandBottom = r.yMax; }
            else bandBottom = MathF.Max(bandBottom, r.yMax);
            Groups[g] = (Groups[g].key, r, band);
        }
        _byTop.Sort((a, b) =>
        {
            var (ga, gb) = (Groups[a], Groups[b]);
            if (ga.order != gb.order) return ga.order.CompareTo(gb.order);
            int x = ga.rect.xMin.CompareTo(gb.rect.xMin);
            return x != 0 ? x : ga.rect.yMin.CompareTo(gb.rect.yMin);
        });
        for (int rank = 0; rank < _byTop.Count; rank++) _rank[_byTop[rank]] = rank;

        _sorted.Clear();
        for (int i = 0; i < Reachable.Count; i++) _sorted.Add((Reachable[i].control, Reachable[i].rect, _rank[GroupOf[i]]));
        _sorted.Sort(static (a, b) =>
        {
            if (a.group != b.group) return a.group.CompareTo(b.group);
            int rowA = (int)MathF.Round(a.rect.center.Y / 24f), rowB = (int)MathF.Round(b.rect.center.Y / 24f);
            return rowA != rowB ? rowA.CompareTo(rowB) : a.rect.center.X.CompareTo(b.rect.center.X);
        });
        Reachable.Clear();
        foreach (var (control, rect, _) in _sorted) Reachable.Add((control, rect));
    }

    private readonly List<int> _byTop = new();
    private readonly Dictionary<int, int> _rank = new();
    private readonly List<(Selectable control, Rect rect, int group)> _sorted = new();

    private static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.xMin, b.xMin), y0 = MathF.Min(a.yMin, b.yMin);
        return new Rect(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }

    /// <summary>The selected control when it is on view and the keys are in use (the focus ring is drawn round it).</summary>
    internal Selectable? Shown => selected is { } s && s.IsAlive() && s.isActiveAndEnabled ? s : null;

    private static void Press(Selectable s)
    {
        try { s.OnPointerClick(); }
        catch (Exception ex) { Log.Exception(ex, s); }
    }
}
