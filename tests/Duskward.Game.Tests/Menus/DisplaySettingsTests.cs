using Duskward.Game.Core;
using Duskward.Game.Menus;
using Duskward.Game.Menus.Options;
using Duskward.Game.Scenes;
using Duskward.Platform;

namespace Duskward.Game.Tests.Menus;

/// <summary>The display settings as the window host is asked for them, the quality presets, and the window's place kept.</summary>
public class DisplaySettingsTests
{
    public DisplaySettingsTests()
    {
        GameSetup.RegisterResources();
    }

    private static Timeline Menu()
    {
        var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        run.Frame();
        return run;
    }

    public static TheoryData<string?, string?, FullScreenMode> Modes => new()
    {
        // stored window mode, stored older fullscreen switch → what the window is asked for
        { null, null, FullScreenMode.Windowed },            // neither chosen: as the command line opened it
        { null, "on", FullScreenMode.FullScreenWindow },     // a store from before the window modes
        { "Borderless", "off", FullScreenMode.FullScreenWindow },   // the mode wins over the old switch
        { "Fullscreen", null, FullScreenMode.ExclusiveFullScreen },
        { "Windowed", "on", FullScreenMode.Windowed },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_window_mode_comes_from_the_display_setting_then_the_older_switch(string? mode, string? fullscreen, FullScreenMode expected)
    {
        if (mode is not null) PlayerPrefs.SetString("Settings.WindowMode", mode);
        if (fullscreen is not null) PlayerPrefs.SetString("Settings.Fullscreen", fullscreen);
        using var run = Menu();
        Assert.Equal(expected, Screen.fullScreenMode);
    }

    public static TheoryData<string?, int?> Caps => new()
    {
        { null, null },          // never chosen: the game's own 60
        { "Fps30", 30 },
        { "Fps120", 120 },
        { "Unlimited", 0 },
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void The_frame_cap_vsync_and_size_go_to_the_window(string? cap, int? expected)
    {
        if (cap is not null) PlayerPrefs.SetString("Settings.FrameCap", cap);
        PlayerPrefs.SetString("Settings.VSync", "off");
        PlayerPrefs.SetString("Settings.Resolution", "1600x900");
        using var run = Menu();
        Assert.Equal(expected, Screen.frameRateCap);
        Assert.False(Screen.vSync);
        Assert.Equal(new Resolution(1600, 900), Screen.requestedResolution);
    }

    /// <summary>A preset sets every row of its table; a row set by hand makes the choice read "custom", and
    /// choosing "custom" changes nothing.</summary>
    [Fact]
    public void A_quality_preset_sets_its_rows_and_a_row_set_by_hand_makes_it_custom()
    {
        using var run = Menu();
        var quality = new QualityPresets.Choice();
        quality.Index = (int)Quality.Medium;
        Assert.Equal((0.75f, ShadowQuality.Low), (Settings.RenderScale.Value, Settings.Shadows.Value));
        Assert.Equal((0.75f, ShadowQuality.Low), (RenderSettings.renderScale, RenderSettings.shadows));
        Assert.Equal("Medium", quality.NameOf(quality.Index));
        Settings.Shadows.Value = ShadowQuality.High;
        Assert.Null(QualityPresets.Current);
        Assert.Equal(3, quality.Index);
        quality.Index = 3;
        Assert.Equal((0.75f, ShadowQuality.High), (Settings.RenderScale.Value, Settings.Shadows.Value));
        quality.Index = (int)Quality.Low;
        Assert.Equal((0.5f, ShadowQuality.Off), (Settings.RenderScale.Value, Settings.Shadows.Value));
    }

    /// <summary>A fresh save is at the default preset, which the display screen names, and the torch casts
    /// shadows from the first frame.</summary>
    [Fact]
    public void A_fresh_save_reads_the_default_preset_with_the_torchs_shadows_on()
    {
        using var run = Menu();
        var quality = new QualityPresets.Choice();
        Assert.Equal(QualityPresets.Default, QualityPresets.Current);
        Assert.Equal(QualityPresets.Default.ToString(), quality.NameOf(quality.Index));
        Assert.NotEqual(ShadowQuality.Off, RenderSettings.shadows);
        Assert.Equal(Settings.RenderScale.Default, RenderSettings.renderScale);
        Assert.False(Settings.RenderScale.IsStored || Settings.Shadows.IsStored);
    }

    /// <summary>The window's key for fullscreen is kept as the display setting too (the frameless window).</summary>
    [Fact]
    public void The_fullscreen_key_is_kept_as_the_window_mode()
    {
        using var run = Menu();
        Screen.ToggleByPlayer();
        Assert.Equal(("Borderless", FullScreenMode.FullScreenWindow), (PlayerPrefs.GetString("Settings.WindowMode"), Screen.fullScreenMode));
        Screen.ToggleByPlayer();
        Assert.Equal(("Windowed", FullScreenMode.Windowed), (PlayerPrefs.GetString("Settings.WindowMode"), Screen.fullScreenMode));
    }

    /// <summary>Where the window is, as the host reports it, is kept a moment after it settles, outside the settings
    /// the save prompt puts back; the next run asks the host to put the window there. A place that cannot be read
    /// asks for nothing.</summary>
    [Theory]
    [InlineData("120,80,1024,640,1", true)]
    [InlineData("120,80,90000,640,1", false)]
    [InlineData("x,80,1024,640,1", false)]
    [InlineData("120,80,1024,640", false)]
    public void The_window_place_is_kept_and_asked_for_again(string stored, bool read)
    {
        PlayerPrefs.SetString(SettingsService.PlacementKey, stored);
        using (var run = Menu())
        {
            Assert.Equal(read ? new WindowPlacement(120, 80, 1024, 640, 1) : null, Screen.placementWanted);
            Screen.placement = new WindowPlacement(300, 200, 900, 600, 0);
            run.Run(1.5);
            Assert.Equal("300,200,900,600,0", PlayerPrefs.GetString(SettingsService.PlacementKey));
        }
        using var next = Menu();
        Assert.Equal(new WindowPlacement(300, 200, 900, 600, 0), Screen.placementWanted);
    }

    /// <summary>The size's choice lists the monitor's modes the host found, with the size in use first when it is none of them.</summary>
    [Fact]
    public void The_size_choice_lists_the_monitors_modes()
    {
        using var run = Menu();
        Screen.resolutions = [new(1920, 1080, 60), new(1280, 720, 60)];
        var choice = new ResolutionChoice();
        Assert.Equal(("1280 × 720", "1920 × 1080"), (choice.NameOf(choice.Index), choice.NameOf(0)));   // the window's size is one of them
        choice.Index = 0;
        Assert.Equal("1920x1080", PlayerPrefs.GetString("Settings.Resolution"));
        Screen.resolutions = [new(1280, 720, 60)];
        Assert.Equal(["1920 × 1080", "1280 × 720"], Enumerable.Range(0, choice.Count).Select(choice.NameOf));
    }
}
