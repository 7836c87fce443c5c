using Duskward.Game.Core;
using Duskward.Game.Scenes;
using Duskward.Platform;

namespace Duskward.Host.Tests;

/// <summary>The lit programs a scene made ahead of need go with it.</summary>
[Collection(ProcessWide.Name)]
public sealed class ProgramWarmupTests
{
    public ProgramWarmupTests()
    {
        GameSetup.RegisterResources();
    }

    [WindowFact]
    public void The_menus_programs_go_when_the_level_comes()
    {
        using var engine = TestEngine.Start(GameSetup.RegisterScenes, 0);
        WindowHost host = null!;
        int frame = 0, switchedAt = -1;
        HashSet<int> menuListed = [], menuMade = [];
        bool Drive()
        {
            frame++;
            if (frame < 3 || host.Scene.ColdPrograms(host.LastFrame) > 0) return frame < 3000;
            if (switchedAt < 0)
            {
                menuListed = [.. host.Scene.ListedPrograms(host.LastFrame)];
                menuMade = [.. host.Scene.Lit.ProgramKeys];
                SceneLoader.LoadInstantLevel(1);
                switchedAt = frame;
                return true;
            }
            // Until the level is in and its own programs are made.
            return frame - switchedAt < 3000 && (engine.ActiveScene?.name != "Level" || host.Scene.ColdPrograms(host.LastFrame) > 0);
        }
        host = WindowHost.Open(new WindowOptions { FixedDeltaTime = 1f / 60, FrameRate = 0, Drive = Drive });
        using (host)
        {
            host.RunEngine(engine);
            // A warm-up that never ends says so, rather than leaving the checks below nothing to compare.
            Assert.True(switchedAt >= 0, "the menu still had cold programs after 3000 frames");
            Assert.Subset(menuMade, menuListed);
            var levelListed = host.Scene.ListedPrograms(host.LastFrame);
            Assert.Subset(host.Scene.Lit.ProgramKeys.ToHashSet(), levelListed.ToHashSet());
            // Those of the menu's programs the level does not use (when its fog or sun differ from the menu's) are gone.
            Assert.Empty(menuMade.Except(levelListed).Intersect(host.Scene.Lit.ProgramKeys));
        }
    }
}
