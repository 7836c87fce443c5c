using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Menus.Options;
using Duskward.Game.Monsters;
using Duskward.Game.Scenes;
using Duskward.Game.Tests.Ads;
using Duskward.Game.Translation;
using Duskward.Game.UI;
using Duskward.Platform;
using Duskward.Platform.Ads;
using Duskward.Platform.Audio;

namespace Duskward.Game.Tests.Monsters;

/// <summary>
/// The player's meat and clock supplies: the throwers at the hand with their on-screen buttons, the pickups, and
/// the rewarded advert that refills an empty supply, on the simulated ad networks.
/// </summary>
public class SupplyTests : IDisposable
{
    static readonly AudioClip Winding = AudioClip.Create("winding", new float[1000], 1000);   // 1 s
    static readonly AudioClip MeatSound = AudioClip.Create("meat pickup", new float[300], 1000);
    static readonly AudioClip ClockSound = AudioClip.Create("clock pickup", new float[300], 1000);
    static readonly Sprite MeatPicture = Picture("meat"), ClockPicture = Picture("clock"), AdPicture = Picture("ad");
    static readonly Sprite WaitPicture = Picture("ad coming"), MeatFaded = Picture("no meat"), ClockFaded = Picture("no clock");

    readonly SoundLog _device = new();
    AdsRig _rig = null!;
    ThrowMeat _meat = null!;
    ThrowClock _clock = null!;
    Text _meatLabel = null!, _clockLabel = null!;
    TouchSpriteAnimator _meatButton = null!, _clockButton = null!;

    public SupplyTests() => Rand.InitState(99);

    public void Dispose()
    {
        Input.Feed.KeyUp(KeyCode.Q);
        Input.Feed.KeyUp(KeyCode.E);
        _rig?.Dispose();
        Time.timeScale = 1f;
    }

    static Sprite Picture(string name) => new(new Texture2D(4, 4), name);

    /// <summary>
    /// Starts the scene: the player's hand 1.4 up facing +Z over a floor, with both throwers, and the HUD's meat and
    /// clock buttons with their counters. The record holds <paramref name="meat"/> and <paramref name="clock"/>
    /// from before the throwers' first frame; no frame has run yet.
    /// </summary>
    void Start(int meat, int clock, Action? more = null, AdNetworkSettings? ads = null)
    {
        AudioOutput.Current = _device;
        _rig = AdsRig.StartWith(() =>
        {
            new GameObject("SFXManager").AddComponent<SFXManager>();
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0, -0.1f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(40, 0.2f, 40);

            var canvas = Ui.Canvas("HUD");
            (_meatLabel, _meatButton) = Button(canvas, "Meat Button", KeyCode.Q, MeatPicture, new Vector2(-60, 60));
            (_clockLabel, _clockButton) = Button(canvas, "Clock Button", KeyCode.E, ClockPicture, new Vector2(-250, 60));

            var hand = new GameObject("Throw point");
            hand.transform.position = new Vector3(0, 1.4f, 0);
            hand.AddComponent<AudioSource>().playOnAwake = false;
            _meat = hand.AddComponent<ThrowMeat>();
            _meat.meatPrefab = SupplyTemplates.Meat(null);
            _meat.meatCount = _meatLabel;
            _meat.spriteAnimator = _meatButton;
            _meat.adSprite = AdPicture;
            _meat.loadingSprite = WaitPicture;
            _meat.emptySprite = MeatFaded;
            _clock = hand.AddComponent<ThrowClock>();
            _clock.clockPrefab = SupplyTemplates.Clock(null, earshot: 10f);
            _clock.clockWinding = Winding;
            _clock.clockCount = _clockLabel;
            _clock.spriteAnimator = _clockButton;
            _clock.adSprite = AdPicture;
            _clock.loadingSprite = WaitPicture;
            _clock.emptySprite = ClockFaded;
            hand.AddComponent<AdvertWait>();
            more?.Invoke();
        }, ads);
        Data.TotalMeat = meat;
        Data.TotalClock = clock;
    }

