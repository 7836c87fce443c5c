using System.Collections;
using System.Numerics;
using Duskward.Game.Flow;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// A thrown alarm clock. Its first contact with anything sets it ringing and trembling for as long as the ring
/// plays; if the monster is within earshot at that moment (the source's maximum distance), it writhes. It rings
/// only once; afterwards it lies silent and switched off.
/// </summary>
public class AlarmClock : Component
{
    public AudioClip? ringClip;
    /// <summary>The clock's own source; its maximum distance is the earshot.</summary>
    public AudioSource? source;
    public Enemy? enemy;
    public bool isTriggered;

    /// <summary>How far the clock is shaken each frame while it rings.</summary>
    private const float Tremble = 0.015f;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        enemy = GameController.Instance?.enemyScript;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isTriggered) return;
        StartCoroutine(Buzzing());
        AgonizeEnemy();
    }

    private IEnumerator Buzzing()
    {
        isTriggered = true;
        source!.clip = ringClip;
        source.Play();
        yield return null;
        while (source.isPlaying)
        {
            // Frames of a paused game (time scale 0) leave it still.
            if (Time.deltaTime > 0f) transform.position += Rand.insideUnitSphere * Tremble;
            yield return null;
        }
        enabled = false;
    }

    /// <summary>The earshot test, once, at the first contact.</summary>
    private void AgonizeEnemy()
    {
        if (!enemy.IsAlive()) return;
        float earshot = source!.maxDistance;
        if (Vector3.DistanceSquared(transform.position, enemy.transform.position) < earshot * earshot)
            enemy.StartAgonizing();
    }
}
