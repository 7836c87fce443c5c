using System.Numerics;
using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Game.Interaction;

/// <summary>
/// A tap-to-collect coin counter: every press of the pointer (or first touch) sends a coin flying from where it
/// went down to <see cref="Target"/> and counts one more. The count starts at 5 on every load and is not kept.
/// </summary>
public class GenerateCoin : Component
{
    /// <summary>Where flying coins go.</summary>
    public Transform? Target;
    /// <summary>Shows the count, as "{6}".</summary>
    public Text? Score;
    private int _score = 5;

    /// <summary>The template each coin is made from.</summary>
    public const string CoinTemplate = "coin";
    internal const float FlightSeconds = 1f;

    public int Count => _score;

    protected override void Update()
    {
        if (!PressedThisFrame(out var pointer)) return;
        var coin = Instantiate(Resources.Load<Prefab>(CoinTemplate)!);
        var actor = coin.AddComponent<TweenActor>();
        actor.Move(new Vector3(pointer, 0f), TweenActor.PositionOf(Target!), FlightSeconds, 0f, Ease.InExpo);
        coin.transform.SetParent(transform, false);
        UpdateScore();
    }

    public void UpdateScore()
    {
        _score++;
        Score!.text = "{" + _score + "}";
    }

    /// <summary>A press of the primary pointer button in this frame, or on a touch screen a first touch that began.</summary>
    private static bool PressedThisFrame(out Vector2 at)
    {
        if (Input.GetMouseButtonDown(0))
        {
            at = Input.mousePosition;
            return true;
        }
        if (Input.touchSupported && Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began)
        {
            at = Input.GetTouch(0).position;
            return true;
        }
        at = default;
        return false;
    }
}
