/*
 * Checks, in the real level and menu scenes, what the player is told about their tools, their
 * reach and their past nights. Level starts the level with a monster that cannot see and runs past
 * the opening, so a test begins with the player free to act. Tool and Face find a tool and put the
 * player in front of a thing. The night records outlive each engine run, which lets one test play
 * three nights in turn and then read the totals in the menu.
 */
using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Interaction;
using Duskward.Game.Level;
using Duskward.Game.Menus;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Platform;
using Duskward.Platform.Audio;
using Duskward.Testing;

namespace Duskward.Game.Tests.Flow;

/// <summary>What the player is shown of where they stand: the tools in hand, what is out of reach, their nights.</summary>
public class KnowingWhereYouStandTests : IDisposable
{
    public KnowingWhereYouStandTests()
    {
        // The timelines here are started directly rather than through FlowRoom.Run, so the
        // resources have to be registered first.
        GameSetup.RegisterResources();
    }

    public void Dispose()
    {
        // Switches off the kill camera's rig if it is still alive. The search includes inactive
        // enemies, and a missing enemy, camera or parent skips the step.
        if (EngineObject.FindObjectOfType<Enemy>(true)?.killCam?.transform.parent is { } rig && rig.gameObject.IsAlive())
            rig.gameObject.SetActive(false);
        Difficulties.Override = null;
    }

    private static Timeline Level()
    {
        var run = Timeline.Start(GameSetup.RegisterScenes, 1);
        // Blinded so that the long waits in the tests cannot end in a catch.
        EngineObject.FindObjectOfType<Enemy>()!.canSeePlayer = false;
        run.RunTo(GameController.OpeningSeconds + 0.3);
        return run;
    }

    /// <summary>
    /// Single throws unless exactly one tool has the name.
    /// </summary>
    private static GameObject Tool(string name) => EngineObject.FindObjectsOfType<HurdleRemover>().Single(r => r.name == name).gameObject;

    /// <summary>Stands the player <paramref name="distance"/> from the thing, looking straight at it.</summary>
    private static void Face(GameObject thing, float distance)
    {
        // The distance is measured along the floor, on the +Z side of the thing, and a yaw of 180
        // turns the player back towards it. The head is then pitched by the angle from eye to
        // target, with positive meaning down: a target 1.2 m away and 1.2 m below the eye gives 45
        // degrees.
        var player = GameObject.FindWithTag("Player")!;
        var fpc = player.GetComponent<FirstPersonController>()!;
        var target = thing.GetComponentInChildren<Collider>()!.worldCenter;
        var back = new Vector3(0, 0, 1);
        var head = target + back * distance;
        player.transform.SetPositionAndRotation(new Vector3(head.X, HouseLayout.FloorY, head.Z), Mathf.Euler(0, 180, 0));
        var d = target - (head with { Y = HouseLayout.FloorY + fpc.head!.localPosition.Y });
        fpc.head.localRotation = Mathf.Euler(-MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Mathf.Rad2Deg, 0, 0);
        // Lets physics queries see the moved player at once.
        Physics.SyncTransforms();
    }

    [Fact]
    public void The_tools_row_lights_each_tool_as_it_is_picked_up()
    {
        using var run = Level();
        var row = EngineObject.FindObjectOfType<ToolsRow>()!;
        Assert.Equal(4, row.icons.Length);
        Assert.All(row.icons, i => Assert.True(i.color.a < 0.3f));
        ((IInteractable)Tool("Crowbar").GetComponent<HurdleRemover>()!).OnInteract();
        run.Run(1);
        // The crowbar is slot 2; the other slots must stay unlit.
        Assert.Equal([false, false, true, false], Enumerable.Range(0, 4).Select(row.Has));
        Assert.True(row.icons[2].color.a > 0.9f && row.icons[0].color.a < 0.3f);
    }

