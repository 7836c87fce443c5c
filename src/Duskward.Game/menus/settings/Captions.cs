using System.Collections.Frozen;
using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Translation;
using Duskward.Game.UI;
using Duskward.Platform;

namespace Duskward.Game.Menus.Options;

/// <summary>
/// While captions are on, the significant sounds of the game (the monster's steps within hearing, its shriek,
/// eating and writhing, a ringing clock, a locked door, a tool picked up, a hurdle falling) show a short caption
/// at the bottom of the screen in the chosen language, with an arrow towards the sound when it comes from
/// somewhere in the world. A caption stays <see cref="Seconds"/> after its sound last started; the same sound
/// again refreshes its line instead of adding one.
/// </summary>
public class Captions : Singleton<Captions>
{
    public const float Seconds = 3f;
    /// <summary>Sounds quieter than this where the player hears them are not captioned.</summary>
    public const float Audible = 0.05f;
    public const int MaxLines = HudZones.CaptionLines;

    /// <summary>The captioned sounds, by clip name.</summary>
    public static readonly IReadOnlyDictionary<string, string> KeyOfClip = new Dictionary<string, string>
    {
        ["Footstep1"] = TextKeys.CaptionFootsteps, ["Footstep2"] = TextKeys.CaptionFootsteps,
        ["Footstep3"] = TextKeys.CaptionFootsteps, ["Footstep4"] = TextKeys.CaptionFootsteps,
        [GameSounds.MonsterScream.Name] = TextKeys.CaptionShriek,
        [GameSounds.MonsterEat.Name] = TextKeys.CaptionEating,
        [GameSounds.MonsterAgonize.Name] = TextKeys.CaptionWrithing,
        [GameSounds.ClockRing.Name] = TextKeys.CaptionClock,
        [GameSounds.DoorLocked.Name] = TextKeys.CaptionLocked,
        [GameSounds.ToolPickup.Name] = TextKeys.CaptionTool,
        [GameSounds.NotePickup.Name] = TextKeys.CaptionTool,
        [GameSounds.Padlock.Name] = TextKeys.CaptionHurdle,
        [GameSounds.CodePadlock.Name] = TextKeys.CaptionHurdle,
        [GameSounds.PlankCrack.Name] = TextKeys.CaptionHurdle,
        [GameSounds.WireCut.Name] = TextKeys.CaptionHurdle,
        [GameSounds.SeenSting.Name] = TextKeys.CaptionSeen,
        [GameSounds.PlayerBreath.Name] = TextKeys.CaptionBreath,
        [GameSounds.HeavyBreathSounds[0].Name] = TextKeys.CaptionBreath,
        [GameSounds.HeavyBreathSounds[1].Name] = TextKeys.CaptionBreath,
        [GameSounds.Heartbeat.Name] = TextKeys.CaptionHeartbeat,
        [GameSounds.MonsterGrowlSounds[0].Name] = TextKeys.CaptionGrowl,
        [GameSounds.MonsterGrowlSounds[1].Name] = TextKeys.CaptionGrowl,
        [GameSounds.HouseCreakSounds[0].Name] = TextKeys.CaptionCreak,
        [GameSounds.HouseCreakSounds[1].Name] = TextKeys.CaptionCreak,
        [GameSounds.HouseCreakSounds[2].Name] = TextKeys.CaptionCreak,
        [GameSounds.HouseKnockSounds[0].Name] = TextKeys.CaptionKnock,
        [GameSounds.HouseKnockSounds[1].Name] = TextKeys.CaptionKnock,
    }.ToFrozenDictionary();

    /// <summary>Captions that want their sound louder than <see cref="Audible"/>: a heartbeat is told only once it pounds.</summary>
    public static readonly IReadOnlyDictionary<string, float> LeastLevelOf = new Dictionary<string, float>
    {
        [TextKeys.CaptionHeartbeat] = 0.45f,
    }.ToFrozenDictionary();

