using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// Frames the creature in the kill camera. When the attack switches the rig on, the rig goes a stride from the
/// monster on the side of the caught player, turned to the monster, and nearer if a wall or a door frame would
/// stand between; left alone it would wait in front of the monster, wherever the monster happened to face. Each
/// frame after the death clip has moved the camera, the camera's aim is turned just enough to keep the
/// creature's head well inside the picture, so the lunge stays in view while the player falls.
/// </summary>
public class KillCamFraming : Component
{
    /// <summary>The monster that carries the rig, and the head the camera keeps in view.</summary>
    public Transform? monster, head;
    /// <summary>The kill camera, under the rig.</summary>
    public Camera? cam;
    /// <summary>How far from the monster the camera stands, and the nearest it may come when a wall is in the way.</summary>
    public float distance = 1.25f, nearest = 0.6f;
    /// <summary>The part of the half picture the head is kept within, across and up or down.</summary>
    public float keep = 0.6f;

    private bool _placed;

    protected override void OnEnable()
    {
        _placed = false;
        var player = GameObject.FindWithTag("Player");
        if (monster is null || player is null || !player.activeInHierarchy) return;
        var from = monster.position;
        var to = player.transform.position - from;
        to.Y = 0;
        var dir = to.LengthSquared() > 1e-6f ? Vector3.Normalize(to) : Flat(monster.forward);
        // The camera's eyes at the kill camera's height: as far as the distance, or short of what is in the way.
        var eyes = from + new Vector3(0, Monster.KillCamHeight, 0);
        float d = distance;
        if (Physics.Raycast(eyes, dir, out var hit, distance + 0.25f) && !hit.transform.IsChildOf(monster)
            && !hit.transform.IsChildOf(player.transform))
            d = Math.Clamp(hit.distance - 0.25f, nearest, distance);
        transform.SetPositionAndRotation(from + dir * d, Mathf.LookRotation(-dir, Vector3.UnitY));
        _placed = true;
    }

    protected override void LateUpdate()
    {
        if (!_placed || cam is null || head is null || !head.gameObject.IsAlive()) return;
        var t = cam.transform;
        var d = head.position - t.position;
        float z = Vector3.Dot(d, t.forward);
        if (z < 0.05f) return;
        float tanV = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad) * keep, tanH = tanV * cam.aspect;
        float x = Vector3.Dot(d, t.right) / z, y = Vector3.Dot(d, t.up) / z;
        float yaw = MathF.Atan(x) - MathF.Atan(Math.Clamp(x, -tanH, tanH));
        float pitch = MathF.Atan(y) - MathF.Atan(Math.Clamp(y, -tanV, tanV));
        if (yaw == 0f && pitch == 0f) return;
        // Turned about the camera's own axes, after the clip's pose: the clip's shake and roll stay.
        t.localRotation = t.localRotation * Mathf.Euler(-pitch * Mathf.Rad2Deg, yaw * Mathf.Rad2Deg, 0);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