    static (Text, TouchSpriteAnimator) Button(Canvas canvas, string name, KeyCode key, Sprite picture, Vector2 at)
    {
        var rt = Ui.Place(canvas, name, new Vector2(1, 0), at, new Vector2(160));
        rt.gameObject.AddComponent<Image>().sprite = picture;
        var button = rt.gameObject.AddComponent<TouchButton>();
        button.keyCode = key;
        button.transition = Transition.None;
        var animator = rt.gameObject.AddComponent<TouchSpriteAnimator>();
        animator.neutralSprite = picture;
        var label = Ui.Label(rt, "Count", "", Vector2.One, new Vector2(18, 14), new Vector2(90, 54), 40, TextAnchor.MiddleCenter, Color.white);
        return (label, animator);
    }

    static GameData Data => SaveManager.Instance.gameData;

    /// <summary>The record as stored in the preference store.</summary>
    static (int meat, int clock) Stored()
    {
        var stored = SaveManager.Deserialize<GameData>(PlayerPrefs.GetString("DataKey"));
        return (stored.TotalMeat, stored.TotalClock);
    }

    void Press(KeyCode key)
    {
        Input.Feed.KeyDown(key);
        _rig.Frame();
        Input.Feed.KeyUp(key);
    }

    static Rigidbody[] Thrown<T>() where T : Component
        => EngineObject.FindObjectsOfType<T>().Select(c => c.GetComponent<Rigidbody>()!).ToArray();

    // ---------------------------------------------------------------- throwing

    [Fact]
    public void The_last_piece_of_meat_flies_forward_slightly_up_and_spinning_and_the_button_offers_the_advert()
    {
        Start(meat: 1, clock: 1);
        _rig.Frame();
        Press(KeyCode.Q);

        var meat = Assert.Single(Thrown<EnemyMeat>());
        Assert.False(meat.isKinematic);
        Assert.Equal(_meat.transform.position, meat.position);
        // An impulse of 4 forward and 1 up on half a kilogram.
        var v = meat.velocity / (1f / SupplyTemplates.MeatMass);
        Assert.Equal(4f, v.Z, 3);
        Assert.Equal(1f, v.Y, 3);
        Assert.True(meat.angularVelocity.Length() > 1f);

        Assert.Equal(("0", MeatFaded), (_meatLabel.text, _meatButton.neutralSprite));   // nothing loaded: no advert offered yet
        Assert.Equal((0, 1), Stored());
        Assert.Equal(("1", ClockPicture), (_clockLabel.text, _clockButton.neutralSprite));
        _rig.Run(1f);
        Assert.True(meat.position.Z > 3f, $"landed at {meat.position}");
        Assert.Equal(0, _rig.engine.ErrorCount);
    }

    [Fact]
    public void The_on_screen_button_throws_as_the_key_does()
    {
        Start(meat: 2, clock: 0);
        _rig.Frame();
        var at = EventSystem.PointerPositionOf(_meatButton);
        Input.Feed.MousePosition(at);
        Input.Feed.MouseButton(0, true);
        _rig.Frame();
        Input.Feed.MouseButton(0, false);
        _rig.Frame();
        _rig.Frame();
        Assert.Single(Thrown<EnemyMeat>());
        Assert.Equal("1", _meatLabel.text);
    }

    [Fact]
    public void Two_presses_within_one_winding_throw_two_clocks_each_a_winding_after_its_press_and_the_count_stops_at_0()
    {
        Start(meat: 0, clock: 1);
        _rig.Frame();
        Press(KeyCode.E);
        float first = Time.time;
        _rig.Run(0.5f);
        Press(KeyCode.E);
        float second = Time.time;
        _rig.Frame();   // the device hears of it as the next frame starts
        Assert.Equal(2, _device.Started(Winding));
        Assert.Single(_device.Playing(Winding));   // the second press started it again

        while (Thrown<AlarmClock>().Length == 0) _rig.Frame();
        Assert.InRange(Time.time - first, 1f, 1f + 1.5f / 60);
        Assert.Equal(("0", ClockFaded), (_clockLabel.text, _clockButton.neutralSprite));
        while (Thrown<AlarmClock>().Length == 1) _rig.Frame();
        Assert.InRange(Time.time - second, 1f, 1f + 1.5f / 60);
        Assert.Equal(("0", 0), (_clockLabel.text, Data.TotalClock));
        Assert.Equal((0, 0), Stored());
    }

