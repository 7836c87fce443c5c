using Duskward.Game.Menus;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;

using Duskward.Platform;

namespace Duskward.Host.Tests;

/// <summary>The main menu's texts measured with the window's own font.</summary>
[Collection(ProcessWide.Name)]
public sealed class MenuTextWindowTests
{
    public MenuTextWindowTests() => GameSetup.RegisterResources();

    /// <summary>The tick on the language in use sits at its button's left edge, clear of the name, in every language
    /// (the widest name, "Bahasa Indonesia", is the one that used to touch it).</summary>
    [WindowFact]
    public void The_mark_of_the_language_in_use_keeps_clear_of_its_name_in_every_language()
    {
        using var host = WindowHost.Open(new WindowOptions());
        var failures = new List<string>();
        foreach (var language in Enum.GetValues<Localization.Languages>())
        {
            PlayerPrefs.Store = PreferenceStore.InMemory();
            PlayerPrefs.SetString(Localization.LanguageKey, language.ToString());
            using var engine = TestEngine.Start(GameSetup.RegisterScenes, 0);
            engine.Tick();
            engine.Tick();
            string name = LanguageMenu.NativeName(language);
            var texts = UiDrawList.Commands.Where(c => c.kind == UiDrawKind.Text).ToList();
            var mark = texts.Single(c => c.text == "✓");
            var label = texts.Single(c => c.text == name);
            var face = SceneObjects.Find("Menu Canvas/Languages/Language Menu/" + name)!.GetComponent<RectTransform>()!.GetScreenRect();
            float gap = label.rect.x - (mark.rect.x + mark.rect.width);
            if (gap < 0.3f * label.fontSize || mark.rect.x < face.x || label.rect.x + label.rect.width > face.x + face.width)
                failures.Add($"{language}: mark {mark.rect}, name {label.rect}, button {face}, gap {gap:0.#} px");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
