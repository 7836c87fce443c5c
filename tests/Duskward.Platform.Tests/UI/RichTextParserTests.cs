/*
 * Checks that RichTextParser.Parse turns markup into the expected list of styled runs. Cases pairs
 * each markup string with its runs, and the single theory parses the string and compares the two
 * lists. The rows cover nesting, colours, sizes, text that only looks like a tag, and unbalanced
 * tags.
 */
using Duskward.Platform;

namespace Duskward.Platform.Tests.UI;

public class RichTextParserTests
{
    private static readonly Color Red = new(1, 0, 0, 1);
    /// <summary>
    /// The last two hex digits are alpha: 0x80 is 128, and 128 / 255 is about 0.5.
    /// </summary>
    private static readonly Color HalfBlue = new(0, 0, 1, 0x80 / 255f);
    private static readonly Color Orange = new(1, 0xa5 / 255f, 0, 1);

    /// <summary>
    /// A closing tag restores the enclosing style: after the inner colour ends, "c" is red again.
    /// Neighbouring runs of equal style are joined, so "&lt;b&gt;a&lt;/b&gt;&lt;b&gt;b&lt;/b&gt;"
    /// gives one bold "ab", and a tag pair with no text inside gives no run.
    /// </summary>
    public static TheoryData<string, TextRun[]> Cases => new()
    {
        { "plain", new[] { new TextRun("plain") } },
        { "", Array.Empty<TextRun>() },
        { "a <b>bold</b> c", new[] { new TextRun("a "), new TextRun("bold", Bold: true), new TextRun(" c") } },
        { "<b>x<i>y</i></b>z", new[] { new TextRun("x", true), new TextRun("y", true, true), new TextRun("z") } },
        { "<B>up</B>", new[] { new TextRun("up", Bold: true) } },
        { "<color=#FF0000>r</color>", new[] { new TextRun("r", Color: Red) } },
        { "<color=#0000FF80>b</color>", new[] { new TextRun("b", Color: HalfBlue) } },
        { "<color=\"orange\">o</color>", new[] { new TextRun("o", Color: Orange) } },
        { "<color=red>a<color=#0000FF80>b</color>c</color>", new[] { new TextRun("a", Color: Red), new TextRun("b", Color: HalfBlue), new TextRun("c", Color: Red) } },
        { "<size=40>big</size> small", new[] { new TextRun("big", Size: 40f), new TextRun(" small") } },
        { "<size=12.5><size=30>x</size>y</size>", new[] { new TextRun("x", Size: 30f), new TextRun("y", Size: 12.5f) } },
        // unknown tags and unreadable values stay in the text
        { "<u>under</u>", new[] { new TextRun("<u>under</u>") } },
        { "<color=#FF00>x</color>", new[] { new TextRun("<color=#FF00>x") } },
        { "<color=nocolour>x", new[] { new TextRun("<color=nocolour>x") } },
        { "<size=-3>x", new[] { new TextRun("<size=-3>x") } },
        { "<size=big>x", new[] { new TextRun("<size=big>x") } },
        { "1 < 2 > 0", new[] { new TextRun("1 < 2 > 0") } },
        { "a < b <b>c</b>", new[] { new TextRun("a < b "), new TextRun("c", Bold: true) } },
        { "<<b>x</b>", new[] { new TextRun("<"), new TextRun("x", Bold: true) } },
        { "no end <b", new[] { new TextRun("no end <b") } },
        // an open tag runs to the end; a stray closing tag is dropped
        { "<b>open <i>both", new[] { new TextRun("open ", true), new TextRun("both", true, true) } },
        { "x</b>y</color>z", new[] { new TextRun("xyz") } },
        { "<b></b>", Array.Empty<TextRun>() },
        { "<b>a</b><b>b</b>", new[] { new TextRun("ab", Bold: true) } },
        { "line\n<i>two</i>", new[] { new TextRun("line\n"), new TextRun("two", Italic: true) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parses_markup_into_styled_runs(string markup, TextRun[] expected)
    {
        // Compares run by run in order, so a wrongly split or unjoined run fails even when the
        // joined text is right.
        Assert.Equal(expected, RichTextParser.Parse(markup));
    }
}
