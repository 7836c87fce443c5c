using System.Reflection;
using System.Text;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Tests.Translation;

/// <summary>
/// Text resources made up by a test: an assembly whose only content is the texts put into it, registered with
/// <see cref="Resources"/> so that they load like the shipped files.
/// </summary>
internal sealed class TestTexts : Assembly
{
    private static readonly TestTexts Instance = new();
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="text"/> the resource at <paramref name="path"/> ("Languages/x").</summary>
    public static void Put(string path, string text)
    {
        Instance._texts[Resources.Prefix + path] = text;
        Resources.RegisterAssembly(Instance);   // also forgets texts loaded earlier
    }

    public override Stream? GetManifestResourceStream(string name)
        => _texts.TryGetValue(name, out var text) ? new MemoryStream(Encoding.UTF8.GetBytes(text)) : null;

    public override string[] GetManifestResourceNames() => _texts.Keys.ToArray();

    /// <summary>The table a shipped language file holds.</summary>
    public static Dictionary<string, string> Shipped(string language)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        LanguageFile.Fill(Resources.Load<TextAsset>(Localization.ResourceFolder + language)!.text, table);
        return table;
    }
}
