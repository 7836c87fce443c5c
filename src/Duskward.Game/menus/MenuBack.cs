using Duskward.Game.Menus.Options;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>
/// Escape (or the pad's East button) in the main menu goes back one step: it closes the top widget screen the way its own close (or "no")
/// button does, else the rating panel, else the settings tray. A key binding that is waiting for its key takes the
/// Escape for itself.
/// </summary>
public class MenuBack : Component
{
    public Toggle? trayToggle;
    public GameObject? ratePanel;
    public DifficultyChooser? difficulty;

    protected override void Update()
    {
        if (!(Input.GetKeyDown(KeyCode.Escape) || Gamepad.GetButtonDown(GamepadButton.East)) || KeyBindingButton.TookEscapeThisFrame) return;
        if (difficulty.IsAlive() && difficulty!.isOpen)
        {
            difficulty.Close();
            return;
        }
        if (WidgetManager.Instance?.Top is { } top)
        {
            BackButtonOf(top)?.onClick.Invoke();
            return;
        }
        if (ratePanel.IsAlive() && ratePanel.activeSelf)
        {
            ratePanel.SetActive(false);
            return;
        }
        if (trayToggle.IsAlive() && trayToggle.isOn) trayToggle.isOn = false;
    }

    /// <summary>The button that closes a screen.</summary>
    public static Button? BackButtonOf(WidgetBase screen) => screen switch
    {
        ClosableWidget c => c.m_closeButton,
        wSaveChanges c => c.m_noButton,
        wQuitConfirm q => q.m_noButton,
        _ => null,
    };
}
