using Duskward.Game.Flow;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// A thrown piece of meat. Every physics step it asks the monster's vision whether it is seen and, while it is,
/// tells the monster, which runs to it and eats it (a busy monster ignores the reports). Each landing or bounce
/// makes the impact sound, unless the previous one still plays. It lies where it came to rest until it is eaten.
/// </summary>
public class EnemyMeat : Component
{
    /// <summary>The impact sound.</summary>
    public AudioClip? throwMeat;
    public LineOfSight? enemySight;
    public AudioSource? source;
    public Enemy? enemy;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        source!.clip = throwMeat;
        enemy = GameController.Instance?.enemyScript;
        // A level without a monster leaves the meat lying where it falls.
        enemySight = enemy.IsAlive() ? enemy.GetComponent<LineOfSight>() : null;
    }

    protected override void FixedUpdate()
    {
        if (enemySight is null || !enemySight.isActiveAndEnabled) return;
        if (enemySight.isInLineOfSight(transform)) enemy!.MeatTrigger(transform);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // A contact before the first frame has no source yet.
        if (source is null) return;
        if (!source.isPlaying && throwMeat.IsAlive()) source.Play();
    }
}
