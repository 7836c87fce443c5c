using System.Collections;
using System.Globalization;
using System.Numerics;
using Duskward.Game.Flow;
using Duskward.Game.Interaction;
using Duskward.Game.Level;
using Duskward.Game.Menus;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Autoplay;

/// <summary>
/// The whole way out, played as a newcomer who has worked the level out: wake, try the barred door and read its
/// hint, fetch the four tools from wherever this run put them (opening the cabinet or drawer each lies in), cut
/// the wires at the fuse box, take the planks and locks off, open the door, and sit through the escape to the
/// main menu. The monster, if the level has one, is blinded for the run so that it cannot end it.
/// </summary>
public sealed class BlindEscapeScenario : AutoplayScenario
{
    public override string Name => "escape-blind";
    public override string Summary => "from waking, the monster blinded: find every tool, clear the exit door, escape, watch the ending to the main menu";
    public override double TimeLimit => 480;

    internal const string Frame = "House/Exit frame";
    internal static readonly string[] Tools = ["Tools/Pliers", "Tools/Crowbar", "Tools/Key", "Tools/Code note"];

    public override IEnumerable Play(Playthrough play)
    {
        string blinded = "the level has no monster";
        if (EngineObject.FindObjectOfType<Enemy>() is { } monster)
        {
            monster.canSeePlayer = false;
            blinded = "the monster was blinded (canSeePlayer false)";
            play.Say(blinded);
        }
        yield return play.InControl();

        // The door first, as anyone would: the live bolts are what the touch reaches, and they say what to do.
        yield return play.Touch("House/Exit bolts");
        yield return ExpectMessage(play, TextKeys.PowerCut);

        var todo = Tools.Select(id => FindTool(play, id)).ToList();
        while (todo.Count > 0)
        {
            var feet = play.Player.transform.position;
            var next = todo.OrderBy(t => Vector3.DistanceSquared(t.transform.position, feet)).First();
            todo.Remove(next);
            yield return Fetch(play, next);
        }

        for (int i = 1; i <= 3; i++)
        {
            var wire = play.Object($"House/Fuse box/Wire {i}");
            yield return play.Touch(wire);
            yield return play.Until(() => wire.GetComponent<MeshFilter>()!.sharedMesh!.name == "Cut wire", 2, $"wire {i} to be cut");
        }
        yield return play.Until(() => !SceneObjects.Find("House/Exit bolts").IsAlive(), 2, "the bolts to go out");
        play.Say("the wires are cut and the bolts are gone");

        // What is left on the door: the door itself says so until the last of it is off.
        yield return play.Touch("House/Exit door");
        yield return ExpectMessage(play, TextKeys.Door);
        foreach (var id in new[] { "Plank 2", "Plank 1", "Padlock 1", "Code padlock", "Padlock 2" })
        {
            yield return TakeOff(play, play.Object($"{Frame}/{id}").GetComponent<HurdlesBaseClass>()!, id);
        }
        play.Say("the planks and the locks are off");

        yield return play.Touch("House/Exit door");
        yield return play.Until(() => SceneObjects.Find("House/Exit door")?.GetComponent<ExitDoor>() is null, 1, "the exit door to open");
        double escapedAt = play.Seconds;
        play.Say("the door is open: the escape begins");

        yield return TheEnding(play, escapedAt);
        play.Summary = blinded;
    }

