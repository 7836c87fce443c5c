using System.Text.RegularExpressions;

namespace Duskward.Game.Tests.Architecture;

/// <summary>
/// The three test projects read alike: a test file's namespace is its project's and its folder's (the shared
/// helpers are <c>Duskward.Testing</c>), and a test's name is a sentence, its words joined by underscores (a name
/// from the code keeps its own spelling).
/// </summary>
public partial class TestLayoutTests
{
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Duskward.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository's root");
    }

    /// <summary>Every test source file, as its path under tests/ and its text.</summary>
    private static IEnumerable<(string path, string text)> TestSources()
    {
        string tests = Path.Combine(RepoRoot(), "tests");
        foreach (var file in Directory.EnumerateFiles(tests, "*.cs", SearchOption.AllDirectories))
        {
            string path = Path.GetRelativePath(tests, file).Replace('\\', '/');
            if (path.Split('/').Any(part => part is "bin" or "obj")) continue;
            yield return (path, File.ReadAllText(file));
        }
    }

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [GeneratedRegex(@"\[(?:Fact|Theory|WindowFact|GameWindowFact|XTestFact)\b[^\]]*\](?:\s*\[[^\]]*\])*\s*public\s+(?:async\s+)?(?:void|Task)\s+(\w+)\s*\(")]
    private static partial Regex TestMethod();

    [Fact]
    public void A_test_files_namespace_is_its_projects_and_its_folders()
    {
        var wrong = new List<string>();
        foreach (var (path, text) in TestSources())
        {
            var parts = path.Split('/');
            string expected = parts[0] == "Shared" ? "Duskward.Testing" : string.Join('.', parts[..^1]);
            var ns = Namespace().Match(text);
            if (!ns.Success)
            {
                // Only assembly-wide attributes may live outside a namespace.
                if (Path.GetFileName(path) != "AssemblyInfo.cs") wrong.Add($"{path}: no namespace");
            }
            else if (ns.Groups[1].Value != expected) wrong.Add($"{path}: {ns.Groups[1].Value}, not {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void A_tests_name_is_a_sentence_of_words_joined_by_underscores()
    {
        var wrong = new List<string>();
        int seen = 0;
        foreach (var (path, text) in TestSources())
        foreach (Match m in TestMethod().Matches(text))
        {
            seen++;
            string name = m.Groups[1].Value;
            var words = name.Split('_');
            // Most words after the first are plain words; a few may be the code's names (Escape, PlayerPrefs, F11).
            int capitalised = words.Skip(1).Count(w => w.Length > 0 && char.IsUpper(w[0]));
            if (words.Length < 3 || !char.IsUpper(name[0]) || words.Any(w => w.Length == 0) || capitalised * 2 > words.Length - 1)
                wrong.Add($"{path}: {name}");
        }
        Assert.True(seen > 500, $"only {seen} tests found: the pattern no longer finds them");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
