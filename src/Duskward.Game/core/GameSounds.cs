using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Core;

/// <summary>One synthesized sound: made from its recipe (or read from the asset cache) when first asked for, then
/// kept for the rest of the run. <c>GameAssets</c> asks for every one ahead of need.</summary>
public sealed class GameSound
{
    private readonly Lazy<AudioClip> _clip;

    /// <summary>The sound's name, which is also its clip's name.</summary>
    public string Name { get; }
    /// <summary>Whether the sound is made to repeat seamlessly.</summary>
    public bool Loops { get; }
    public AudioClip Clip => _clip.Value;

    /// <summary>How far the music ducks while the sound plays (0: not at all).</summary>
    public float MusicDuck { get; }

    internal GameSound(string name, Func<string, AudioClip> make, bool loops, float musicDuck = 0f)
    {
        Name = name;
        Loops = loops;
        MusicDuck = musicDuck;
        _clip = new Lazy<AudioClip>(() =>
        {
            var clip = SoundCache.Sound(name, make);
            clip.musicDuck = musicDuck;
            return clip;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Whether the clip has been made, so that asking for it does not wait.</summary>
    public bool IsReady => _clip.IsValueCreated;

    private volatile bool _madeAhead;

    /// <summary>Whether the clip is being made on another thread ahead of need (<c>GameAssets</c>) and is not ready
    /// yet: a use that can begin late (music fading in) need not wait for it.</summary>
    public bool IsComing => _madeAhead && !IsReady;

    /// <summary>Notes that the clip is being made ahead of need on another thread.</summary>
    internal void MakesAhead() => _madeAhead = true;

    public static implicit operator AudioClip(GameSound sound) => sound.Clip;

    public override string ToString() => Name;
}

/// <summary>
/// Every sound of the game, made when first asked for and kept for the rest of the run; a window run has
/// <c>GameAssets</c> make them all ahead of need. Each sound has its own fixed seed, so it is the same on
/// every run.
/// </summary>
public static partial class GameSounds
{
    private const int Rate = Synth.SampleRate;

    // ---------------------------------------------------------------- the sounds

    // The table: one row per sound, in the order of All; the name in a row is also its clip's name.
    private static readonly List<GameSound> _all = new();

    /// <summary>A short dry tick for buttons.</summary>
    public static readonly GameSound UiClick = Sound(nameof(UiClick), BuildUiClick);
    /// <summary>The main menu's music: a 32-second seamless loop of a low drone, wind and slow dissonant pads, with a distant bell.</summary>
    public static readonly GameSound MenuMusic = Sound(nameof(MenuMusic), BuildMenuMusic, loops: true);
    /// <summary>The level's music: a 28-second seamless loop, lower and tenser, with a throbbing drone, scrapes and high glissandi.</summary>
    public static readonly GameSound LevelMusic = Sound(nameof(LevelMusic), BuildLevelMusic, loops: true);
    /// <summary>A dull thud of a prop hitting the floor.</summary>
    public static readonly GameSound Impact = Sound(nameof(Impact), BuildImpact);
    /// <summary>The wet splat of thrown meat landing.</summary>
    public static readonly GameSound MeatSplat = Sound(nameof(MeatSplat), BuildMeatSplat);
    /// <summary>Four heavy footsteps of the monster; one is picked at random per step.</summary>
    public static readonly IReadOnlyList<GameSound> FootstepSounds =
        [Sound("Footstep1", n => BuildFootstep(n, 1)), Sound("Footstep2", n => BuildFootstep(n, 2)),
         Sound("Footstep3", n => BuildFootstep(n, 3)), Sound("Footstep4", n => BuildFootstep(n, 4))];
    /// <summary>The monster's scream when a chase begins; the music ducks under it.</summary>
    public static readonly GameSound MonsterScream = Sound(nameof(MonsterScream), BuildScream, musicDuck: 0.75f);
    /// <summary>The monster's hiss ("shhh") at the start of its attack.</summary>
    public static readonly GameSound MonsterHush = Sound(nameof(MonsterHush), BuildHush);
    /// <summary>Roar and crunch when the player is caught; the music ducks under it.</summary>
    public static readonly GameSound MonsterKill = Sound(nameof(MonsterKill), BuildKill, musicDuck: 0.85f);
    /// <summary>Chewing and growling while the monster eats.</summary>
    public static readonly GameSound MonsterEat = Sound(nameof(MonsterEat), BuildEat);
    /// <summary>A wailing, gurgling cry while the monster writhes.</summary>
    public static readonly GameSound MonsterAgonize = Sound(nameof(MonsterAgonize), BuildAgonize);
    /// <summary>The clock's winding ratchet; its length (1 s) is the wind-up time before a throw.</summary>
    public static readonly GameSound ClockWinding = Sound(nameof(ClockWinding), BuildWinding);
    /// <summary>The alarm clock's bell ringing for 4 seconds (played once; its length is the ringing time).</summary>
    public static readonly GameSound ClockRing = Sound(nameof(ClockRing), BuildRing);
    public static readonly GameSound PickupMeat = Sound(nameof(PickupMeat), BuildPickupMeat);
    public static readonly GameSound PickupClock = Sound(nameof(PickupClock), BuildPickupClock);
    /// <summary>A metallic clink for picking up a key, a code note, the crowbar or the pliers.</summary>
    public static readonly GameSound ToolPickup = Sound(nameof(ToolPickup), BuildToolPickup);
    /// <summary>A padlock's click and heavy clunk as it opens.</summary>
    public static readonly GameSound Padlock = Sound(nameof(Padlock), BuildPadlock);
    /// <summary>Three dial clicks, then the clunk of the opening lock.</summary>
    public static readonly GameSound CodePadlock = Sound(nameof(CodePadlock), BuildCodePadlock);
    /// <summary>A plank wrenched off: crack, splinters and creak.</summary>
    public static readonly GameSound PlankCrack = Sound(nameof(PlankCrack), BuildPlank);
    /// <summary>Pliers snipping a live wire, with a crackle of sparks.</summary>
    public static readonly GameSound WireCut = Sound(nameof(WireCut), BuildWireCut);
    /// <summary>A 3-second seamless loop of electric hum and crackle for live wires and bolts.</summary>
    public static readonly GameSound ElectricBuzz = Sound(nameof(ElectricBuzz), BuildBuzz, loops: true);
    /// <summary>A locked door's handle rattling.</summary>
    public static readonly GameSound DoorLocked = Sound(nameof(DoorLocked), BuildDoorLocked);
    /// <summary>The exit door creaking open and swinging against the wall (the escape sound).</summary>
    public static readonly GameSound DoorOpen = Sound(nameof(DoorOpen), BuildDoorOpen);
    public static readonly GameSound CabinetOpen = Sound(nameof(CabinetOpen), BuildCabinetOpen);
    public static readonly GameSound CabinetClose = Sound(nameof(CabinetClose), BuildCabinetClose);
    /// <summary>One slow heartbeat (lub-dub); loops cleanly.</summary>
    public static readonly GameSound Heartbeat = Sound(nameof(Heartbeat), BuildHeartbeat, loops: true);
    /// <summary>Heard (not in the room, in the player's head) the moment the monster has seen them: a sharp rising
    /// stab of strings over a thud. Made with the player's other sounds (<c>GameSounds.Player.cs</c>).</summary>
    public static readonly GameSound SeenSting = Sound(nameof(SeenSting), BuildSeenSting);
    /// <summary>The player out of breath after a sprint: ragged gasps, in and out, slowing.</summary>
    public static readonly GameSound PlayerBreath = Sound(nameof(PlayerBreath), BuildPlayerBreath);
    /// <summary>Crawling under a bed or out again: cloth dragged over boards, a knee's knock.</summary>
    public static readonly GameSound HideRustle = Sound(nameof(HideRustle), BuildHideRustle);
    /// <summary>The death sting: a low boom under a falling dissonant cluster.</summary>
    public static readonly GameSound DeathSting = Sound(nameof(DeathSting), BuildDeathSting);

    /// <summary>A drawer sliding out on dry wooden runners, stopping with a soft knock.</summary>
    public static readonly GameSound DrawerOpen = Sound(nameof(DrawerOpen), BuildDrawerOpen);
    /// <summary>A drawer pushed shut: a shorter slide and a thump.</summary>
    public static readonly GameSound DrawerClose = Sound(nameof(DrawerClose), BuildDrawerClose);
    /// <summary>A sheet of paper picked up: a crinkle and a rustle.</summary>
    public static readonly GameSound NotePickup = Sound(nameof(NotePickup), BuildNotePickup);
    /// <summary>Four footsteps of the player's own shoes on the boards, lighter than the monster's; one per step at random.</summary>
    public static readonly IReadOnlyList<GameSound> PlayerStepSounds =
        [Sound("PlayerStep1", n => BuildPlayerStep(n, 1)), Sound("PlayerStep2", n => BuildPlayerStep(n, 2)),
         Sound("PlayerStep3", n => BuildPlayerStep(n, 3)), Sound("PlayerStep4", n => BuildPlayerStep(n, 4))];

    // The player's body.
    /// <summary>Four footsteps of the player's shoes on tiles (kitchen, bathroom).</summary>
    public static readonly IReadOnlyList<GameSound> TileStepSounds = Variants("TileStep", 4, BuildTileStep);
    /// <summary>Four footsteps of the player's shoes on carpet and rugs.</summary>
    public static readonly IReadOnlyList<GameSound> CarpetStepSounds = Variants("CarpetStep", 4, BuildCarpetStep);
    /// <summary>Two quick, hard pants of a runner.</summary>
    public static readonly IReadOnlyList<GameSound> PantSounds = Variants("Pant", 2, BuildPant);
    /// <summary>Two heavy breaths of someone catching their breath.</summary>
    public static readonly IReadOnlyList<GameSound> HeavyBreathSounds = Variants("BreathHeavy", 2, BuildBreathHeavy);
    /// <summary>Two slow, calm breaths.</summary>
    public static readonly IReadOnlyList<GameSound> CalmBreathSounds = Variants("BreathCalm", 2, BuildBreathCalm);
    /// <summary>A slow breath that trembles.</summary>
    public static readonly GameSound BreathShaky = Sound(nameof(BreathShaky), BuildBreathShaky);

    // The house between events.
    /// <summary>Three creaks of the house settling, short to long.</summary>
    public static readonly IReadOnlyList<GameSound> HouseCreakSounds = Variants("HouseCreak", 3, BuildHouseCreak);
    /// <summary>Two sets of knocks somewhere in the walls.</summary>
    public static readonly IReadOnlyList<GameSound> HouseKnockSounds = Variants("HouseKnock", 2, BuildHouseKnock);
    /// <summary>The living room clock's tick and tock, a seamless 2-second loop.</summary>
    public static readonly GameSound ClockTick = Sound(nameof(ClockTick), BuildClockTick, loops: true);
    /// <summary>Wind moaning at the windows, a seamless 9-second loop.</summary>
    public static readonly GameSound WindowWind = Sound(nameof(WindowWind), BuildWindowWind, loops: true);

    // The monster close by.
    /// <summary>The monster's breathing, a seamless 3-second loop heard when it is near.</summary>
    public static readonly GameSound MonsterBreath = Sound(nameof(MonsterBreath), BuildMonsterBreath, loops: true);
    /// <summary>Two low growls of the monster near the player.</summary>
    public static readonly IReadOnlyList<GameSound> MonsterGrowlSounds = Variants("MonsterGrowl", 2, BuildMonsterGrowl);

    // The escape, over the black.
    /// <summary>The escape's opening: three bolts drawn back, then the door swinging open (4.3 s).</summary>
    public static readonly GameSound EscapeDoor = Sound(nameof(EscapeDoor), BuildEscapeDoor);
    /// <summary>The front door slamming shut behind the player.</summary>
    public static readonly GameSound EscapeSlam = Sound(nameof(EscapeSlam), BuildEscapeSlam);
    /// <summary>Rain in the open, a seamless 8-second loop.</summary>
    public static readonly GameSound Rain = Sound(nameof(Rain), BuildRain, loops: true);
    /// <summary>Wind in the open, a seamless 12-second loop of gusts.</summary>
    public static readonly GameSound Wind = Sound(nameof(Wind), BuildWind, loops: true);
    /// <summary>Birds waking at dawn, a seamless 10-second loop.</summary>
    public static readonly GameSound Birds = Sound(nameof(Birds), BuildBirds, loops: true);
    /// <summary>Four running steps on wet gravel.</summary>
    public static readonly IReadOnlyList<GameSound> GravelStepSounds = Variants("GravelStep", 4, BuildGravelStep);
    /// <summary>Three steps in wet grass.</summary>
    public static readonly IReadOnlyList<GameSound> GrassStepSounds = Variants("GrassStep", 3, BuildGrassStep);
    /// <summary>Three steps on the wet road.</summary>
    public static readonly IReadOnlyList<GameSound> RoadStepSounds = Variants("RoadStep", 3, BuildRoadStep);
    /// <summary>The monster's cry from the house left behind: hoarse and echoing.</summary>
    public static readonly GameSound MonsterCry = Sound(nameof(MonsterCry), BuildMonsterCry);
    /// <summary>A long scream echoing through the empty house.</summary>
    public static readonly GameSound MonsterLongScream = Sound(nameof(MonsterLongScream), BuildMonsterLongScream);
    /// <summary>A growl deep inside the house, heard from outside.</summary>
    public static readonly GameSound MonsterGrowlFar = Sound(nameof(MonsterGrowlFar), BuildMonsterGrowlFar);
    /// <summary>The player slipping and falling on the wet grass.</summary>
    public static readonly GameSound Stumble = Sound(nameof(Stumble), BuildStumble);
    /// <summary>A light in the house going out: a failing buzz and a relay's click.</summary>
    public static readonly GameSound LightsOut = Sound(nameof(LightsOut), BuildLightsOut);

    // The death.
    /// <summary>The struggle when the player is caught: blows, gasps, and a heart that stops (5 s); the music ducks under it.</summary>
    public static readonly GameSound DeathStruggle = Sound(nameof(DeathStruggle), BuildDeathStruggle, musicDuck: 0.85f);

    /// <summary>The four footsteps as clips.</summary>
    public static AudioClip[] Footsteps => _footsteps.Value;
    private static readonly Lazy<AudioClip[]> _footsteps = new(() => [.. FootstepSounds.Select(s => s.Clip)]);

    /// <summary>Every sound, in table order (footsteps as "Footstep1" to "Footstep4"), made on first use.</summary>
    public static IReadOnlyList<GameSound> All => _all;

    private static GameSound Sound(string name, Func<string, AudioClip> make, bool loops = false, float musicDuck = 0f)
    {
        var sound = new GameSound(name, make, loops, musicDuck);
        _all.Add(sound);
        return sound;
    }

    /// <summary>Sounds "<paramref name="stem"/>1" to "<paramref name="stem"/><paramref name="count"/>", each made by its variant of one recipe.</summary>
    private static GameSound[] Variants(string stem, int count, Func<string, int, AudioClip> make)
    {
        var list = new GameSound[count];
        for (int v = 1; v <= count; v++)
        {
            int variant = v;
            list[v - 1] = Sound(stem + v, n => make(n, variant));
        }
        return list;
    }
}
