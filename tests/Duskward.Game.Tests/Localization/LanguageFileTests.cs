using System.Reflection;
using System.Text;
using Duskward.Game.Localization;

namespace Duskward.Game.Tests.Localization;

public class LanguageFileTests
{
    private static Dictionary<string, string> Parse(string text)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        LanguageFile.Fill(text, table);
        return table;
    }

    // Each case: file text, then the expected table as alternating key, value.
    public static TheoryData<string, string[]> GrammarCases => new()
    {
        // The first "=" splits; the value keeps the rest.
        { "A=B=C", ["A", "B=C"] },
        // Nothing is trimmed on either side.
        { " A = B ", [" A ", " B "] },
        // "#" counts only in the first column.
        { "#A=B", [] },
        { " #A=B", [" #A", "B"] },
        { "=X", ["", "X"] },
        { "K=", ["K", ""] },
        // Backslash-n is a line break; a backslash before anything else stays.
        { @"K=one\ntwo", ["K", "one\ntwo"] },
        { @"K=a\tb\\c\", ["K", @"a\tb\\c\"] },
        { @"K=\n\n", ["K", "\n\n"] },
        // There is no literal backslash-n: a doubled backslash still leaves one before the break.
        { @"K=\\n", ["K", "\\\n"] },
        // CR LF and LF are both one break; CR LF files give the same table as LF files.
        { "A=1\nB=2\n", ["A", "1", "B", "2"] },
        { "A=1\r\nB=2\r\n", ["A", "1", "B", "2"] },
        { "A=1\r\nB=2\nC=3", ["A", "1", "B", "2", "C", "3"] },
        // A lone CR is no break: it stays inside the value.
        { "A=1\rB=2", ["A", "1\rB=2"] },
        { "A=1\r", ["A", "1\r"] },
        // Lines without "=" are ignored, as are empty lines and comments holding "=".
        { "just a note\n\nA=1\n# note=with equals\n\n", ["A", "1"] },
        { "", [] },
        // Keys are case-sensitive.
        { "key=1\nKey=2", ["key", "1", "Key", "2"] },
    };

    [Theory]
    [MemberData(nameof(GrammarCases))]
    public void Fill_FollowsTheLineGrammar(string text, string[] expected)
    {
        var table = Parse(text);

        var pairs = new List<KeyValuePair<string, string>>();
        for (int i = 0; i < expected.Length; i += 2)
            pairs.Add(new(expected[i], expected[i + 1]));
        // Dictionary keeps insertion order while nothing is removed, so this also checks file order.
        Assert.Equal(pairs, table.ToList());
    }

    [Fact]
    public void Fill_DuplicateKey_ThrowsNamingTheKey_KeepsEarlierEntries_StopsReading()
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);

        var ex = Assert.Throws<ArgumentException>(
            () => LanguageFile.Fill("First=1\nDoorID=a\nSecond=2\nDoorID=b\nAfter=3", table));

        Assert.Contains("[DoorID]", ex.Message);
        Assert.Equal(["First", "DoorID", "Second"], table.Keys);
        Assert.Equal("a", table["DoorID"]);
        Assert.False(table.ContainsKey("After"));
    }

    public static TheoryData<string> LanguageNames => new()
    {
        "english", "french", "german", "hungarian", "indonesian", "italian", "portuguese", "spanish",
    };

    private static readonly string[] OwnLanguageNames =
        ["English", "Français", "Deutsch", "Magyar", "Bahasa Indonesia", "Italiano", "Português", "Español"];

    [Theory]
    [MemberData(nameof(LanguageNames))]
    public void ShippedLanguageFile_ParsesAndHoldsEveryKey(string language)
    {
        string text = ReadShippedFile(language);

        Assert.False(text.StartsWith('\uFEFF'), "file starts with a byte order mark");
        Assert.DoesNotContain('\r', text);
        Assert.StartsWith("#", text);

        var table = Parse(text);

        var missing = TextKeys.All.Where(k => !table.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, $"{language} lacks: {string.Join(", ", missing)}");
        var unknown = table.Keys.Where(k => !TextKeys.All.Contains(k)).ToList();
        Assert.True(unknown.Count == 0, $"{language} has keys no code asks for: {string.Join(", ", unknown)}");
        var empty = table.Where(p => p.Value.Trim().Length == 0).Select(p => p.Key).ToList();
        Assert.True(empty.Count == 0, $"{language} has empty values: {string.Join(", ", empty)}");

        // The closing texts are six different stories.
        Assert.Equal(6, TextKeys.Escape.Select(k => table[k]).Distinct().Count());

        // Each language is named in its own language, the same in every file.
        string[] nameKeys =
        [
            TextKeys.LanguageEnglish, TextKeys.LanguageFrench, TextKeys.LanguageGerman,
            TextKeys.LanguageHungarian, TextKeys.LanguageIndonesian, TextKeys.LanguageItalian,
            TextKeys.LanguagePortuguese, TextKeys.LanguageSpanish,
        ];
        Assert.Equal(OwnLanguageNames, nameKeys.Select(k => table[k]));
    }

    [Fact]
    public void TextKeys_AreDistinctAndUsable()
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
    }

    private static string ReadShippedFile(string language)
    {
        Assembly game = typeof(LanguageFile).Assembly;
        string name = "Duskward.Resources/Languages/" + language;
        using Stream? stream = game.GetManifestResourceStream(name);
        Assert.True(stream != null,
            $"no resource {name}; the assembly has: {string.Join(", ", game.GetManifestResourceNames())}");
        using var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true),
            detectEncodingFromByteOrderMarks: false);
        return reader.ReadToEnd();
    }
}
