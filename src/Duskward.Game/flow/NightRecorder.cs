using Duskward.Game.Core;
using Duskward.Game.Monsters;
using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>
/// Keeps the record of this night: a catch counts a death, the escape an escape with its time from waking (the
/// end of the opening) to the exit door, in game time, so a pause does not count. The difficulty is the one the
/// night was built with.
/// </summary>
public class NightRecorder : Component
{
    private Difficulty _night;
    private float _woke;
    private bool _over;
    private Engine? _engine;

    /// <summary>Seconds of game time from waking to the catch or the escape; 0 while the night goes on.</summary>
    public float lasted { get; private set; }

    protected override void Awake()
    {
        _night = Difficulties.Current;
        _engine = Engine.Current;
    }

    protected override void Start() => _woke = Time.time + GameController.OpeningSeconds;

    protected override void OnEnable() => Enemy.onPlayerCaught += Caught;
    protected override void OnDisable() => Enemy.onPlayerCaught -= Caught;

    private void Caught()
    {
        // The signal is the whole process's: a night whose engine has gone (a test's, ended without its disable
        // hooks) takes no part in another's.
        if (_over || !ReferenceEquals(_engine, Engine.Current)) return;
        _over = true;
        lasted = MathF.Max(0f, Time.time - _woke);
        NightStats.RecordDeath(_night);
    }

    /// <summary>The player got out.</summary>
    public void Escaped()
    {
        if (_over) return;
        _over = true;
        lasted = MathF.Max(0f, Time.time - _woke);
        NightStats.RecordEscape(_night, Time.time - _woke);
    }
}