    /// <summary>
    /// What follows the opening of the exit door at <paramref name="escapedAt"/> (the run's seconds): the black, one of
    /// the closing texts, then the main menu. Says when the text showed (recordings of the run are lined up by that
    /// line) and when the menu came.
    /// </summary>
    internal static IEnumerable TheEnding(Playthrough play, double escapedAt)
    {
        var controller = GameController.Instance ?? throw new AutoplayFailure("the level has no controller");
        var end = controller.theEndCanvas ?? throw new AutoplayFailure("the level has no end screen");
        yield return play.Until(() => end.gameObject.activeInHierarchy, GameController.ClosingTextAt + 1, "the closing text");
        double shownAt = play.Seconds - escapedAt;
        var closing = end.GetComponentInChildren<TextGraphic>(true)?.text ?? "";
        if (!TextKeys.Escape.Any(k => Localization.GetTranslatedText(k) == closing)) play.Fail($"the end screen shows \"{closing}\", none of the closing texts");
        play.Say(string.Create(CultureInfo.InvariantCulture,
            $"the closing text shows {shownAt:0.00} s after the door opened: \"{closing.Split('\n')[0]}...\""));

        yield return play.Until(() => SceneManager.GetActiveScene().buildIndex == 0 && EngineObject.FindObjectOfType<MainMenuUI>() is not null,
                                GameController.ClosingFadeAt + GameController.ClosingFadeSeconds + 5 - shownAt, "the main menu");
        play.Say(string.Create(CultureInfo.InvariantCulture, $"back at the main menu {play.Seconds - escapedAt:0.0} s after the door opened"));
    }

    /// <summary>Where a player stands to work on the door.</summary>
    internal static readonly Vector3 AtTheDoor = new(13f, HouseLayout.FloorY, -8.4f);

    /// <summary>Where a player stands to work on the door, and where they step to when something is in the way.</summary>
    static readonly Vector3[] DoorStands =
        [AtTheDoor, AtTheDoor, AtTheDoor + new Vector3(-0.5f, 0, 0), AtTheDoor + new Vector3(0.5f, 0, 0), AtTheDoor + new Vector3(0, 0, 0.4f)];

    /// <summary>
    /// Takes a hurdle off the door. A plank that came down may still be tumbling past what is left, or lie across it:
    /// a player whose touch met the plank in the way touches again once it has settled, from a step to the side if
    /// need be.
    /// </summary>
    internal static IEnumerable TakeOff(Playthrough play, HurdlesBaseClass hurdle, string id)
    {
        if (hurdle.isRemoved) yield break;
        for (int attempt = 0; !hurdle.isRemoved; attempt++)
        {
            if (attempt == DoorStands.Length) play.Fail($"the {id.ToLowerInvariant()} did not come off, touched from {attempt} places");
            yield return TouchWhereSeen(play, hurdle.gameObject, DoorStands[attempt], last: attempt == DoorStands.Length - 1);
            for (int f = 0; f < 60 && !hurdle.isRemoved; f++) yield return null;
        }
        yield return play.Wait(0.8);
    }

    /// <summary>
    /// Touches <paramref name="target"/> from <paramref name="stand"/> wherever it can be seen: a board that came
    /// down may lie across part of what is still on the door, and a player aims at the part in view.
    /// </summary>
    internal static IEnumerable TouchWhereSeen(Playthrough play, GameObject target, Vector3 stand, bool last = true)
    {
        yield return WalkNear(play, stand);
        var box = target.GetComponent<BoxCollider>() ?? throw new AutoplayFailure($"\"{target.name}\" has nothing to touch");
        var eye = play.Player.head!.position;
        Vector3? seen = null;
        foreach (var (u, v) in new[] { (0f, 0f), (-0.3f, 0f), (0.3f, 0f), (0f, -0.3f), (-0.3f, -0.3f), (0.3f, -0.3f), (-0.42f, 0f), (0.42f, 0f), (0f, 0.3f) })
        {
            var p = target.transform.TransformPoint(box.center + new Vector3(u * box.size.X, v * box.size.Y, 0));
            if (Physics.Raycast(eye, Vector3.Normalize(p - eye), out var hit, play.Reach - 0.2f) && hit.transform.IsChildOf(target.transform))
            {
                seen = p;
                break;
            }
        }
        if (seen is not { } aim)
        {
            if (last) play.Fail($"no part of \"{target.name}\" can be seen from {stand}");
            yield break;
        }
        yield return play.LookAt(aim);
        yield return play.WaitFrames(3);
        yield return play.Press(KeyCode.F);
        yield return null;
    }

