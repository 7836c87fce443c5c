using System.Collections;
using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>
/// A typewriter for a label placed in a scene: a blinking underscore for 1.8 seconds, then the label's own text
/// typed one character at a time, held for 5 seconds, and again from the start, for as long as it runs.
/// </summary>
public class AutoType : Component
{
    private const string Cursor = "_";

    /// <summary>Pause after each typed character, in seconds.</summary>
    public float letterPause = 0.1f;
    private string message = "";
    public Text? Typer;
    /// <summary>Start typing on the first frame.</summary>
    public bool AutoPlay;

    private readonly WaitForSeconds _blink = new(0.2f);
    private readonly WaitForSeconds _hold = new(5f);
    private WaitForSeconds? _letter;

    protected override void Start()
    {
        message = Typer!.text;
        Typer.text = "";
        if (AutoPlay) StartTyping();
    }

    /// <summary>Shows the label and types its text from the cursor blink on. A sequence already running goes
    /// on as well.</summary>
    public void StartTyping()
    {
        Typer!.gameObject.SetActive(true);
        Typer.text = "";
        StartCoroutine(TypeText());
    }

    /// <summary>Stops typing and hides the label; it keeps the text it showed.</summary>
    public void StopTyping()
    {
        StopAllCoroutines();
        Typer!.gameObject.SetActive(false);
    }

    private IEnumerator TypeText()
    {
        // One sequence for every round: a new one each time round would leave a little garbage every few seconds
        // on a screen that may stay up for as long as the player leaves it.
        while (true)
        {
            for (int i = 0; i < 9; i++)
            {
                Typer!.text = i % 2 == 0 ? Cursor : "";
                yield return _blink;
            }
            Typer!.text = "";
            if (_letter is null || _letter.seconds != letterPause) _letter = new WaitForSeconds(letterPause);
            var typed = Prefixes();
            for (int i = 0; i < typed.Length; i++)
            {
                Typer.text = typed[i];
                yield return null;
                yield return _letter;
            }
            yield return _hold;
            Typer.gameObject.SetActive(true);
            Typer.text = "";
        }
    }

    private string[] _prefixes = [];
    private string? _prefixesOf;

    /// <summary>The message's first 1, 2, ... characters, made once for every round of the same message.</summary>
    private string[] Prefixes()
    {
        if (!ReferenceEquals(_prefixesOf, message))
        {
            _prefixes = new string[message.Length];
            for (int i = 0; i < message.Length; i++) _prefixes[i] = message[..(i + 1)];
            _prefixesOf = message;
        }
        return _prefixes;
    }
}
