using System.Collections;
using System.Globalization;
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

/// <summary>How the escape bot plays.</summary>
public enum BotStyle
{
    /// <summary>Listens and looks out for the monster, keeps out of its sight, waits, hides, throws meat and clocks.</summary>
    Careful,
    /// <summary>Takes the shortest way to each thing it needs and pays the monster no heed.</summary>
    Reckless,
}

/// <summary>
/// Plays the whole way out with the monster awake, through the player's own input. It knows the house's plan (where
/// things can lie, how the rooms join) as someone who has played before, but of the monster it knows only what its
/// <see cref="IMonsterSenses"/> tell it, gathered into a <see cref="MonsterBelief"/>. A careful bot runs each task
/// (fetch a tool, cut a wire, take a plank off) under watch: when the monster is near enough to see it or is after
/// it, the task is dropped, the bot gets out of the way (into a hiding place near at hand, to a corner out of its
/// sight, a distraction thrown, a sprint when it is after the bot), waits until it is quiet again, and takes the
/// task up afresh. It never follows the monster into a room with one way in: that is where it turns round.
/// </summary>
public sealed class EscapeBot
{
    /// <summary>Nearer than this the monster notices the player whichever way it looks (with a margin).</summary>
    public const float NearDanger = 3.2f;
    /// <summary>How much further than the night's sight range a careful bot keeps out of the monster's sight.</summary>
    public const float SightMargin = 2.5f;
    /// <summary>How far ahead of itself a careful bot looks for danger on its way.</summary>
    private const float Lookahead = 2.5f;
    /// <summary>Heights of the monster's eyes and of the player's head above the floor, for lines of sight.</summary>
    private const float MonsterEyes = 1.9f, PlayerHead = 1.5f;
    /// <summary>Quiet this long (nothing near, nothing after it) before a careful bot takes its task up again.</summary>
    private const double CalmBeforeResuming = 1.5;
    /// <summary>A distraction is thrown at most this often.</summary>
    private const double ThrowEvery = 3.0;
    /// <summary>How far a thrown clock's ring reaches the monster (as a player learns it soon enough), less a margin.</summary>
    private const float ClockReach = 10.5f;
    /// <summary>How far the monster may come the bot's way in the next few seconds, for judging a hiding spot.</summary>
    private const float SoonReach = 3f;
    /// <summary>The monster this near the door of the room with one way in that the bot is in: the bot is cornered.</summary>
    private const float CorneredAt = 6f;
    /// <summary>How far a careful bot goes to a hiding place when the monster comes near.</summary>
    private const float HideoutReach = 8f;
    /// <summary>Cosine of the half-angle of the cone the monster is taken to see in when its heading is known.</summary>
    private static readonly float ConeCos = MathF.Cos(75f * Mathf.Deg2Rad);

    private readonly Playthrough _play;
    private readonly IMonsterSenses _senses;
    private readonly Perceived _perceived = new();
    private readonly NavMeshPath _path = new();
    private readonly NavMeshPath _ahead = new();
    private readonly List<Vector3> _spots;
    private readonly RoomMap _rooms = RoomMap.From(LevelScene.Describe());
    private int _sensedFrame = -1;
    private bool _watching = true;
    private double _lastThrow = double.NegativeInfinity;
    private HidingPlace[] _hideouts = [];
    /// <summary>Within this, with a free line between them, the monster may see the player: the night's sight range
    /// with a margin, as someone who has played this difficulty before has learnt it.</summary>
    private readonly float SightDanger;

    public BotStyle Style { get; }
    public MonsterBelief Belief { get; } = new();

    /// <summary>What the run came to: how often it got out of the way, and what it threw.</summary>
    public int Evasions { get; private set; }
    public int MeatThrown { get; private set; }
    public int ClocksThrown { get; private set; }
    public int Hides { get; private set; }
    public double WaitedSeconds { get; private set; }
    /// <summary>Seconds of play when the exit door opened (null until then).</summary>
    public double? EscapedAt { get; private set; }

    public EscapeBot(Playthrough play, IMonsterSenses senses, BotStyle style)
    {
        _play = play;
        _senses = senses;
        Style = style;
        _spots = FloorSpots();
        SightDanger = Nights.Of(Difficulties.Current).SightRange + SightMargin;
    }

    private double Now => _play.Seconds;
    private Vector3 Feet => _play.Player.transform.position;

