using Duskward.Game.Ads;
using Duskward.Game.Interaction;
using Duskward.Platform;

namespace Duskward.Game.Scenes;

/// <summary>What a run of the game needs before its first scene: the build list and the resources.</summary>
public static class GameSetup
{
    public const string MainMenuPath = "Scenes/MainMenu.scene";
    public const string LevelPath = "Scenes/Level.scene";

    public static void RegisterResources()
    {
        Resources.RegisterAssembly(typeof(GameSetup).Assembly);
        CoinTemplate.Register();
        AdCardWords.Use();
    }

    public static void RegisterScenes(Engine engine)
    {
        engine.BuildList.Clear();
        engine.BuildList.Add(new SceneDefinition(MainMenuPath, MainMenuScene.Build));
        engine.BuildList.Add(new SceneDefinition(LevelPath, LevelScene.Build));
    }
}
