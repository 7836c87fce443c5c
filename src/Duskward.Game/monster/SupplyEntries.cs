using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Level;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// The throwing point at the player's hand, under the head so that throws go where the player looks, with the
/// meat and the clock thrower on it and the winding sound's source. <see cref="Hand"/> is its place in the head's
/// own frame. Each thrower keeps the counter and the picture of its on-screen button. The templates carry their
/// sounds made now, as the level loads, so a throw never waits for one.
/// </summary>
public sealed record Throwers(string Id, Vector3 Hand, Ref<TouchKeyButton> MeatButton, Ref<TouchKeyButton> ClockButton,
                              float Earshot = 12f) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        go.transform.localPosition = Hand;
        var winding = go.AddComponent<AudioSource>();
        winding.playOnAwake = false;
        winding.volume = 0.8f;

        _ = SupplyModels.Meat;   // made now, not at the first throw
        _ = SupplyModels.Clock;
        var meat = go.AddComponent<ThrowMeat>();
        meat.meatPrefab = scene.Shared(typeof(EnemyMeat), () => SupplyTemplates.Meat(GameSounds.MeatSplat));
        var clock = go.AddComponent<ThrowClock>();
        clock.clockPrefab = scene.Shared(typeof(AlarmClock), () => SupplyTemplates.Clock(GameSounds.ClockRing, Earshot));
        clock.clockWinding = GameSounds.ClockWinding;
        meat.adSprite = clock.adSprite = HudArt.AdvertButton;
        meat.loadingSprite = clock.loadingSprite = HudArt.AdvertLoadingButton;
        meat.emptySprite = HudArt.MeatEmptyButton;
        clock.emptySprite = HudArt.ClockEmptyButton;
        go.AddComponent<AdvertWait>();
    }

    public override void Link(GameObject go, SceneBuild scene)
    {
        var meat = go.GetComponent<ThrowMeat>()!;
        meat.spriteAnimator = scene.ComponentOf<TouchSpriteAnimator>(this, MeatButton);
        meat.meatCount = scene.ComponentOf<Text>(this, MeatButton);
        var clock = go.GetComponent<ThrowClock>()!;
        clock.spriteAnimator = scene.ComponentOf<TouchSpriteAnimator>(this, ClockButton);
        clock.clockCount = scene.ComponentOf<Text>(this, ClockButton);
    }
}

/// <summary>A piece of meat lying where a player can find it; <see cref="Reach"/> is the floor point to stand on
/// to take it.</summary>
public sealed record MeatPickup(string Id, Vector3 Position, float Yaw, Vector3 Reach, Ref<Throwers> Thrower) : SceneEntry(Id), IReachable
{
    Vector3 IReachable.Position => Reach;

    public override void Build(GameObject go, SceneBuild scene)
    {
        Supplies.LyingAt(go, Position, Yaw, SupplyModels.Meat, SupplyModels.MeatBox, SupplyModels.MeatBoxCenter);
        go.AddComponent<PickupMeat>().pickUpMeat = GameSounds.PickupMeat;
    }

    public override void Link(GameObject go, SceneBuild scene)
        => go.GetComponent<PickupMeat>()!.meat = scene.ComponentOf<ThrowMeat>(this, Thrower);
}

/// <summary>An alarm clock standing where a player can find it; <see cref="Reach"/> is the floor point to stand
/// on to take it.</summary>
public sealed record ClockPickup(string Id, Vector3 Position, float Yaw, Vector3 Reach, Ref<Throwers> Thrower) : SceneEntry(Id), IReachable
{
    Vector3 IReachable.Position => Reach;

    public override void Build(GameObject go, SceneBuild scene)
    {
        Supplies.LyingAt(go, Position, Yaw, SupplyModels.Clock, SupplyModels.ClockBox, SupplyModels.ClockBoxCenter);
        go.AddComponent<PickupClock>().pickUpClock = GameSounds.PickupClock;
    }

    public override void Link(GameObject go, SceneBuild scene)
        => go.GetComponent<PickupClock>()!.throwClock = scene.ComponentOf<ThrowClock>(this, Thrower);
}
