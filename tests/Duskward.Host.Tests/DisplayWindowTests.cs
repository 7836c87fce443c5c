using Duskward.Host;
using Duskward.Platform;
using static Raylib_cs.Raylib;

namespace Duskward.Host.Tests;

/// <summary>What the game asks of the window, done by the window: its size, the place it had, the monitor's modes.</summary>
public sealed class DisplayWindowTests
{
    [WindowFact]
    public void The_window_takes_the_size_and_place_asked_for_lists_the_monitors_modes_and_reports_where_it_is()
    {
        using var host = WindowHost.Open(new WindowOptions { Width = 640, Height = 480 });
        using var engine = TestEngine.Start(() => { });
        engine.Host = host;
        engine.Tick();
        Assert.NotEmpty(Screen.resolutions);
        Assert.Equal(Screen.resolutions.OrderByDescending(r => r.width * r.height).ToArray(), Screen.resolutions);
        Assert.Contains(Screen.resolutions, r => r.width == GetMonitorWidth(GetCurrentMonitor()) && r.height == GetMonitorHeight(GetCurrentMonitor()));

        // The place remembered from the last run, once.
        Screen.placementWanted = new WindowPlacement(40, 30, 800, 600, 0);
        Screen.SetResolution(800, 600);
        for (int i = 0; i < 10 && (GetScreenWidth() != 800 || GetScreenHeight() != 600); i++) engine.Tick();
        Assert.Equal((800, 600), (GetScreenWidth(), GetScreenHeight()));
        engine.Tick();
        Assert.Equal((800, 600, 0), (Screen.placement!.Value.width, Screen.placement.Value.height, Screen.placement.Value.monitor));

        // A size chosen later: the window follows while windowed.
        Screen.SetResolution(1024, 576);
        for (int i = 0; i < 10 && GetScreenWidth() != 1024; i++) engine.Tick();
        Assert.Equal((1024, 576), (Screen.width, Screen.height));

        // The player's frame cap and vertical sync are taken without trouble.
        Screen.frameRateCap = 30;
        Screen.vSync = true;
        engine.Tick();
        Screen.vSync = false;
        engine.Tick();
        Assert.Equal(0, engine.ErrorCount);
    }
}
