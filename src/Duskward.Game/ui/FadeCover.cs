using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.UI;

/// <summary>A canvas drawn over the others, holding one image "Black Image" that covers the screen, for fades.</summary>
public sealed record FadeCover(string Id, int SortingOrder, Color Color) : SceneEntry(Id)
{
    public override void Build(GameObject go, SceneBuild scene)
    {
        var canvas = Ui.Canvas(go, SortingOrder);
        Ui.Cover(canvas, "Black Image", Color);
    }
}
