namespace Duskward.Platform;

/// <summary>
/// Shows a touch button's picture for its state: <see cref="neutralSprite"/> while it is not pressed,
/// <see cref="pressedSprite"/> (or the neutral one, when unset) while it is. Either may be changed at any time;
/// the image follows before the frame is drawn.
/// </summary>
public sealed class TouchSpriteAnimator : Component
{
    public Sprite? neutralSprite;
    public Sprite? pressedSprite;
    /// <summary>The button whose state is shown; the one on this object unless set.</summary>
    public TouchButton? button;
    /// <summary>The image that shows the picture; the one on this object unless set.</summary>
    public Image? image;

    protected override void Awake()
    {
        button ??= GetComponent<TouchButton>();
        image ??= GetComponent<Image>();
    }

    protected override void LateUpdate()
    {
        if (image is null) return;
        var want = button is not null && button.isHeld && pressedSprite.IsAlive() ? pressedSprite : neutralSprite;
        if (!ReferenceEquals(image.sprite, want)) image.sprite = want;
    }
}