    /// <summary>Loops that swell and fade while they play (the monster's breathing as it comes near): told while they are
    /// heard at the level given, and looked for a few times a second.</summary>
    public static readonly IReadOnlyDictionary<string, (string key, float level)> KeyOfLoop = new Dictionary<string, (string, float)>
    {
        [GameSounds.MonsterBreath.Name] = (TextKeys.CaptionMonsterBreath, 0.2f),
    }.ToFrozenDictionary();

    /// <summary>How much a caption matters when the lines are full: what the monster does to the player first, then
    /// the monster itself, then everything else; the house and the player's own body last.</summary>
    public static int PriorityOf(string? key) => key switch
    {
        TextKeys.CaptionShriek or TextKeys.CaptionSeen => 3,
        TextKeys.CaptionFootsteps or TextKeys.CaptionGrowl or TextKeys.CaptionMonsterBreath or TextKeys.CaptionEating
            or TextKeys.CaptionWrithing => 2,
        TextKeys.CaptionHeartbeat or TextKeys.CaptionBreath or TextKeys.CaptionCreak or TextKeys.CaptionKnock => 0,
        _ => 1,
    };

    /// <summary>Seconds between two looks for swelling loops.</summary>
    public const float LoopCheck = 0.25f;
    private readonly List<HeardSound> _heard = new(32);
    private float _untilLoopCheck;

    public enum Direction { None, Ahead, Right, Behind, Left }

    private readonly Text[] _labels = new Text[MaxLines];
    private readonly GameObject[] _lines = new GameObject[MaxLines];
    private readonly string?[] _keys = new string?[MaxLines];
    private readonly float[] _left = new float[MaxLines];

    private CanvasGroup? _group;

    protected override void Awake()
    {
        base.Awake();
        // Above the black of the endings and the end screens: the escape and the death are told over them.
        var canvas = Ui.Canvas(gameObject, 45);
        _group = gameObject.AddComponent<CanvasGroup>();
        for (int i = 0; i < MaxLines; i++)
        {
            var back = Ui.Image(canvas, $"Caption {i + 1}", new Vector2(0.5f, 0f), new Vector2(0, HudZones.CaptionsBottom + i * HudZones.CaptionStep),
                                new Vector2(HudZones.CaptionWidth, HudZones.CaptionLine),
                                new Color(0f, 0f, 0f, 0.6f));
            back.raycastTarget = false;
            _labels[i] = Ui.Label(back, "Text", "", new Vector2(0.5f), Vector2.Zero, new Vector2(1080, 56), 36, TextAnchor.MiddleCenter, Color.white);
            _labels[i].rectTransform.Stretch();
            _labels[i].rectTransform.sizeDelta = new Vector2(-20, 0);
            _labels[i].resizeTextForBestFit = true;
            _labels[i].resizeTextMinSize = 24;
            _lines[i] = back.gameObject;
            back.gameObject.SetActive(false);
        }
    }

    protected override void OnEnable() => AudioSource.playStarted += OnSoundStarted;
    protected override void OnDisable() => AudioSource.playStarted -= OnSoundStarted;

    /// <summary>The captions on screen now, oldest first ("← Heavy footsteps").</summary>
    public IEnumerable<string> Shown
    {
        get
        {
            for (int i = 0; i < MaxLines; i++) if (_keys[i] is not null) yield return _labels[i].text;
        }
    }

    private void OnSoundStarted(AudioSource source, AudioClip clip, bool oneShot)
    {
        if (!Settings.Captions.Value || !KeyOfClip.TryGetValue(clip.name, out var key)) return;
        if (AudioListener.HeardLevel(source) < LeastLevelOf.GetValueOrDefault(key, Audible)) return;
        // A sound whose player tells it in its own words (the escape's scene) is not told again here.
        if (source.GetComponent<CaptionedElsewhere>() is not null) return;
        Show(key, DirectionOf(source));
    }

