using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// Frames the creature in the kill camera. When the attack switches the rig on, the rig goes a stride from the
/// monster on the side of the caught player, turned to the monster, and nearer if a wall or a door frame would
/// stand between; left alone it would wait in front of the monster, wherever the monster happened to face. Each
/// frame of the attack, once the death clip has posed the camera, the camera's aim is turned just enough to keep
/// the creature's head well inside the picture, so the rearing up and the lunge stay in view while the player
/// falls; as it walks off afterwards the eyes follow it until a wall hides it.
/// It sits on the camera's own object, after the death clip's player: the clip poses the camera in its late
/// update, and this turns the pose it left, not one the clip is about to overwrite.
/// </summary>
public class KillCamFraming : Component
{
    /// <summary>The monster that carries the rig, and the head the camera keeps in view.</summary>
    public Transform? monster, head;
    /// <summary>The kill camera (on this object).</summary>
    public Camera? cam;
    /// <summary>How far from the monster the camera stands, and the nearest it may come when a wall is in the way.</summary>
    public float distance = 1.7f, nearest = 0.6f;
    /// <summary>How far the death clip carries the camera back as the player falls, and the room kept from a wall after it.</summary>
    public float fallBack = 0.5f, wallRoom = 0.15f;
    /// <summary>The part of the half picture the head is kept within, across and up or down.</summary>
    public float keep = 0.45f;

    private bool _placed;
    private Enemy? _enemy;

    protected override void OnEnable()
    {
        _placed = false;
        var rig = transform.parent;
        var player = GameObject.FindWithTag("Player");
        if (monster is null || rig is null || player is null || !player.activeInHierarchy) return;
        _enemy = monster.gameObject.GetComponent<Enemy>();
        var from = monster.position;
        var to = player.transform.position - from;
        to.Y = 0;
        var dir = to.LengthSquared() > 1e-6f ? Vector3.Normalize(to) : Flat(monster.forward);
        // The camera's eyes at the kill camera's height: as far as the distance, or short of what is in the way by the
        // room the player's fall needs, so the camera does not end up in a wall or a wardrobe behind them.
        var eyes = from + new Vector3(0, Monster.KillCamHeight, 0);
        float d = distance;
        // Past the monster's own body and the player (still standing there), to the first wall, door or furniture.
        float from0 = 0f, reach = distance + fallBack + wallRoom;
        for (int i = 0; i < 4 && Physics.Raycast(eyes + dir * from0, dir, out var hit, reach - from0); i++)
        {
            if (hit.transform.IsChildOf(monster) || hit.transform.IsChildOf(player.transform))
            {
                from0 += hit.distance + 0.02f;
                continue;
            }
            d = Math.Clamp(from0 + hit.distance - fallBack - wallRoom, nearest, distance);
            break;
        }
        rig.SetPositionAndRotation(from + dir * d, Mathf.LookRotation(-dir, Vector3.UnitY));
        _placed = true;
        // The first picture is drawn before this has a late update of its own.
        Aim();
    }

    protected override void LateUpdate()
    {
        // Once the attack is over the creature walks off: the fallen player's eyes follow it while they can see it,
        // and rest where it went out of sight.
        if (_enemy.IsAlive() && _enemy!.currentState != "isAttacking" && !InSight()) return;
        Aim();
    }

    private bool InSight()
    {
        if (cam is null || head is null || monster is null || !head.gameObject.IsAlive()) return false;
        var from = cam.transform.position;
        return !Physics.Linecast(from, head.position, out var hit) || hit.transform.IsChildOf(monster);
    }

    private void Aim()
    {
        if (!_placed || cam is null || head is null || !head.gameObject.IsAlive()) return;
        var t = cam.transform;
        float tanV = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad) * keep, tanH = tanV * cam.aspect;
        // Across first, then up or down from the turned aim; a head beside or behind the camera is turned to as well.
        var d = head.position - t.position;
        float across = MathF.Atan2(Vector3.Dot(d, t.right), Vector3.Dot(d, t.forward));
        float limitH = MathF.Atan(tanH);
        float yaw = across - Math.Clamp(across, -limitH, limitH);
        if (yaw != 0f) t.localRotation = t.localRotation * Mathf.Euler(0, yaw * Mathf.Rad2Deg, 0);
        float up = MathF.Atan2(Vector3.Dot(d, t.up), Vector3.Dot(d, t.forward));
        float limitV = MathF.Atan(tanV);
        float pitch = up - Math.Clamp(up, -limitV, limitV);
        // Turned about the camera's own axes, after the clip's pose: the clip's shake and roll stay.
        if (pitch != 0f) t.localRotation = t.localRotation * Mathf.Euler(-pitch * Mathf.Rad2Deg, 0, 0);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