    [Fact]
    public void Something_usable_out_of_reach_shows_the_far_ring_and_a_touch_on_it_says_it_is_too_far()
    {
        using var run = Level();
        // A piece of meat lying in the open: 5 m off, then within reach.
        var meat = SceneObjects.Find("Supplies/Kitchen meat")!;
        var hint = EngineObject.FindObjectOfType<ReachHint>()!;
        var message = TextPopup.Instance!.messageUI!;
        Face(meat, 5f);
        run.Run(0.3);
        Assert.True(hint.showsFar);
        run.Press(KeyCode.F);
        run.Run(0.5);
        Assert.True(message.gameObject.activeInHierarchy);
        Assert.Equal(Localization.GetTranslatedText(TextKeys.TooFar), message.text);
        // The same key press must not also pick the meat up.
        Assert.True(meat.activeInHierarchy, "picked up from 5 m away");

        Face(meat, 1.2f);
        run.Run(0.3);
        Assert.False(hint.showsFar);
    }

    [Fact]
    public void A_night_ends_in_the_record_of_its_difficulty_and_the_menu_shows_it()
    {
        // Set before the level starts, so the whole night counts as Hard.
        Difficulties.Override = Difficulty.Hard;
        using (var run = Level())
        {
            run.Run(30);
            GameController.Instance!.GameCompleted();
            run.Run(1);
        }
        Assert.Equal(1, NightStats.Escapes(Difficulty.Hard));
        int best = NightStats.Best(Difficulty.Hard)!.Value;
        // Level stops 0.3 s after waking, so 30 s more makes about 30.3 s.
        Assert.InRange(best, 30, 31);   // from waking to the door, in whole seconds

        // A slower escape keeps the best time; a catch counts a death; another difficulty keeps its own.
        using (var run = Level())
        {
            run.Run(50);
            GameController.Instance!.GameCompleted();
            run.Run(1);
        }
        Difficulties.Override = Difficulty.Easy;
        using (var run = Level())
        {
            var monster = EngineObject.FindObjectOfType<Enemy>()!;
            var player = GameObject.FindWithTag("Player")!;
            // Puts the monster 0.6 m from the player; its sight, switched off by Level, has to
            // come back before the eyes are triggered.
            monster.GetComponent<NavMeshAgent>()!.Warp(player.transform.position + new Vector3(0.6f, 0, 0));
            monster.canSeePlayer = true;
            monster.EyesTrigger();
            run.Run(4);
        }
        Assert.Equal((2, 0, best), (NightStats.Escapes(Difficulty.Hard), NightStats.Deaths(Difficulty.Hard), NightStats.Best(Difficulty.Hard)!.Value));
        Assert.Equal((0, 1, (int?)null), (NightStats.Escapes(Difficulty.Easy), NightStats.Deaths(Difficulty.Easy), NightStats.Best(Difficulty.Easy)));
        // Pins the stored key: renaming it would lose players' saved counts.
        Assert.Equal(2, PlayerPrefs.GetInt("Stats.Escapes.Hard", 0));

        Difficulties.Override = null;
        using var menu = Timeline.Start(GameSetup.RegisterScenes, 0);
        menu.Run(0.5);
        var lines = SceneObjects.Find("Menu Canvas/Nights/Lines")!.GetComponent<Text>()!;
        Assert.True(lines.gameObject.activeInHierarchy);
        // Normal has no night and so no line, and Easy shows no best time without an escape. The
        // "0:" prefix fits because best is 30 or 31.
        Assert.Equal($"Easy — Escapes 0 · Deaths 1\nHard — Escapes 2 · Deaths 0 · Best 0:{best}", lines.text);
    }

    [Fact]
    public void The_menu_shows_no_record_before_the_first_night_and_damaged_counts_read_as_none()
    {
        // Written before the menu starts. The negative count must read as 0 and the best time as
        // null, which leaves nothing to list.
        PlayerPrefs.SetInt("Stats.Deaths.Normal", -4);
        PlayerPrefs.SetInt("Stats.Best.Normal", 200);   // a best time without an escape
        using var menu = Timeline.Start(GameSetup.RegisterScenes, 0);
        menu.Run(0.5);
        Assert.False(SceneObjects.Find("Menu Canvas/Nights/Lines")!.activeInHierarchy);
        Assert.Equal((0, (int?)null), (NightStats.Deaths(Difficulty.Normal), NightStats.Best(Difficulty.Normal)));
    }
}
