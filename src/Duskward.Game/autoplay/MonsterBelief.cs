using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Interaction;
using Duskward.Game.Level;
using Duskward.Game.Menus;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Autoplay;

/// <summary>
/// What a player makes of the monster from what they have seen and heard of it: where it was last, which way it
/// was going, whether it screamed (it is after them), and whether it is busy with meat or a clock and for how long.
/// Fed only from <see cref="Perceived"/>.
/// </summary>
public sealed class MonsterBelief
{
    /// <summary>How long after its scream a chase is taken to go on, unless it is heard eating or writhing first.</summary>
    public const double ChaseMemory = 4.0;
    /// <summary>Seconds it is held after its chewing starts, and after its wailing starts.</summary>
    public const double EatingHold = 10.0, WrithingHold = 11.0;
    /// <summary>Faster than this (units a second) it is running: after someone or to meat.</summary>
    public const float RunningSpeed = 1.7f;
    /// <summary>Fixes closer together than this are not used to judge its speed.</summary>
    private const double SpeedBase = 0.5;
    /// <summary>A way of going older than this is forgotten.</summary>
    private const double SpeedMemory = 2.0;

    /// <summary>It has been seen or heard at least once.</summary>
    public bool Known { get; private set; }
    /// <summary>Where it was last seen or heard.</summary>
    public Vector3 At { get; private set; }
    /// <summary>When it was last seen or heard.</summary>
    public double AtTime { get; private set; } = double.NegativeInfinity;
    /// <summary>Its velocity on the floor, judged from the last fixes.</summary>
    public Vector3 Velocity { get; private set; }
    /// <summary>When it was last seen, and which way it faced then.</summary>
    public double SeenTime { get; private set; } = double.NegativeInfinity;
    public Vector3 Facing { get; private set; }
    /// <summary>When its scream was last heard starting.</summary>
    public double ScreamTime { get; private set; } = double.NegativeInfinity;
    /// <summary>Until when it is held by meat or a clock.</summary>
    public double BusyUntil { get; private set; } = double.NegativeInfinity;

    private Vector3 _base;
    private double _baseTime = double.NegativeInfinity;
    private int _baseKind;
    private bool _screaming, _eating, _writhing;

    /// <summary>Takes in what was perceived at <paramref name="now"/>.</summary>
    public void Update(Perceived p, double now)
    {
        bool screaming = false, eating = false, writhing = false;
        Vector3? fix = null;
        // Where it is comes from the sight of it first, else its feet, else its voice; only fixes of one kind are
        // compared for its speed (its voice is in its head, a little ahead of its feet).
        int kind = int.MaxValue;
        foreach (var h in p.Heard)
        {
            switch (h.Kind)
            {
                case MonsterNoise.Scream: screaming = true; break;
                case MonsterNoise.Eating: eating = true; break;
                case MonsterNoise.Writhing: writhing = true; break;
            }
            int k = h.Kind == MonsterNoise.Step ? 1 : 2;
            if (k < kind)
            {
                kind = k;
                fix = h.From;
            }
        }
        if (p.Seen)
        {
            fix = p.SeenAt;
            kind = 0;
            SeenTime = now;
            Facing = p.SeenFacing;
        }
        if (screaming && !_screaming) ScreamTime = now;
        if (eating && !_eating) Hold(now + EatingHold);
        if (writhing && !_writhing) Hold(now + WrithingHold);
        (_screaming, _eating, _writhing) = (screaming, eating, writhing);

        if (fix is not { } f) return;
        Known = true;
        At = f;
        AtTime = now;
        if (now - _baseTime > SpeedMemory)
        {
            Velocity = Vector3.Zero;
            (_base, _baseTime, _baseKind) = (f, now, kind);
        }
        else if (kind != _baseKind) (_base, _baseTime, _baseKind) = (f, now, kind);
        else if (now - _baseTime >= SpeedBase)
        {
            var v = (f - _base) / (float)(now - _baseTime);
            v.Y = 0f;
            Velocity = Velocity == Vector3.Zero ? v : Vector3.Lerp(Velocity, v, 0.6f);
            (_base, _baseTime) = (f, now);
        }
    }

    private void Hold(double until)
    {
        BusyUntil = Math.Max(BusyUntil, until);
        ScreamTime = double.NegativeInfinity;   // whatever it was after, it is held now
    }

    /// <summary>Which way it looks, as far as can be told: the way it faced when just seen, or the way it is
    /// walking; null when that is not known.</summary>
    public Vector3? Heading(double now)
    {
        if (now - SeenTime < 0.6) return Facing;
        if (Age(now) < 1.5 && Velocity.LengthSquared() > 0.7f * 0.7f) return Vector3.Normalize(Velocity);
        return null;
    }

    /// <summary>Seconds since it was last seen or heard.</summary>
    public double Age(double now) => now - AtTime;

    /// <summary>It is held by meat or a clock for at least <paramref name="margin"/> seconds more.</summary>
    public bool Busy(double now, double margin = 0) => now + margin < BusyUntil;

    /// <summary>It is after the player: it screamed a moment ago, or it was just now running at them.</summary>
    public bool Chasing(double now, Vector3 me)
    {
        if (Busy(now)) return false;
        if (now - ScreamTime < ChaseMemory) return true;
        // Without the scream, only seeing it run at the player says so (a heard position wanders between its head
        // and its feet).
        if (now - SeenTime > 0.5 || Velocity.Length() < RunningSpeed) return false;
        var towards = me - At;
        towards.Y = 0f;
        return Vector3.Dot(Velocity, Vector3.Normalize(towards)) > RunningSpeed * 0.8f;
    }

    /// <summary>Where it is likely to be <paramref name="ahead"/> seconds from <paramref name="now"/> (it is taken
    /// to keep going as it went, for up to three seconds past the last fix).</summary>
    public Vector3 Predict(double now, double ahead = 0)
    {
        if (Busy(now + ahead)) return At;
        double t = Math.Clamp(now + ahead - AtTime, 0, 3);
        return At + Velocity * (float)t;
    }
}
