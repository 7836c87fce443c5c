using System.Numerics;
using Duskward.Platform;
using Duskward.Platform.Ads;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host;

/// <summary>
/// The ads over the game, as a phone shows them above the app: banners at their corners and, while one shows,
/// the full-screen ad as a card with its countdown and a close button. The viewer's clicks on them go to the ads,
/// never to the game.
/// </summary>
internal sealed class AdOverlay
{
    private static readonly Platform.Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Platform.Color Paper = new(0.95f, 0.94f, 0.9f);
    private static readonly Platform.Color Ink = new(0.1f, 0.1f, 0.12f);
    private static readonly Platform.Color Faint = new(0.45f, 0.45f, 0.5f);
    private static readonly Platform.Color Badge = new(0.98f, 0.75f, 0.15f);

    private readonly TextRenderer _text;

    public AdOverlay(TextRenderer text) => _text = text;

    /// <summary>
    /// Passes this frame's click to the ad under it. True when the game must not see the pointer this frame:
    /// a full-screen ad covers the game, or the click landed on a banner. <paramref name="tookEscape"/>: Escape
    /// closed the ad, and is not the game's in this frame (it would open the pause menu behind the closing ad).
    /// </summary>
    public bool HandleInput(int width, int height, bool leftPressed, out bool tookEscape)
    {
        tookEscape = false;
        var ad = AdNetworks.FullScreen;
        if (ad is not null)
        {
            // The phone's back key (and the pad's East): leaves an ad that may be left, never skips a reward by accident.
            if ((IsKeyPressed(RL.KeyboardKey.Escape) || PadPressed(RL.GamepadButton.RightFaceRight)) && ad.Finished)
            {
                ad.Close();
                tookEscape = true;
            }
            // The pad's South presses the card's one button, as a click on it does.
            else if (PadPressed(RL.GamepadButton.RightFaceDown)) ad.Close();
            else if (leftPressed)
            {
                var p = GetMousePosition();
                if (AdLayout.CloseButton(width, height).Contains(p.X, p.Y)) ad.Close();
                else if (AdLayout.Card(width, height).Contains(p.X, p.Y)) ad.Click();
            }
            return true;
        }
        if (!leftPressed) return false;
        var at = GetMousePosition();
        var banners = AdNetworks.Banners;
        for (int i = banners.Count - 1; i >= 0; i--)
        {
            if (!AdLayout.Banner(banners[i], width, height).Contains(at.X, at.Y)) continue;
            banners[i].Click();
            return true;
        }
        return false;
    }

    private static bool PadPressed(RL.GamepadButton button)
    {
        for (int i = 0; i < 4; i++)
            if (IsGamepadAvailable(i) && IsGamepadButtonPressed(i, button)) return true;
        return false;
    }

    public void Draw(int width, int height)
    {
        var banners = AdNetworks.Banners;
        for (int i = 0; i < banners.Count; i++) DrawBanner(banners[i], AdLayout.Banner(banners[i], width, height));
        if (AdNetworks.FullScreen is { } ad) DrawCard(ad, width, height);
    }

    private static Platform.Color Brand(string network) =>
        network == "AdMob" ? new(0.16f, 0.33f, 0.62f) : new(0.12f, 0.45f, 0.33f);

    private void DrawBanner(BannerSlot slot, AdLayout.Box box)
    {
        Fill(box, Paper);
        var band = new AdLayout.Box(box.X, box.Y, MathF.Max(6, box.Height * 0.12f), box.Height);
        Fill(band, Brand(slot.Network));
        DrawRectangleLinesEx(Rect(box), 1, Tint(Faint));

        float size = Math.Clamp(box.Height * 0.2f, 8, 20);
        float pad = band.Width + size * 0.5f;
        float y = box.Y + size * 0.3f;
        DrawBadge(box.X + pad, y, size * 0.8f);
        string top = slot.IsTest ? "Test Ad  " + slot.Network : slot.Network;
        _text.Draw(top, box.X + pad + size * 2.2f, y, size * 0.8f, false, Faint);
        y += _text.LineHeight(size * 0.8f) + size * 0.2f;

        float room = box.Width - pad - size * 0.5f;
        float big = Fit(slot.Creative, room, MathF.Min(size * 1.3f, (box.Y + box.Height - y) / 1.3f), bold: true);
        _text.Draw(slot.Creative, box.X + pad, y, big, true, Ink);
        y += _text.LineHeight(big);
        if (y + _text.LineHeight(size * 0.7f) <= box.Y + box.Height)
            _text.Draw(slot.AdUnitId, box.X + pad, y, Fit(slot.AdUnitId, room, size * 0.7f, false), false, Faint);
    }

