/*
 * Checks the language files embedded in the game assembly against the text renderer's character
 * set, failing on the first character it lacks.
 */
using System.Reflection;
using Duskward.Game.Scenes;
using Duskward.Host;

namespace Duskward.Host.Tests;

public class TextCoverageTests
{
    [Fact]
    public void Every_character_of_every_language_file_has_a_glyph()
    {
        var game = typeof(Duskward.Game.Scenes.GameSetup).Assembly;
        var names = game.GetManifestResourceNames().Where(n => n.Contains("Languages")).ToArray();
        Assert.NotEmpty(names);
        var available = new HashSet<int>(TextRenderer.Characters);
        foreach (var name in names)
        {
            using var reader = new StreamReader(game.GetManifestResourceStream(name)!);
            string text = reader.ReadToEnd();
            // Runes join surrogate pairs into one code point; values below 32, such as the line
            // feed (10), are control characters and need no glyph.
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 32) Assert.True(available.Contains(rune.Value), $"{name}: no glyph for U+{rune.Value:X4} '{rune}'");
        }
    }
}
