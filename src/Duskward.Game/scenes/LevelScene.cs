using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game;

/// <summary>Scene 1: the house, dark but for a few lamps and the player's flashlight.</summary>
public static class LevelScene
{
    public static readonly Color Darkness = new(0.004f, 0.004f, 0.006f);

    public static void Build()
    {
        Services.Build();

        RenderSettings.ambientLight = new Color(0.045f, 0.043f, 0.05f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogColor = Darkness;
        RenderSettings.fogDensity = 0.11f;

        BuildHouse();
        BuildNavigation();
        BuildPlayer();
        BuildMarkers();

        var music = new GameObject("Level Music");
        music.AddComponent<AudioSource>();
        var bg = music.AddComponent<BGSound>();
        bg.bgClip = GameSounds.LevelMusic;
        bg.volume = 0.7f;
        bg.fadeDuration = 10f;
    }

    static void BuildHouse()
    {
        var house = new GameObject("House");
        var materials = new Dictionary<(Color, Surface), Material>();
        foreach (var piece in HouseLayout.Pieces)
        {
            var go = new GameObject(piece.Name);
            go.transform.SetParent(house.transform, false);
            go.transform.SetPositionAndRotation(piece.Center, Mathf.Euler(0, piece.Yaw, 0));
            go.AddComponent<MeshFilter>().sharedMesh = SurfaceMesh(piece.Name, piece.Size, TileSize(piece.Surface));
            if (!materials.TryGetValue((piece.Color, piece.Surface), out var mat))
            {
                mat = new Material(piece.Name) { color = piece.Color, mainTexture = TextureOf(piece.Surface) };
                materials[(piece.Color, piece.Surface)] = mat;
            }
            go.AddComponent<MeshRenderer>().sharedMaterial = mat;
            go.AddComponent<BoxCollider>().size = piece.Size;
        }

        foreach (var lamp in HouseLayout.Lamps)
        {
            var go = new GameObject(lamp.Name);
            go.transform.SetParent(house.transform, false);
            go.transform.position = lamp.Position;
            var light = go.AddComponent<Light>();
            light.type = LightType.Point;
            light.color = lamp.Color;
            light.intensity = lamp.Intensity;
            light.range = lamp.Range;

            // The bulb itself glows; it has no collider, so it neither blocks nor catches touches.
            var bulb = Primitives.Create(PrimitiveType.Sphere, "Bulb");
            bulb.transform.SetParent(go.transform, false);
            bulb.transform.localScale = new Vector3(0.12f);
            var glow = new Material("Bulb") { color = lamp.Color };
            glow.EnableKeyword(Material.EmissionKeyword);
            glow.SetColor(Material.EmissionColorProperty, lamp.Color * 1.5f);
            bulb.GetComponent<MeshRenderer>()!.sharedMaterial = glow;
        }
    }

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
    static float TileSize(Surface surface) => surface switch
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

    static void BuildNavigation()
    {
        var walkable = new List<NavBox>();
        var obstacles = new List<NavBox>();
        foreach (var piece in HouseLayout.Pieces)
        {
            var box = new NavBox(piece.Center, piece.Size / 2f, piece.Yaw);
            switch (piece.Kind)
            {
                case PieceKind.Floor: walkable.Add(box); break;
                case PieceKind.Wall or PieceKind.Furniture or PieceKind.Door: obstacles.Add(box); break;
            }
        }
        NavMesh.Build(new NavMeshBuildSettings { agentRadius = 0.35f, agentHeight = 2f, cellSize = 0.1f }, walkable, obstacles);
    }

    static void BuildPlayer()
    {
        // The head is made here: the controller wakes only once the whole scene is built, and finds it by name.
        var player = new GameObject("Player") { tag = "Player" };
        player.transform.SetPositionAndRotation(HouseLayout.PlayerStart, Mathf.Euler(0, HouseLayout.PlayerStartYaw, 0));
        var controller = player.AddComponent<FirstPersonController>();
        var head = GameObject.CreateChild("Head", player.transform, new Vector3(0, controller.headHeight, 0)).transform;
        var cam = head.gameObject.AddComponent<Camera>();
        cam.tag = "MainCamera";
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 60f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Darkness;
        head.gameObject.AddComponent<AudioListener>();

        player.AddComponent<HoldStill>().player = controller;

        var torch = GameObject.CreateChild("Flashlight", head, new Vector3(0.15f, -0.1f, 0.1f));
        var light = torch.AddComponent<Light>();
        light.type = LightType.Spot;
        light.color = new Color(1f, 0.93f, 0.8f);
        light.intensity = 2.2f;
        light.range = 16f;
        light.spotAngle = 62f;
        light.innerSpotAngle = 25f;
    }

    static void BuildMarkers()
    {
        var waypoints = new GameObject("Waypoints");
        for (int i = 0; i < HouseLayout.Waypoints.Count; i++)
            GameObject.CreateChild($"Waypoint {i + 1}", waypoints.transform, HouseLayout.Waypoints[i]);
        var spots = new GameObject("Spots");
        foreach (var (name, at) in HouseLayout.Spots)
            GameObject.CreateChild(name, spots.transform, at);
    }
}
