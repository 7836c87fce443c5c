using Duskward.Platform;

namespace Duskward.Game;

/// <summary>Scene 1: the level.</summary>
public static class LevelScene
{
    public static void Build()
    {
        Services.Build();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new System.Numerics.Vector3(11, 11.6f, 9);
    }
}
