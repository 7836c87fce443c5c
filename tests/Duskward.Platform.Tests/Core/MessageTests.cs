/*
 * Checks that GameObject.SendMessage calls a method by its name on the object's components, passes
 * an argument along, allocates nothing once warmed up, and reports failures without throwing. Each
 * test starts an engine whose callback builds an object called Monster, then finds it by name and
 * sends to it. The counters and the last text on the components show which calls arrived.
 */
namespace Duskward.Platform.Tests.Core;

/// <summary>Operations called by name, as animation events and on-screen controls call them.</summary>
[Collection(ProcessWide.Name)]
public class MessageTests
{
    public sealed class Steps : Component
    {
        public int count;
        public string? last;
        public void PlayFootSteps() => count++;
        public void Say(string text) => last = text;
        public void Stumble() => throw new InvalidOperationException("tripped");
    }

    public sealed class Other : Component
    {
        public int count;
        public void PlayFootSteps() => count++;
    }

    [Fact]
    public void A_message_reaches_every_component_that_has_the_operation_and_costs_no_garbage()
    {
        using var e = TestEngine.Start(() =>
        {
            var go = new GameObject("Monster");
            go.AddComponent<Steps>();
            go.AddComponent<Other>();
        });
        var go = GameObject.Find("Monster")!;
        go.SendMessage("PlayFootSteps");
        go.SendMessage("Say", "warm");
        // The two sends above come first so that any set-up on first use is not counted; they also
        // make the expected count 1001 instead of 1000.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            go.SendMessage("PlayFootSteps");
            go.SendMessage("Say", "grr");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((1001, 1001, "grr"), (go.GetComponent<Steps>()!.count, go.GetComponent<Other>()!.count, go.GetComponent<Steps>()!.last));
    }

    [Fact]
    public void A_failing_operation_is_reported_and_the_others_still_run()
    {
        using var e = TestEngine.Start(() => new GameObject("Monster").AddComponent<Steps>());
        var go = GameObject.Find("Monster")!;
        go.SendMessage("Stumble");
        go.SendMessage("Say", 42);   // the wrong kind of argument: reported, not thrown
        go.SendMessage("Nothing here");
        go.SendMessage("PlayFootSteps");
        // The two errors are the exception from Stumble and the number passed to Say. A name that
        // no component has adds none.
        Assert.Equal(2, e.ErrorCount);
        Assert.Equal(1, go.GetComponent<Steps>()!.count);
    }
}
