using System.Xml;
using System.Xml.Linq;
using System.Xml.Serialization;
using Duskward.Platform;

namespace Duskward.Game;

/// <summary>
/// Owns the live saved record: loads it when the service is created, makes a first-run record when there is
/// none, and stores it as an XML document in the preference store on request.
/// </summary>
public class SaveManager : Singleton<SaveManager>
{
    public GameData gameData = null!;
    public string SaveKey = "DataKey";

    /// <summary>Where a stored record that could not be read is kept, so nothing the player had is thrown away.</summary>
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
        string text = PlayerPrefs.GetString(SaveKey);
        try
        {
            gameData = Deserialize<GameData>(text);
        }
        catch (InvalidOperationException ex)
        {
            // An unreadable record would leave every supply without a record; keep the text aside and start afresh.
            PlayerPrefs.SetString(CorruptKey, text);
            Log.Error($"The saved record under \"{SaveKey}\" could not be read ({(ex.InnerException ?? ex).Message}); kept under \"{CorruptKey}\".");
            NewSave();
        }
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
    /// Reads a record back. Document type declarations are refused and nothing outside the text is resolved.
    /// A later duplicate of a field overwrites the earlier one.
    /// </summary>
    public static T Deserialize<T>(string text)
    {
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
        return (T)serializer.Deserialize(tree)!;
    }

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
