using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// The UI pass of one engine. After the updates of a frame it turns this frame's touches (and the mouse) into presses,
/// drags and clicks of the controls under them; before drawing it lays out every visible element of every active
/// canvas and fills <see cref="UiDrawList.Commands"/>. Both passes walk the live object trees, so activating,
/// moving or re-parenting UI objects takes effect in the same frame; text layouts are kept between frames.
/// </summary>
internal sealed class UiSystem
{
    internal static readonly Color DefaultFocusColor = new(1f, 0.76f, 0.18f, 1f);
    /// <summary>The colour of the frame round the selected control (<see cref="EventSystem.focusColor"/>).</summary>
    internal Color focusColor = DefaultFocusColor;

    /// <summary>
    /// Shares the id space of touch finger ids, so that mouse and fingers go through the same
    /// pointer code.
    /// </summary>
    internal const int MousePointerId = -1;

    private struct Item
    {
        public Graphic graphic;
        public Rect rect;            // window pixels, top-left origin
        /// <summary>
        /// Zero alpha keeps an item from being drawn but not from being hit, since Raycast does not
        /// look at it.
        /// </summary>
        public float alpha;          // product of the canvas groups above
        public float scale;          // window pixels per canvas unit
        public bool blocksRaycasts;
    }

    /// <summary>
    /// One finger or the mouse button while it is down. Entries stay in Pointers after release with
    /// active false, and Down takes them up again.
    /// </summary>
    private sealed class PointerState
    {
        public int id;
        public bool active;
        /// <summary>
        /// The control that took the press, kept until release even if the pointer leaves it; null
        /// when the press hit no usable control.
        /// </summary>
        public Selectable? target;
        public Vector2 position;     // window pixels, top-left origin
        /// <summary>
        /// The last frame in which Down or Move reported this pointer; an older number marks a
        /// finger that vanished.
        /// </summary>
        public int seenFrame;
    }

    private readonly List<Canvas> Canvases = new();
    private readonly List<Canvas> Roots = new();
    // Sized for a screenful of controls, so the first frames that show them make no garbage.
    private readonly List<Item> Items = new(64);
    private readonly List<Selectable> Selectables = new(32);
    private readonly List<PointerState> Pointers = new();
    /// <summary>
    /// Controls whose look flags the last UpdateStates set, kept so that the next one can clear
    /// them. A control both pressed and hovered is listed twice, which does no harm.
    /// </summary>
    private readonly List<Selectable> Flagged = new();
    private int _creationCounter;
    /// <summary>
    /// True when Items and Selectables may no longer match the object trees; EnsureItems then
    /// rebuilds them.
    /// </summary>
    private bool _itemsStale = true;

    /// <summary>What the draw pass made of this frame's UI (see <see cref="UiDrawList.Commands"/>).</summary>
    internal readonly List<UiDrawCommand> commands = new(64);

    /// <summary>The keyboard's moves through the controls.</summary>
    internal readonly UiNavigation navigation = new();

    /// <summary>Areas of panels that just closed, still swallowing presses until a real time (see <see cref="ClickShield"/>).</summary>
    private readonly List<(Rect area, double until, ClickShield owner)> Shields = new(4);

    internal void Shield(Rect area, double until, ClickShield owner)
    {
        // An owner has one shield at most: a new one replaces the old, even if the old would have
        // stood longer.
        for (int i = Shields.Count - 1; i >= 0; i--) if (Shields[i].owner == owner) Shields.RemoveAt(i);
        Shields.Add((area, until, owner));
    }

    /// <summary>True while some closed panel's shield still stands (expired ones and those of destroyed owners go).</summary>
    internal bool Shielding
    {
        get
        {
            // Runs backwards so that removing an entry does not skip the one after it.
            for (int i = Shields.Count - 1; i >= 0; i--)
                if (Time.realTime >= Shields[i].until || !Shields[i].owner.IsAlive()) Shields.RemoveAt(i);
            return Shields.Count > 0;
        }
    }

    private bool Shielded(Vector2 point)
    {
        // Reading Shielding first also drops the expired areas, so the loop tests standing ones.
        if (!Shielding) return false;
        for (int i = 0; i < Shields.Count; i++) if (Shields[i].area.Contains(point)) return true;
        return false;
    }

    /// <summary>
    /// Numbers start at 1 and grow, which lets Rebuild put canvases of equal sortingOrder in order
    /// of creation.
    /// </summary>
    internal int NextCreationOrder() => ++_creationCounter;

