using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>
/// The desktop player's aim. While the cursor is locked in play, the mouse's left button and
/// <see cref="interactKey"/> touch the centre of the screen (the mouse is the finger), and a crosshair marks that
/// centre: <see cref="use_CrossHair"/> while something the player can touch lies within reach under it,
/// <see cref="default_CrossHair"/> otherwise. Reach is the touch interaction's range, or <see cref="RayLength"/>
/// when the scene has no touch interaction. Nothing is drawn on a touch screen, where the finger does the aiming,
/// nor while the cursor is free (opening, pause, endings).
/// </summary>
public class CrosshairGUI : Component
{
    public bool useRaycasting = true;
    public KeyCode interactKey = KeyCode.F;
    /// <summary>The pad's button that touches the centre of the screen as <see cref="interactKey"/> does.</summary>
    public GamepadButton interactButton = GamepadButton.South;
    public Texture2D? default_CrossHair;
    public Texture2D? use_CrossHair;
    public float RayLength = 1.75f;
    public Camera? playerCam;

    /// <summary>Size of the default crosshair as a part of the screen height; the use picture is twice as big.</summary>
    public float size = 0.028f;

    private bool m_UseReticle;
    private Rect m_crosshairRect;
    private Ray ray;

    private TouchInteraction? _touch;
    private readonly List<IInteractable> _found = new();

    /// <summary>Whether the use picture shows (something touchable under the crosshair).</summary>
    public bool showsUse => m_UseReticle;

    /// <summary>Whether the crosshair is drawn in this frame.</summary>
    public bool visible => Cursor.lockState == CursorLockMode.Locked && !Input.touchSupported;

    protected override void OnEnable()
    {
        Input.centreTouchKey = interactKey;
        Input.centreTouchButton = interactButton;
    }

    protected override void OnDisable()
    {
        if (Input.centreTouchKey == interactKey) Input.centreTouchKey = KeyCode.None;
        if (Input.centreTouchButton == interactButton) Input.centreTouchButton = GamepadButton.None;
    }

    protected override void Start() => _touch = FindObjectOfType<TouchInteraction>();

    protected override void Update()
    {
        m_UseReticle = false;
        if (!useRaycasting || !visible || !playerCam.IsAlive()) return;
        ray = playerCam.ScreenPointToRay(new Vector2(Screen.width / 2f, Screen.height / 2f));
        float reach = _touch.IsAlive() ? _touch.Range : RayLength;
        if (!Physics.Raycast(ray, out var hit, reach)) return;
        hit.collider.gameObject.GetComponentsInChildren(false, _found);
        m_UseReticle = _found.Count > 0;
        _found.Clear();
    }

    protected override void OnGUI()
    {
        if (!visible) return;
        var picture = m_UseReticle && use_CrossHair.IsAlive() ? use_CrossHair : default_CrossHair;
        if (!picture.IsAlive()) return;
        float side = Screen.height * size * (m_UseReticle ? 2f : 1f);
        m_crosshairRect = new Rect((Screen.width - side) / 2f, (Screen.height - side) / 2f, side, side);
        GUI.DrawTexture(m_crosshairRect, picture);
    }
}
