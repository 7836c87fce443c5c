using Duskward.Platform;

namespace Duskward.Game;

/// <summary>Scene 0: the main menu.</summary>
public static class MainMenuScene
{
    public static void Build()
    {
        Services.Build();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new System.Numerics.Vector3(0, 1, -10);
    }
}