    /// <summary>Where a point is, seen from the listener (none without a listener, or right at the ears).</summary>
    public static Direction DirectionTo(Vector3 point)
    {
        var listener = AudioListener.active;
        if (listener is null) return Direction.None;
        var d = point - listener.transform.position;
        float x = Vector3.Dot(d, listener.transform.right), z = Vector3.Dot(d, listener.transform.forward);
        if (x * x + z * z < 0.25f) return Direction.None;
        float angle = MathF.Atan2(x, z) * 180f / MathF.PI;
        return MathF.Abs(angle) <= 45f ? Direction.Ahead
             : MathF.Abs(angle) >= 135f ? Direction.Behind
             : angle > 0f ? Direction.Right : Direction.Left;
    }

    private void CheckLoops(float dt)
    {
        _untilLoopCheck -= dt;
        if (_untilLoopCheck > 0f) return;
        _untilLoopCheck = LoopCheck;
        if (!Settings.Captions.Value) return;
        AudioListener.Audible(_heard, Audible);
        foreach (var h in _heard)
            if (!h.OneShot && KeyOfLoop.TryGetValue(h.Clip.name, out var loop) && h.Level >= loop.level)
                Show(loop.key, h.Spatial ? DirectionTo(h.From) : Direction.None);
    }

    /// <summary>Where a sound comes from, seen from the listener (none for a flat sound or without a listener).</summary>
    public static Direction DirectionOf(AudioSource source)
        => source.spatialBlend <= 0f ? Direction.None : DirectionTo(source.transform.position);

    /// <summary>Shows (or refreshes) the caption of <paramref name="key"/>.</summary>
    public void Show(string key, Direction direction)
    {
        int line = Array.IndexOf(_keys, key);
        if (line < 0) line = Array.IndexOf(_keys, null);
        if (line < 0)
        {
            // Every line is taken: the least important, and of those the one closest to going, makes room; a sound
            // less important than everything on screen waits (the heart's beat never pushes the shriek off).
            line = 0;
            for (int i = 1; i < MaxLines; i++)
            {
                int pi = PriorityOf(_keys[i]), pl = PriorityOf(_keys[line]);
                if (pi < pl || (pi == pl && _left[i] < _left[line])) line = i;
            }
            if (PriorityOf(_keys[line]) > PriorityOf(key)) return;
        }
        string text = Localization.GetTranslatedText(key) ?? key;
        _labels[line].text = direction switch
        {
            Direction.Left => "← " + text,
            Direction.Right => text + " →",
            Direction.Ahead => "↑ " + text,
            Direction.Behind => "↓ " + text,
            _ => text,
        };
        _keys[line] = key;
        _left[line] = Seconds;
        _lines[line].SetActive(true);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        CheckLoops(dt);
        for (int i = 0; i < MaxLines; i++)
        {
            if (_keys[i] is null) continue;
            _left[i] -= dt;
            if (_left[i] > 0f && Settings.Captions.Value) continue;
            _keys[i] = null;
            _lines[i].SetActive(false);
        }
    }

    // The lines shown stack from the bottom without gaps, where the HUD leaves them room at this window's size.
    protected override void LateUpdate()
    {
        // A paused game's sounds are paused too: their captions wait, out of the pause menu's way.
        float alpha = AudioListener.pause ? 0f : 1f;
        if (_group is not null && _group.alpha != alpha) _group.alpha = alpha;
        var (bottom, width) = HudZones.Captions(HudZones.CanvasWidth);
        int k = 0;
        for (int i = 0; i < MaxLines; i++)
        {
            if (_keys[i] is null) continue;
            var rt = _lines[i].GetComponent<RectTransform>()!;
            var at = new Vector2(0, bottom + k * HudZones.CaptionStep);
            var size = new Vector2(width, HudZones.CaptionLine);
            if (rt.anchoredPosition != at) rt.anchoredPosition = at;
            if (rt.sizeDelta != size) rt.sizeDelta = size;
            k++;
        }
    }
}
