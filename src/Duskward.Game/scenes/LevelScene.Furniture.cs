using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Level;
using Duskward.Game.SceneData;
using Duskward.Platform;
using static Duskward.Game.Level.HouseLayout;
using K = Duskward.Game.Art.FurnitureKind;

namespace Duskward.Game.Scenes;

// What furnishes each room. Sizes are width, height and depth as seen from the front; a yaw of 0 faces north (+Z),
// 180 south, 90 east, -90 west. Wall faces stand 0.1 in from the rooms' measures. A few pieces carry a tool's
// place on them (the bed, the piano, the kitchen counter, the crates, the bath board): their tops stay where the
// tools lie.
public static partial class LevelScene
{
    /// <summary>A piece standing on the floor: <paramref name="x"/>, <paramref name="z"/> the middle of its footprint.</summary>
    static Furnishing On(string id, K kind, float x, float z, Vector3 size, float yaw = 0f, int variant = 0, Color? tint = null)
        => new($"House/{id}", kind, new(x, FloorY + size.Y / 2f, z), size, yaw, variant, tint);

    /// <summary>A piece hung on a wall or stood on something: <paramref name="bottom"/> is the height of its underside above the floor.</summary>
    static Furnishing Hung(string id, K kind, float x, float bottom, float z, Vector3 size, float yaw = 0f, int variant = 0, Color? tint = null)
        => new($"House/{id}", kind, new(x, FloorY + bottom + size.Y / 2f, z), size, yaw, variant, tint);

    static readonly Color DuvetBlue = new(0.22f, 0.26f, 0.34f);
    static readonly Color DuvetRose = new(0.42f, 0.26f, 0.26f);
    static readonly Color Velvet = new(0.36f, 0.1f, 0.09f);
    static readonly Color Moss = new(0.24f, 0.3f, 0.2f);
    static readonly Color KitchenGreen = new(0.46f, 0.53f, 0.45f);
    static readonly Color RugBlue = new(0.16f, 0.2f, 0.3f);
    static readonly Color Amber = new(0.7f, 0.55f, 0.35f);

    static ClutterItem Put(ClutterKind kind, float x, float surface, float z, float yaw = 0f, int variant = 0, Color? tint = null)
        => new(kind, new(x, FloorY + surface, z), yaw, variant, tint);

    // Heights of the surfaces clutter stands on.
    const float RugTop = 0.012f, TableTop = 0.76f, WorkTop = 0.9f;

