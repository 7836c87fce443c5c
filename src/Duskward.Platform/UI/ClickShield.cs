namespace Duskward.Platform;

/// <summary>
/// On a panel that can close while the player is aiming at it (one that closes itself after a while, or one
/// a double click closes): once its object is switched off, the area it covered keeps swallowing presses, and the
/// keyboard's keys, for <see cref="seconds"/> of real time, so a click meant for the panel does not land on
/// what was under it. Pointing shows no hover there meanwhile. The shield goes with the scene.
/// </summary>
public class ClickShield : Component
{
    /// <summary>How long the closed panel's area stays shielded: about the time a click already on its way needs.</summary>
    public float seconds = 0.6f;

    protected override void OnDisable()
    {
        if (Engine.Current is not { } engine || !this.IsAlive() || !gameObject.IsAlive()) return;
        var area = UiLayout.ScreenRectOf(gameObject);
        if (area.width <= 0 || area.height <= 0) return;
        engine.Ui.Shield(area, Time.realTime + seconds, this);
    }
}
