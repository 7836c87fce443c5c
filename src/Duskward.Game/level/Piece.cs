using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Level;

public enum PieceKind
{
    /// <summary>Walkable floor; its top is the floor surface.</summary>
    Floor,
    /// <summary>Walls: static, block walking and sight.</summary>
    Wall,
    /// <summary>Ceilings: static, above everyone's head.</summary>
    Ceiling,
    /// <summary>Furniture: static obstacles.</summary>
    Furniture,
    /// <summary>The exit door and closed doors: obstacles.</summary>
    Door,
}

/// <summary>What a surface is made of: picks the texture its colour tints.</summary>
public enum Surface { Plain, Boards, Wallpaper, Plaster, Tiles, Wood }

/// <summary>How a piece looks: a colour and the surface it tints.</summary>
public readonly record struct Finish(Color Color, Surface Surface);

/// <summary>
/// One static box of a building: centre and full size in world units, turned by a yaw in degrees. It is drawn
/// with its finish, collides, and gives the navigation a floor (floors) or an obstacle (walls, furniture, doors).
/// </summary>
public sealed record Piece(string Id, PieceKind Kind, Vector3 Center, Vector3 Size, Finish Finish, float Yaw = 0f) : SceneEntry(Id)
{
    public override bool IsStatic => true;

    public override void Build(GameObject go, SceneBuild scene)
    {
        go.transform.SetPositionAndRotation(Center, Mathf.Euler(0, Yaw, 0));
        go.AddComponent<MeshFilter>().sharedMesh = SurfaceMesh(Name, Size, TileSize(Finish.Surface));
        go.AddComponent<MeshRenderer>().sharedMaterial = MaterialOf(Finish, Name, scene);
        go.AddComponent<BoxCollider>().size = Size;

        var box = new NavBox(Center, Size / 2f, Yaw);
        switch (Kind)
        {
            case PieceKind.Floor: scene.AddWalkable(box); break;
            case PieceKind.Wall or PieceKind.Furniture or PieceKind.Door: scene.AddObstacle(box); break;
        }
    }

    /// <summary>One material per finish, named after the first piece that wears it.</summary>
    internal static Material MaterialOf(Finish finish, string name, SceneBuild scene)
        => scene.Shared(finish, () => new Material(name) { color = finish.Color, mainTexture = TextureOf(finish.Surface) });

    static Texture2D? TextureOf(Surface surface) => surface switch
    {
        Surface.Boards => HouseTextures.Floorboards,
        Surface.Wallpaper => HouseTextures.Wallpaper,
        Surface.Plaster => HouseTextures.Plaster,
        Surface.Tiles => HouseTextures.Tiles,
        Surface.Wood => HouseTextures.WoodGrain,
        _ => null,
    };

    /// <summary>World units one repeat of the surface's texture covers.</summary>
    internal static float TileSize(Surface surface) => surface switch
    {
        Surface.Boards => 2.4f,
        Surface.Wallpaper => 1.4f,
        Surface.Tiles => 1.6f,
        Surface.Wood => 1.0f,
        _ => 2.0f,
    };

    /// <summary>A box of <paramref name="size"/> whose texture keeps its size in the world on every face.</summary>
    static Mesh SurfaceMesh(string name, Vector3 size, float tile)
    {
        var mesh = Primitives.Box(size, name);
        var normals = mesh.normals;
        var uv = mesh.uv;
        for (int i = 0; i < uv.Length; i++)
        {
            var n = Vector3.Abs(normals[i]);
            var face = n.X > 0.5f ? new Vector2(size.Z, size.Y) : n.Y > 0.5f ? new Vector2(size.X, size.Z) : new Vector2(size.X, size.Y);
            uv[i] *= face / tile;
        }
        mesh.uv = uv;
        return mesh;
    }
}
