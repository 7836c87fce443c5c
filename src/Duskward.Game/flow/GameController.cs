using Duskward.Platform;

namespace Duskward.Game;

/// <summary>The level's flow. For now only what other components reach through it.</summary>
public class GameController : Component
{
    public static GameController? Instance;

    public bool canOpenMenu;
    public GameObject? EnemyObj;
    public Enemy? enemyScript;

    public void GameCompleted() { }
}
