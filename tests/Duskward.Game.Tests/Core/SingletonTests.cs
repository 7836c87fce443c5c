/*
 * Tests the two service base classes, Singleton and wSingleton, with small services defined here.
 * Scene builders create one or more copies, and the tests then check which copy is registered as
 * Instance, which is destroyed and where the survivor lives. The order of creation hooks matters
 * throughout: the first copy to register wins, whether through its own Awake or through an earlier
 * request for Instance.
 */
using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Tests.Core;

public class SingletonTests
{
    // Test services: each records its own set-up so the tests can see which copies ran it.
    public sealed class Radio : Singleton<Radio>
    {
        public int setUps;
        public string state = "";
        /// <summary>
        /// The base call decides whether this copy stays. The count comes after it, so it also
        /// shows that a rejected copy still runs the rest of its Awake.
        /// </summary>
        protected override void Awake() { base.Awake(); setUps++; }
    }

    public sealed class Twin : Singleton<Twin> { }
    public sealed class WTwin : wSingleton<WTwin> { }

    // Asks for the service during its own creation, before the service's creation hook has run.
    public sealed class EarlyAsker : Component
    {
        public Radio? seen;
        protected override void Awake() => seen = Radio.Instance;
    }

    private static GameObject Make<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.AddComponent<T>();
        return go;
    }

    [Fact]
    public void Two_copies_in_one_scene_keep_the_first_and_destroy_the_other_after_its_set_up()
    {
        Radio? a = null, b = null;
        using var e = TestEngine.Start(() =>
        {
            a = Make<Radio>("A").GetComponent<Radio>();
            b = Make<Radio>("B").GetComponent<Radio>();
        });
        Assert.Same(a, Radio.Instance);
        Assert.Equal(1, b!.setUps);          // set-up ran on the doomed copy
        Assert.True(b.gameObject.IsDestroyed);
        // The survivor has been moved out of the scene that built it, which is what lets it
        // outlast a scene change.
        Assert.Equal(a!.gameObject.Scene, e.PersistentScene);
    }

    [Fact]
    public void Returning_to_a_scene_with_a_copy_keeps_the_persistent_service_and_its_state()
    {
        Radio? first = null;
        // The ??= makes a radio only the first time this builder runs, so the reference stays on
        // the original. The rival copy comes from the builder of the second scene.
        using var e = TestEngine.Start(() => first ??= Make<Radio>("Radio").GetComponent<Radio>(),
                                       () => Make<Radio>("Radio"));
        first!.state = "tuned";
        SceneManager.LoadScene(1);
        e.Tick();
        SceneManager.LoadScene(0);
        e.Tick();
        Assert.Same(first, Radio.Instance);
        Assert.Equal("tuned", Radio.Instance.state);
        Assert.Single(EngineObject.FindObjectsOfType<Radio>());
    }

    [Fact]
    public void An_early_request_registers_the_copy_and_its_own_hook_then_does_nothing()
    {
        EarlyAsker? asker = null;
        Radio? radio = null;
        using var e = TestEngine.Start(() =>
        {
            // The asker is made first, yet it must see the radio made after it. That works because
            // the creation hooks run once the builder has made both objects, and the asker's hook
            // then asks for a service whose own hook is still to come.
            asker = Make<EarlyAsker>("Asker").GetComponent<EarlyAsker>();
            radio = Make<Radio>("Radio").GetComponent<Radio>();
        });
        Assert.Same(radio, asker!.seen);
        Assert.False(radio!.gameObject.IsDestroyed);
        Assert.Equal(1, radio.setUps);
        Assert.Equal(radio.gameObject.Scene, e.PersistentScene);
    }

    [Fact]
    public void A_destroyed_service_is_replaced_by_the_next_copy_found()
    {
        GameObject? spare = null;
        using var e = TestEngine.Start(() => Make<Twin>("Twin"));
        var first = Twin.Instance;
        EngineObject.Destroy(first.gameObject);
        // A frame runs between the destruction and the new copy, so the old service is gone before
        // the spare one registers.
        e.Tick();
        spare = new GameObject("Spare");
        var second = spare.AddComponent<Twin>();   // registers itself: the old one is gone
        Assert.NotSame(first, second);
        Assert.Same(second, Twin.Instance);
        Assert.False(spare.IsDestroyed);
    }

    [Fact]
    public void The_two_bases_keep_separate_registrations()
    {
        using var e = TestEngine.Start(() =>
        {
            Make<Twin>("Twin");
            Make<WTwin>("WTwin");
            // Only WTwin gets a second copy, so one WTwin must go while the lone Twin stays
            // untouched by it.
            Make<WTwin>("WTwin copy");
        });
        Assert.Equal("Twin", Twin.Instance.gameObject.name);
        Assert.Equal("WTwin", WTwin.Instance.gameObject.name);
        Assert.Single(EngineObject.FindObjectsOfType<WTwin>());
    }
}
