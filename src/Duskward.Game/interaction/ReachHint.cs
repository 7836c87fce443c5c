using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Flow;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>
/// Tells the player when what they aim at could be used but is out of reach: while the crosshair shows (a desktop
/// with the cursor locked) a broken grey ring marks it; a touch on it (a tap, a click, the use key) says so in a
/// message. Touches within reach are the touch interaction's alone; this only looks further along the same ray.
/// </summary>
public class ReachHint : Component
{
    public Camera? playerCam;
    /// <summary>How far past the reach the look goes.</summary>
    public float lookRange = 8f;
    public Texture2D? farCrosshair;
    /// <summary>Size of the ring as a part of the screen height.</summary>
    public float size = 0.05f;
    public float messageSeconds = 1.6f;

    private TouchInteraction? _touch;
    private readonly List<IInteractable> _found = new();
    private bool _far;

    /// <summary>Whether the crosshair is on something usable beyond reach (this frame).</summary>
    public bool showsFar => _far;

    protected override void Start() => _touch = GetComponent<TouchInteraction>() ?? FindObjectOfType<TouchInteraction>();

    private float Reach => _touch.IsAlive() ? _touch!.Range : 3f;

    protected override void Update()
    {
        _far = false;
        if (!playerCam.IsAlive()) return;
        bool crosshair = Cursor.lockState == CursorLockMode.Locked && !Input.touchSupported;
        if (crosshair) _far = TooFar(new Vector2(Screen.width / 2f, Screen.height / 2f));

        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase != TouchPhase.Began || EventSystem.IsPointOverUI(t.position)) continue;
            if (TooFar(t.position))
                TextPopup.Instance?.ShowText(Localization.GetTranslatedText(TextKeys.TooFar) ?? "Too far away to reach.", messageSeconds, 0f);
            break;
        }
    }

    private bool TooFar(Vector2 at)
    {
        var ray = playerCam!.ScreenPointToRay(at);
        if (!Physics.Raycast(ray, out var hit, lookRange) || hit.distance <= Reach) return false;
        hit.collider.gameObject.GetComponentsInChildren(false, _found);
        bool usable = _found.Count > 0;
        _found.Clear();
        return usable;
    }

    protected override void OnGUI()
    {
        if (!_far || !farCrosshair.IsAlive() || Cursor.lockState != CursorLockMode.Locked || Input.touchSupported) return;
        float side = Screen.height * size;
        GUI.DrawTexture(new Rect((Screen.width - side) / 2f, (Screen.height - side) / 2f, side, side), farCrosshair);
    }
}