    // ---------------------------------------------------------------- the way out

    /// <summary>The whole escape, up to the exit door's opening.</summary>
    public IEnumerable Play()
    {
        yield return _play.InControl();
        _hideouts = EngineObject.FindObjectsOfType<HidingPlace>();

        // The door first, as anyone would: the live bolts are what the touch reaches, and they say what to do.
        yield return Do(() => TouchAndRead("House/Exit bolts", TextKeys.PowerCut));

        var tools = BlindEscapeScenario.Tools.Select(id => BlindEscapeScenario.FindTool(_play, id)).ToList();
        var covers = tools.ToDictionary(t => t, BlindEscapeScenario.Cover);
        while (tools.Count > 0)
        {
            if (Style == BotStyle.Careful) yield return Do(GatherSupplies);
            var next = tools.OrderBy(t => WayTo(t.transform.position)).First();
            tools.Remove(next);
            yield return Do(() => Fetch(next, covers[next]));
        }

        for (int i = 1; i <= 3; i++)
        {
            var wire = _play.Object($"House/Fuse box/Wire {i}");
            yield return Do(() => CutWire(wire, i));
        }
        yield return _play.Until(() => !SceneObjects.Find("House/Exit bolts").IsAlive(), 2, "the bolts to go out");
        _play.Say($"{Clock()}: the wires are cut and the bolts are gone");

        yield return Do(ReadTheDoor);
        foreach (var id in new[] { "Plank 2", "Plank 1", "Padlock 1", "Code padlock", "Padlock 2" })
        {
            var hurdle = _play.Object($"{BlindEscapeScenario.Frame}/{id}").GetComponent<HurdlesBaseClass>()!;
            yield return Do(() => BlindEscapeScenario.TakeOff(_play, hurdle, id));
        }
        _play.Say($"{Clock()}: the planks and the locks are off");

        yield return Do(OpenTheDoor);
        _watching = false;
        EscapedAt = Now;
    }

    private IEnumerable TouchAndRead(string id, string message)
    {
        yield return _play.Touch(id);
        yield return BlindEscapeScenario.ExpectMessage(_play, message);
    }

    /// <summary>Touches the exit door where it shows between what is nailed and locked on it, and reads what it says.</summary>
    private IEnumerable ReadTheDoor()
    {
        yield return BlindEscapeScenario.TouchWhereSeen(_play, _play.Object("House/Exit door"), BlindEscapeScenario.AtTheDoor);
        yield return BlindEscapeScenario.ExpectMessage(_play, TextKeys.Door);
    }

    private IEnumerable Fetch(GameObject tool, (PlayAnimation? cover, CabinetEntry? cabinet) where)
    {
        var (cover, cabinet) = where;
        var name = tool.name.ToLowerInvariant();
        bool drawer = cabinet?.Front == CabinetFront.Drawers;
        if (tool.IsAlive())
        {
            if (cabinet is not null)
            {
                // Up to the front first, out of the way of a swinging door; a drawer opens towards the player, who
                // then steps up to look down into it.
                float away = drawer ? 0.6f : MathF.Max(0.9f, cabinet.DoorWidth + 0.45f);
                yield return BlindEscapeScenario.WalkNear(_play, cabinet.InFront(away));
            }
            if (cover is not null && !cover.isOpened)
            {
                yield return _play.Touch(cover.gameObject);
                yield return _play.Wait(1.2);
            }
            if (drawer) yield return BlindEscapeScenario.WalkNear(_play, cabinet!.InFront(0.3f));
            yield return _play.Touch(tool);
            yield return _play.Until(() => !tool.IsAlive(), 2, $"the {name} to be picked up");
            _play.Say($"{Clock()}: picked up the {name}");
            yield return BlindEscapeScenario.ExpectMessage(_play, BlindEscapeScenario.Found(tool.name));
        }
        if (cover is not null && cover.isOpened)
        {
            yield return _play.Wait(0.3);
            yield return _play.Touch(cover.gameObject);
            yield return _play.Wait(1.2);
        }
    }

    private IEnumerable CutWire(GameObject wire, int i)
    {
        if (Cut(wire)) yield break;
        yield return _play.Touch(wire);
        yield return _play.Until(() => Cut(wire), 2, $"wire {i} to be cut");
    }

