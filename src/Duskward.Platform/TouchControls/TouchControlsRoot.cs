namespace Duskward.Platform;

/// <summary>
/// The root of a set of on-screen controls. The objects in <see cref="touchScreenOnly"/> (a joystick, a look pad)
/// are shown only while the device has a touch screen; the rest (buttons) stay visible either way.
/// </summary>
public sealed class TouchControlsRoot : Component
{
    public readonly List<GameObject> touchScreenOnly = new();

    protected override void OnEnable() => Apply();
    protected override void Update() => Apply();

    private void Apply()
    {
        bool touch = Input.touchSupported;
        for (int i = 0; i < touchScreenOnly.Count; i++)
        {
            var go = touchScreenOnly[i];
            if (go.IsAlive() && go.activeSelf != touch) go.SetActive(touch);
        }
    }
}
