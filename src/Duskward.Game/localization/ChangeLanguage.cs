using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Translation;

/// <summary>
/// A language button: stores its language as the player's choice and reloads the main menu, whose
/// <see cref="Localization"/> then reads the texts again in that language.
/// </summary>
public class ChangeLanguage : Component
{
    /// <summary>The language this button selects.</summary>
    public Localization.Languages newLanguage = Localization.Languages.english;

    private Button? button;

    protected override void Start()
    {
        button = GetComponent<Button>();
        if (button is not null) button.onClick.AddListener(ChangeLang);
    }

    /// <summary>Stores the language and reloads scene 0; the switch happens at the end of the frame.</summary>
    public void ChangeLang()
    {
        string name = newLanguage.ToString();
        PlayerPrefs.SetString(Localization.LanguageKey, name);
        SceneLoader.LoadInstantLevel(0);
        Log.Warning("Language changed to : " + name);
    }
}
