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
public class LevelSteadyFrameTests
{
    private const float Y = HouseLayout.FloorY;

    public LevelSteadyFrameTests()
    {
        GameSetup.RegisterResources();
    }

    [Theory]
    // The player waits in the shut study while the monster walks its rounds: several legs from waypoint to waypoint.
    [InlineData("patrol")]
    // The player walks a circle in the living room, turning; the monster keeps seeing them and chases.
    [InlineData("chase")]
    // Caught: the game-over screen stays up, its title typed over and over, the house and its sounds still going.
    [InlineData("caught")]
    public void Steady_frames_of_the_level_allocate_nothing(string scene)
    {
        using var e = TestEngine.Start(GameSetup.RegisterScenes, 1);
        Screen.placement = new WindowPlacement(40, 30, 1280, 720, 0);   // as a window run reports it every frame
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
        else if (scene == "caught")
        {
            player.transform.SetPositionAndRotation(new Vector3(15f, Y, -4.9f), Mathf.Euler(0, 90, 0));
            enemy.transform.SetPositionAndRotation(new Vector3(15f, Y, -6.5f), Mathf.Euler(0, 0, 0));
            e.RunFrames(2);
            enemy.EyesTrigger();
            e.RunSeconds(GameController.GameOverAt + 4f);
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
        var title = SceneObjects.Find("UI/Game Over/Title")?.GetComponent<Text>();
        var titles = new HashSet<string>(64);   // room made before the measured frames
        long allocated = 0;
        for (int i = 0; i < 1800; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(1);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (enemy.currentWP != lastWaypoint) { legs++; lastWaypoint = enemy.currentWP; }
            if (title is not null && titles.Count < 64 && title.isActiveAndEnabled) titles.Add(title.text);
        }
        Log.Enabled = logWas;

        if (scene == "patrol") Assert.True(legs >= 2, $"only {legs} waypoints reached");
        else if (scene == "caught") Assert.True(titles.Count > 3, $"the game-over title showed only [{string.Join("|", titles)}]");
        else Assert.Equal("isChasing", enemy.currentState);
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 1800 frames of {scene}");
        Assert.Equal(0, e.ErrorCount);
    }
}
