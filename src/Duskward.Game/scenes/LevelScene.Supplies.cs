using Duskward.Game.Core;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Platform;
using static Duskward.Game.Level.HouseLayout;

namespace Duskward.Game.Scenes;

public static partial class LevelScene
{
    const string ThrowPoint = "Player/Head/Throw point";

    /// <summary>
    /// The throwing point at the player's right hand, and the meat and alarm clocks lying about the house: a clock
    /// on the dresser in sight of the bed, another on the living room's lamp table by the armchair, meat on the kitchen table and on
    /// the store room's floor. Each names the floor point from which it is taken. An easy night adds a clock on the
    /// kitchen counter and meat by the bed; a hard one leaves only the dresser's clock and the kitchen's meat.
    /// </summary>
    static IEnumerable<SceneEntry> Supplies()
    {
        const float y = FloorY;
        var night = Difficulties.Current;
        yield return new Throwers(ThrowPoint, Hand: new(0.22f, -0.25f, 0.5f),
                                  MeatButton: "UI/HUD/AndroidControls/Meat Button", ClockButton: "UI/HUD/AndroidControls/Clock Button");
        yield return new ClockPickup("Supplies/Dresser clock", new(12.45f, y + 0.9f + 0.109f, 4.33f), Yaw: 8f,
                                     Reach: new(12.5f, y, 5.3f), ThrowPoint);
        if (night != Difficulty.Hard)
            yield return new ClockPickup("Supplies/Armchair clock", new(9.25f, y + 0.8f + 0.109f, -6.45f), Yaw: -25f,
                                     Reach: new(9.9f, y, -5.3f), ThrowPoint);
        yield return new MeatPickup("Supplies/Kitchen meat", new(4.3f, y + 0.76f + 0.087f, -6.05f), Yaw: 35f,
                                    Reach: new(4.5f, y, -4.9f), ThrowPoint);
        if (night != Difficulty.Hard)
            yield return new MeatPickup("Supplies/Store meat", new(19.4f, y + 0.087f, 9.9f), Yaw: -60f,
                                    Reach: new(19.4f, y, 9.0f), ThrowPoint);
        if (night == Difficulty.Easy)
        {
            yield return new ClockPickup("Supplies/Counter clock", new(0.45f, y + 0.9f + 0.109f, -3.6f), Yaw: 80f,
                                         Reach: new(1.35f, y, -3.6f), ThrowPoint);
            yield return new MeatPickup("Supplies/Bedroom meat", new(12.3f, y + 0.087f, 9.7f), Yaw: 20f,
                                        Reach: new(11.8f, y, 9.2f), ThrowPoint);
        }
    }
}