    /// <summary>What lies about each room. Nothing here is on a tool's or a pickup's place.</summary>
    static IEnumerable<SceneEntry> Clutter()
    {
        const string c = "House/Clutter";
        yield return new Clutter($"{c}/Bedroom",
        [
            Put(ClutterKind.Book, 15.15f, 0.6f, 11.45f, 20f, 2),
            Put(ClutterKind.Cup, 15.45f, 0.6f, 11.42f),
            Put(ClutterKind.Shirt, 7.05f, 0.45f, 10.1f, -75f),
            Put(ClutterKind.Clothes, 8.3f, 0f, 8.6f, 30f, tint: new Color(0.28f, 0.2f, 0.3f)),
            Put(ClutterKind.Shoes, 12.6f, RugTop, 9.7f, 200f),
            Put(ClutterKind.Papers, 6.4f, TableTop, 10.05f, 80f, 1),
            Put(ClutterKind.Candlestick, 6.35f, TableTop, 9.65f),
            Put(ClutterKind.Vase, 13.3f, 0.9f, 4.35f),
            Put(ClutterKind.Books, 7.3f, 0f, 11.5f, 15f, 1),
        ]);
        yield return new Clutter($"{c}/Study",
        [
            Put(ClutterKind.Papers, 3.2f, TableTop, 11.4f, 10f, 2),
            Put(ClutterKind.OpenBook, 3.6f, TableTop, 11.35f, -8f, 3),
            Put(ClutterKind.Books, 5.2f, 0f, 8.2f, 40f, 4),
            Put(ClutterKind.Mug, 2.8f, TableTop, 11.7f),
            Put(ClutterKind.Letter, 4.0f, RugTop, 7.2f, 70f),
        ]);
        yield return new Clutter($"{c}/Store room",
        [
            Put(ClutterKind.Box, 22.0f, 0f, 10.9f, 5f),
            Put(ClutterKind.Box, 22.05f, 0.3f, 10.88f, -8f, tint: new Color(0.42f, 0.32f, 0.2f)),
            Put(ClutterKind.Box, 22.9f, 0f, 11.3f, 80f),
            Put(ClutterKind.Bucket, 21.0f, 0f, 6.4f),
            Put(ClutterKind.Bottle, 19.1f, 0.78f, 11.6f, 0f, 1),
            Put(ClutterKind.Bottle, 19.25f, 0.78f, 11.7f, 0f, 2),
            Put(ClutterKind.Tin, 19.7f, 0.78f, 11.5f),
            Put(ClutterKind.Tin, 19.82f, 0.78f, 11.62f, 0f, 1, new Color(0.2f, 0.3f, 0.5f)),
            Put(ClutterKind.Papers, 17.4f, 0f, 8.4f, 30f, 3),
        ]);
        yield return new Clutter($"{c}/Corridor",
        [
            Put(ClutterKind.Shoes, 1.6f, 0f, 3.3f, 170f, tint: new Color(0.12f, 0.1f, 0.09f)),
            Put(ClutterKind.Letter, 11.2f, RugTop, 2.6f, 30f),
            Put(ClutterKind.Letter, 11.35f, RugTop, 2.75f, 75f),
            Put(ClutterKind.Vase, 10.7f, 0.8f, 3.7f, 0f, 0, new Color(0.5f, 0.42f, 0.3f)),
            Put(ClutterKind.Candlestick, 11.15f, 0.8f, 3.72f),
        ]);
        yield return new Clutter($"{c}/Kitchen",
        [
            Put(ClutterKind.Plates, 4.85f, TableTop, -5.85f),
            Put(ClutterKind.Cup, 4.95f, TableTop, -6.25f),
            Put(ClutterKind.Bowl, 3.95f, TableTop, -5.8f),
            Put(ClutterKind.Bottle, 0.45f, WorkTop, -5.6f),
            Put(ClutterKind.WineBottle, 0.35f, WorkTop, -7.4f),
            Put(ClutterKind.Jar, 0.3f, WorkTop, -5.3f, 0f, 0, new Color(0.45f, 0.3f, 0.15f)),
            Put(ClutterKind.Saucepan, 0.48f, WorkTop, -8.35f, 90f),
            Put(ClutterKind.Kettle, 0.35f, WorkTop, -8.02f, 60f),
            Put(ClutterKind.Bowl, 0.45f, 0.712f, -4.4f),
            Put(ClutterKind.Tin, 0.3f, WorkTop, -3.05f),
            Put(ClutterKind.Jar, 0.3f, WorkTop, -2.8f),
            Put(ClutterKind.Plates, 3.05f, 1.45f, -9.8f, 0f, 2),
            Put(ClutterKind.Jar, 3.6f, 1.45f, -9.8f),
            Put(ClutterKind.Jar, 3.8f, 1.45f, -9.78f, 0f, 1, new Color(0.55f, 0.2f, 0.1f)),
            Put(ClutterKind.Tin, 4.0f, 1.45f, -9.8f),
            Put(ClutterKind.Bucket, 6.6f, 0f, -9.6f),
            Put(ClutterKind.Letter, 5.2f, 0f, -0.9f, 20f),
        ]);
        yield return new Clutter($"{c}/Living room",
        [
            Put(ClutterKind.Book, 12.15f, 0.5f, -5.18f, 30f, 5),
            Put(ClutterKind.Cup, 12.88f, 0.5f, -4.85f),
            Put(ClutterKind.MantelClock, 17.68f, 1.2f, -5.0f, -90f),
            Put(ClutterKind.Candlestick, 17.68f, 1.2f, -5.55f),
            Put(ClutterKind.Candlestick, 17.68f, 1.2f, -4.45f),
            Put(ClutterKind.Papers, 13.6f, RugTop, -6.2f, 50f, 4),
            Put(ClutterKind.Books, 10.9f, 0f, -0.75f, 10f, 2),
            Put(ClutterKind.Vase, 8.55f, 1.2f, -9.5f, 0f, 0, new Color(0.4f, 0.2f, 0.15f)),
            Put(ClutterKind.WineBottle, 15.3f, RugTop, -3.4f, 0f, 1),
        ]);
        yield return new Clutter($"{c}/Bathroom",
        [
            Put(ClutterKind.Towel, 19.6f, 0f, -7.1f, 20f),
            Put(ClutterKind.Soap, 19.38f, 0.85f, -9.83f),
            Put(ClutterKind.Cup, 19.02f, 0.85f, -9.83f),
            Put(ClutterKind.Bottle, 22.3f, 0f, -2.9f, 0f, 0, new Color(0.4f, 0.5f, 0.6f)),
            Put(ClutterKind.Bucket, 21.25f, 0f, -9.55f),
        ]);
    }

