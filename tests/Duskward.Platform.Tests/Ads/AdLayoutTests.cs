/*
 * Checks the pixel boxes AdLayout computes for banners, the full-screen card and its close button,
 * from plain numbers and without an engine or a window.
 */
using Duskward.Platform.Ads;

namespace Duskward.Platform.Tests.Ads;

public class AdLayoutTests
{
    // Boxes in pixels from the top left; a 720-pixel-high window draws one pixel per dp, a 1080-pixel one 1.5.
    public static TheoryData<int, int, AdAnchor, int, int, AdLayout.Box> BannerCases => new()
    {
        { 1280, 720, AdAnchor.TopRight, 320, 50, new(960, 0, 320, 50) },
        { 1280, 720, AdAnchor.BottomLeft, 300, 250, new(0, 470, 300, 250) },
        { 1280, 720, AdAnchor.TopLeft, 320, 50, new(0, 0, 320, 50) },
        { 1280, 720, AdAnchor.BottomRight, 320, 50, new(960, 670, 320, 50) },
        { 1280, 720, AdAnchor.Bottom, 320, 50, new(480, 670, 320, 50) },
        // a smart banner spans the width
        { 1280, 720, AdAnchor.TopRight, 0, 50, new(0, 0, 1280, 50) },
        { 1920, 1080, AdAnchor.BottomLeft, 300, 250, new(0, 705, 450, 375) },
        // never wider or higher than the screen
        { 200, 150, AdAnchor.BottomRight, 300, 250, new(0, 0, 200, 150) },
    };

    /// <summary>
    /// At 1920x1080 the scale is 1080 / 720 = 1.5, so 300x250 dp becomes 450x375 pixels with its
    /// top at 1080 - 375 = 705. Lower windows do not shrink a banner in proportion: at 200x150 that
    /// would give about 62x52, but the whole screen is expected.
    /// </summary>
    [Theory, MemberData(nameof(BannerCases))]
    public void Banners_sit_in_their_corner_at_their_size(int w, int h, AdAnchor anchor, int dpW, int dpH, AdLayout.Box expected)
    {
        var slot = new BannerSlot("AdMob", "unit", dpW, dpH, anchor);
        Assert.Equal(expected, AdLayout.Banner(slot, w, h));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_close_button_lies_inside_the_card_which_lies_inside_the_screen(int w, int h)
    {
        var card = AdLayout.Card(w, h);
        var close = AdLayout.CloseButton(w, h);
        // Right and bottom edges are corner plus size; touching the outer edge still counts as
        // inside.
        Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.Width <= w && card.Y + card.Height <= h);
        Assert.True(close.X >= card.X && close.Y >= card.Y && close.X + close.Width <= card.X + card.Width && close.Y + close.Height <= card.Y + card.Height);
    }
}
