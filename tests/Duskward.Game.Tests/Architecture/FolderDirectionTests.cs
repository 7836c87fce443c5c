using System.Reflection;
using Duskward.Game.Scenes;
using Duskward.Platform;

namespace Duskward.Game.Tests.Architecture;

/// <summary>
/// The game's folders point one way. Each folder is a namespace; a folder may use the folders of the layers below
/// its own. The gameplay folders share a layer and may use one another, but two of them never use each other,
/// apart from the few pairs the game's design ties together. The engine knows nothing of the game.
/// </summary>
public class FolderDirectionTests
{
    private static readonly Assembly Game = typeof(GameSetup).Assembly;
    private const string Root = "Duskward.Game.";

    /// <summary>The layers, lowest first: a folder (by its namespace under Duskward.Game) with its layer.</summary>
    private static readonly Dictionary<string, int> Layers = new()
    {
        ["SceneData"] = 0,                  // scene tables and how an entry is built
        ["UI"] = 1, ["Art"] = 1,            // UI trees; meshes, textures and pictures made in code
        ["Core"] = 2,                       // services, save, scene loading, sound, settings and key bindings
        ["Translation"] = 3,                // the language tables and the labels that follow them
        ["Level"] = 4, ["Interaction"] = 4, ["Monsters"] = 4, ["Flow"] = 4, ["Menus"] = 4, ["Menus.Options"] = 4, ["Ads"] = 4,
        ["Scenes"] = 5,                     // each scene's table, and the asset list
        ["Autoplay"] = 6,                   // the scripted playthroughs, which drive whole scenes
    };

    /// <summary>Gameplay folders that use each other because the design's shared names do.</summary>
    private static readonly (string, string)[] Entwined =
    [
        // GameController holds the monster (enemyScript); the thrown supplies reach the level's flow through
        // GameController.Instance and tell the player through TextPopup.
        ("Flow", "Monsters"),
        // An empty supply asks AdsManager for a rewarded ad; the reward refills ThrowMeat and ThrowClock.
        ("Ads", "Monsters"),
    ];

    private static string Folder(Type t) => t.Namespace![Root.Length..];

    /// <summary>A sub-folder belongs to its folder's subsystem: menus/settings uses the menus and the menus it.</summary>
    private static string Subsystem(string folder) => folder.Split('.')[0];

    private static List<(string user, string used, string example)> FolderUses()
        => TypeUses.Of(Game, t => t.Assembly == Game && t.Namespace?.StartsWith(Root) == true)
            .Where(p => p.user.Namespace?.StartsWith(Root) == true && Folder(p.user) != Folder(p.used))
            .GroupBy(p => (Folder(p.user), Folder(p.used)))
            .Select(g => (g.Key.Item1, g.Key.Item2, $"{g.First().user.Name} uses {g.First().used.Name}"))
            .ToList();

    [Fact]
    public void Every_type_of_the_game_lies_in_a_folder_of_the_layers()
    {
        var loose = Game.GetTypes()
            .Where(t => !t.IsNested && !t.Name.StartsWith('<'))
            .Where(t => t.Namespace is null || !t.Namespace.StartsWith(Root) || !Layers.ContainsKey(Folder(t)))
            .Select(t => t.FullName);
        Assert.Empty(loose);
    }

    [Fact]
    public void No_folder_uses_one_of_a_layer_above_it()
    {
        var upward = FolderUses()
            .Where(u => Layers[u.used] > Layers[u.user])
            .Select(u => $"{u.user} -> {u.used} ({u.example})");
        Assert.Empty(upward);
    }

    [Fact]
    public void No_two_folders_use_each_other_but_the_entwined_pairs()
    {
        var uses = FolderUses();
        var pairs = uses.Select(u => (u.user, u.used)).ToHashSet();
        var both = uses
            .Where(u => Subsystem(u.user) != Subsystem(u.used) && pairs.Contains((u.used, u.user)))
            .Where(u => !Entwined.Contains((u.user, u.used)) && !Entwined.Contains((u.used, u.user)))
            .Select(u => $"{u.user} -> {u.used} ({u.example})");
        Assert.Empty(both);
    }

    [Fact]
    public void The_entwined_pairs_are_still_entwined()
    {
        // A pair that no longer needs its exception loses it, so that the list stays short and true.
        var pairs = FolderUses().Select(u => (u.user, u.used)).ToHashSet();
        Assert.All(Entwined, e => Assert.True(pairs.Contains(e) && pairs.Contains((e.Item2, e.Item1)), $"{e} no longer use each other"));
    }

    [Fact]
    public void The_engine_knows_nothing_of_the_game_the_executable_or_raylib()
    {
        var references = typeof(Engine).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(references, n => n is "Duskward.Game" or "Duskward" or "Raylib-cs");
        Assert.DoesNotContain(typeof(Engine).Assembly.GetTypes(), t => t.Namespace?.StartsWith("Duskward.Game") == true);
    }
}
