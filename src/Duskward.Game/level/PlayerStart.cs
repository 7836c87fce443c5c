using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Core;
using Duskward.Game.Interaction;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Level;

/// <summary>
/// The player, standing at <see cref="Position"/> (the feet) and facing <see cref="Yaw"/> when the level starts:
/// the walking body, the head with its camera and ears, and the flashlight. The scene's only source of the start pose.
/// </summary>
public sealed record PlayerStart(string Id, Vector3 Position, float Yaw, Color Background) : SceneEntry(Id)
{
    /// <summary>Where the torch sits in the head, and how far ahead its beam meets the line of sight.</summary>
    public static readonly Vector3 TorchOffset = new(0.08f, -0.06f, 0.1f);
    public const float TorchAimDistance = 2f;
    public const string TorchName = "Flashlight";

    public override void Build(GameObject player, SceneBuild scene)
    {
        player.tag = "Player";
        player.transform.SetPositionAndRotation(Position, Mathf.Euler(0, Yaw, 0));
        // The head is made here: the controller wakes only once the whole scene is built, and finds it by name.
        var controller = player.AddComponent<FirstPersonController>();
        // Entries under "Player/Head" (the throwing point) have made it already, as their group.
        var head = player.transform.Find("Head") ?? GameObject.CreateChild("Head", player.transform).transform;
        head.localPosition = new Vector3(0, controller.headHeight, 0);
        var cam = head.gameObject.AddComponent<Camera>();
        cam.tag = "MainCamera";
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 60f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Background;
        head.gameObject.AddComponent<AudioListener>();

        // The player's own footsteps, heard as their own: not placed in the room.
        player.AddComponent<AudioSource>().playOnAwake = false;
        var feet = player.AddComponent<PlayerFootsteps>();
        feet.steps = [.. GameSounds.PlayerStepSounds.Select(s => s.Clip)];
        feet.tileSteps = [.. GameSounds.TileStepSounds.Select(s => s.Clip)];
        feet.carpetSteps = [.. GameSounds.CarpetStepSounds.Select(s => s.Clip)];
        player.AddComponent<PlayerMoves>().breathClip = GameSounds.PlayerBreath;

        // Touches act from the player's own view; on a desktop the mouse and F act at the crosshair.
        var touch = head.gameObject.AddComponent<TouchInteraction>();
        touch.playerCam = cam;
        var crosshair = head.gameObject.AddComponent<CrosshairGUI>();
        crosshair.playerCam = cam;
        crosshair.default_CrossHair = HudArt.CrosshairTexture;
        crosshair.use_CrossHair = HudArt.UseCrosshairTexture;
        var reach = head.gameObject.AddComponent<ReachHint>();
        reach.playerCam = cam;
        reach.farCrosshair = HudArt.FarCrosshairTexture;

        // The torch is held a little right of and below the eyes and turned in so that its beam crosses the line of
        // sight at AimDistance: the brightest part falls on the crosshair from arm's length to across a room.
        // Strong enough that the way ahead always reads, even down the long corridor; the bright core (inner
        // angle) takes in a whole doorway 4 m away, the edge of the beam a room's width.
        Torch.Add(head, TorchName, TorchOffset, Mathf.LookRotation(new Vector3(0, 0, TorchAimDistance) - TorchOffset, Vector3.UnitY),
                  intensity: 3.0f, range: 20f, spotAngle: 80f, innerSpotAngle: 44f);
    }
}
