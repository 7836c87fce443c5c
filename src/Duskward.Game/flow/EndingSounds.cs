using Duskward.Game.Core;
using Duskward.Game.Level;
using Duskward.Game.Menus.Options;
using Duskward.Game.Monsters;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>
/// The sound of the two endings, beside the level's controller. <see cref="Escape"/> plays the escape's sound scene
/// over the black (<see cref="EscapeScore"/>: the telling that matches the closing text to come) on flat voices of
/// its own, until the closing text appears. <see cref="Death"/> plays the struggle, then lets every other sound of
/// the house die away, so the seconds before the game-over screen are silent. Both keep to the sequences' own
/// clock (scaled time) and only add sound: the sequences' timings are the controller's.
/// </summary>
public class EndingSounds : Component
{
    /// <summary>The house's other sounds, hushed when an ending starts (found on the first ending).</summary>
    public float hushSeconds = 1.5f;

    private readonly AudioSource?[] _voices = new AudioSource?[4];
    private readonly List<(EscapeBed bed, AudioSource source)> _beds = new();
    private List<EscapeCue> _cues = new();
    private int _next;
    private float _elapsed = -1f;
    private bool _dying;
    private RandomStream _dice = Rand.Stream("escape");

    /// <summary>The closing text's index the running escape tells (0 to 5), or -1.</summary>
    public int ending { get; private set; } = -1;

    /// <summary>Seconds since the escape began, or -1 while none runs.</summary>
    public float escapeTime => ending >= 0 ? _elapsed : -1f;

    /// <summary>The death's struggle, played on the caught player's behalf.</summary>
    public AudioClip? struggleClip;

    /// <summary>Seconds after the catch when the music and the monster have gone quiet; the game-over screen's
    /// sting then comes out of silence.</summary>
    public const float SilentFrom = 5f;

    /// <summary>Starts the escape's sound scene for closing text <paramref name="closingText"/> (0 to 5).</summary>
    public void Escape(int closingText)
    {
        ending = Math.Clamp(closingText, 0, EscapeScore.Endings - 1);
        _dice = Rand.Stream("escape");
        _cues = EscapeScore.Cues(ending, () => _dice.Range(0f, 0.9999f));
        _next = 0;
        _elapsed = 0f;
        foreach (var (_, s) in _beds) if (s.IsAlive()) Destroy(s.gameObject);
        _beds.Clear();
        foreach (var bed in EscapeScore.Beds(ending))
        {
            var s = Voice(bed.Name);
            s.clip = bed.Clip;
            s.loop = true;
            s.volume = 0f;
            s.Play();
            _beds.Add((bed, s));
        }
        Hush(house: true);
        Step(0f);
    }

    /// <summary>The player is caught: the struggle, then silence.</summary>
    public void Death()
    {
        if (_dying) return;
        _dying = true;
        var v = Voice(EscapeVoice.Events);
        v.lowPassCutoff = AudioOcclusion.Open;
        if (struggleClip.IsAlive()) v.PlayOneShot(struggleClip, 1f);
        Tell(TextKeys.CaptionStruggle);
        Hush(house: true);
        StartCoroutine(DieAway());
    }

    private System.Collections.IEnumerator DieAway()
    {
        yield return new WaitForSeconds(2.6f);
        Tell(TextKeys.CaptionHeartStops);
        // The music and the monster's own voice fade out with the last heartbeats.
        if (GameController.Instance is { } flow && flow.bgSound.IsAlive() && flow.bgSound.gameObject.activeInHierarchy) flow.bgSound.FadeBGSound();
        if (GameController.Instance?.enemyScript is { } monster && monster.source.IsAlive())
            Duskward.Platform.Tweening.AudioTweens.DOFade(monster.source, 0f, SilentFrom - 2.6f - 0.2f);
    }

    protected override void Update()
    {
        if (ending < 0 || _elapsed < 0f) return;
        Step(Time.deltaTime);
    }

    private void Step(float dt)
    {
        _elapsed += dt;
        float t = _elapsed;
        while (_next < _cues.Count && _cues[_next].At <= t)
        {
            var cue = _cues[_next++];
            if (cue.Caption is { } key) Tell(key);
            if (cue.Clip is null || !cue.Clip.IsAlive()) continue;
            var v = Voice(cue.Voice);
            v.panStereo = cue.Pan;
            v.lowPassCutoff = cue.LowPass;
            v.reverbZoneMix = cue.Reverb ? 1f : 0f;
            if (cue.Reverb) AudioListener.reverb = HallwayMemory;
            v.pitch = cue.Voice == EscapeVoice.Feet ? 0.96f + 0.08f * _dice.Range(0f, 1f) : 1f;
            v.PlayOneShot(cue.Clip, cue.Volume);
        }
        foreach (var (bed, s) in _beds)
        {
            if (!s.IsAlive()) continue;
            s.volume = EscapeBed.At(bed.Volume, t);
            s.lowPassCutoff = EscapeBed.At(bed.LowPass, t);
            if (bed.Caption is { } key && t >= bed.CaptionAt && t - dt < bed.CaptionAt) Tell(key);
        }
        if (t > EscapeScore.End + 0.5f)
        {
            // The scene is over: the closing text is up.
            foreach (var (_, s) in _beds) if (s.IsAlive()) s.Stop();
            _elapsed = -1f;
        }
    }

    /// <summary>The dark hallway the player is back in when they close their eyes.</summary>
    private static readonly RoomReverb HallwayMemory = new(0.85f, 0.75f, 0.35f, 0.45f);

    /// <summary>Turns the house's own sounds down and stops the level's acoustics following the player.</summary>
    private void Hush(bool house)
    {
        if (!house) return;
        foreach (var ambience in FindObjectsOfType<HouseAmbience>()) ambience.FadeOut(hushSeconds);
        foreach (var acoustics in FindObjectsOfType<HouseAcoustics>()) acoustics.enabled = false;
        AudioListener.reverb = RoomReverb.None;
        foreach (var body in FindObjectsOfType<PlayerBody>()) body.Silence();
        foreach (var voice in FindObjectsOfType<MonsterVoice>()) voice.Silence();
    }

    private static void Tell(string key)
    {
        if (Settings.Captions.Value && Captions.Instance.IsAlive()) Captions.Instance.Show(key, Captions.Direction.None);
    }

    private AudioSource Voice(EscapeVoice which)
    {
        int i = (int)which;
        return _voices[i].IsAlive() ? _voices[i]! : (_voices[i] = Voice(which.ToString()));
    }

    private AudioSource Voice(string name)
    {
        var go = GameObject.CreateChild("Ending " + name, transform, default);
        go.AddComponent<CaptionedElsewhere>();
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.spatialBlend = 0f;
        s.reverbZoneMix = 0f;
        return s;
    }
}