    [Fact]
    public void A_clock_thrown_after_the_player_moved_during_the_winding_leaves_from_where_the_hand_is_then()
    {
        Start(meat: 0, clock: 1);
        _rig.Frame();
        Press(KeyCode.E);
        _rig.Run(0.5f);
        _clock.transform.position = new Vector3(3, 1.4f, 2);
        while (Thrown<AlarmClock>().Length == 0) _rig.Frame();
        Assert.InRange(Vector3.Distance(Thrown<AlarmClock>()[0].position, new Vector3(3, 1.4f, 2)), 0f, 0.3f);
    }

    [Fact]
    public void A_reward_during_the_winding_counts_on_top_and_the_throw_takes_one_away()
    {
        Start(meat: 0, clock: 1);
        _rig.Frame();
        Press(KeyCode.E);
        _rig.Run(0.3f);
        _rig.ads.RewardPlayer();
        Assert.Equal((1, 2), (Data.TotalMeat, Data.TotalClock));
        Assert.Equal(("1", MeatPicture), (_meatLabel.text, _meatButton.neutralSprite));
        _rig.Run(1f);
        Assert.Single(Thrown<AlarmClock>());
        Assert.Equal(("1", ClockPicture), (_clockLabel.text, _clockButton.neutralSprite));
        Assert.Equal((1, 1), Stored());
    }

    [Fact]
    public void Nothing_leaves_the_hand_of_a_paused_game()
    {
        Start(meat: 0, clock: 1);
        _rig.Frame();
        Time.timeScale = 0f;
        Press(KeyCode.E);
        Press(KeyCode.Q);
        _rig.Run(2f);
        Time.timeScale = 1f;
        _rig.Run(2f);
        Assert.Empty(Thrown<AlarmClock>());
        Assert.Equal(0, _device.Started(Winding));
        Assert.Null(_rig.InFront);
        Assert.Equal(0, _rig.LinesStarting("Loading Ad: "));
    }

    [Fact]
    public void The_throw_keys_follow_the_players_bindings_and_the_on_screen_buttons_throw_whatever_the_binding()
    {
        Start(meat: 3, clock: 3, () =>
        {
            PlayerPrefs.SetString("Settings.Key.ThrowClock", "G");   // bound in an earlier run
            new GameObject("Settings").AddComponent<SettingsService>();
        });
        _rig.Frame();
        Assert.Equal((KeyCode.Q, KeyCode.G), (_meat.keyCode, _clock.keyCode));
        Bindings.Rebind(GameAction.ThrowMeat, KeyCode.R);   // changed in the settings during play
        Assert.Equal(KeyCode.R, _meat.keyCode);

        (int, int) ThrownAfter(Action act)
        {
            act();
            _rig.Run(1.5f);   // the clock's winding
            return (Thrown<EnemyMeat>().Length, Thrown<AlarmClock>().Length);
        }
        Assert.Equal((0, 0), ThrownAfter(() => { Press(KeyCode.Q); Press(KeyCode.E); }));
        Assert.Equal((1, 1), ThrownAfter(() => { Press(KeyCode.R); Press(KeyCode.G); }));
        Assert.Equal((2, 2), ThrownAfter(() => { Tap(_meatButton); Tap(_clockButton); }));
        Assert.Equal((1, 1), (Data.TotalMeat, Data.TotalClock));
        Assert.Equal(0, _rig.engine.ErrorCount);
    }

    /// <summary>A click on an on-screen button, held for a frame.</summary>
    void Tap(Component button)
    {
        Input.Feed.MousePosition(EventSystem.PointerPositionOf(button));
        Input.Feed.MouseButton(0, true);
        _rig.Frame();
        Input.Feed.MouseButton(0, false);
        _rig.Frame();
    }

    // ---------------------------------------------------------------- the empty supply and its advert

    /// <summary>The message popup of a scene, with the language table loaded, for the tests that read what the player is told.</summary>
    static Func<RichText> WithMessages(out Action scene)
    {
        RichText message = null!;
        scene = () =>
        {
            new GameObject("Localization").AddComponent<Localization>();
            message = Ui.RichLabel(Ui.Canvas("Messages"), "Message", "", new Vector2(0.5f), Vector2.Zero, new Vector2(1200, 200), 40);
            new GameObject("TextPopup").AddComponent<TextPopup>().messageUI = message;
        };
        return () => message;
    }

