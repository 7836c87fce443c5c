using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host.Tests;

/// <summary>Input played into the window as raylib's automation events: what a person's keys and mouse would send.</summary>
internal static unsafe class Automation
{
    // raylib automation event types
    public const uint KeyUp = 1, KeyDown = 2, MouseUp = 5, MouseDown = 6, MousePosition = 7;

    public static void Play(uint type, int a, int b = 0)
    {
        var ev = new RL.AutomationEvent { Type = type };
        ev.Params[0] = a;
        ev.Params[1] = b;
        PlayAutomationEvent(ev);
    }
}
