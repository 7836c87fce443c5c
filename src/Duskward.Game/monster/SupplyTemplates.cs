using Duskward.Game.Art;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// The template objects the throwers spawn: a piece of meat and an alarm clock, each a light body with a box
/// collider on its own object (the monster's vision must meet the meat's own collider), kinematic until thrown,
/// with its own audio source and its distraction behaviour. Clips are passed in already made, so a throw never
/// waits for a sound to be synthesized.
/// </summary>
public static class SupplyTemplates
{
    public const float MeatMass = 0.5f;
    public const float ClockMass = 0.5f;

    public static Prefab Meat(AudioClip? impact) => new("Meat", () =>
    {
        var go = Body("Meat", SupplyModels.Meat, MeatMass, SupplyModels.MeatBox, SupplyModels.MeatBoxCenter, friction: 0.9f);
        var source = Source(go, maxDistance: 12f);
        source.volume = 0.9f;
        go.AddComponent<EnemyMeat>().throwMeat = impact;
        return go;
    });

    /// <param name="earshot">How far the ring reaches the monster: the source's maximum distance.</param>
    public static Prefab Clock(AudioClip? ring, float earshot) => new("Alarm Clock", () =>
    {
        var go = Body("Alarm Clock", SupplyModels.Clock, ClockMass, SupplyModels.ClockBox, SupplyModels.ClockBoxCenter, friction: 0.6f);
        var source = Source(go, earshot);
        // The bell carries through the whole house; past the earshot it stops fading, so it is heard everywhere.
        source.minDistance = 3f;
        go.AddComponent<AlarmClock>().ringClip = ring;
        return go;
    });

    static GameObject Body(string name, Mesh mesh, float mass, System.Numerics.Vector3 box, System.Numerics.Vector3 center, float friction)
    {
        var go = new GameObject(name);
        SupplyModels.Show(go, mesh);
        var collider = go.AddComponent<BoxCollider>();
        collider.size = box;
        collider.center = center;
        collider.friction = friction;
        collider.bounciness = 0.15f;
        var body = go.AddComponent<Rigidbody>();
        body.mass = mass;
        body.isKinematic = true;
        body.angularDrag = 0.4f;
        // Thrown fast and thin (a clock is a few centimetres deep): it must not fly through a wall between two steps.
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        return go;
    }

    static AudioSource Source(GameObject go, float maxDistance)
    {
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.maxDistance = maxDistance;
        return source;
    }
}