    private static bool Cut(GameObject wire) => wire.GetComponent<MeshFilter>()!.sharedMesh!.name == "Cut wire";

    private IEnumerable OpenTheDoor()
    {
        yield return _play.Touch("House/Exit door");
        yield return _play.Until(() => SceneObjects.Find("House/Exit door")?.GetComponent<ExitDoor>() is null, 1, "the exit door to open");
    }

    /// <summary>The meat and clocks lying near where the bot stands: picked up on the way.</summary>
    private IEnumerable GatherSupplies()
    {
        foreach (var (id, reach) in Supplies())
        {
            var pickup = SceneObjects.Find(id);
            if (!pickup.IsAlive() || WayTo(reach) > 6f) continue;
            yield return _play.Touch(pickup!);
            yield return _play.Until(() => !pickup.IsAlive(), 2, $"the {pickup!.name.ToLowerInvariant()} to be picked up");
            _play.Say($"{Clock()}: picked up the {pickup.name.ToLowerInvariant()}");
        }
    }

    private static IEnumerable<(string id, Vector3 reach)> Supplies()
    {
        foreach (var e in LevelScene.Describe().Entries)
        {
            if (e is MeatPickup m) yield return (m.Id, m.Reach);
            else if (e is ClockPickup c) yield return (c.Id, c.Reach);
        }
    }

    // ---------------------------------------------------------------- keeping watch

    /// <summary>
    /// Runs <paramref name="task"/> to its end. A careful bot watches every frame; when the monster is a danger it
    /// breaks the task off, gets out of the way (<see cref="Evade"/>) and starts the task again from its top, so
    /// every task is written to pick up where it was (a tool already taken is not looked for again).
    /// </summary>
    private IEnumerable Do(Func<IEnumerable> task)
    {
        while (true)
        {
            var why = Threat.None;
            yield return Watched(task(), () => Style == BotStyle.Careful ? why = Danger(lookingAhead: true) : Threat.None);
            if (why == Threat.None) yield break;
            _play.ReleaseKeys();
            yield return Watched(Evade(why), null);
        }
    }

