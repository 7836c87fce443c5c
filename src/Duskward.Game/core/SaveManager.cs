using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using System.Xml.Serialization;
using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>
/// Owns the live saved record: loads it when the service is created, makes a first-run record when there is
/// none, and stores it as an XML document in the preference store on request.
/// </summary>
public class SaveManager : Singleton<SaveManager>
{
    public GameData gameData = null!;
    public string SaveKey = "DataKey";

    /// <summary>Where a stored record that could not be read is kept (then "DataKey.corrupt-2" and on, never
    /// overwritten), so nothing the player had is thrown away.</summary>
    public string CorruptKey => SaveKey + ".corrupt";

    protected override void Awake()
    {
        base.Awake();
        Load();
    }

    public void Save()
    {
        PlayerPrefs.SetString(SaveKey, Serialize(gameData));
    }

    public void Load()
    {
        if (!PlayerPrefs.HasKey(SaveKey))
        {
            NewSave();
            return;
        }
        if (!PlayerPrefs.Store.TryGetString(SaveKey, out string text))
        {
            Mend(null, "the stored value is not a text");
            return;
        }
        try
        {
            gameData = Deserialize<GameData>(text);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Mend(text, (ex.InnerException ?? ex).Message);
        }
    }

    /// <summary>
    /// An unreadable record would leave every supply without a record. The stored value is kept aside under a
    /// key of its own, whatever it holds; the counts that can still be read from it are kept, and the others
    /// start as on a first run. With nothing to read back, it is a first run.
    /// </summary>
    private void Mend(string? text, string why)
    {
        string? aside = PlayerPrefs.Store.MoveAside(SaveKey);
        string problem = $"The saved record under \"{SaveKey}\" could not be read ({why}); it is kept under \"{aside}\".";
        if (text is not null && Salvage(text) is var (data, fields))
        {
            gameData = data;
            Save();
            Log.AlwaysError($"{problem} Read back from it: {string.Join(", ", fields)}; the rest starts as on a first run.");
            return;
        }
        Log.AlwaysError(problem);
        NewSave();
    }

    public void NewSave()
    {
        gameData = new GameData { TotalCoins = 0, TotalMeat = 1, TotalClock = 1 };
        Save();
        Log.Warning("Creating New Save File");
    }

    public static string Serialize<T>(T value)
    {
        var serializer = new XmlSerializer(typeof(T));
        using var writer = new StringWriter();
        serializer.Serialize(writer, value);
        return writer.ToString();
    }

    /// <summary>
    /// Reads a record back. Document type declarations are refused and nothing outside the text is resolved;
    /// a document nested deeper than any record could be is refused before it is built (building one costs time
    /// that grows with the square of its depth). A later duplicate of a field overwrites the earlier one. A
    /// document that yields no record (a root marked nil) is refused too.
    /// </summary>
    public static T Deserialize<T>(string text)
    {
        // A byte-order mark before the document (an editor's, or a copy through a tool that adds one) is no
        // part of the record; the XML reader refuses text before the declaration.
        text = text.TrimStart('\uFEFF');
        CheckDepth(text);
        var serializer = new XmlSerializer(typeof(T));
        XDocument doc;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException ex)
        {
            throw new InvalidOperationException("The saved record is not a well-formed document.", ex);
        }
        KeepLastOfEachChild(doc.Root!);
        using var tree = doc.CreateReader();
        if (serializer.Deserialize(tree) is not T record)
            throw new InvalidOperationException("The saved document holds no record.");
        return record;
    }

    /// <summary>Deeper than this, a stored document is not a record.</summary>
    private const int MaxDepth = 32;

    private static void CheckDepth(string text)
    {
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
            while (reader.Read())
                if (reader.Depth > MaxDepth)
                    throw new InvalidOperationException($"The saved document is nested deeper than {MaxDepth} elements.");
        }
        catch (XmlException ex)
        {
            throw new InvalidOperationException("The saved record is not a well-formed document.", ex);
        }
    }

    /// <summary>
    /// The counts of a damaged record that can still be read: every field of a root <see cref="GameData"/> whose
    /// element was closed with a 32-bit integer as its text, up to where the document breaks. Fields not read
    /// keep their first-run values. Null when no field can be read.
    /// </summary>
    internal static (GameData data, List<string> fields)? Salvage(string text)
    {
        var data = new GameData { TotalCoins = 0, TotalMeat = 1, TotalClock = 1 };
        var read = new List<string>();
        string? field = null;
        bool spoilt = false;
        var value = new StringBuilder();
        try
        {
            using var r = XmlReader.Create(new StringReader(text), ReaderSettings);
            while (r.Read() && r.Depth <= MaxDepth)
            {
                switch (r.NodeType)
                {
                    case XmlNodeType.Element when r.Depth == 0:
                        if (r.LocalName != nameof(GameData) || r.NamespaceURI.Length > 0) return null;
                        break;
                    case XmlNodeType.Element when r.Depth == 1:
                        field = r.IsEmptyElement || r.NamespaceURI.Length > 0 ? null : r.LocalName;
                        spoilt = false;
                        value.Clear();
                        break;
                    case XmlNodeType.Element:
                        spoilt = true;   // a field holds elements, not a number
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace when r.Depth == 2:
                        value.Append(r.Value);
                        break;
                    case XmlNodeType.EndElement when r.Depth == 1:
                        if (field is not null && !spoilt && int.TryParse(value.ToString(), IntegerText, CultureInfo.InvariantCulture, out int n)
                            && Set(data, field, n))
                        {
                            read.Remove(field);
                            read.Add(field);
                        }
                        field = null;
                        break;
                }
            }
        }
        catch (XmlException)
        {
            // the document breaks here: what was read before stays
        }
        return read.Count > 0 ? (data, read.Select(f => $"{f} {Get(data, f)}").ToList()) : null;
    }

    private const NumberStyles IntegerText = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    private static bool Set(GameData data, string field, int value)
    {
        switch (field)
        {
            case nameof(GameData.TotalCoins): data.TotalCoins = value; return true;
            case nameof(GameData.TotalMeat): data.TotalMeat = value; return true;
            case nameof(GameData.TotalClock): data.TotalClock = value; return true;
            default: return false;
        }
    }

    private static int Get(GameData data, string field) => field switch
    {
        nameof(GameData.TotalCoins) => data.TotalCoins,
        nameof(GameData.TotalMeat) => data.TotalMeat,
        _ => data.TotalClock,
    };

    /// <summary>The serializer keeps the first of two equal fields; the record keeps the last.</summary>
    private static void KeepLastOfEachChild(XElement root)
    {
        var seen = new HashSet<XName>();
        foreach (var child in root.Elements().Reverse().ToList())
            if (!seen.Add(child.Name)) child.Remove();
    }

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };
}