    /// <summary>
    /// An empty supply with nothing loaded offers no advert (its own picture, faded); the first press starts the
    /// loads, says an advert is being looked for, shows both buttons waiting, and the advert comes up by itself as
    /// soon as one has loaded (AdMob's, which loads first here, whichever button asked). Its reward adds one of each.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Q)]
    [InlineData(KeyCode.E)]
    public void An_empty_supply_waits_for_an_advert_shows_it_when_it_arrives_and_its_reward_adds_one_of_each(KeyCode key)
    {
        const string network = "AdMob";
        GameSetup.RegisterResources();
        var message = WithMessages(out var scene);
        Start(meat: 0, clock: 0, scene);
        _rig.Frame();
        Assert.Equal(("0", MeatFaded, "0", ClockFaded), (_meatLabel.text, _meatButton.neutralSprite, _clockLabel.text, _clockButton.neutralSprite));

        Press(key);   // nothing loaded: the press starts the loads
        Assert.Null(_rig.InFront);
        Assert.Equal(1, _rig.LinesStarting("Loading Ad: "));
        Assert.Equal("Nothing left to throw. Looking for an advert...", message().text);
        Assert.Equal((WaitPicture, WaitPicture), (_meatButton.neutralSprite, _clockButton.neutralSprite));
        Press(key);   // a second press while waiting asks for nothing more
        Assert.Equal(1, _rig.LinesStarting("Loading Ad: "));

        _rig.Run(1.5f);   // the load takes a second
        Assert.Equal(network, _rig.InFront);
        Assert.False(message().gameObject.activeSelf);   // "looking for an advert" goes as it comes, not after it
        _rig.Run(6f);   // watched to the end
        _rig.CloseAd();
        _rig.Run(0.2f);
        Assert.False(message().gameObject.activeSelf);

        Assert.Empty(Thrown<EnemyMeat>());
        Assert.Empty(Thrown<AlarmClock>());
        Assert.Equal(0, _device.Started(Winding));
        Assert.Equal(1, _rig.grants);
        Assert.Equal(("1", MeatPicture, "1", ClockPicture), (_meatLabel.text, _meatButton.neutralSprite, _clockLabel.text, _clockButton.neutralSprite));
        Assert.Equal((1, 1), Stored());
    }

    /// <summary>With no advert to be had the wait ends after its seconds of play with a plain word, the buttons go
    /// back to their faded pictures, and nothing is shown later; a paused game's wait stands still.</summary>
    [Fact]
    public void When_no_advert_comes_the_player_is_told_plainly_and_the_wait_stands_still_in_a_pause()
    {
        GameSetup.RegisterResources();
        var message = WithMessages(out var scene);
        Start(meat: 0, clock: 0, scene, new AdNetworkSettings { Fill = AdFill.Never, LoadLatency = 1f, AdSeconds = 5f });
        _rig.Frame();
        Press(KeyCode.Q);
        _rig.Run(AdvertWait.Seconds / 2);
        Time.timeScale = 0f;
        _rig.Run(AdvertWait.Seconds);
        Assert.Equal(WaitPicture, _meatButton.neutralSprite);   // still waiting: the pause did not count
        Time.timeScale = 1f;
        _rig.Run(AdvertWait.Seconds / 2 + 0.1f);
        Assert.Equal("Nothing left to throw. No advert is available right now. Try again in a while.", message().text);
        Assert.Equal((MeatFaded, ClockFaded), (_meatButton.neutralSprite, _clockButton.neutralSprite));
        _rig.Run(5f);
        Assert.Null(_rig.InFront);
        Assert.Equal(0, _rig.grants);
    }

    [Fact]
    public void A_skipped_placement_advert_keeps_its_reward()
    {
        Start(meat: 0, clock: 0);
        _rig.Frame();
        _rig.ads.LoadAdVireoRewarded();   // only the placement network has one ready
        _rig.Run(1.5f);
        Press(KeyCode.Q);
        _rig.Frame();
        Assert.Equal("Vireo Ads", _rig.InFront);
        Assert.Equal((1, 1), (Data.TotalMeat, Data.TotalClock));   // granted as it started
        _rig.CloseAd();   // skipped at once
        _rig.Run(0.5f);
        Assert.Equal((1, 1), Stored());
    }

