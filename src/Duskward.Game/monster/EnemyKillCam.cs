using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// The kill camera, under a rig object that the monster carries. Switched on at the attack, it lets go of the
/// monster (the rig stays where the attack began) and, when the player is caught, plays the death clip.
/// </summary>
public class EnemyKillCam : Component
{
    public const string DeathClipName = "Player Death Anim";

    /// <summary>The kill-camera rig: this object's parent.</summary>
    public Transform? myParent;
    /// <summary>This object's animation component, holding the death clip.</summary>
    public Animation? anim;

    protected override void Awake()
    {
        myParent = transform.parent;
        anim = GetComponent<Animation>();
    }

    protected override void OnEnable()
    {
        myParent!.gameObject.SetActive(true);
        myParent.SetParent(null, true);
        Enemy.onPlayerCaught += PlayDeathCamAnim;
    }

    protected override void OnDisable() => Enemy.onPlayerCaught -= PlayDeathCamAnim;

    public void PlayDeathCamAnim() => anim!.Play(DeathClipName);
}