    private void DrawCard(FullScreenAd ad, int width, int height)
    {
        Fill(new AdLayout.Box(0, 0, width, height), Dim);
        var card = AdLayout.Card(width, height);
        Fill(card, Paper);
        var header = new AdLayout.Box(card.X, card.Y, card.Width, card.Height * 0.16f);
        Fill(header, Brand(ad.Network));

        float unit = card.Height / 20f;
        float x = card.X + unit;
        DrawBadge(x, header.Y + unit * 0.8f, unit * 0.9f);
        // The viewer's words: an advert, and what it brings; the networks' and ad units' names stay out of sight.
        string title = AdCardText.Of(AdCardLine.Advert);
        _text.Draw(title, x + unit * 2.6f, header.Y + unit * 0.75f, Fit(title, card.Width * 0.62f, unit * 0.9f, true), true, Paper);

        var close = AdLayout.CloseButton(width, height);
        bool skip = !ad.Finished;
        Fill(close, skip ? new Platform.Color(0f, 0f, 0f, 0.35f) : Paper);
        // With the pad in use the button names the pad's button that presses it.
        string label = (skip ? AdCardText.Of(AdCardLine.Skip) : AdCardText.Of(AdCardLine.Close)) + (Input.lastDevice == InputDevice.Gamepad ? "  (A)" : " ×");
        float closeSize = close.Height * 0.45f;
        float lw = _text.Width(label, closeSize, true);
        _text.Draw(label, close.X + (close.Width - lw) / 2, close.Y + (close.Height - _text.LineHeight(closeSize)) / 2, closeSize, true, skip ? Paper : Ink);

        float y = header.Y + header.Height + unit * 2;
        float room = card.Width - 2 * unit;
        string creative = ad.Creative.Length > 0 ? ad.Creative : ad.Format;
        float big = Fit(creative, room, unit * 1.8f, true);
        _text.Draw(creative, card.X + (card.Width - _text.Width(creative, big, true)) / 2, y, big, true, Ink);
        y += _text.LineHeight(big) + unit;
        if (AdCardText.Of(AdCardLine.Reward, ad) is { Length: > 0 } reward)
        {
            float s = Fit(reward, room, unit * 0.8f, false);
            _text.Draw(reward, card.X + (card.Width - _text.Width(reward, s, false)) / 2, y, s, false, Ink);
            y += _text.LineHeight(s) + unit * 0.5f;
        }
        if (ad.Duration > 0)
        {
            // The video itself: a dark frame with a play mark, filling the room the text leaves.
            float bottom = card.Y + card.Height - unit * 3.2f;
            float vh = bottom - y, vw = MathF.Min(room, vh * 16f / 9f);
            if (vh > unit * 3)
            {
                var video = new AdLayout.Box(card.X + (card.Width - vw) / 2, y, vw, vh);
                Fill(video, new Platform.Color(0.08f, 0.08f, 0.1f));
                var c = new Vector2(video.X + vw / 2, video.Y + vh / 2);
                float r = vh * 0.18f;
                DrawTriangle(c + new Vector2(-r * 0.6f, -r), c + new Vector2(-r * 0.6f, r), c + new Vector2(r, 0), WindowHost.Tint(Paper));
            }
        }
        foreach (var line in ad.Details)
        {
            float s = Fit(line, room, unit * 0.75f, false);
            if (y + _text.LineHeight(s) > card.Y + card.Height - unit * 3) break;
            _text.Draw(line, x, y, s, false, Ink);
            y += _text.LineHeight(s);
        }

        // The countdown: a bar that fills, and what the end brings.
        if (ad.Duration > 0)
        {
            var bar = new AdLayout.Box(x, card.Y + card.Height - unit * 1.6f, room, unit * 0.35f);
            Fill(bar, new Platform.Color(0.8f, 0.8f, 0.78f));
            Fill(bar with { Width = bar.Width * Math.Clamp(ad.Elapsed / ad.Duration, 0, 1) }, Brand(ad.Network));
            bool rewarded = ad.Rewarded || AdCardText.Of(AdCardLine.Reward, ad).Length > 0;
            string status = ad.Finished
                ? AdCardText.Of(rewarded ? AdCardLine.Earned : AdCardLine.Thanks)
                : AdCardText.Of(rewarded ? AdCardLine.RewardIn : AdCardLine.EndsIn, Seconds(ad.Remaining));
            float s = unit * 0.8f;
            _text.Draw(status, x, bar.Y - _text.LineHeight(s) - unit * 0.2f, s, true, Ink);
        }
    }

    // Whole seconds left, rounded up, so the count reads 3, 2, 1 and never a stale 3 at 2.000 s.
    private static int Seconds(float remaining) => (int)MathF.Ceiling(remaining - 0.01f);

    private void DrawBadge(float x, float y, float size)
    {
        float w = _text.Width("Ad", size, true) + size * 0.6f;
        Fill(new AdLayout.Box(x, y, w, _text.LineHeight(size)), Badge);
        _text.Draw("Ad", x + size * 0.3f, y, size, true, Ink);
    }

    /// <summary>The largest size up to <paramref name="size"/> at which <paramref name="text"/> fits <paramref name="room"/>.</summary>
    private float Fit(string text, float room, float size, bool bold)
    {
        float w = _text.Width(text, size, bold);
        return w <= room || w <= 0 ? size : MathF.Max(6, size * room / w);
    }

    private static void Fill(AdLayout.Box b, Platform.Color c) => DrawRectangleRec(Rect(b), Tint(c));

    private static RL.Rectangle Rect(AdLayout.Box b) => new(b.X, b.Y, b.Width, b.Height);

    private static RL.Color Tint(Platform.Color c) => WindowHost.Tint(c);
}
