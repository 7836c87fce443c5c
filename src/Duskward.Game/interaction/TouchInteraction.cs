using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>
/// Turns touches into interactions: a touch that begins is cast as a ray from <see cref="playerCam"/> through the
/// touched point, and every <see cref="IInteractable"/> on the first object hit within <see cref="Range"/> (and on
/// the objects below it) gets <see cref="IInteractable.OnInteract"/>. At most one object is touched per frame.
/// A touch that begins on an on-screen control (a button, the joystick, a menu) belongs to that control and is
/// not cast into the level.
/// </summary>
public class TouchInteraction : Component
{
    /// <summary>True: serve the first touch of the list that began this frame and hits something (only in frames
    /// in which the newest touch began too). False: serve the newest touch only.</summary>
    public bool loopTouchDetection = true;
    public Camera? playerCam;
    /// <summary>Length of the interaction ray in world units.</summary>
    public float Range = 3f;

    private readonly List<IInteractable> _found = new();

    protected override void Update()
    {
        if (loopTouchDetection) DetectByLoop();
        else DetectByCount();
    }

    private void DetectByCount()
    {
        int count = Input.touchCount;
        if (count == 0) return;
        int index = count - 1;
        var touch = Input.GetTouch(index);
        if (touch.phase != TouchPhase.Began) return;
        LogBegan(index);
        if (Cast(touch, out var hit)) Dispatch(hit.collider);
    }

    private void DetectByLoop()
    {
        int count = Input.touchCount;
        if (count == 0) return;
        if (Input.GetTouch(count - 1).phase != TouchPhase.Began) return;
        for (int i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase != TouchPhase.Began) continue;
            LogBegan(i);
            if (!Cast(touch, out var hit)) continue;
            Dispatch(hit.collider);
            return;
        }
    }

    private static void LogBegan(int index)
    {
        if (Log.Enabled) Log.Info("Touche Begans at :" + index);
    }

    private bool Cast(Touch touch, out RaycastHit hit)
    {
        if (EventSystem.IsPointOverUI(touch.position)) { hit = default; return false; }
        var ray = playerCam!.ScreenPointToRay(touch.position);
        return Physics.Raycast(ray, out hit, Range);
    }

    /// <summary>Every interactable on the hit object and below it, the object's own first; inactive objects are
    /// left out, disabled components are not.</summary>
    private void Dispatch(Collider collider)
    {
        collider.gameObject.GetComponentsInChildren(false, _found);
        for (int i = 0; i < _found.Count; i++)
        {
            var target = _found[i];
            if (target is null || (target is EngineObject o && !o.IsAlive())) continue;
            target.OnInteract();
        }
        _found.Clear();
    }
}
