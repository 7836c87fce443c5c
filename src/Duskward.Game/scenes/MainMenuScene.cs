using System.Numerics;
using Duskward.Game.Ads;
using Duskward.Game.Core;
using Duskward.Game.Interaction;
using Duskward.Game.Level;
using Duskward.Game.Menus;
using Duskward.Game.SceneData;
using Duskward.Game.UI;
using Duskward.Platform;

namespace Duskward.Game.Scenes;

/// <summary>Scene 0: the main menu over a dim view down a hall, towards a door under one guttering light.</summary>
public static class MainMenuScene
{
    public static void Build() => SceneBuild.Run(Describe());

    static readonly Color Dusk = new(0.01f, 0.01f, 0.015f);
    static readonly Finish Wall = new(new(0.22f, 0.19f, 0.17f), Surface.Plain);

    /// <summary>The menu's table: every object of the scene, in the order it is built.</summary>
    public static SceneDescription Describe() => new(
        "MainMenu",
        new Atmosphere(Ambient: new(0.035f, 0.035f, 0.045f), Fog: Dusk, FogDensity: 0.09f),
        Navigation: null,
        [
            .. Services.Entries(),
            new MenuCamera("Main Camera", new(0f, 1.6f, -6f), Background: Dusk),
            new Piece("Hall floor", PieceKind.Floor, new(0, -0.1f, 2), new(4, 0.2f, 16), new(new(0.2f, 0.15f, 0.11f), Surface.Plain)),
            new Piece("Hall ceiling", PieceKind.Ceiling, new(0, 3.1f, 2), new(4, 0.2f, 16), new(new(0.15f, 0.15f, 0.14f), Surface.Plain)),
            new Piece("Hall left wall", PieceKind.Wall, new(-2.1f, 1.5f, 2), new(0.2f, 3.2f, 16), Wall),
            new Piece("Hall right wall", PieceKind.Wall, new(2.1f, 1.5f, 2), new(0.2f, 3.2f, 16), Wall),
            new Piece("End wall", PieceKind.Wall, new(0, 1.5f, 8), new(4.2f, 3.2f, 0.2f), Wall),
            new Piece("Door", PieceKind.Door, new(0, 1.05f, 7.88f), new(1.1f, 2.1f, 0.08f), new(new(0.25f, 0.14f, 0.08f), Surface.Plain)),
            new Piece("Side table", PieceKind.Furniture, new(-1.6f, 0.4f, 3f), new(0.6f, 0.8f, 0.9f), new(new(0.16f, 0.1f, 0.06f), Surface.Plain)),
            new Lamp("Hall light", new(0.3f, 2.6f, 6.2f), new(1f, 0.6f, 0.3f), 1.2f, 6f, Bulb: false),
            new Music("Menu Music", GameSounds.MenuMusic, Volume: 0.8f, FadeDuration: 4f),
            new MainMenuCanvas("Menu Canvas", Music: "Menu Music", Fade: "Fade Canvas", Difficulty: "Difficulty Canvas"),
            new NightsRecordEntry("Menu Canvas/Nights"),
            .. Menus(),
            // Over the menu, under the rating panel and the widget screens: a coin sent flying by a click on a
            // dialog passes behind it.
            new CoinCounter("Coin Canvas", SortingOrder: 3),
            new DifficultyPanel("Difficulty Canvas", SortingOrder: 8),
            // Drawn over everything for the fade into the level.
            new FadeCover("Fade Canvas", SortingOrder: 10, new Color(0f, 0f, 0f, 0f)),
            new LoadingLabel("Fade Canvas/Loading", Cover: "Fade Canvas"),
            new AdsTestPanelEntry("Ads Test Panel", AdIds.Test),
        ]);

    /// <summary>The settings toggle with its tray, the rating panel and the widget stack behind the options.</summary>
    static IEnumerable<SceneEntry> Menus() =>
    [
        new WidgetLoader("Options"),
        new RatePanel("Rate Canvas", SortingOrder: 4),
        new WidgetStack("Widget Stack", SortingOrder: 5),
        new SettingsTray("Menu Canvas/Settings", Menu: "Menu Canvas", Options: "Options", Rating: "Rate Canvas"),
    ];
}
