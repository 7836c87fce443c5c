/*
 * Checks the playthrough driver itself with small scripts written as delegates, run headless
 * against a test room. One test drives a script that walks, touches, pauses and resumes; the other
 * makes a script fail in several ways and compares the closing line word for word. Both go through
 * Run, which owns the engine for the length of the run. The recorder of touches and the room's
 * extra entries are static, so they are cleared around each test.
 */
using System.Collections;
using System.Numerics;
using Duskward.Game.Autoplay;
using Duskward.Game.Flow;
using Duskward.Game.Level;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Tests.Flow;
using Duskward.Game.Tests.Interaction;
using Duskward.Platform;

namespace Duskward.Game.Tests.Autoplay;

/// <summary>A scenario written in the test: its script is a delegate.</summary>
internal sealed class Scripted(Func<Playthrough, IEnumerable> script, double limit = 60) : AutoplayScenario
{
    public override string Name => "test";
    public override string Summary => "a test's script";
    public override double TimeLimit => limit;
    public override IEnumerable Play(Playthrough play) => script(play);
}

/// <summary>A box with a recorder, standing on the room's floor.</summary>
internal sealed record TouchBox(string Id, Vector3 Position) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        // Position is the collider's centre: with a height of 1, y = 0.5 puts the underside at 0.
        go.transform.position = Position;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1f, 0.5f);
        go.AddComponent<Touched>().id = Name;
    }
}

public class PlaythroughTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this starts empty and _lines[0]
    /// is the first line of that test's run.
    /// </summary>
    private readonly List<string> _lines = new();

    public PlaythroughTests()
    {
        GameSetup.RegisterResources();
        Touched.Calls.Clear();
        FlowRoom.Extra.Clear();
    }

    public void Dispose()
    {
        // The list is static: a box left in it would turn up in the room of the next test that
        // registers FlowRoom.
        FlowRoom.Extra.Clear();
    }

    /// <summary>
    /// The engine is disposed on return, so callers should read just the recorded results (Passed,
    /// ResultLine) and not scene objects.
    /// </summary>
    private Playthrough Run(AutoplayScenario scenario, Action<Engine> register)
    {
        using var engine = new Engine();
        register(engine);
        var play = new Playthrough(scenario, seed: 7, _lines.Add);
        play.RunHeadless(engine);
        return play;
    }

    [Fact]
    public void A_playthrough_walks_turns_touches_and_clicks_through_the_players_own_input()
    {
        FlowRoom.Extra.Add(new TouchBox("Box", new Vector3(7f, 0.5f, -2f)));   // behind and to the side of the start
        var play = Run(new Scripted(Script), FlowRoom.Register);
        Assert.True(play.Passed, play.ResultLine);
        Assert.Equal(["Box"], Touched.Calls);
        Assert.Equal("autoplay test: touched the box", _lines[0]);
        // The play time between the two checked ends is left open, because it depends on how long
        // the walk takes.
        Assert.StartsWith("autoplay test: passed in ", play.ResultLine);
        Assert.EndsWith("(seed 7); paused and resumed", play.ResultLine);

        static IEnumerable Script(Playthrough play)
        {
            var start = play.Player.transform.position;
            yield return play.Touch("Box");
            // Guards against a touch delivered from the spot where the player started: at least 2
            // units must have been covered.
            if (Vector3.Distance(start, play.Player.transform.position) < 2f) play.Fail("touched without walking");
            yield return play.Until(() => Touched.Calls.Count == 1, 1, "the touch");
            play.Say("touched the box");
            yield return play.Press(KeyCode.Escape);
            var pause = EngineObject.FindObjectOfType<GamePlayUI>()!;
            yield return play.Until(() => pause.isPaused, 1, "the pause");
            yield return play.ClickOn(play.Object("UI/Pause Menu/Panel/Box/Resume").GetComponent<Button>()!);
            yield return play.Until(() => !pause.isPaused, 1, "the resume");
            play.Summary = "paused and resumed";
        }
    }

    /// <summary>
    /// Each row pairs a key of the script's switch with the full closing line expected. The time in
    /// it is play time when the run ended: 0.5 after a wait of 0.5 s, 2.0 at the time limit, 0.0
    /// for what fails at once.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "fail", "autoplay test: failed: the door stayed shut (at 0.5 s of play, seed 7)" },
        { "throw", "autoplay test: failed: the script threw InvalidOperationException: broken (at 0.0 s of play, seed 7)" },
        { "slow", "autoplay test: failed: not over after 2 s of play (at 2.0 s of play, seed 7)" },
        { "error", "autoplay test: failed: the engine logged 1 error(s) (run with --log to read them) (at 0.0 s of play, seed 7)" },
        { "timeout", "autoplay test: failed: waited 1 s for the sky to fall (at 1.0 s of play, seed 7)" },
        { "no way", "autoplay test: failed: there is no way from (0.0, 0.0, 0.0) to (50.0, 0.0, 0.0) (at 0.0 s of play, seed 7)" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_ends_the_run_with_its_reason_in_the_last_line(string how, string line)
    {
        // The limit of 2 s leaves room for the 0.5 s and 1 s cases to fail for their own reasons
        // before the time limit ends the run.
        var play = Run(new Scripted(Script, limit: 2), e =>
        {
            e.BuildList.Add(new SceneDefinition("Scenes/Empty.scene", () => { }));
            e.BuildList.Add(new SceneDefinition("Scenes/Room.scene", Room));
        });
        Assert.False(play.Passed);
        Assert.Equal(line, play.ResultLine.Replace("0.0 s of play", "0.0 s of play"));

        IEnumerable Script(Playthrough p)
        {
            switch (how)
            {
                case "fail": yield return p.Wait(0.5); p.Fail("the door stayed shut"); break;
                // Script is an iterator, so this is thrown when the playthrough first advances it,
                // not when Play is called.
                case "throw": throw new InvalidOperationException("broken");
                case "slow": while (true) yield return null;
                // The script ends normally after two more frames; the failure has to come from the
                // logged error alone.
                case "error": Log.Error("something broke"); yield return null; yield return null; break;
                case "timeout": yield return p.Until(() => false, 1, "the sky to fall"); break;
                // The floor is 10 units wide around the origin and ends at x = 5, so x = 50 is off
                // the navigation mesh.
                case "no way": yield return p.WalkTo(new Vector3(50, 0, 0)); break;
            }
        }
    }

    /// <summary>A floor with its navigation and a player that may walk at once.</summary>
    private static void Room()
    {
        // The floor's centre at y = -0.1 with a thickness of 0.2 puts its top at y = 0, where the
        // player starts.
        SceneBuild.Run(new SceneDescription("Room", default, new NavMeshBuildSettings { agentRadius = 0.35f, agentHeight = 2f, cellSize = 0.1f },
        [
            new Piece("Floor", PieceKind.Floor, new(0f, -0.1f, 0f), new(10f, 0.2f, 10f), new Finish(Color.gray, Surface.Plain)),
            new PlayerStart("Player", Vector3.Zero, 0f, Color.black),
        ]));
    }
}