    internal static GameObject FindTool(Playthrough play, string id)
        => SceneObjects.Find(id)
           ?? EngineObject.FindObjectsOfType<HurdleRemover>().FirstOrDefault(r => r.name == id.Split('/')[^1])?.gameObject
           ?? throw new AutoplayFailure($"there is no \"{id}\" in the level");

    /// <summary>Opens what the tool lies in, if anything, picks the tool up, and shuts it again.</summary>
    static IEnumerable Fetch(Playthrough play, GameObject tool)
    {
        var name = tool.name;
        var (cover, cabinet) = Cover(tool);
        bool drawer = cabinet?.Front == CabinetFront.Drawers;
        if (cabinet is not null)
        {
            // Up to the front first, out of the way of a swinging door, so it opens beside the player rather than
            // sweeping them aside; a drawer opens towards the player, who then steps up to look down into it.
            float away = drawer ? 0.6f : MathF.Max(0.9f, cabinet.DoorWidth + 0.45f);
            yield return WalkNear(play, cabinet.InFront(away));
        }
        if (cover is not null && !cover.isOpened)
        {
            yield return play.Touch(cover.gameObject);
            yield return play.Wait(1.2);
            if (drawer) yield return WalkNear(play, cabinet!.InFront(0.3f));
        }
        yield return play.Touch(tool);
        yield return play.Until(() => !tool.IsAlive(), 2, $"the {name.ToLowerInvariant()} to be picked up");
        yield return ExpectMessage(play, Found(name));
        play.Say($"picked up the {name.ToLowerInvariant()}");
        if (cover is not null && cover.isOpened)
        {
            yield return play.Wait(0.3);
            yield return play.Touch(cover.gameObject);
            yield return play.Wait(1.2);
        }
    }

    internal static IEnumerable WalkNear(Playthrough play, Vector3 floor)
    {
        var feet = play.Player.transform.position;
        if (Vector3.Distance(feet with { Y = 0 }, floor with { Y = 0 }) > 0.12f) yield return play.WalkTo(floor with { Y = feet.Y }, within: 0.1f);
    }

    /// <summary>The drawer the tool rides in, or the cabinet door in front of it, or null when it lies in the open.</summary>
    internal static (PlayAnimation? cover, CabinetEntry? cabinet) Cover(GameObject tool)
    {
        var at = tool.transform.position;
        foreach (var cabinet in LevelScene.Describe().Entries.OfType<CabinetEntry>())
        {
            var local = Vector3.Transform(at - cabinet.Center, Quaternion.Inverse(Mathf.Euler(0, cabinet.Yaw, 0)));
            var half = cabinet.Size / 2f;
            if (MathF.Abs(local.X) > half.X || MathF.Abs(local.Y) > half.Y || MathF.Abs(local.Z) > half.Z) continue;
            var parent = tool.transform.parent;
            if (parent is not null && parent.name.EndsWith(" tray", StringComparison.Ordinal))
                return (parent.parent?.Find(parent.name[..^" tray".Length])?.gameObject.GetComponent<PlayAnimation>(), cabinet);
            if (cabinet.Front != CabinetFront.Doors) return (null, cabinet);
            return (SceneObjects.Find(cabinet.Id)!.GetComponentsInChildren<PlayAnimation>()
                .OrderBy(d => Vector3.DistanceSquared(d.GetComponent<Collider>()!.worldCenter, at)).First(), cabinet);
        }
        return (null, null);
    }

    internal static string Found(string toolName) => toolName switch
    {
        "Key" => TextKeys.KeyFound,
        "Code note" => TextKeys.CodeFound,
        "Crowbar" => TextKeys.CrowbarFound,
        _ => TextKeys.PliersFound,
    };

    /// <summary>The message on screen is the text of <paramref name="key"/>.</summary>
    internal static IEnumerable ExpectMessage(Playthrough play, string key)
    {
        string want = Localization.GetTranslatedText(key) ?? key;
        yield return play.Until(() => TextPopup.Instance?.messageUI is { } label && label.gameObject.activeInHierarchy && label.text == want,
                                1, $"the message \"{want}\"");
    }
}
