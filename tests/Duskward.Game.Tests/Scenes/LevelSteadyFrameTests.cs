using System.Numerics;
using Duskward.Game.Flow;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Tests.Scenes;

/// <summary>Frames of the level in play make no garbage: the monster's sequences, its sight and line casts, the
/// player's walk and aim (the crosshair's ray), props, HUD and sounds.</summary>
[Collection(ProcessWide.Name)]
public class LevelSteadyFrameTests : IDisposable
{
    private const float Y = HouseLayout.FloorY;

    public LevelSteadyFrameTests()
    {
        PlayerPrefs.Store = PreferenceStore.InMemory();
        GameSetup.RegisterResources();
        AudioOutput.Current = null;
    }

    public void Dispose() => Engine.Current?.Dispose();

    [Theory]
    // The player waits in the shut study while the monster walks its rounds: several legs from waypoint to waypoint.
    [InlineData("patrol")]
    // The player walks a circle in the living room, turning; the monster keeps seeing them and chases.
    [InlineData("chase")]
    public void Steady_frames_of_the_level_allocate_nothing(string scene)
    {
        using var e = TestEngine.Start(GameSetup.RegisterScenes, 1);
        e.RunSeconds(GameController.OpeningSeconds + 0.1f);
        bool logWas = Log.Enabled;
        Log.Enabled = false;
        var player = GameObject.FindWithTag("Player")!.GetComponent<FirstPersonController>()!;
        var enemy = SceneObjects.Find("Monster")!.GetComponent<Enemy>()!;
        if (scene == "patrol")
        {
            player.transform.position = new Vector3(3, Y, 8);
            enemy.walkSpeed *= 3f;   // more legs in fewer frames
        }
        else
        {
            player.transform.SetPositionAndRotation(new Vector3(15f, Y, -4.9f), Mathf.Euler(0, 90, 0));
            enemy.transform.SetPositionAndRotation(new Vector3(15f, Y, -8.5f), Mathf.Euler(0, 0, 0));
            enemy.runSpeed = player.walkSpeed * 0.6f;
            enemy.forgetTime = 1000f;
            enemy.closeDistance = 0.05f;   // it never quite catches them
            var sight = enemy.GetComponent<LineOfSight>()!;
            sight.maxRadius = 30f;
            sight.maxAngle = 90f;
            player.moveInput = new Vector2(0f, 1f);
            e.RunFrames(30);
            enemy.EyesTrigger();
        }

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                if (scene == "chase") player.lookInput = new Vector2(6f, 0f);
                e.Tick();
            }
        }
        // The first frames of play grow what grows once (paths, bindings, lists); then the measured frames.
        Frames(600);
        int legs = 0, lastWaypoint = enemy.currentWP;
        long allocated = 0;
        for (int i = 0; i < 1800; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(1);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (enemy.currentWP != lastWaypoint) { legs++; lastWaypoint = enemy.currentWP; }
        }
        Log.Enabled = logWas;

        if (scene == "patrol") Assert.True(legs >= 2, $"only {legs} waypoints reached");
        else Assert.Equal("isChasing", enemy.currentState);
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 1800 frames of {scene}");
        Assert.Equal(0, e.ErrorCount);
    }
}
