/*
 * Presses the mouse button at three pointer positions and follows the coins that GenerateCoin
 * sends to its Target while the Score label counts up. Each coin is a TweenActor under the counter
 * object, so the test finds the ones in flight by searching its children. A press lasts one tick
 * and its release another, because a button that stays down is not a new press.
 */
using System.Numerics;
using Duskward.Game.Interaction;
using Duskward.Game.Scenes;
using Duskward.Game.UI;
using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Game.Tests.Interaction;

/// <summary>The tap-to-collect coin counter.</summary>
public sealed class GenerateCoinTests : IDisposable
{
    public GenerateCoinTests() => GameSetup.RegisterResources();

    public void Dispose()
    {
        Input.Feed.MouseButton(0, false);
    }

    [Fact]
    public void Each_press_sends_a_coin_from_the_pointer_to_the_counter_and_counts_from_five()
    {
        GenerateCoin coins = null!;
        using var e = TestEngine.Start(() =>
        {
            var canvas = Ui.Canvas("Coins");
            var label = Ui.Label(canvas, "Score", "{5}", new Vector2(1, 1), new Vector2(-100, -50), new Vector2(200, 100), 40);
            coins = canvas.gameObject.AddComponent<GenerateCoin>();
            coins.Target = label.transform;
            coins.Score = label;
        });
        e.Tick();
        // Read with the same helper as the coin's position below, so both are in the same space.
        var target = TweenActor.PositionOf(coins.Target!);
        var texts = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Input.Feed.MousePosition(new Vector2(300 + 100 * i, 200));
            Input.Feed.MouseButton(0, true);
            e.Tick();
            Input.Feed.MouseButton(0, false);
            e.Tick();                              // held or let go: no press, no coin
            texts.Add(coins.Score!.text);
        }
        Assert.Equal(new[] { "{6}", "{7}", "{8}" }, texts);
        var flying = coins.GetComponentsInChildren<TweenActor>();
        Assert.Equal(3, flying.Length);
        Assert.All(flying, a => Assert.Same(coins.transform, a.transform.parent));
        Assert.Equal(new Vector3(300, 200, 0), flying[0].startPosition);

        // The first coin was sent five ticks before this wait, so it has flown for just over a
        // second: close to the counter but not yet removed. Half a second more also covers the
        // third coin, sent four ticks after the first.
        e.RunSeconds(0.95f);
        var first = TweenActor.PositionOf(flying[0].transform);
        Assert.True(Vector3.Distance(first, target) < 1f, $"first coin at {first}, counter at {target}");
        e.RunSeconds(0.5f);
        Assert.Empty(coins.GetComponentsInChildren<TweenActor>());   // arrived coins go
        Assert.Equal(0, e.ErrorCount);
    }
}
