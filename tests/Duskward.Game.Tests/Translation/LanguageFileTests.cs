using System.Reflection;
using System.Text;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Tests.Translation;

public class LanguageFileTests
{
    // Each case: file text, the expected table as alternating key, value, and the key a duplicate-key error
    // names (null when the text reads cleanly).
    public static TheoryData<string, string[], string?> GrammarCases => new()
    {
        // The first "=" splits; the value keeps the rest.
        { "A=B=C", ["A", "B=C"], null },
        // Nothing is trimmed on either side.
        { " A = B ", [" A ", " B "], null },
        // "#" counts only in the first column.
        { "#A=B", [], null },
        { " #A=B", [" #A", "B"], null },
        { "=X", ["", "X"], null },
        { "K=", ["K", ""], null },
        // Backslash-n is a line break; a backslash before anything else stays.
        { @"K=one\ntwo", ["K", "one\ntwo"], null },
        { @"K=a\tb\\c\", ["K", @"a\tb\\c\"], null },
        { @"K=\n\n", ["K", "\n\n"], null },
        // There is no literal backslash-n: a doubled backslash still leaves one before the break.
        { @"K=\\n", ["K", "\\\n"], null },
        // CR LF and LF are both one break; CR LF files give the same table as LF files.
        { "A=1\nB=2\n", ["A", "1", "B", "2"], null },
        { "A=1\r\nB=2\r\n", ["A", "1", "B", "2"], null },
        { "A=1\r\nB=2\nC=3", ["A", "1", "B", "2", "C", "3"], null },
        // A lone CR is no break: it stays inside the value.
        { "A=1\rB=2", ["A", "1\rB=2"], null },
        { "A=1\r", ["A", "1\r"], null },
        // Lines without "=" are ignored, as are empty lines and comments holding "=".
        { "just a note\n\nA=1\n# note=with equals\n\n", ["A", "1"], null },
        { "", [], null },
        // Keys are case-sensitive.
        { "key=1\nKey=2", ["key", "1", "Key", "2"], null },
        // A key that comes again stops the read there: earlier entries stay, nothing after it is read.
        { "First=1\nDoorID=a\nSecond=2\nDoorID=b\nAfter=3", ["First", "1", "DoorID", "a", "Second", "2"], "DoorID" },
        { "=1\n=2", ["", "1"], "" },
        // Keys differing only in spaces are different keys.
        { "K=1\nK =2\n K=3", ["K", "1", "K ", "2", " K", "3"], null },
    };

    [Theory]
    [MemberData(nameof(GrammarCases))]
    public void Fill_follows_the_line_grammar(string text, string[] expected, string? duplicate)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);

        var error = Record.Exception(() => LanguageFile.Fill(text, table));

        var pairs = new List<KeyValuePair<string, string>>();
        for (int i = 0; i < expected.Length; i += 2)
            pairs.Add(new(expected[i], expected[i + 1]));
        // Dictionary keeps insertion order while nothing is removed, so this also checks file order.
        Assert.Equal(pairs, table.ToList());
        if (duplicate is null)
        {
            Assert.Null(error);
        }
        else
        {
            Assert.IsType<ArgumentException>(error);
            Assert.Contains("[" + duplicate + "]", error.Message);
        }
    }

    [Fact]
    public void Every_shipped_language_file_parses_without_duplicates_and_holds_exactly_the_known_keys()
    {
        Assembly game = typeof(LanguageFile).Assembly;
        var shipped = game.GetManifestResourceNames()
            .Where(n => n.StartsWith(Resources.Prefix + Localization.ResourceFolder, StringComparison.Ordinal))
            .Select(n => n[(Resources.Prefix + Localization.ResourceFolder).Length..])
            .Order(StringComparer.Ordinal);
        Assert.Equal(Enum.GetNames<Localization.Languages>().Order(StringComparer.Ordinal), shipped);

        var problems = new List<string>();
        foreach (var language in Enum.GetNames<Localization.Languages>())
        {
            string text = ReadShippedFile(game, language);
            if (text.StartsWith('\uFEFF')) problems.Add($"{language}: starts with a byte order mark");
            if (text.Contains('\r')) problems.Add($"{language}: has carriage returns");
            if (!text.StartsWith('#')) problems.Add($"{language}: does not open with a header comment");

            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            try { LanguageFile.Fill(text, table); }
            catch (ArgumentException ex) { problems.Add($"{language}: {ex.Message}"); continue; }

            foreach (var key in TextKeys.All.Where(k => !table.ContainsKey(k)))
                problems.Add($"{language}: lacks {key}");
            foreach (var key in table.Keys.Where(k => !TextKeys.All.Contains(k)))
                problems.Add($"{language}: has {key}, which nothing asks for");
            foreach (var key in table.Where(p => p.Value.Trim().Length == 0 || p.Value != p.Value.Trim()).Select(p => p.Key))
                problems.Add($"{language}: {key} is empty or has spaces at its ends");

            // The closing texts are six different stories, each over several lines.
            if (TextKeys.Escape.Select(k => table.GetValueOrDefault(k)).Distinct().Count() != 6)
                problems.Add($"{language}: the six closing texts are not all different");
            foreach (var key in TextKeys.Escape.Where(k => table.TryGetValue(k, out var v) && !v.Contains('\n')))
                problems.Add($"{language}: {key} has no line break");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TextKeys_are_distinct_and_usable()
    {
        Assert.Equal(TextKeys.All.Count, TextKeys.All.Distinct().Count());
        Assert.All(TextKeys.All, k =>
        {
            Assert.NotEmpty(k);
            Assert.DoesNotContain('=', k);
            Assert.False(k.StartsWith('#'));
            Assert.Equal(k.Trim(), k);
        });
        Assert.Subset(TextKeys.All.ToHashSet(), TextKeys.Escape.ToHashSet());

        // Every key constant is in the list the files are checked against.
        var constants = typeof(TextKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);
        Assert.Equal(constants.Order(StringComparer.Ordinal), TextKeys.All.Order(StringComparer.Ordinal));
    }

    private static string ReadShippedFile(Assembly game, string language)
    {
        string name = Resources.Prefix + Localization.ResourceFolder + language;
        using Stream? stream = game.GetManifestResourceStream(name);
        Assert.True(stream != null, $"no resource {name}");
        using var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true),
            detectEncodingFromByteOrderMarks: false);
        return reader.ReadToEnd();
    }
}