    // ---------------------------------------------------------------- counts

    public static TheoryData<int, int> Counts => new()
    {
        { 0, 0 },
        { 3, 1 },
        { int.MaxValue, 7 },
    };

    [Theory, MemberData(nameof(Counts))]
    public void Both_buttons_show_the_saved_counts_from_the_first_frame_on(int meat, int clock)
    {
        Start(meat, clock);
        _rig.Frame();
        Assert.Equal(meat.ToString(System.Globalization.CultureInfo.InvariantCulture), _meatLabel.text);
        Assert.Equal(clock.ToString(System.Globalization.CultureInfo.InvariantCulture), _clockLabel.text);
        Assert.Same(meat < 1 ? MeatFaded : MeatPicture, _meatButton.neutralSprite);
        Assert.Same(clock < 1 ? ClockFaded : ClockPicture, _clockButton.neutralSprite);
    }

    public static TheoryData<string, int, int> Additions => new()
    {
        // Every way to add one, at an ordinary count, at the largest count (which must not wrap), and at a count a
        // hand-edited record made negative (which counts from 0).
        { "reward", 5, 6 },
        { "reward", int.MaxValue, int.MaxValue },
        { "reward", -4, 1 },
        { "button", int.MaxValue, int.MaxValue },
        { "pickup", 3, 4 },
        { "pickup", int.MaxValue, int.MaxValue },
    };

    [Theory, MemberData(nameof(Additions))]
    public void Adding_one_to_a_supply_stores_it_and_stops_at_the_largest_count(string how, int before, int after)
    {
        PickupMeat meatPickup = null!;
        PickupClock clockPickup = null!;
        Start(before, before, () =>
        {
            meatPickup = new GameObject("Meat pickup").AddComponent<PickupMeat>();
            meatPickup.meat = _meat;
            meatPickup.pickUpMeat = MeatSound;
            clockPickup = new GameObject("Clock pickup").AddComponent<PickupClock>();
            clockPickup.throwClock = _clock;
            clockPickup.pickUpClock = ClockSound;
        });
        _rig.Frame();
        switch (how)
        {
            case "reward": _meat.OnRewardMeat(); _clock.OnRewardClock(); break;
            case "button": _meat.AdMeat(); _clock.ADCLock(); break;
            case "pickup": meatPickup.OnInteract(); clockPickup.OnInteract(); break;
        }
        Assert.Equal((after, after), (Data.TotalMeat, Data.TotalClock));
        Assert.Equal((after, after), Stored());
        string shown = after.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((shown, shown), (_meatLabel.text, _clockLabel.text));
    }

    [Fact]
    public void A_pickup_adds_one_sounds_and_is_gone_at_the_end_of_the_frame()
    {
        PickupMeat meat = null!;
        PickupClock clock = null!;
        Start(meat: 3, clock: 0, () =>
        {
            meat = new GameObject("Meat pickup").AddComponent<PickupMeat>();
            meat.meat = _meat;
            meat.pickUpMeat = MeatSound;
            clock = new GameObject("Clock pickup").AddComponent<PickupClock>();
            clock.throwClock = _clock;
            clock.pickUpClock = ClockSound;
        });
        _rig.Frame();
        Assert.Equal(0, _device.Started(MeatSound) + _device.Started(ClockSound));   // nothing sounds as the level starts

        meat.OnInteract();
        clock.OnInteract();
        Assert.True(meat.gameObject.IsAlive());
        _rig.Frame();
        Assert.False(meat.gameObject.IsAlive());
        Assert.False(clock.gameObject.IsAlive());
        Assert.Equal(1f, Assert.Single(_device.Playing(MeatSound)).Volume, 3);
        Assert.Equal(0.5f, Assert.Single(_device.Playing(ClockSound)).Volume, 3);
        Assert.Equal((4, 1), Stored());
        Assert.Equal(("4", "1", ClockPicture), (_meatLabel.text, _clockLabel.text, _clockButton.neutralSprite));
    }
}