    static IEnumerable<SceneEntry> Furnish()
    {
        foreach (var e in Clutter()) yield return e;

        // Bedroom: the bed's head against the north wall (the key may lie on its duvet), a lamp on the bedside
        // table, a writing table and chair on the west wall, a window over the radiator, a rug by the bed.
        yield return On("Bed", K.Bed, 14.0f, 10.8f, new(1.8f, 1.1f, 2.2f), 180f, tint: DuvetBlue);
        yield return On("Bedside table", K.BedsideTable, 15.3f, 11.6f, new(0.5f, 0.6f, 0.5f), 180f);
        yield return Hung("Bedside lamp shade", K.TableLamp, 15.3f, 0.6f, 11.6f, new(0.34f, 0.46f, 0.34f), tint: Amber);
        yield return On("Bedroom table", K.Table, 6.4f, 10.0f, new(1.0f, 0.76f, 0.55f), 90f);
        yield return On("Chair", K.Chair, 7.05f, 10.1f, new(0.45f, 0.9f, 0.45f), -75f);
        yield return On("Bedroom rug", K.Rug, 12.4f, 10.3f, new(1.4f, 0.012f, 2.0f), 0f, variant: 1, tint: RugBlue);
        yield return Hung("Bedroom window", K.Window, 10.6f, 0.95f, 11.85f, new(1.1f, 1.3f, 0.1f), 180f);
        yield return Hung("Bedroom curtains", K.Curtains, 10.6f, 0.6f, 11.8f, new(1.9f, 1.75f, 0.1f), 180f, tint: DuvetRose);
        yield return On("Bedroom radiator", K.Radiator, 10.6f, 11.83f, new(0.9f, 0.6f, 0.08f), 180f);
        yield return Hung("Picture frame", K.Picture, 11.3f, 1.28f, 4.12f, new(0.6f, 0.75f, 0.04f), 0f, variant: 1);
        yield return Hung("Bedroom picture", K.Picture, 6.12f, 1.35f, 7.0f, new(0.7f, 0.5f, 0.04f), 90f, variant: 0);

        // Study (shut away): a desk under the window, books floor to ceiling, a reading chair.
        yield return On("Desk", K.Desk, 3.0f, 11.5f, new(1.6f, 0.76f, 0.75f), 180f);
        yield return On("Study chair", K.Chair, 3.1f, 10.75f, new(0.45f, 0.9f, 0.45f), 10f, variant: 1, tint: Velvet);
        yield return On("Bookcase", K.Bookcase, 0.28f, 7.0f, new(2.0f, 2.1f, 0.35f), 90f, variant: 1);
        yield return On("Study bookcase", K.Bookcase, 0.28f, 9.5f, new(1.2f, 2.1f, 0.35f), 90f, variant: 2);
        yield return On("Study armchair", K.Armchair, 4.6f, 5.6f, new(0.85f, 0.95f, 0.85f), -140f, tint: Moss);
        yield return Hung("Study window", K.Window, 3.0f, 1.0f, 11.85f, new(1.0f, 1.2f, 0.1f), 180f);
        yield return Hung("Study lamp", K.TableLamp, 2.4f, 0.76f, 11.6f, new(0.3f, 0.4f, 0.3f), tint: Amber);
        yield return On("Study rug", K.Rug, 3.2f, 7.6f, new(2.2f, 0.012f, 3.0f), 90f, tint: Moss);

        // Store room: packing crates (the pliers may lie on the big one), the old boiler, junk.
        yield return On("Crates", K.Crate, 18.0f, 10.8f, new(1.2f, 0.8f, 1.0f), 10f);
        yield return On("Crates 2", K.Crate, 16.75f, 11.3f, new(0.8f, 0.6f, 0.7f), -6f);
        yield return Hung("Crates 3", K.Crate, 16.8f, 0.6f, 11.3f, new(0.6f, 0.45f, 0.55f), 12f);
        yield return On("Old boiler", K.Boiler, 23.35f, 5.0f, new(1.0f, 1.8f, 1.0f), -90f);
        yield return On("Store table", K.Table, 19.45f, 11.55f, new(1.1f, 0.78f, 0.6f), 180f);
        yield return On("Store chair", K.Chair, 21.6f, 11.4f, new(0.45f, 0.9f, 0.45f), 160f);
        yield return Hung("Store window", K.Window, 21.0f, 1.0f, 11.85f, new(0.9f, 1.1f, 0.1f), 180f);

        // Corridor: a long runner, a coat rack by the west end, a hall table, radiators, shades on the bulbs.
        yield return On("Corridor runner", K.Rug, 12.0f, 2.0f, new(1.0f, 0.012f, 21.0f), 90f, variant: 1, tint: new(0.2f, 0.12f, 0.09f));
        yield return On("Coat rack", K.CoatRack, 1.8f, 3.75f, new(1.2f, 1.8f, 0.3f), 180f);
        yield return On("Hall table", K.Table, 10.9f, 3.7f, new(1.0f, 0.8f, 0.4f), 180f);
        yield return On("Corridor radiator", K.Radiator, 14.0f, 0.17f, new(1.0f, 0.6f, 0.08f), 0f);
        yield return Hung("Corridor bulb shade", K.Pendant, 9.0f, 2.42f, 2.2f, new(0.3f, 0.38f, 0.3f), tint: Amber);
        yield return Hung("Corridor bulb 2 shade", K.Pendant, 19.5f, 2.42f, 1.8f, new(0.3f, 0.38f, 0.3f), tint: Amber);
        yield return Hung("Corridor window", K.Window, 23.85f, 1.0f, 2.0f, new(0.9f, 1.2f, 0.1f), -90f);
        yield return Hung("Corridor picture", K.Picture, 3.5f, 1.3f, 3.88f, new(0.8f, 0.6f, 0.04f), 180f, variant: 2);
        yield return Hung("Corridor picture 2", K.Picture, 17.5f, 1.35f, 0.12f, new(0.5f, 0.65f, 0.04f), 0f, variant: 1);
        yield return Hung("Corridor picture 3", K.Picture, 13.5f, 1.4f, 3.88f, new(0.6f, 0.45f, 0.04f), 180f, variant: 0);

        // Kitchen: a run of cupboards on the west wall (cooker, worktop where the crowbar may lie, sink under the
        // window), cupboards above, the fridge in the corner, a table and chairs, a shelf of plates.
        yield return On("Stove", K.Stove, 0.4f, -8.2f, new(0.6f, 0.9f, 0.6f), 90f);
        yield return On("Counter", K.Counter, 0.4f, -6.4f, new(3.0f, 0.9f, 0.6f), 90f, tint: KitchenGreen);
        yield return On("Kitchen sink", K.SinkUnit, 0.4f, -4.4f, new(1.0f, 0.9f, 0.6f), 90f, tint: KitchenGreen);
        yield return On("Counter 2", K.Counter, 0.4f, -3.2f, new(1.4f, 0.9f, 0.6f), 90f, tint: KitchenGreen);
        yield return Hung("Wall cupboards", K.WallCupboard, 0.28f, 1.5f, -6.6f, new(2.4f, 0.7f, 0.35f), 90f, tint: KitchenGreen);
        yield return Hung("Kitchen window", K.Window, 0.15f, 1.25f, -4.4f, new(1.0f, 1.1f, 0.1f), 90f);
        yield return On("Fridge", K.Fridge, 7.45f, -9.52f, new(0.75f, 1.75f, 0.7f), 0f);
        yield return On("Kitchen table", K.Table, 4.5f, -6.0f, new(1.4f, 0.76f, 0.9f), 0f);
        yield return On("Kitchen chair 1", K.Chair, 4.1f, -6.8f, new(0.45f, 0.9f, 0.45f), 4f);
        yield return On("Kitchen chair 2", K.Chair, 4.95f, -6.85f, new(0.45f, 0.9f, 0.45f), -12f);
        yield return On("Kitchen chair 3", K.Chair, 3.45f, -5.95f, new(0.45f, 0.9f, 0.45f), 95f);
        yield return On("Kitchen chair 4", K.Chair, 5.7f, -5.7f, new(0.45f, 0.9f, 0.45f), -125f);
        yield return Hung("Kitchen shelf", K.WallShelf, 3.5f, 1.2f, -9.78f, new(1.4f, 0.25f, 0.24f), 0f);
        yield return Hung("Kitchen strip shade", K.Pendant, 3.0f, 2.52f, -6.0f, new(0.34f, 0.28f, 0.34f), tint: new(0.7f, 0.78f, 0.74f));

        // Living room: the sofa faces a fireplace on the east wall across the low table (the candle stands on it) and
        // open floor, an armchair turned to the fire, a lamp table behind the sofa (a clock may stand on it), books,
        // pictures, the piano by the exit (the note may lie on it), a window with curtains.
        yield return On("Fireplace", K.Fireplace, 17.55f, -5.0f, new(1.6f, 1.2f, 0.7f), -90f);
        yield return On("Sofa", K.Sofa, 10.95f, -5.0f, new(2.2f, 0.85f, 0.9f), 90f, tint: Velvet);
        yield return On("Low table", K.LowTable, 12.5f, -5.0f, new(1.2f, 0.5f, 0.7f), 0f);
        yield return On("Armchair", K.Armchair, 11.3f, -7.35f, new(0.85f, 0.95f, 0.85f), 70f, tint: Moss);
        yield return On("Lamp table", K.Table, 9.25f, -6.45f, new(0.5f, 0.8f, 0.5f), 0f);
        yield return On("Living room rug", K.Rug, 14.0f, -5.0f, new(2.6f, 0.012f, 4.0f), 90f, tint: new(0.3f, 0.14f, 0.1f));
        yield return On("Living room bookcase", K.Bookcase, 9.6f, -0.28f, new(2.2f, 2.1f, 0.35f), 180f, variant: 3);
        yield return On("Piano", K.Piano, 9.0f, -9.55f, new(1.5f, 1.2f, 0.6f), 0f);
        yield return Hung("Living room window", K.Window, 10.9f, 0.95f, -9.85f, new(1.0f, 1.3f, 0.1f), 0f);
        yield return Hung("Living room curtains", K.Curtains, 10.9f, 0.5f, -9.8f, new(1.7f, 1.85f, 0.1f), 0f, tint: Velvet);
        yield return Hung("Fireplace picture", K.Picture, 17.88f, 1.5f, -5.0f, new(1.0f, 0.7f, 0.04f), -90f, variant: 0);
        yield return Hung("Living room picture", K.Picture, 8.12f, 1.3f, -5.0f, new(0.55f, 0.75f, 0.04f), 90f, variant: 1);
        yield return Hung("Living room picture 2", K.Picture, 15.0f, 1.4f, -0.12f, new(0.9f, 0.6f, 0.04f), 180f, variant: 2);
        yield return On("Living room radiator", K.Radiator, 16.2f, -0.17f, new(1.0f, 0.6f, 0.08f), 180f);

        // Bathroom: the claw-foot bath with a board across it (the crowbar may lie there), basin and mirror and
        // toilet on the south wall, a frosted window, a bath mat.
        yield return On("Bathtub", K.Bath, 22.9f, -4.0f, new(1.7f, 0.6f, 0.8f), -90f, variant: 1);
        yield return On("Basin", K.Basin, 19.2f, -9.67f, new(0.55f, 0.85f, 0.45f), 0f);
        yield return Hung("Bathroom mirror", K.Mirror, 19.2f, 1.2f, -9.88f, new(0.5f, 0.65f, 0.03f), 0f);
        yield return On("Toilet", K.Toilet, 20.6f, -9.55f, new(0.4f, 0.8f, 0.7f), 0f);
        yield return Hung("Bathroom window", K.Window, 23.85f, 1.1f, -6.3f, new(0.8f, 1.0f, 0.1f), -90f);
        yield return On("Bath mat", K.Rug, 22.05f, -4.0f, new(0.55f, 0.01f, 0.85f), 0f, variant: 1, tint: new(0.5f, 0.55f, 0.5f));
        yield return On("Bathroom radiator", K.Radiator, 18.17f, -6.5f, new(0.7f, 0.6f, 0.08f), 90f);
    }
}
