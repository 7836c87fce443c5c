namespace Duskward.Game.Translation;

/// <summary>
/// Reader for the key=value language files.
/// <para>
/// Lines end at "\r\n" or "\n"; a lone "\r" belongs to its line. A line is skipped when it has
/// no "=" or when its very first character is "#". Otherwise the key is everything before the
/// first "=" and the value everything after it, both untrimmed. In the value the two characters
/// backslash and "n" stand for a line break; there is no other escape.
/// </para>
/// </summary>
public static class LanguageFile
{
    /// <summary>The line break written for a backslash-n in a value.</summary>
    public const string LineBreak = "\n";

    private const string EscapedLineBreak = "\\n";

    /// <summary>Cuts <paramref name="text"/> into lines without allocating; see <see cref="LineEnumerator"/>.</summary>
    public static LineEnumerator SplitLines(ReadOnlySpan<char> text) => new(text);

    /// <summary>
    /// Reads every entry of <paramref name="text"/> in file order into <paramref name="table"/>.
    /// A key that is already in the table stops the read with an <see cref="ArgumentException"/>
    /// naming the key; entries read before it stay in the table, the rest of the text is not read.
    /// </summary>
    public static void Fill(string text, Dictionary<string, string> table)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(table);

        int lineNumber = 0;
        foreach (ReadOnlySpan<char> line in SplitLines(text))
        {
            lineNumber++;
            if (line.Length > 0 && line[0] == '#')
                continue;

            int eq = line.IndexOf('=');
            if (eq < 0)
                continue;

            string key = line[..eq].ToString();
            string value = UnescapeValue(line[(eq + 1)..]);
            if (!table.TryAdd(key, value))
                throw new ArgumentException(
                    $"Duplicate key [{key}] in language file at line {lineNumber}.", nameof(text));
        }
    }

    // string.Replace hands back the same instance when nothing matches, so a value without an
    // escape costs one allocation.
    private static string UnescapeValue(ReadOnlySpan<char> raw) =>
        raw.ToString().Replace(EscapedLineBreak, LineBreak, StringComparison.Ordinal);

    /// <summary>
    /// Enumerates the lines of a text as spans, cutting at "\r\n" and at "\n" only.
    /// A text of n breaks has n + 1 lines; the empty text is one empty line.
    /// </summary>
    public ref struct LineEnumerator
    {
        private ReadOnlySpan<char> _rest;
        private bool _done;

        internal LineEnumerator(ReadOnlySpan<char> text)
        {
            _rest = text;
            _done = false;
            Current = default;
        }

        public ReadOnlySpan<char> Current { get; private set; }

        public readonly LineEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            if (_done)
                return false;

            int lf = _rest.IndexOf('\n');
            if (lf < 0)
            {
                Current = _rest;
                _rest = default;
                _done = true;
                return true;
            }

            int end = lf > 0 && _rest[lf - 1] == '\r' ? lf - 1 : lf;
            Current = _rest[..end];
            _rest = _rest[(lf + 1)..];
            return true;
        }
    }
}
