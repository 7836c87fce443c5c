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

    protected override void Awake() => _night = Difficulties.Current;

    protected override void Start() => _woke = Time.time + GameController.OpeningSeconds;

    protected override void OnEnable() => Enemy.onPlayerCaught += Caught;
    protected override void OnDisable() => Enemy.onPlayerCaught -= Caught;

    private void Caught()
    {
        if (_over) return;
        _over = true;
        NightStats.RecordDeath(_night);
    }

    /// <summary>The player got out.</summary>
    public void Escaped()
    {
        if (_over) return;
        _over = true;
        NightStats.RecordEscape(_night, Time.time - _woke);
    }
}
