using System.Numerics;
using Duskward.Game.Level;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Platform;
using Duskward.Testing;

namespace Duskward.Game.Tests.Scenes;

/// <summary>The level's rooms as the renderer uses them: what the player's camera draws from where the player wakes.</summary>
public class LevelCullingTests
{
    public LevelCullingTests()
    {
        GameSetup.RegisterResources();
    }

    [Fact]
    public void From_the_bed_only_the_bedroom_and_the_corridor_through_its_door_are_drawn()
    {
        using var e = TestEngine.Start(GameSetup.RegisterScenes, scene: 1);
        e.RunSeconds(1f);
        var f = new RenderFrame();
        Assert.True(f.Build(1280, 720));
        var map = HousePlan.Instance!.map;
        int bedroom = map.IndexOf("House/Rooms/Bedroom"), corridor = map.IndexOf("House/Rooms/Corridor");
        Assert.Equal(bedroom, f.cameraCell);

        var drawn = f.opaque.Concat(f.transparent).ToList();
        Assert.Contains(drawn, i => i.renderer.transform.IsChildOf(SceneObjects.Find("House/Rooms/Bedroom")!.transform));
        // A wall between two rooms belongs to both; only what reaches into neither of the two is out of sight.
        int seen = (1 << bedroom) | (1 << corridor);
        foreach (var item in drawn)
            Assert.True(item.cells == 0 || (item.cells & seen) != 0,
                $"{item.renderer.gameObject.name} at {item.bounds.center} is drawn, in {map.Rooms[map.RoomAt(item.bounds.center)].Label}");
        Assert.True(f.culledByCells > 20, $"only {f.culledByCells} renderers were left out for being out of sight");
    }
}