    internal void Register(Canvas canvas)
    {
        if (!Canvases.Contains(canvas)) Canvases.Add(canvas);
        _itemsStale = true;
    }

    internal void Unregister(Canvas canvas)
    {
        Canvases.Remove(canvas);
        _itemsStale = true;
    }

    // ---------------------------------------------------------------- layout walk

    private void Rebuild()
    {
        Items.Clear();
        Selectables.Clear();
        Roots.Clear();
        for (int i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            // Insertion from the back keeps Roots ascending by sortingOrder, then creationOrder.
            // Orders 5, 0, 0 with creation numbers 1, 2, 3 end up as 2, 3, 1, and the last is
            // drawn on top.
            int at = Roots.Count;
            while (at > 0 && (Roots[at - 1].sortingOrder > c.sortingOrder ||
                              (Roots[at - 1].sortingOrder == c.sortingOrder && Roots[at - 1].creationOrder > c.creationOrder))) at--;
            Roots.Insert(at, c);
        }
        for (int i = 0; i < Roots.Count; i++)
        {
            var root = Roots[i];
            float sf = root.scaleFactor;
            if (sf <= 0) continue;
            var local = root.CanvasRect;
            Walk(root.gameObject, local, UiSpace.Identity, 1f, true, local.height, sf, isRoot: true);
        }
        _itemsStale = false;
    }