    /// <summary>Runs <paramref name="steps"/> (and the steps they yield) a frame at a time, sensing before every
    /// frame; stops early when <paramref name="breakOn"/> names a threat.</summary>
    private IEnumerable Watched(IEnumerable steps, Func<Threat>? breakOn)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(steps.GetEnumerator());
        while (stack.Count > 0)
        {
            Sense();
            if (breakOn is not null && breakOn() != Threat.None) yield break;
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null: yield return null; break;
                case IEnumerable more: stack.Push(more.GetEnumerator()); break;
                case IEnumerator more: stack.Push(more); break;
                default: throw new InvalidOperationException($"a script yields null or steps, not {top.Current}");
            }
        }
    }

    /// <summary>What the senses tell, once a frame; a player switched off has been caught.</summary>
    private void Sense()
    {
        if (_play.Frames == _sensedFrame) return;
        _sensedFrame = _play.Frames;
        if (!_watching) return;
        if (GameObject.FindWithTag("Player") is null) _play.Fail("caught by the monster");
        _senses.Sense(_perceived);
        Belief.Update(_perceived, Now);
    }

    /// <summary>Why a careful bot breaks off what it does.</summary>
    private enum Threat { None, Chased, Near, InTheWay }

    /// <summary>What the monster is to the bot now: after it, near enough to see it now or in a moment (or, walking,
    /// a little further along its way), held by meat or a clock right in its way, or none of these.</summary>
    private Threat Danger(bool lookingAhead)
    {
        var b = Belief;
        double now = Now;
        if (!b.Known) return Threat.None;
        var me = Feet;
        bool walking = lookingAhead && _play.Holds(KeyCode.W);
        var ahead = me + Flat(_play.Player.transform.forward) * Lookahead;
        if (b.Busy(now) && b.BusyUntil - now > TimeToHide(me))
        {
            // Held by meat or a clock, it notices nobody: harmless while it lasts, unless it stands in the way.
            bool inTheWay = FlatDistanceSq(me, b.At) < 2.5f * 2.5f || (walking && FlatDistanceSq(ahead, b.At) < 1.8f * 1.8f);
            return inTheWay ? Threat.InTheWay : Threat.None;
        }
        if (b.Chasing(now, me)) return Threat.Chased;
        if (b.Age(now) > 8) return Threat.None;
        var m0 = b.Predict(now);
        var m1 = b.Predict(now, 1.5);
        var heading = b.Heading(now);
        // In plain view and not turned away: too near, whichever way it may turn next.
        if (now - b.SeenTime < 0.2 && FlatDistanceSq(me, b.At) < SightDanger * SightDanger
            && Vector3.Dot(b.Facing, Mathf.Normalized((me - b.At) with { Y = 0f })) > -0.3f) return Threat.Near;
        if (Exposed(me, m1, heading) || ExposedSoon(me, m0, heading)) return Threat.Near;
        // A room with one way in is where it turns round: never follow it in, nor stay in with it.
        if (InItsRoom(me, m0) || (walking && InItsRoom(ahead, m0))) return Threat.Near;
        if (Cornered(me, m0)) return Threat.Near;
        if (walking && Exposed(ahead, m1, heading) && !Physics.Linecast(me + Up(PlayerHead), ahead + Up(PlayerHead))) return Threat.Near;
        return Threat.None;
    }

    /// <summary>Seconds the bot needs to be out of the monster's sight from where it stands (a rough walk out of its range).</summary>
    private double TimeToHide(Vector3 me)
        => 2.0 + MathF.Max(0f, SightDanger - MathF.Sqrt(FlatDistanceSq(me, Belief.At))) / _play.Player.walkSpeed;

    /// <summary>Whether the monster standing at <paramref name="monster"/> could notice a player standing at
    /// <paramref name="spot"/>: near, or in its sight; with no <paramref name="heading"/> known it may look any way,
    /// else it sees in a cone about that way (a little wider than it is, for its turning).</summary>
    private bool Exposed(Vector3 spot, Vector3 monster, Vector3? heading = null)
    {
        float d2 = FlatDistanceSq(spot, monster);
        if (d2 < NearDanger * NearDanger) return true;
        if (d2 > SightDanger * SightDanger) return false;
        if (heading is { } h && Vector3.Dot(h, Mathf.Normalized((spot - monster) with { Y = 0f })) < ConeCos) return false;
        return Clear(spot + Up(PlayerHead), monster + Up(MonsterEyes));
    }

    /// <summary>Whether the monster at <paramref name="monster"/> could notice a player at <paramref name="spot"/>
    /// now, or after walking <paramref name="reach"/> units of the way towards them (out of a door, round a corner)
    /// unless it is known to be going another way.</summary>
    private bool ExposedSoon(Vector3 spot, Vector3 monster, Vector3? heading, float reach = SoonReach)
    {
        if (Exposed(spot, monster, heading)) return true;
        if (FlatDistanceSq(spot, monster) > (SightDanger + reach) * (SightDanger + reach)) return false;
        if (!NavMesh.CalculatePath(monster + Up(0.1f), spot + Up(0.1f), _ahead) || _ahead.cornerCount < 2) return false;
        if (heading is { } h && Vector3.Dot(h, Mathf.Normalized((_ahead.GetCorner(1) - monster) with { Y = 0f })) < 0.35f) return false;
        return Exposed(spot, Along(_ahead, reach));
    }

    /// <summary>The point <paramref name="distance"/> along a path (its end when it is shorter).</summary>
    private static Vector3 Along(NavMeshPath path, float distance)
    {
        var a = path.GetCorner(0);
        for (int i = 1; i < path.cornerCount; i++)
        {
            var b = path.GetCorner(i);
            float leg = Vector3.Distance(a, b);
            if (leg >= distance) return Vector3.Lerp(a, b, distance / MathF.Max(leg, 1e-4f));
            distance -= leg;
            a = b;
        }
        return a;
    }

    /// <summary>Whether <paramref name="spot"/> is in the same room as the monster, a room with a single way in
    /// (it will turn round in there and come back out), near enough for it to see across.</summary>
    private bool InItsRoom(Vector3 spot, Vector3 monster)
    {
        int room = _rooms.RoomAt(monster);
        return room >= 0 && _rooms.OpeningsOf(room).Count == 1 && _rooms.RoomAt(spot) == room
               && FlatDistanceSq(spot, monster) < SightDanger * SightDanger;
    }

    /// <summary>The door of the room <paramref name="at"/> is in, when that room has one way in only; else null.</summary>
    private Vector3? DoorOf(Vector3 at)
    {
        int room = _rooms.RoomAt(at);
        if (room < 0 || _rooms.OpeningsOf(room).Count != 1) return null;
        var middle = _rooms.Openings[_rooms.OpeningsOf(room)[0]].Middle;
        return new Vector3(middle.X, at.Y, middle.Y);
    }

    /// <summary>The bot is in a room with one way in, and the monster is by that door, outside: its way out is
    /// closing.</summary>
    private bool Cornered(Vector3 me, Vector3 monster)
        => DoorOf(me) is { } door && _rooms.RoomAt(monster) != _rooms.RoomAt(me) && FlatDistanceSq(monster, door) < CorneredAt * CorneredAt;

    /// <summary>Nothing solid between the two points, but for what stands right at the far end (the monster itself)
    /// or the player's own body.</summary>
    private static bool Clear(Vector3 from, Vector3 to)
    {
        if (!Physics.Linecast(from, to, out var hit)) return true;
        if (hit.collider.gameObject.CompareTag("Player")) return true;
        return hit.distance >= Vector3.Distance(from, to) - 0.45f;
    }

    // ---------------------------------------------------------------- getting out of the way

    /// <summary>
    /// The monster is a danger. A chase is answered with a clock or meat when there is one and a throw can work, else
    /// by a sprint to where it cannot see (and into a hiding place, if one is at hand once out of its sight); a
    /// monster near is hidden from in a hiding place near at hand, or kept out of sight of from a spot it is not
    /// coming to (or, coming on, stopped with a clock); one held by meat or a clock in the bot's way is waited out of
    /// sight of until it has gone. Ends once it has been quiet for a moment.
    /// </summary>
    private IEnumerable Evade(Threat why)
    {
        Evasions++;
        double started = Now;
        double calmSince = Now;
        var b = Belief;
        var blockedAt = b.At;
        _play.Say($"{Clock()}: the monster {Said(why)}, {Distance():0.0} m off ({(Now - b.SeenTime < 0.5 ? "seen" : "heard")})");
        while (true)
        {
            Sense();
            double now = Now;
            var me = Feet;
            var threat = Danger(lookingAhead: false);
            if (threat == Threat.Chased)
            {
                calmSince = now;
                if (CanThrowClock(me)) { yield return ThrowClock(); continue; }
                if (CanThrowMeat(me)) { yield return ThrowMeat(); continue; }
                // Out of its sight for a moment, with a hiding place at hand: in, before it comes round the corner.
                if (now - b.SeenTime > 0.4 && !Exposed(me, b.Predict(now)) && Hideout(me, within: 4f, chased: true) is { } place)
                {
                    yield return HideIn(place);
                    continue;
                }
                yield return GetAway(chased: true);
                continue;
            }
            if (b.Busy(now))
            {
                // Held where it stands. Still in the way, or free again before the bot could hide: out of its sight
                // and wait. Otherwise the bot can go about its business.
                bool stillInTheWay = why == Threat.InTheWay && FlatDistanceSq(b.At, blockedAt) < 1.5f * 1.5f;
                if (stillInTheWay || threat != Threat.None)
                {
                    calmSince = now;
                    if (ExposedSoon(me, b.At, null))
                    {
                        if (Hideout(me, within: 12f, chased: false) is { } refuge) yield return HideIn(refuge);
                        else yield return GetAway(chased: false);
                    }
                    else
                    {
                        _play.Face(b.At + Up(1.2f), 3f);
                        yield return null;
                    }
                    continue;
                }
                if (now - calmSince >= 0.3) break;
                yield return null;
                continue;
            }
            if (threat != Threat.None || Lingering(me))
            {
                calmSince = now;
                var m = b.Predict(now);
                bool coming = b.Age(now) < 1.5 && Vector3.Dot(b.Velocity, Mathf.Normalized(me - m)) > 0.3f;
                if (coming && FlatDistanceSq(me, m) < 6f * 6f && CanThrowClock(me)) { yield return ThrowClock(); continue; }
                yield return GetAway(chased: false);
                continue;
            }
            // Quiet for now: keep an eye on where it was, and go back to work once it stays quiet.
            if (b.Known && b.Age(now) < 10) _play.Face(b.Predict(now) + Up(1.2f), 3f);
            if (now - calmSince >= CalmBeforeResuming) break;
            yield return null;
        }
        _play.ReleaseKeys();
        WaitedSeconds += Now - started;
    }

    private static string Said(Threat why) => why switch
    {
        Threat.Chased => "is after me",
        Threat.InTheWay => "is held, but in my way",
        _ => "is near",
    };

    /// <summary>Still about: near, or soon in sight if it goes on as it went.</summary>
    private bool Lingering(Vector3 me)
    {
        var b = Belief;
        double now = Now;
        if (b.Age(now) > 6) return false;
        return FlatDistanceSq(me, b.Predict(now)) < 4.5f * 4.5f || Exposed(me, b.Predict(now, 3), b.Heading(now));
    }

    /// <summary>
    /// Half a second's walk towards the nearest floor spot the monster will not see from where it is or is going,
    /// along a way that keeps clear of it; with no such spot, stands still facing it. Chased, any way that keeps
    /// out of its reach will do.
    /// </summary>
    private IEnumerable GetAway(bool chased)
    {
        var me = Feet;
        // A hiding place near at hand is the surest refuge.
        if (!chased && Hideout(me, within: HideoutReach, chased: false) is { } here)
        {
            yield return HideIn(here);
            yield break;
        }
        // No way there out of its sight: a way out of its reach will do.
        if ((SafeSpot(me, chased) ?? (chased ? null : SafeSpot(me, chased: true))) is { } spot)
        {
            double until = Now + 0.5;
            // Chased, it runs: faster than it does, while the breath lasts.
            if (chased && CanSprint()) _play.Hold(Bindings.KeyOf(GameAction.Sprint));
            yield return _play.WalkTo(spot with { Y = _play.Player.transform.position.Y }, within: 0.3f, timeout: 30,
                                      stop: () => { Sense(); return Now >= until; });
            _play.ReleaseKeys();
            if (FlatDistanceSq(Feet, spot) < 0.5f * 0.5f) yield return null;
            yield break;
        }
        if (!chased && Hideout(me, within: 9f, chased: false) is { } place)
        {
            yield return HideIn(place);
            yield break;
        }
        _play.ReleaseKeys();
        _play.Face(Belief.Predict(Now) + Up(1.2f), 3f);
        yield return null;
    }

    /// <summary>The player can sprint: breath enough, and not winded.</summary>
    private bool CanSprint()
        => _play.Player.GetComponent<PlayerMoves>() is not { } moves || (!moves.isWinded && moves.stamina > 0.15f);

    /// <summary>The nearest hiding place, no further than <paramref name="within"/> to walk, whose way in keeps out
    /// of the monster's sight (chased: out of its reach); null when there is none.</summary>
    private HidingPlace? Hideout(Vector3 me, float within, bool chased, bool sameRoom = false)
    {
        HidingPlace? best = null;
        float bestWay = within;
        foreach (var place in _hideouts)
        {
            if (!place.IsAlive() || place.isOccupied || place.outside is not { } outside) continue;
            if (FlatDistanceSq(outside.position, me) > within * within) continue;
            if (sameRoom && _rooms.RoomAt(outside.position) != _rooms.RoomAt(me)) continue;
            if (!NavMesh.CalculatePath(me + Up(0.1f), outside.position + Up(0.1f), _path) || _path.status != NavMeshPathStatus.PathComplete) continue;
            if (_path.length > bestWay) continue;
            // Held by meat or a clock a while yet, it sees nobody go in.
            bool unseen = Belief.Busy(Now, margin: _path.length / _play.Player.walkSpeed + 2);
            if (!unseen && (ExposedSoon(outside.position, Belief.Predict(Now), Belief.Heading(Now)) || !SafeWay(_path.corners, chased, grace: 2f))) continue;
            (best, bestWay) = (place, _path.length);
        }
        return best;
    }

    /// <summary>
    /// Into a hiding place: to its way in, eyes on it, the use key; then listens until the monster is well away (or
    /// quiet for a while) and comes out again with the use key.
    /// </summary>
    private IEnumerable HideIn(HidingPlace place)
    {
        var outside = place.outside!;
        if (CanSprint() && Belief.Chasing(Now, Feet)) _play.Hold(Bindings.KeyOf(GameAction.Sprint));
        // Something in the way (the monster, a fallen plank): not this hiding place, this time.
        double giveUp = Now + 10;
        yield return _play.WalkTo(outside.position, within: 0.25f, timeout: 60, stop: () => { Sense(); return Now > giveUp; });
        _play.ReleaseKeys();
        if (FlatDistanceSq(Feet, outside.position) > 0.5f * 0.5f) yield break;
        var aim = place.transform.position + Up(place.kind == HidingKind.UnderBed ? 0.15f : 1.2f);
        yield return _play.LookAt(aim, tolerance: 2f, timeout: 2);
        yield return _play.Press(Bindings.KeyOf(GameAction.Interact));
        yield return _play.Until(() => place.phase == HidingPlace.Phase.Hidden || !place.isOccupied, 2, $"{Called(place)} to take the bot in");
        if (place.phase != HidingPlace.Phase.Hidden) yield break;
        Hides++;
        double since = Now, quietSince = Now;
        _play.Say($"{Clock()}: hiding {(place.kind == HidingKind.UnderBed ? "" : "in ")}{Called(place)}");
        while (Now - since < 90)
        {
            Sense();
            var b = Belief;
            // Out once it is known to be well off (heard lately, far, not in this room) or has been silent long.
            var m = b.Predict(Now);
            bool far = b.Age(Now) < 3 && FlatDistanceSq(Feet, m) > SightDanger * SightDanger;
            bool quiet = !b.Chasing(Now, Feet) && (far || b.Age(Now) > 8) && !Lingering(Feet) && !InItsRoom(Feet, m);
            if (!quiet) quietSince = Now;
            if (Now - quietSince > 2) break;
            yield return null;
        }
        yield return _play.Press(Bindings.KeyOf(GameAction.Interact));
        yield return _play.Until(() => !place.isOccupied, 3, $"the bot to come out from {Called(place)}");
        _play.Say($"{Clock()}: out from {Called(place)} after {Now - since:0} s");
    }

    /// <summary>A hiding place as the run's lines name it: "the store wardrobe", "under the bed".</summary>
    private static string Called(HidingPlace place)
    {
        var name = place.name.ToLowerInvariant();
        return name.StartsWith("under ", StringComparison.Ordinal) ? name : "the " + name;
    }

    /// <summary>The best place to be, or null: out of the monster's sight now and in the next seconds, and reachable
    /// without coming into its sight (chased: without coming into its reach).</summary>
    private Vector3? SafeSpot(Vector3 me, bool chased)
    {
        var b = Belief;
        double now = Now;
        var m0 = b.Predict(now);
        var m2 = b.Predict(now, 2);
        var m4 = b.Predict(now, 4);
        var heading = b.Heading(now);
        Vector3? best = null;
        float bestScore = float.MaxValue;
        int found = 0;
        int tried = 0;
        foreach (var spot in _spots.OrderBy(s => FlatDistanceSq(s, me)))
        {
            if (found >= 4 || ++tried > 80) break;
            if (Exposed(spot, m2, heading) || Exposed(spot, m4, heading) || ExposedSoon(spot, m0, heading) || InItsRoom(spot, m0)) continue;
            if (!NavMesh.CalculatePath(me + Up(0.1f), spot + Up(0.1f), _path) || _path.status != NavMeshPathStatus.PathComplete) continue;
            if (!SafeWay(_path.corners, chased, grace: Exposed(me, m0, heading) ? 3f : 0f)) continue;
            found++;
            // Near is good, far from it better.
            float score = _path.length - 0.3f * MathF.Sqrt(FlatDistanceSq(spot, m0));
            if (score < bestScore) (best, bestScore) = (spot, score);
        }
        return best;
    }

    /// <summary>Walking the way at a walk, the bot stays out of the monster's sight (chased, and for the first
    /// <paramref name="grace"/> units when it is in sight already: out of its reach).</summary>
    private bool SafeWay(Vector3[] corners, bool chased, float grace)
    {
        var b = Belief;
        double now = Now;
        float walked = 0f;
        float speed = _play.Player.walkSpeed;
        var heading = b.Heading(now);
        for (int i = 1; i < corners.Length; i++)
        {
            var a = corners[i - 1];
            var c = corners[i];
            float leg = Vector3.Distance(a, c);
            for (float s = 0.5f; s < leg + 0.25f; s += 0.75f)
            {
                var p = Vector3.Lerp(a, c, MathF.Min(1f, s / MathF.Max(leg, 1e-3f)));
                double t = (walked + s) / speed;
                var m = b.Predict(now, t);
                // Held, it notices nobody: only its body is in the way.
                if (b.Busy(now + t + 1)) { if (FlatDistanceSq(p, m) < 0.9f * 0.9f) return false; }
                else if (chased || walked + s < grace ? FlatDistanceSq(p, m) < 2.2f * 2.2f : Exposed(p, m, heading)) return false;
            }
            walked += leg;
        }
        return true;
    }

    private bool CanThrowClock(Vector3 me)
        => Now - _lastThrow > ThrowEvery && SaveManager.Instance.gameData.TotalClock > 0 && Belief.Age(Now) < 1.5
           && FlatDistanceSq(me, Belief.Predict(Now, 1.5)) < ClockReach * ClockReach;

    /// <summary>Meat works only where the monster sees it land: it must be in view, a few steps off, coming on.</summary>
    private bool CanThrowMeat(Vector3 me)
    {
        if (Now - _lastThrow <= ThrowEvery || SaveManager.Instance.gameData.TotalMeat < 1 || Now - Belief.SeenTime > 0.3) return false;
        float d2 = FlatDistanceSq(me, Belief.At);
        return d2 is > 3f * 3f and < 9f * 9f;
    }

    /// <summary>Winds a clock and throws it to land between the bot and the monster, a few steps off: it rings well
    /// within the monster's hearing.</summary>
    private IEnumerable ThrowClock()
    {
        _lastThrow = Now;
        ClocksThrown++;
        var me = Feet;
        var m = Belief.Predict(Now, 1.5);
        var towards = Mathf.Normalized(m - me);
        float d = MathF.Sqrt(FlatDistanceSq(me, m));
        var spot = me + towards * Math.Clamp(d * 0.5f, 1.5f, 4f);
        _play.Say($"{Clock()}: a clock thrown at the monster, {d:0.0} m off");
        yield return Throwing.Throw(_play, spot with { Y = _play.Player.transform.position.Y }, KeyCode.E);
        // The wind-up: the throw leaves the hand a second after the press.
        yield return _play.Wait(1.1);
    }

    /// <summary>Throws meat to land just in front of the monster as it comes: it sees it and goes for it.</summary>
    private IEnumerable ThrowMeat()
    {
        _lastThrow = Now;
        MeatThrown++;
        var me = Feet;
        var m = Belief.At;
        float d = MathF.Sqrt(FlatDistanceSq(me, m));
        var spot = m + Mathf.Normalized(me - m) * MathF.Min(2f, d * 0.4f);
        _play.Say($"{Clock()}: meat thrown in front of the monster, {d:0.0} m off");
        yield return Throwing.Throw(_play, spot with { Y = _play.Player.transform.position.Y }, KeyCode.Q);
    }

    // ---------------------------------------------------------------- the plan of the house

    /// <summary>Length of the walk from where the bot stands to <paramref name="target"/> (a straight line when no way is found).</summary>
    private float WayTo(Vector3 target)
    {
        var from = _play.Player.transform.position;
        if (NavMesh.SamplePosition(target, out var hit, 2.5f)) target = hit.position;
        if (NavMesh.CalculatePath(from, target, _path) && _path.status == NavMeshPathStatus.PathComplete) return _path.length;
        return Vector3.Distance(from, target) * 2f;
    }

    /// <summary>Floor spots a metre apart over the whole house, each one the player can walk to from the start.</summary>
    private List<Vector3> FloorSpots()
    {
        var spots = new List<Vector3>();
        var start = _play.Player.transform.position;
        float y = start.Y;
        for (float x = 0.5f; x < 24f; x += 1f)
        for (float z = -9.5f; z < 12f; z += 1f)
        {
            if (!NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, 0.45f)) continue;
            if (!NavMesh.CalculatePath(start, hit.position, _path) || _path.status != NavMeshPathStatus.PathComplete) continue;
            spots.Add(hit.position);
        }
        return spots;
    }

    private float Distance() => Belief.Known ? MathF.Sqrt(FlatDistanceSq(Feet, Belief.Predict(Now))) : float.NaN;
    private string Clock() => _play.Seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
    private static Vector3 Up(float h) => new(0, h, 0);
    private static Vector3 Flat(Vector3 v) => Mathf.Normalized(v with { Y = 0f });
    private static float FlatDistanceSq(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);
}
