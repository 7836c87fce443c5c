using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Interaction;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Game.UI;
using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Tests.Interaction;

/// <summary>
/// A small exit door for the hurdle tests: the services the hurdles talk to, a floor, a door leaf with its
/// <see cref="ExitDoor"/>, and builders for hurdles hanging on a hasp in front of it. Sounds are heard through a
/// monitor device.
/// </summary>
internal sealed class DoorFixture : IDisposable
{
    public readonly AudioVoiceMonitor Device = new();
    public readonly AudioClip RemoveClip = Clip("remove", 0.5f);
    public readonly AudioClip LockedClip = Clip("locked", 0.5f);
    public readonly AudioClip PickupClip = Clip("pickup", 0.5f);

    public DoorFixture()
    {
        PlayerPrefs.Store = PreferenceStore.InMemory();
        GameSetup.RegisterResources();
        AudioOutput.Current = Device;
    }

    public void Dispose()
    {
        AudioOutput.Current = null;
        Engine.Current?.Dispose();
    }

    public static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)MathF.Round(seconds * 1000)], 1000);

    /// <summary>Starts an engine on a scene with the services, the floor and the door, then <paramref name="more"/>.</summary>
    public Engine Start(Action more)
    {
        var e = TestEngine.Start(() =>
        {
            new GameObject("SFXManager").AddComponent<SFXManager>();
            new GameObject("Localization").AddComponent<Localization>();
            new GameObject("GameController").AddComponent<GameController>();
            var canvas = Ui.Canvas("HUD");
            new GameObject("TextPopup").AddComponent<TextPopup>().messageUI =
                Ui.RichLabel(canvas, "Message", "", new Vector2(0.5f), Vector2.Zero, new Vector2(1200, 200), 40);
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
            var door = new GameObject("Door");
            door.transform.position = new Vector3(0, 1.05f, 0);
            door.AddComponent<BoxCollider>().size = new Vector3(1.2f, 2.1f, 0.1f);
            door.AddComponent<ExitDoor>().lockedClip = LockedClip;
            new GameObject("Hasp").transform.position = new Vector3(0, 1.2f, 0.1f);
            more();
        });
        e.Tick();
        return e;
    }

    public static ExitDoor Door => GameObject.Find("Door")!.GetComponent<ExitDoor>()!;

    /// <summary>A falling hurdle of kind <typeparamref name="T"/> hanging on the hasp, its body kinematic.</summary>
    public T Hurdle<T>(string name, Vector3 position, bool body = true) where T : HurdlesBaseClass, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(GameObject.Find("Hasp")!.transform, false);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.15f, 0.05f);
        if (body) go.AddComponent<Rigidbody>().isKinematic = true;
        var hurdle = go.AddComponent<T>();
        hurdle.interactClip = RemoveClip;
        if (hurdle is CodePadlockHurdle code)
            code.handle = GameObject.CreateChild("Shackle", go.transform, new Vector3(0, 0.08f, 0)).transform;
        return hurdle;
    }

    /// <summary>Bolts on a holder (one child each) fed by <paramref name="wires"/> live wires.</summary>
    public (LightBolts bolts, ShockHurdle[] wires) Bolts(int bolts, int wires)
    {
        var holder = new GameObject("Bolts");
        holder.transform.position = new Vector3(0, 1f, 0.3f);
        holder.AddComponent<BoxCollider>().size = new Vector3(1.2f, 2f, 0.05f);
        var lightBolts = holder.AddComponent<LightBolts>();
        for (int i = 0; i < bolts; i++) GameObject.CreateChild($"Bolt {i + 1}", holder.transform, new Vector3(0, -0.6f + 0.6f * i, 0));
        var cut = new Mesh("Cut wire");
        var list = new ShockHurdle[wires];
        for (int i = 0; i < wires; i++)
        {
            var go = new GameObject($"Wire {i + 1}");
            go.transform.position = new Vector3(2f, 1f + 0.2f * i, 0.2f);
            go.AddComponent<MeshFilter>().sharedMesh = new Mesh("Live wire");
            GameObject.CreateChild("Cut ends", go.transform);
            var wire = go.AddComponent<ShockHurdle>();
            wire.lightBolts = lightBolts;
            wire.brokeMesh = cut;
            wire.interactClip = RemoveClip;
            list[i] = wire;
        }
        return (lightBolts, list);
    }

    public HurdleRemover Tool(string name, params HurdlesBaseClass[] frees)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(-3, 0.5f, 2);
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.1f, 0.1f);
        var tool = go.AddComponent<HurdleRemover>();
        tool.pickupClip = PickupClip;
        tool.hurdleToRemove = frees;
        return tool;
    }

    /// <summary>How many times <paramref name="clip"/> started playing on the effects source so far.</summary>
    public int Heard(AudioClip clip) => Device.Playing(clip).Count;
}
