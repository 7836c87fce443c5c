/*
 * Drives TweenActor inside a running test engine and checks positions, scale, colour and active
 * state after counted frames. Each test builds its objects in the callback given to
 * TestEngine.Start, starts a move with PlayForward, PlayReverse or Move, then advances time with
 * Tick, RunFrames or RunSeconds before asserting. The expected numbers rest on 60 frames to a
 * second, so changing the step changes them all. The two tray tests share the Tray helper, which
 * hands back a started engine that the caller must dispose.
 */
using System.Numerics;
using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Platform.Tests.Tweening;

/// <summary>The tween actor: world moves, window-pixel moves of canvas objects, objects that go mid-flight, scale and colour, reversals.</summary>
public sealed class TweenActorTests
{
    [Fact]
    public void A_world_object_waits_out_the_delay_then_moves_with_its_ease_and_can_play_back()
    {
        TweenActor actor = null!;
        using var e = TestEngine.Start(() => actor = new GameObject("Crate").AddComponent<TweenActor>());
        // The object starts away from both ends of the move, so the check during the delay shows
        // that waiting leaves it where it is and does not snap it to startPosition.
        actor.transform.position = new Vector3(9, 9, 9);
        actor.startPosition = Vector3.Zero;
        actor.endPosition = new Vector3(10, 0, 0);
        actor.delay = 0.5f;
        actor.ease = Ease.Linear;
        actor.PlayForward();
        e.RunFrames(15);
        Assert.Equal(new Vector3(9, 9, 9), actor.transform.position);    // still waiting
        // 15 + 45 frames make 1 s; less the 0.5 s delay, half of the one-second move is done, so
        // linear easing gives X = 5.
        e.RunFrames(45);                                                 // 0.5 s into the move
        Assert.Equal(5f, actor.transform.position.X, 3);
        Assert.True(actor.IsMoving);
        e.RunFrames(30);
        Assert.Equal(new Vector3(10, 0, 0), actor.transform.position);
        Assert.False(actor.IsMoving);

        // Without a delay, the single second run below covers the entire way back.
        actor.delay = 0f;
        actor.PlayReverse();
        e.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, actor.transform.position);
    }

    [Fact]
    public void A_canvas_object_moves_in_window_pixels_from_the_bottom_left()
    {
        // Window size is static state, set before the engine starts so that the canvas is laid out
        // at this scale.
        Screen.width = 1280;
        Screen.height = 720;     // 2/3 of a pixel per canvas unit
        GameObject coin = null!, counter = null!;
        using var e = TestEngine.Start(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            counter = new GameObject("Counter");
            counter.transform.SetParent(canvas.transform, false);
            var rt = counter.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1, 1);
            rt.anchoredPosition = new Vector2(-60, -60);
            rt.sizeDelta = new Vector2(120, 120);
            coin = new GameObject("Coin");
            coin.transform.SetParent(counter.transform, false);
            coin.AddComponent<RectTransform>().sizeDelta = new Vector2(40, 40);
        });
        // A frame has to pass before positions are read, so that the canvas layout is in place.
        e.Tick();
        // The counter's corner pivot sits 60 canvas units (40 pixels) in from the top right.
        Assert.Equal(new Vector3(1240, 680, 0), TweenActor.PositionOf(counter.transform));
        var actor = coin.AddComponent<TweenActor>();
        actor.Move(new Vector3(100, 50, 0), TweenActor.PositionOf(counter.transform), 1f, 0f, Ease.Linear);
        // One frame of a linear second covers 1/60 of the way, about (119, 60.5); the ranges leave
        // room for a frame more or less.
        e.Tick();
        var p = TweenActor.PositionOf(coin.transform);
        Assert.InRange(p.X, 100f, 140f);
        Assert.InRange(p.Y, 50f, 80f);
        e.RunSeconds(1f);
        var end = TweenActor.PositionOf(coin.transform);
        // The coin is a child of the counter, yet its move is given in window pixels, so the
        // result is compared with a small tolerance for the conversion.
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Y), new Vector2(1240, 680)) < 0.01f, $"at {end}");
    }

    [Fact]
    public void An_object_destroyed_in_flight_ends_its_move_quietly()
    {
        TweenActor actor = null!;
        using var e = TestEngine.Start(() => actor = new GameObject("Coin").AddComponent<TweenActor>());
        actor.Move(Vector3.Zero, Vector3.One, 1f, 0f, Ease.InExpo);
        e.RunFrames(10);
        EngineObject.Destroy(actor.gameObject);
        // 10 + 60 frames outlast the one-second move, so the run passes both the destruction and
        // the time the move would have ended.
        e.RunSeconds(1f);
        Assert.Equal(0, e.ErrorCount);
        Assert.Equal(0, Tweens.Count);
    }

    /// <summary>A tray that grows out of its top edge while its button's icon lights up.</summary>
    private static (Engine, TweenActor, GameObject tray, Image icon) Tray(bool activeOnlyWhenForward)
    {
        TweenActor actor = null!;
        GameObject tray = null!;
        Image icon = null!;
        var e = TestEngine.Start(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            icon = new GameObject("Icon").AddComponent<Image>();
            icon.transform.SetParent(canvas.transform, false);
            icon.color = Color.gray;
            tray = new GameObject("Tray");
            tray.transform.SetParent(canvas.transform, false);
            tray.AddComponent<RectTransform>();
            tray.transform.localScale = new Vector3(1f, 0f, 1f);
            actor = tray.AddComponent<TweenActor>();
            actor.duration = 1f;
            actor.ease = Ease.Linear;
            // With position left out, the tray must keep its anchored place; the reversal test
            // checks this.
            actor.animatePosition = false;
            actor.animateScale = true;
            actor.startScale = new Vector3(1f, 0f, 1f);
            actor.colorTarget = icon;
            actor.startColor = Color.gray;
            actor.endColor = Color.white;
            actor.activeOnlyWhenForward = activeOnlyWhenForward;
            // Switched off only after the actor is set up, so PlayForward has to work on an
            // inactive object and turn it on.
            if (activeOnlyWhenForward) tray.SetActive(false);
        });
        e.Tick();
        return (e, actor, tray, icon);
    }

    [Fact]
    public void A_reverse_during_the_forward_run_turns_back_from_where_it_is()
    {
        var (e, actor, tray, icon) = Tray(activeOnlyWhenForward: false);
        using var _ = e;
        var placed = tray.GetComponent<RectTransform>()!.anchoredPosition;
        actor.PlayForward();
        e.RunFrames(30);
        Assert.Equal(0.5f, tray.transform.localScale.Y, 3);
        // Halfway from gray (0.5) to white (1) is 0.75.
        Assert.Equal(0.75f, icon.color.r, 3);

        actor.PlayReverse();                       // half way back takes half a second
        Assert.False(actor.isForward);
        e.RunFrames(15);
        Assert.Equal(0.25f, tray.transform.localScale.Y, 3);
        // With the 15 frames before, this makes 31, one more than the 30 the way back needs, so
        // the end values can be compared exactly.
        e.RunFrames(16);
        Assert.Equal(0f, tray.transform.localScale.Y);
        Assert.Equal(Color.gray, icon.color);
        Assert.False(actor.IsMoving);
        Assert.Equal(placed, tray.GetComponent<RectTransform>()!.anchoredPosition);   // it never moved
    }

    [Fact]
    public void An_object_shown_only_while_forward_comes_on_with_the_forward_run_and_goes_after_the_reverse()
    {
        var (e, actor, tray, _) = Tray(activeOnlyWhenForward: true);
        using var __ = e;
        actor.PlayForward();
        Assert.True(tray.activeSelf);
        e.RunSeconds(1.1f);
        actor.PlayReverse();
        // Half of the reverse is still to run, so the tray must stay on; the next 0.6 s takes it
        // past the end.
        e.RunSeconds(0.5f);
        Assert.True(tray.activeSelf);
        e.RunSeconds(0.6f);
        Assert.False(tray.activeSelf);
        Assert.Equal(0, e.ErrorCount);
    }
}
