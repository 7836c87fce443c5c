using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>One small thing lying about: what it is, the point it stands on, its turn.</summary>
public readonly record struct ClutterItem(ClutterKind Kind, Vector3 At, float Yaw = 0f, int Variant = 0, Color? Tint = null);

/// <summary>
/// The small things of one room (bottles, plates, papers, clothes), drawn together as one set of meshes. They
/// neither collide nor block walking: a player walks through a sock.
/// </summary>
public sealed record Clutter(string Id, IReadOnlyList<ClutterItem> Items) : SceneEntry(Id)
{
    public override bool IsStatic => true;

    public override void Build(GameObject go, SceneBuild scene)
    {
        var models = new ClutterModels();
        foreach (var item in Items) models.Add(item.Kind, item.At, item.Yaw, item.Variant, item.Tint);
        var looks = FurnitureLooks.Of(scene);
        Show(go, "Wood", models.Wood, looks.Wood);
        Show(go, "Paint", models.Paint, looks.Paint);
        Show(go, "Cloth", models.Cloth, looks.Cloth);
        Show(go, "Glaze", models.Gloss, looks.Glaze);
    }

    void Show(GameObject go, string part, MeshKit kit, Material material)
    {
        if (kit.VertexCount == 0) return;
        var child = new GameObject(part);
        child.transform.SetParent(go.transform, false);
        child.AddComponent<MeshFilter>().sharedMesh = kit.ToMesh($"{Name} {part.ToLowerInvariant()}");
        child.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
