using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Platform;

namespace Duskward.Game.Tests.Flow;

/// <summary>A monster stand-in: an <see cref="Enemy"/> that never starts, so a test can raise the caught signal.</summary>
internal sealed record StillMonster(string Id) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene) => go.AddComponent<Enemy>().enabled = false;
}

/// <summary>
/// A floor with the player, quiet music, a monster stand-in and the level's whole flow and interface (the same
/// entries as the level), as scene 1 after the game's main menu. The player is put off its start pose before the
/// first frame, so the opening has to place it.
/// </summary>
internal static class FlowRoom
{
    public static readonly Vector3 StartPose = new(2f, 0f, 3f);
    public static readonly GameSound Music = new("Quiet music", name => AudioClip.Create(name, new float[2000], 1000), loops: true);

    public static SceneDescription Describe() => new("Flow room", default,
        new NavMeshBuildSettings { agentRadius = 0.35f, agentHeight = 2f, cellSize = 0.1f },
    [
        .. Services.Entries(),
        new Piece("Floor", PieceKind.Floor, new(0f, -0.1f, 0f), new(20f, 0.2f, 20f), new Finish(Color.gray, Surface.Plain)),
        new PlayerStart("Player", StartPose, Yaw: -181f, Background: Color.black),
        new Music("Level Music", Music, Volume: 0.7f, FadeDuration: 10f),
        new StillMonster("Monster"),
        .. LevelScene.Flow().Select(e => e is LevelFlow f ? f with { Monster = "Monster" } : e),
    ]);

    private static readonly AsyncLocal<List<SceneEntry>> s_extra = new();

    /// <summary>More entries for the room, read when it is built (a test's own).</summary>
    public static List<SceneEntry> Extra => s_extra.Value ??= new();

    public static void Build()
    {
        var d = Describe();
        SceneBuild.Run(d with { Entries = [.. d.Entries, .. Extra] });
        GameObject.FindWithTag("Player")!.transform.position = new Vector3(-5f, 0f, -5f);
    }

    /// <summary>The game's main menu as scene 0 and the flow room as scene 1, started on the room.</summary>
    public static Timeline Run()
    {
        PlayerPrefs.Store = PreferenceStore.InMemory();
        GameSetup.RegisterResources();
        return Timeline.Start(Register, scene: 1);
    }

    /// <summary>The game's build list with the flow room in the level's place.</summary>
    public static void Register(Engine e)
    {
        GameSetup.RegisterScenes(e);
        e.BuildList[1] = new SceneDefinition(GameSetup.LevelPath, Build);
    }

    public static GameController Level => GameController.Instance!;
    public static FirstPersonController Player => GameObject.FindWithTag("Player")!.GetComponent<FirstPersonController>()!;
    public static GamePlayUI Pause => EngineObject.FindObjectOfType<GamePlayUI>()!;
    public static Enemy TheMonster => SceneObjects.Find("Monster")!.GetComponent<Enemy>()!;

    /// <summary>Alpha rounded to a tenth, or -1 while the object is inactive.</summary>
    public static double Shown(Graphic g) => g.gameObject.activeInHierarchy ? Math.Round(g.color.a, 1) : -1;
    public static double Shown(CanvasGroup g) => g.gameObject.activeInHierarchy ? Math.Round(g.alpha, 1) : -1;
}
