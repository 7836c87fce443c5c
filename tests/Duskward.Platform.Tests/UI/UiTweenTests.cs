/*
 * Checks tweens on images, canvas groups and labels: progress on scaled time, delay, easing, and
 * killing with or without completion. Each test starts a tween, runs the engine for a set time and
 * reads the component's values.
 */
using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Platform.Tests.UI;

public class UiTweenTests : UiTest
{
    [Fact]
    public void An_image_fade_reaches_its_end_on_scaled_time()
    {
        Image img = null!;
        using var e = TestEngine.Start(() => img = UiKit.Image(UiKit.Canvas(), "black", 0, 0, 1920, 1080, new Color(0.1f, 0.2f, 0.3f, 1f)));
        // At half speed one real second moves the one-second fade on by 0.5.
        Time.timeScale = 0.5f;
        var tween = img.DOFade(0f, 1f);
        Assert.True(Tweens.IsTweening(img));
        e.RunSeconds(1f);
        Assert.InRange(img.color.a, 0.01f, 0.99f);      // half of the scaled second has gone
        Time.timeScale = 0f;
        float held = img.color.a;
        e.RunSeconds(2f);
        Assert.Equal(held, img.color.a);                 // stopped time stops the fade
        Time.timeScale = 1f;
        // Adds 0.6 to the 0.5 already gone, which passes the full second.
        e.RunSeconds(0.6f);
        Assert.Equal(0f, img.color.a);
        Assert.False(tween.IsActive);
        // The fade changes alpha only.
        Assert.Equal((0.1f, 0.2f, 0.3f), (img.color.r, img.color.g, img.color.b));
        e.Tick();
        Assert.Empty(UiDrawList.Commands);               // a fully faded image is not drawn
    }

    [Fact]
    public void Group_and_label_fades_and_colour_tweens_target_their_component()
    {
        CanvasGroup group = null!;
        RichText label = null!;
        Image img = null!;
        using var e = TestEngine.Start(() =>
        {
            var canvas = UiKit.Canvas();
            group = canvas.gameObject.AddComponent<CanvasGroup>();
            group.alpha = 0f;
            label = UiKit.Box(canvas, "label", 0, 0, 100, 100).AddComponent<RichText>();
            img = UiKit.Image(canvas, "img", 0, 0, 10, 10, Color.white);
        });
        group.DOFade(1f, 0.5f);
        // Still waiting at 0.5 s, so the label's alpha must be untouched then.
        label.DOFade(0f, 3f).SetDelay(2f);
        img.DOColor(Color.red, 1f).SetEase(Ease.Linear);
        e.RunSeconds(0.5f);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1f, label.color.a);
        // White to red takes green from 1 to 0; linear and halfway gives 0.5.
        Assert.Equal(0.5f, img.color.g, 2);
        // Completing jumps to the end value even during the delay, and the result is the number of
        // tweens killed. The plain kill below leaves the colour where it was.
        Assert.Equal(1, label.DOKill(complete: true));
        Assert.Equal(0f, label.color.a);
        Assert.Equal(1, img.DOKill());
        Assert.False(Tweens.IsTweening(img));
        float g = img.color.g;
        e.RunSeconds(1f);
        Assert.Equal(g, img.color.g);
    }
}
