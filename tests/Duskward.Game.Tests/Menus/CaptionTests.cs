/*
 * Checks which caption lines show when a sound plays, with which arrow and in which language, and
 * that the sounds and captions of the game are covered by its tables. Some tests run in a bare
 * room holding the services, a listener and one source, where clips are played by hand; others
 * start scene 1 and read the real monster, player and house. Results are read from
 * Captions.Instance.Shown, the finished lines in the order they stand. Tests that depend on a
 * setting write it before they start the run. The last two tests compare clip names with caption
 * keys, and caption keys with the language files.
 */
using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Interaction;
using Duskward.Game.Flow;
using Duskward.Game.Level;
using Duskward.Game.Menus.Options;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Tests.Menus;

public class CaptionTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each of them, ahead of
    /// any scene being started.
    /// </summary>
    public CaptionTests()
    {
        GameSetup.RegisterResources();
    }

    /// <summary>
    /// Captions are looked up by the clip's name, so silent samples are enough; only the names
    /// matter here.
    /// </summary>
    private static readonly AudioClip Step = AudioClip.Create("Footstep2", new float[4000], 8000);
    private static readonly AudioClip Shriek = AudioClip.Create(GameSounds.MonsterScream.Name, new float[4000], 8000);
    /// <summary>
    /// This exact name has no caption. The house's own creaks do have one, under the names of their
    /// clips.
    /// </summary>
    private static readonly AudioClip Creak = AudioClip.Create("Creak", new float[4000], 8000);

    /// <summary>
    /// Room fills this in while it builds the scene, so a test must call Room before it touches the
    /// source.
    /// </summary>
    private AudioSource _source = null!;

    /// <summary>The services, and a listener at the origin looking along +z.</summary>
    private Timeline Room() => Timeline.Start(() =>
    {
        SceneBuild.Run(new SceneDescription("Captions", default, null, [.. Services.Entries()]));
        new GameObject("Ears").AddComponent<AudioListener>();
        _source = new GameObject("Sound").AddComponent<AudioSource>();
        // Linear rolloff fades to nothing at maxDistance. With 15 set below, the cases at 5 to 8
        // metres can be heard and the one at 30 cannot.
        _source.rolloffMode = AudioRolloffMode.Linear;
        _source.maxDistance = 15f;
    });

    /// <summary>
    /// The listener looks along +z, so +x is right and -z is behind. The larger part of the offset
    /// picks the arrow: (-5, 0, 1) is left although slightly ahead, and (1, 0, 8) is ahead although
    /// slightly right. The right arrow follows the text; the other three stand before it.
    /// </summary>
    public static TheoryData<string, AudioClip, Vector3?, bool, string[]> Cases => new()
    {
        // name, clip, where (null: a flat sound), captions on → what shows
        { "steps to the right", Step, new Vector3(5, 0, 0), true, ["Heavy footsteps →"] },
        { "steps to the left", Step, new Vector3(-5, 0, 1), true, ["← Heavy footsteps"] },
        { "a shriek ahead", Shriek, new Vector3(1, 0, 8), true, ["↑ A piercing shriek"] },
        { "a shriek behind", Shriek, new Vector3(0, 0, -6), true, ["↓ A piercing shriek"] },
        { "a flat sound has no arrow", Shriek, null, true, ["A piercing shriek"] },
        { "steps out of hearing", Step, new Vector3(0, 0, 30), true, [] },
        { "a sound that is not captioned", Creak, new Vector3(5, 0, 0), true, [] },
        { "captions off", Step, new Vector3(5, 0, 0), false, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_significant_sound_shows_its_caption_with_the_way_to_it(string name, AudioClip clip, Vector3? at, bool on, string[] shown)
    {
        // The name only labels the case in the test report; the discard counts as a use of the
        // parameter.
        _ = name;
        Settings.Captions.Value = on;
        using var run = Room();
        run.Frame();
        // A blend of 0 makes the sound flat, with no place in the room, so the position set below
        // cannot give it an arrow.
        _source.spatialBlend = at is null ? 0f : 1f;
        _source.transform.position = at ?? Vector3.Zero;
        _source.PlayOneShot(clip);
        // No frame runs between playing and reading, so the line has to appear during the
        // PlayOneShot call itself.
        Assert.Equal(shown, Captions.Instance.Shown);
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void The_same_sound_again_keeps_one_line_which_goes_three_seconds_after_the_last()
    {
        Settings.Captions.Value = true;
        using var run = Room();
        _source.spatialBlend = 1f;
        _source.transform.position = new Vector3(3, 0, 0);
        // At only schedules these steps; they happen as Check below runs the time forward.
        run.At(0.5, () => _source.PlayOneShot(Step));
        run.At(1.5, () => _source.PlayOneShot(Step));
        run.At(1.6, () => _source.PlayOneShot(Shriek));
        // The source changes sides before the third step, so the existing line has to turn its
        // arrow instead of a second line appearing.
        run.At(2.0, () => _source.transform.position = new Vector3(-3, 0, 0));
        run.At(2.1, () => _source.PlayOneShot(Step));
        // Each line lasts three seconds from its latest sound. The shriek at 1.6 ends at 4.6, so
        // it shows at 4.5 and is gone at 4.7; the steps, last heard at 2.1, end at 5.1. The step
        // line keeps its first place when it is renewed, although the shriek came in between.
        run.Check(() => string.Join(" | ", Captions.Instance.Shown),
            (1.0, "Heavy footsteps →"),
            (1.7, "Heavy footsteps → | A piercing shriek →"),
            (2.2, "← Heavy footsteps | A piercing shriek →"),
            (4.5, "← Heavy footsteps | A piercing shriek →"),
            (4.7, "← Heavy footsteps"),
            (5.2, ""));
    }

    [Fact]
    public void Captions_show_in_the_chosen_language()
    {
        // The language is read from the store, so it has to be there before the services start.
        PlayerPrefs.SetString(Localization.LanguageKey, "hungarian");
        Settings.Captions.Value = true;
        using var run = Room();
        run.Frame();
        // The source keeps its default flat blend here, so the expected text has no arrow.
        _source.PlayOneShot(Step);
        Assert.Equal(["Nehéz léptek"], Captions.Instance.Shown);
    }

    [Fact]
    public void In_the_level_the_players_own_steps_are_never_captioned_and_the_monsters_are()
    {
        Settings.Captions.Value = true;
        using var e = TestEngine.Start(GameSetup.RegisterScenes, scene: 1);
        var monster = SceneObjects.Find("Monster")!;
        monster.SetActive(false);   // first only the player walks
        int playerSteps = 0;
        var shownAfterAStep = new List<string>();
        // Copies the lines showing at the moment of each player step, because a wrong caption
        // could have expired by the time the walk ends.
        Action<AudioSource, AudioClip, bool> heard = (source, clip, _) =>
        {
            if (!clip.name.StartsWith("PlayerStep", StringComparison.Ordinal)) return;
            playerSteps++;
            shownAfterAStep.AddRange(Captions.Instance.Shown);
        };
        // The event is static and would hold this handler after the test, so the finally block
        // takes it off even when an assertion fails.
        AudioSource.playStarted += heard;
        try
        {
            e.RunSeconds(6.5f);   // the opening
            Input.Feed.KeyDown(KeyCode.W);
            e.RunSeconds(3f);
            Input.Feed.KeyUp(KeyCode.W);
            // Without this the checks below would pass on an empty list if the player had not
            // walked at all.
            Assert.True(playerSteps >= 3, $"{playerSteps} steps");
            // The house may creak meanwhile; the player's own steps are never told.
            Assert.DoesNotContain(shownAfterAStep, c => c.Contains("footsteps", StringComparison.OrdinalIgnoreCase));
            Assert.DoesNotContain(Captions.Instance.Shown, c => c.Contains("footsteps", StringComparison.OrdinalIgnoreCase));

            // Its steps are told once they are heard: out in the corridor by the bedroom's open door, not through
            // the walls of the far end of the house.
            monster.SetActive(true);
            monster.GetComponent<NavMeshAgent>()!.Warp(new System.Numerics.Vector3(9.5f, HouseLayout.FloorY, 2.5f));
            e.RunSeconds(3f);
            // Only the words are matched, since the arrow depends on where the monster has walked
            // to by then.
            Assert.Contains(Captions.Instance.Shown, c => c.Contains("Heavy footsteps", StringComparison.Ordinal));
            Assert.Equal(0, e.ErrorCount);
        }
        finally { AudioSource.playStarted -= heard; }
    }

    [Fact]
    public void When_the_lines_are_full_the_shriek_pushes_the_house_off_and_the_heart_never_pushes_it()
    {
        Settings.Captions.Value = true;
        using var run = Room();
        run.Frame();
        var c = Captions.Instance;
        // Show takes text keys while Shown gives finished lines, so expected lines are made from
        // the translated text with the arrow put in front by hand.
        string T(string key) => Localization.GetTranslatedText(key)!;
        c.Show(TextKeys.CaptionHeartbeat, Captions.Direction.None);
        c.Show(TextKeys.CaptionCreak, Captions.Direction.None);
        c.Show(TextKeys.CaptionFootsteps, Captions.Direction.Left);
        run.Run(0.5);
        // With the lines already full, the shriek must displace something less important, and the
        // footsteps must survive as well.
        c.Show(TextKeys.CaptionShriek, Captions.Direction.Left);
        Assert.Contains("← " + T(TextKeys.CaptionShriek), c.Shown);
        Assert.Contains("← " + T(TextKeys.CaptionFootsteps), c.Shown);
        // The body and the house keep sounding: they take the lowest line back and forth, never the shriek's.
        for (int i = 0; i < 10; i++)
        {
            // Ten rounds of 0.25 s make 2.5 s, so the shriek is still within its three seconds at
            // the end; if it is missing, it was pushed off and did not expire.
            run.Run(0.25);
            c.Show(i % 2 == 0 ? TextKeys.CaptionHeartbeat : TextKeys.CaptionKnock, Captions.Direction.None);
        }
        Assert.Contains("← " + T(TextKeys.CaptionShriek), c.Shown);
        Assert.Contains("← " + T(TextKeys.CaptionFootsteps), c.Shown);
        // The count must be exactly the limit: the pushing neither overfills the list nor leaves a
        // gap.
        Assert.Equal(Captions.MaxLines, c.Shown.Count());
    }

    [Fact]
    public void Every_significant_sound_the_level_plays_has_a_caption()
    {
        using var e = TestEngine.Start(GameSetup.RegisterScenes, scene: 1);
        var enemy = SceneObjects.Find("Monster")!.GetComponent<Enemy>()!;
        var thrower = SceneObjects.Find("Player/Head/Throw point")!.GetComponent<ThrowClock>()!;
        // The ring is read from an instance of the thrower's prefab, made 50 metres below the
        // origin to keep it away from the house.
        var clock = thrower.clockPrefab!.Instantiate(new Vector3(0, -50, 0), null, null).GetComponent<AlarmClock>()!;
        // Clips may be null here on purpose: an unassigned one is then reported as "no clip" and
        // fails the test.
        var significant = new List<(string what, AudioClip? clip)>
        {
            ("the chase", enemy.chaseClip), ("eating", enemy.eatingClip), ("writhing", enemy.agonizeClip),
            ("the clock's ring", clock.ringClip),
        };
        significant.AddRange(enemy.footSteps!.Select(c => ("a monster's step", (AudioClip?)c)));
        // Passing true includes inactive objects, so tools, hurdles and doors that are switched
        // off at the start are checked too.
        foreach (var tool in EngineObject.FindObjectsOfType<HurdleRemover>(true)) significant.Add(("picking up " + tool.name, tool.pickupClip));
        foreach (var hurdle in EngineObject.FindObjectsOfType<HurdlesBaseClass>(true)) significant.Add(("taking off " + hurdle.name, hurdle.interactClip));
        foreach (var door in EngineObject.FindObjectsOfType<ExitDoor>(true)) significant.Add(("the locked door", door.lockedClip));
        // The monster close to, the player's own body, and the house between events.
        var voice = enemy.GetComponent<MonsterVoice>()!;
        significant.AddRange(voice.growls.Select(c => ("a growl", (AudioClip?)c)));
        var body = GameObject.FindWithTag("Player")!.GetComponent<PlayerBody>()!;
        significant.Add(("the heart pounding", body.heartbeatClip));
        significant.AddRange(body.heavyBreaths.Select(c => ("catching the breath", (AudioClip?)c)));
        var house = EngineObject.FindObjectOfType<HouseAmbience>()!;
        significant.AddRange(house.creaks.Concat(house.knocks).Select(c => ("the house", (AudioClip?)c)));

        // Guards against searches that find nothing, which would leave the list of uncaptioned
        // sounds empty and the test green.
        Assert.True(significant.Count > 20, $"{significant.Count} sounds");
        // The null test comes first because a dictionary lookup with a null name would throw.
        var uncaptioned = significant.Where(s => s.clip is null || !Captions.KeyOfClip.ContainsKey(s.clip.name))
                                     .Select(s => $"{s.what} ({s.clip?.name ?? "no clip"})").Distinct().ToList();
        Assert.Empty(uncaptioned);
        // Its breathing swells as it comes near: told while it is heard, as a loop.
        Assert.True(Captions.KeyOfLoop.ContainsKey(voice.breathClip!.name));
    }

    [Fact]
    public void Every_caption_reads_in_all_eight_languages_in_words_of_its_own()
    {
        // The struggle and the stopping heart are added by name, besides the keys held in the clip
        // and loop tables.
        var keys = Captions.KeyOfClip.Values.Concat(Captions.KeyOfLoop.Values.Select(l => l.key))
            .Append(TextKeys.CaptionStruggle).Append(TextKeys.CaptionHeartStops).ToHashSet();
        // A fixed seed gives the endings the same random numbers on every run, so a failure can be
        // repeated.
        var rng = new Random(3);
        for (int ending = 0; ending < EscapeScore.Endings; ending++)
        {
            // OfType drops the null captions of cues that have none.
            keys.UnionWith(EscapeScore.Cues(ending, () => (float)rng.NextDouble()).Select(c => c.Caption).OfType<string>());
            keys.UnionWith(EscapeScore.Beds(ending).Select(b => b.Caption).OfType<string>());
        }
        Assert.True(keys.Count >= 30, $"{keys.Count} captions");

        var game = typeof(LanguageFile).Assembly;
        Dictionary<string, string> Table(Localization.Languages language)
        {
            // The enum member's name is the last part of the resource name, so renaming one
            // without the other leaves no stream to read.
            using var stream = game.GetManifestResourceStream(Resources.Prefix + Localization.ResourceFolder + language)!;
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            LanguageFile.Fill(new StreamReader(stream).ReadToEnd(), table);
            return table;
        }
        var english = Table(Localization.Languages.english);
        // Problems are collected across the languages, so a single failure lists them together.
        var problems = new List<string>();
        foreach (var language in Enum.GetValues<Localization.Languages>())
        {
            var table = Table(language);
            foreach (var key in keys)
            {
                if (!table.TryGetValue(key, out var text) || text.Length == 0) problems.Add($"{language}: no {key}");
                else if (language != Localization.Languages.english && text == english[key]) problems.Add($"{language}: {key} is the English \"{text}\"");
            }
            // Two sounds never read alike: each caption tells its own sound.
            foreach (var twice in keys.GroupBy(k => table.GetValueOrDefault(k)).Where(g => g.Key is not null && g.Count() > 1))
                problems.Add($"{language}: {string.Join(", ", twice)} all read \"{twice.Key}\"");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
