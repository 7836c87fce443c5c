using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.SceneData;
using Duskward.Game.Menus.Options;
using Duskward.Platform;

namespace Duskward.Game.Tests.Flow;

/// <summary>The level's HUD at the window shapes players have: nothing a player must read lies under another part.</summary>
public class HudLayoutTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 },    // the default
        { 1024, 768 },    // 4:3: captions go above the buttons' row
        { 800, 600 },
        { 2560, 1080 },   // ultrawide
        { 800, 1000 },    // a tall window
    };

    private static bool Overlap(Rect a, Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    /// <summary>The stamina bar stays clear of the captions' full three lines and of the message (it used to lie
    /// under the lowest caption, where a player never saw it).</summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_stamina_bar_is_clear_of_the_captions_and_the_message(int width, int height)
    {
        Screen.width = width;
        Screen.height = height;
        using var run = FlowRoom.Run();
        run.RunTo(7);
        Settings.Captions.Value = true;
        foreach (var key in Captions.KeyOfClip.Values.Distinct().Take(Captions.MaxLines))
            Captions.Instance.Show(key, Captions.Direction.Left);
        TextPopup.Instance!.ShowText("A message", 3, 2);
        run.Frame();
        run.Frame();

        var bar = SceneObjects.Find("UI/HUD/Stamina")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(bar.y + bar.height <= height && bar.y >= 0, $"{width}x{height}: the bar is off the screen at {bar.y}");
        var lines = Captions.Instance.GetComponentsInChildren<Image>().Where(i => i.name.StartsWith("Caption ", StringComparison.Ordinal)).ToList();
        Assert.Equal(Captions.MaxLines, lines.Count);
        foreach (var line in lines)
            Assert.False(Overlap(bar, line.rectTransform.GetScreenRect()), $"{width}x{height}: the bar is under {line.name}");
        var message = TextPopup.Instance.messageUI!.rectTransform.GetScreenRect();
        Assert.False(Overlap(bar, message), $"{width}x{height}: the bar is under the message");
    }
}