    /// <summary>
    /// Adds an object's own graphics before its children's, so children are drawn over their parent
    /// and later siblings over earlier ones. alpha and blocks are passed by value, so a group
    /// affects its own subtree and not its siblings.
    /// </summary>
    private void Walk(GameObject go, Rect parentLocal, UiSpace parentSpace, float alpha, bool blocks,
        float canvasHeight, float sf, bool isRoot)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        var comps = go.components;
        Rect local;
        UiSpace space;
        if (isRoot)
        {
            local = parentLocal;
            space = parentSpace;
        }
        else
        {
            RectTransform? rt = null;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RectTransform r && !r.destroyed) { rt = r; break; }
            UiLayout.Place(rt, parentLocal, parentSpace, out local, out space);
        }

        // Groups are applied in a pass of their own before graphics are collected, so a group also
        // covers graphics listed before it on the same object.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is CanvasGroup g && g.enabled)
            {
                // Parent alpha 0.5 and group alpha 0.5 give 0.25; with ignoreParentGroups the
                // result is 0.5, and blocking is likewise taken from this group alone.
                if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; }
                else { alpha *= g.alpha; blocks &= g.blocksRaycasts; }
            }
            else if (!isRoot && c is Canvas nested && !nested.enabled) return;
        }

        Rect screen = default;
        bool screenDone = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || !c.enabled) continue;
            if (c is Graphic graphic)
            {
                // The screen rectangle is worked out at the first graphic and shared by the others
                // on this object; objects without graphics skip the work.
                if (!screenDone) { screen = UiLayout.ToScreen(local, space, canvasHeight, sf); screenDone = true; }
                Items.Add(new Item { graphic = graphic, rect = screen, alpha = alpha, scale = sf * MathF.Abs(space.ky), blocksRaycasts = blocks });
            }
            else if (c is Selectable s) Selectables.Add(s);
        }

        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i].gameObject, local, space, alpha, blocks, canvasHeight, sf, false);
    }

    private void EnsureItems()
    {
        if (_itemsStale) Rebuild();
    }

    /// <summary>The topmost graphic that catches pointers at a window point (top-left origin).</summary>
    /// <summary>The controls laid out in the last pass that are on view, in drawing order.</summary>
    internal List<Selectable> VisibleSelectables
    {
        // Hands out the live list, which the next Rebuild clears and refills.
        get
        {
            EnsureItems();
            return Selectables;
        }
    }

    internal Graphic? Raycast(Vector2 point)
    {
        EnsureItems();
        // Items is in back-to-front order, so the search runs from the end and the first match is
        // the topmost.
        for (int i = Items.Count - 1; i >= 0; i--)
        {
            var item = Items[i];
            if (item.blocksRaycasts && item.graphic.raycastTarget && item.rect.Contains(point)) return item.graphic;
        }
        return null;
    }

    /// <summary>The control that handles a pointer on <paramref name="hit"/>: the nearest enabled one at or above it.</summary>
    internal static Selectable? HandlerOf(Graphic? hit)
    {
        // Interactability is not checked here: a control that is enabled but not interactable
        // still takes the hit, and Down then drops it, so the press does not fall through to
        // something behind.
        if (hit is null) return null;
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable { destroyed: false, enabled: true } s) return s;
        }
        return null;
    }

    /// <summary>
    /// Input counts y from the bottom and the window from the top: at a screen height of 720, input
    /// y 700 becomes 20.
    /// </summary>
    internal static Vector2 ToWindow(Vector2 inputPosition) => new(inputPosition.X, Screen.height - inputPosition.Y);

    /// <summary>Called by a query from outside the passes: lays out afresh.</summary>
    internal Graphic? RaycastNow(Vector2 inputPosition)
    {
        // Forces a full layout walk on each call, because game code may have changed the UI since
        // the last one.
        _itemsStale = true;
        return Raycast(ToWindow(inputPosition));
    }

    // ---------------------------------------------------------------- input pass

    internal void ProcessInput()
    {
        // An exception ends this frame's input pass and is logged, instead of reaching the caller.
        try { HandleInput(); }
        catch (Exception ex) { Log.Exception(ex, "UI input"); }
    }

    private void HandleInput()
    {
        // The frame's updates may have moved or switched objects, so the first hit test must lay
        // out again.
        _itemsStale = true;
        int frame = Time.frameCount;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            var p = ToWindow(t.position);
            switch (t.phase)
            {
                case TouchPhase.Began: Down(t.fingerId, p, frame); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(t.fingerId, p, frame); break;
                case TouchPhase.Ended:
                    // Up does nothing for an unknown pointer, so without this Down a very quick
                    // tap would be lost.
                    if (Find(t.fingerId) is null) Down(t.fingerId, p, frame); // began and ended between two frames
                    Up(t.fingerId, p, click: true);
                    break;
                case TouchPhase.Canceled: Up(t.fingerId, p, click: false); break;
            }
        }
        // The mouse is left out below when it is set to act as a touch on a device without touch.
        bool mouseIsTouch = Input.simulateTouchWithMouse && !Input.touchSupported;
        if (!mouseIsTouch)
        {
            var p = ToWindow(Input.mousePosition);
            if (Input.GetMouseButtonDown(0)) Down(MousePointerId, p, frame);
            else if (Input.GetMouseButton(0)) Move(MousePointerId, p, frame);
            // Not part of the else chain above, so a press and release within one frame still
            // makes a full click.
            if (Input.GetMouseButtonUp(0)) Up(MousePointerId, p, click: true);
        }
        // A finger that is gone without an end phase (a press and release between two frames) lets go where it was last.
        for (int i = 0; i < Pointers.Count; i++)
        {
            // Up only marks entries inactive and removes none, so the loop's index stays valid
            // while callbacks run.
            var ptr = Pointers[i];
            if (ptr.active && ptr.seenFrame != frame && ptr.id != MousePointerId) Up(ptr.id, ptr.position, click: true);
        }
        // Comes after the pointers, so keys act on what this frame's clicks left, and before
        // UpdateStates, which then sees the outcome.
        navigation.Process(this);
        UpdateStates();
    }

    private PointerState? Find(int id)
    {
        for (int i = 0; i < Pointers.Count; i++)
            if (Pointers[i].active && Pointers[i].id == id) return Pointers[i];
        return null;
    }

    private void Down(int id, Vector2 p, int frame)
    {
        if (Find(id) is { } old) Up(id, old.position, click: false);   // a new press without an end to the last one
        PointerState? ptr = null;
        for (int i = 0; i < Pointers.Count; i++)
            if (!Pointers[i].active) { ptr = Pointers[i]; break; }
        if (ptr is null) { ptr = new PointerState(); Pointers.Add(ptr); }
        ptr.id = id;
        ptr.active = true;
        ptr.position = p;
        ptr.seenFrame = frame;
        // A press on a shielded area is still recorded, but without a target, so its later moves
        // and release reach no control.
        var handler = Shielded(p) ? null : HandlerOf(Raycast(p));
        ptr.target = handler is not null && handler.IsInteractable() ? handler : null;
        if (ptr.target is { } target)
        {
            // Counted once per pointer: two fingers on one control give 2, and Release takes one
            // off for each.
            target.pressCount++;
            Guarded(target, static (s, pos) => s.OnPointerDown(pos), p);
        }
    }

    private void Move(int id, Vector2 p, int frame)
    {
        var ptr = Find(id);
        if (ptr is null) return;
        // Set before the early return below, so that a finger held still is not taken for a
        // vanished one.
        ptr.seenFrame = frame;
        if (ptr.position == p) return;
        ptr.position = p;
        // Drags go to the control that took the press even when the pointer is outside it, as long
        // as it is interactable.
        if (ptr.target is { } target && target.IsInteractable())
            Guarded(target, static (s, pos) => s.OnPointerDrag(pos), p);
    }

    private void Up(int id, Vector2 p, bool click)
    {
        var ptr = Find(id);
        if (ptr is null) return;
        ptr.position = p;
        var target = ptr.target;
        // The pointer is let go before any callback runs, so a listener that throws cannot leave
        // the control held down.
        Release(ptr);
        if (target is null || target.destroyed) return;
        Guarded(target, static (s, pos) => s.OnPointerUp(pos), p);
        // A click needs the release to land on the control that was pressed: sliding off a button
        // and letting go gives OnPointerUp without a click. The hit test runs on a fresh layout,
        // as OnPointerUp may have changed the UI.
        if (click && target.IsInteractable() && HandlerOf(Raycast(p)) == target)
            Guarded(target, static (s, _) => s.OnPointerClick(), p);
    }

    private void Release(PointerState ptr)
    {
        // The check keeps the count from going below zero.
        if (ptr.target is { } t && t.pressCount > 0) t.pressCount--;
        ptr.active = false;
        ptr.target = null;
    }

    /// <summary>
    /// Callers pass static lambdas and hand the position over as an argument, so nothing is
    /// captured and no closure is allocated per event.
    /// </summary>
    private void Guarded(Selectable s, Action<Selectable, Vector2> action, Vector2 p)
    {
        try { action(s, p); }
        catch (Exception ex) { Log.Exception(ex, s); }
        _itemsStale = true;   // user code may have changed the UI
    }

    /// <summary>Pressed and highlighted looks: pressed while a pointer that went down on the control is over it,
    /// highlighted while the free mouse pointer hovers over it.</summary>
    private void UpdateStates()
    {
        for (int i = 0; i < Flagged.Count; i++) { Flagged[i].pressedVisual = false; Flagged[i].hovered = false; }
        Flagged.Clear();
        for (int i = 0; i < Pointers.Count; i++)
        {
            var ptr = Pointers[i];
            if (!ptr.active || ptr.target is not { } target || !target.isActiveAndEnabled) continue;
            // Sliding off a held control removes its pressed look and sliding back restores it,
            // since target stays the same.
            if (HandlerOf(Raycast(ptr.position)) == target)
            {
                target.pressedVisual = true;
                Flagged.Add(target);
            }
        }
        // Hovering needs a free mouse, so it is skipped on touch devices and while the cursor is
        // locked.
        if (!Input.touchSupported && Cursor.lockState != CursorLockMode.Locked && Canvases.Count > 0)
        {
            var at = ToWindow(Input.mousePosition);
            var over = Shielded(at) ? null : HandlerOf(Raycast(at));
            if (over is not null && over.IsInteractable())
            {
                over.hovered = true;
                Flagged.Add(over);
            }
        }
    }

    internal bool IsPointerOverUI(int pointerId)
    {
        // Current touches are looked up first; an id matching none of them counts only if it is
        // the mouse's. Any other id gives false.
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.fingerId == pointerId) return RaycastNow(t.position) is not null;
        }
        return pointerId == MousePointerId && RaycastNow(Input.mousePosition) is not null;
    }

    // ---------------------------------------------------------------- draw pass

    internal void BuildDrawList()
    {
        // Cleared outside the try, so if Emit throws, the list holds this frame's commands up to
        // that point and none of the last frame's.
        commands.Clear();
        try { Emit(commands); }
        catch (Exception ex) { Log.Exception(ex, "UI layout"); }
    }

    private void Emit(List<UiDrawCommand> commands)
    {
        if (Canvases.Count == 0) { Items.Clear(); Selectables.Clear(); return; }
        Rebuild();
        for (int i = 0; i < Selectables.Count; i++) Selectables[i].ApplyTint();
        var measurer = UiDrawList.Measurer;
        int focusAfter = FocusItems(out var focusRect, out float focusScale);
        for (int i = 0; i < Items.Count; i++)
        {
            if (i == focusAfter + 1 && focusAfter >= 0) FocusRing(commands, focusRect, focusScale);
            var item = Items[i];
            var g = item.graphic;
            if (g is Image image)
            {
                var c = image.color * image.tint;
                c.a *= item.alpha * image.controlAlpha;
                if (c.a <= 0f) continue;
                var sprite = image.sprite;
                commands.Add(new UiDrawCommand
                {
                    kind = sprite.IsAlive() ? UiDrawKind.Sprite : UiDrawKind.Rect,
                    rect = item.rect,
                    color = c,
                    texture = sprite.IsAlive() ? sprite.texture : null,
                });
            }
            else if (g is TextGraphic label)
            {
                if (label.text.Length == 0) continue;
                var baseColor = label.color * label.tint;
                float alpha = item.alpha * label.controlAlpha;
                if (baseColor.a * alpha <= 0f) continue;
                label.layout.Ensure(label, item.rect.width, item.rect.height, item.scale, measurer);
                var pieces = label.layout.pieces;
                label.drawnFrame = Time.frameCount;
                label.firstCommand = commands.Count;
                for (int p = 0; p < pieces.Count; p++)
                {
                    var piece = pieces[p];
                    Color c;
                    if (piece.hasColor)
                    {
                        var t = label.tint;
                        c = new Color(piece.color.r * t.r, piece.color.g * t.g, piece.color.b * t.b, piece.color.a * baseColor.a);
                    }
                    else c = baseColor;
                    c.a *= alpha;
                    if (c.a <= 0f) continue;
                    commands.Add(new UiDrawCommand
                    {
                        kind = UiDrawKind.Text,
                        rect = new Rect(item.rect.x + piece.x, item.rect.y + piece.y, piece.width, piece.height),
                        color = c,
                        text = piece.text,
                        fontSize = piece.fontSize,
                        bold = piece.bold,
                        italic = piece.italic,
                    });
                }
                label.commandCount = commands.Count - label.firstCommand;
            }
        }
        if (focusAfter == Items.Count - 1 && focusAfter >= 0) FocusRing(commands, focusRect, focusScale);
        _itemsStale = true;
    }

    /// <summary>The last item drawn for the keyboard's selected control (the ring goes right after it, so what is
    /// drawn over the control covers the ring too), and the rectangle its items cover; -1 when nothing is selected.</summary>
    private int FocusItems(out Rect rect, out float scale)
    {
        rect = default;
        scale = 1f;
        if (navigation.Shown is not { } focus) return -1;
        int last = -1;
        for (int i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            if (!IsUnder(item.graphic.transform, focus.transform) || item.rect.width <= 0 || item.rect.height <= 0) continue;
            if (last < 0) rect = item.rect;
            else
            {
                float x0 = MathF.Min(rect.x, item.rect.x), y0 = MathF.Min(rect.y, item.rect.y);
                rect = new Rect(x0, y0, MathF.Max(rect.xMax, item.rect.xMax) - x0, MathF.Max(rect.yMax, item.rect.yMax) - y0);
            }
            scale = item.scale;
            last = i;
        }
        return last;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.parent) if (p == root) return true;
        return false;
    }

    /// <summary>A frame round the selected control, a little outside it, in <see cref="EventSystem.focusColor"/>.</summary>
    private static void FocusRing(List<UiDrawCommand> commands, Rect r, float scale)
    {
        float t = MathF.Max(2f, MathF.Round(5f * scale)), gap = MathF.Max(2f, MathF.Round(6f * scale));
        var c = EventSystem.focusColor;
        float x0 = r.x - gap - t, y0 = r.y - gap - t, w = r.width + 2 * (gap + t), h = r.height + 2 * (gap + t);
        commands.Add(new UiDrawCommand { kind = UiDrawKind.Rect, rect = new Rect(x0, y0, w, t), color = c });
        commands.Add(new UiDrawCommand { kind = UiDrawKind.Rect, rect = new Rect(x0, y0 + h - t, w, t), color = c });
        commands.Add(new UiDrawCommand { kind = UiDrawKind.Rect, rect = new Rect(x0, y0 + t, t, h - 2 * t), color = c });
        commands.Add(new UiDrawCommand { kind = UiDrawKind.Rect, rect = new Rect(x0 + w - t, y0 + t, t, h - 2 * t), color = c });
    }
}
