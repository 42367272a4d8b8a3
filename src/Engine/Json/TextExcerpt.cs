using System.Globalization;
using System.Text;

namespace Bastionfall.Engine.Json;

/// <summary>
/// Outside text as a message may quote it: about a few dozen characters, on one line, with
/// control characters and lone surrogates written as escapes, so a refusal stays one short line
/// however long or strange the input was.
/// </summary>
public static class TextExcerpt
{
    public const int k_DefaultLength = 40;

    public static string Of(string text, int maxLength = k_DefaultLength)
    {
        if (text is null)
            return "";
        var b = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        for (var i = 0; i < text.Length; i++)
        {
            // Escapes count at their written length, so a run of them stays short too.
            if (b.Length >= maxLength)
            {
                b.Append('…');
                break;
            }
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                b.Append(c).Append(text[++i]);
            }
            else if (c == '\n')
            {
                b.Append("\\n");
            }
            else if (c == '\r')
            {
                b.Append("\\r");
            }
            else if (c == '\t')
            {
                b.Append("\\t");
            }
            else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
            {
                b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                b.Append(c);
            }
        }
        return b.ToString();
    }

    /// <summary>The excerpt in double quotes, as the file messages quote ids and names.</summary>
    public static string Quoted(string text, int maxLength = k_DefaultLength) => "\"" + Of(text, maxLength) + "\"";
}
