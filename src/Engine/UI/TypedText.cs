using System.Globalization;

namespace Avtopark.Engine;

/// <summary>
/// Text as a person counts it: a letter with its accents, or an emoji, is one character however many
/// UTF-16 units it takes. Control and invisible formatting characters (which the UI's fonts would only
/// show as boxes or question marks) are dropped, and so are halves of broken surrogate pairs and the
/// replacement character that marks where text was already lost.
/// </summary>
public static class TypedText
{
    /// <summary>Characters as a person counts them (grapheme clusters).</summary>
    public static int Length(string? text) => string.IsNullOrEmpty(text) ? 0 : new StringInfo(text).LengthInTextElements;

    /// <summary>
    /// <paramref name="text"/> without control or formatting characters, cut to at most
    /// <paramref name="maxCharacters"/> whole characters (0: no limit).
    /// </summary>
    public static string Clean(string? text, int maxCharacters = 0)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var kept = new System.Text.StringBuilder(text.Length);
        int count = 0;
        var elements = StringInfo.GetTextElementEnumerator(text);
        while (elements.MoveNext())
        {
            if (maxCharacters > 0 && count >= maxCharacters) break;
            var element = Printable(elements.GetTextElement());
            if (element.Length == 0) continue;
            kept.Append(element);
            count++;
        }
        return kept.ToString();
    }

    /// <summary>The UTF-16 length of the last whole character of <paramref name="text"/> before <paramref name="index"/>.</summary>
    public static int LastCharacterLength(string text, int index)
    {
        if (index <= 0) return 0;
        int start = 0, length = 0;
        var elements = StringInfo.GetTextElementEnumerator(text[..index]);
        while (elements.MoveNext())
        {
            start = elements.ElementIndex;
            length = elements.GetTextElement().Length;
        }
        return index - start == length ? length : 1;
    }

    private static string Printable(string element)
    {
        bool clean = true;
        for (int i = 0; i < element.Length && clean; i++) clean = Keeps(element, i);
        if (clean) return element;
        var kept = new System.Text.StringBuilder(element.Length);
        for (int i = 0; i < element.Length; i++)
            if (Keeps(element, i)) kept.Append(element[i]);
        return kept.ToString();
    }

    private static bool Keeps(string s, int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c)) return i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) && !IsHidden(char.GetUnicodeCategory(s, i));
        if (char.IsLowSurrogate(c)) return i > 0 && char.IsHighSurrogate(s[i - 1]) && !IsHidden(char.GetUnicodeCategory(s, i - 1));
        // The replacement character stands for text that was already lost; it carries nothing to show.
        return c != '\uFFFD' && !IsHidden(char.GetUnicodeCategory(c));
    }

    private static bool IsHidden(UnicodeCategory category)
        => category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.PrivateUse or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
