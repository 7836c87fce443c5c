/*
 * Drives the player's heart and breathing by placing the monster by hand and setting its state.
 * The Enemy script and its agent are switched off, so position and state change only when a test
 * changes them, and PlayerBody reacts as the clock runs. The first test follows rate and loudness
 * through a timed approach, hunt and retreat. The second counts beats during a hunt, then the
 * breaths that follow it.
 */
using System.Numerics;
using Duskward.Game.Monsters;
using Duskward.Platform;

namespace Duskward.Game.Tests.Monsters;

/// <summary>The player's heart and breath, as the monster comes and goes.</summary>
public class PlayerBodyTests
{
    private static readonly AudioClip Beat = AudioClip.Create("Heartbeat", new float[1000], 1000);
    private static readonly AudioClip Heavy = AudioClip.Create("BreathHeavy", new float[1200], 1000);
    private static readonly AudioClip Calm = AudioClip.Create("BreathCalm", new float[2400], 1000);

    /// <summary>
    /// Turns a rate into a word so that checks name a band, not an exact number. Each limit belongs
    /// to the band above: 119 is "quick", 120 is "fast".
    /// </summary>
    private static string Pace(float bpm) => bpm < 80f ? "rest" : bpm < 120f ? "quick" : bpm < 150f ? "fast" : "racing";
    private static string Loudness(float level) => level < 0.05f ? "silent" : level < 0.35f ? "faint" : level < 0.75f ? "loud" : "pounding";

    [Fact]
    public void The_heart_follows_the_monsters_distance_and_its_hunt_then_calms_slowly()
    {
        // Filled in by the More callback while the world is being built, so it is set once Start
        // returns.
        PlayerBody body = null!;
        using var w = MonsterWorld.Start(s =>
        {
            s.PlayerAt = new Vector3(15, 0, 2);
            s.Enemy = e => e.enabled = false;   // moved by the test, not by its patrol
            s.More = () =>
            {
                var player = GameObject.FindWithTag("Player")!;
                player.transform.Find("Head")!.gameObject.AddComponent<AudioListener>();
                player.AddComponent<AudioSource>().playOnAwake = false;
                body = player.AddComponent<PlayerBody>();
                body.heartbeatClip = Beat;
                body.heavyBreaths = [Heavy];
                body.calmBreaths = [Calm];
            };
        });
        // The agent goes off too, so that navigation does not move the monster from where the test
        // puts it.
        w.Agent.enabled = false;
        // The player stands at z = 2, so metres is the distance along the floor. The state is
        // written directly, since the disabled Enemy will not change it: animStates[1] for the
        // hunt, animStates[0] otherwise.
        void MonsterAt(float metres, bool hunting)
        {
            w.Enemy.transform.position = new Vector3(15, 0, 2 + metres);
            w.Enemy.currentState = w.Enemy.animStates[hunting ? 1 : 0];
        }
        var run = w.Clock;
        // Moves are 4 s apart and each check up to 19.5 comes 3.5 s after one, leaving the heart
        // time to settle. The check at 21.5 comes only 1.5 s after the monster leaves, to catch
        // the slow fall.
        run.At(0.0, () => MonsterAt(20, false));
        run.At(4.0, () => MonsterAt(12, false));
        run.At(8.0, () => MonsterAt(6, false));
        run.At(12.0, () => MonsterAt(2.5f, false));
        run.At(16.0, () => MonsterAt(2.5f, true));     // it sees the player: the hunt
        run.At(20.0, () => MonsterAt(20, false));      // lost: it walks off
        run.Check(() => (Pace(body.heartRate), Loudness(body.heartLevel)),
            (3.5, ("rest", "silent")),                 // far off: nothing to hear
            (7.5, ("quick", "faint")),
            (11.5, ("fast", "loud")),
            (15.5, ("fast", "pounding")),              // right there
            (19.5, ("racing", "pounding")),            // and hunting
            (21.5, ("fast", "loud")),                  // gone, but the heart slows only little by little
            (35.0, ("rest", "faint")),
            (45.0, ("rest", "silent")));
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    [Fact]
    public void Beats_come_at_the_hearts_rate_and_the_breath_is_caught_after_a_chase()
    {
        PlayerBody body = null!;
        using var w = MonsterWorld.Start(s =>
        {
            s.PlayerAt = new Vector3(15, 0, 2);
            s.Enemy = e => e.enabled = false;
            s.More = () =>
            {
                var player = GameObject.FindWithTag("Player")!;
                player.transform.Find("Head")!.gameObject.AddComponent<AudioListener>();
                body = player.AddComponent<PlayerBody>();
                body.heartbeatClip = Beat;
                body.heavyBreaths = [Heavy];
                body.calmBreaths = [Calm];
            };
        });
        w.Agent.enabled = false;
        w.Enemy.transform.position = new Vector3(15, 0, 4);
        w.Enemy.currentState = w.Enemy.animStates[1];
        w.Run(6f);                                      // hunted from 2 m: about 168 a minute
        // Counted from here, so the heart's climb in the first 6 s is left out.
        int before = body.beats;
        w.Run(5f);
        // 168 a minute is 2.8 a second, or 14 beats in 5 s; the range allows two either way.
        Assert.InRange(body.beats - before, 12, 16);
        Assert.Equal(0, w.Device.Started(Heavy));       // no breath is caught while running

        w.Enemy.transform.position = new Vector3(15, 0, 30);
        w.Enemy.currentState = w.Enemy.animStates[0];
        w.Run(1f);
        Assert.True(body.breathsLeft > 0);
        // Long enough for the whole recovery: two calm breaths of 2.4 s and six heavy ones of 1.2
        // s make 12 s end to end.
        w.Run(12f);
        Assert.InRange(w.Device.Started(Heavy), 2, 6);  // heavy breaths first...
        Assert.Equal(2, w.Device.Started(Calm));        // ...then two calm ones
        Assert.Equal(0, body.breathsLeft);
        Assert.Equal(0, w.Engine.ErrorCount);
    }
}
