using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Flow;
using Duskward.Game.Menus;
using Duskward.Game.SceneData;
using Duskward.Game.UI;
using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Scenes;

public static partial class LevelScene
{
    /// <summary>The level's flow and interface: the controller, the HUD with the on-screen controls, the pause
    /// menu, and the screens of the two endings over everything, in drawing order.</summary>
    internal static IEnumerable<SceneEntry> Flow()
    {
        yield return new ViewFeel("Player/View feel", Player: "Player");
        yield return new HudCanvas("UI/HUD");
        yield return new TouchControlsEntry("UI/HUD/AndroidControls", Player: "Player");
        yield return new TouchKeyButton("UI/HUD/AndroidControls/Pause Button", KeyCode.Escape, Vector2.One, new Vector2(-40, -40), 120,
                                        HudArt.PauseButton, HudArt.PauseButtonPressed);
        yield return new TouchKeyButton("UI/HUD/AndroidControls/Meat Button", KeyCode.Q, new Vector2(1f, 0f), new Vector2(-60, 60), 160,
                                        HudArt.MeatButton, HudArt.MeatButtonPressed, Counter: true);
        yield return new TouchKeyButton("UI/HUD/AndroidControls/Clock Button", KeyCode.E, new Vector2(1f, 0f), new Vector2(-250, 60), 160,
                                        HudArt.ClockButton, HudArt.ClockButtonPressed, Counter: true);
        // Held to sprint, pressed to crouch or stand: over the throws, in reach of the right thumb.
        yield return new TouchKeyButton("UI/HUD/AndroidControls/Sprint Button", Bindings.DefaultKeyOf(GameAction.Sprint), new Vector2(1f, 0f),
                                        new Vector2(-60, 250), 140, HudArt.SprintButton, HudArt.SprintButtonPressed, TouchScreenOnly: true);
        yield return new TouchKeyButton("UI/HUD/AndroidControls/Crouch Button", Bindings.DefaultKeyOf(GameAction.Crouch), new Vector2(1f, 0f),
                                        new Vector2(-230, 250), 140, HudArt.CrouchButton, HudArt.CrouchButtonPressed, TouchScreenOnly: true);
        yield return new BloodCover("UI/Blood", SortingOrder: 10);
        yield return new PauseMenu("UI/Pause Menu", Player: "Player");
        // The pause menu's settings, controls and question to quit: the main menu's screens, over the panel.
        yield return new WidgetStack("UI/Widget Stack", SortingOrder: 25);
        yield return new FadeCover("UI/Black", SortingOrder: 30, Color.black);
        yield return new GameOverScreen("UI/Game Over", SortingOrder: 40, Menu: "UI/Pause Menu");
        yield return new EndScreen("UI/The End", SortingOrder: 40);
        yield return new LevelFlow("Game Controller", Player: "Player", Music: "Level Music", Controls: "UI/HUD/AndroidControls",
                                   Black: "UI/Black", Blood: "UI/Blood", GameOver: "UI/Game Over", End: "UI/The End", Monster: "Monster");
    }
}
