using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>Makes outside text safe to print in one line: control characters become escapes.</summary>
public static class TextEscape
{
    /// <summary><paramref name="text"/> with every control or format character written as \uXXXX (and a backslash doubled).</summary>
    public static string Printable(string text)
    {
        var clean = true;
        foreach (var c in text)
        {
            if (NeedsEscape(c) || c == '\\')
            {
                clean = false;
                break;
            }
        }
        if (clean) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (c == '\\') sb.Append(@"\\");
            else if (NeedsEscape(c)) sb.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) =>
        char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned;
}
