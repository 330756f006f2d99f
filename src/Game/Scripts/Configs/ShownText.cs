using System.Globalization;

/// <summary>
/// Text from a record or a remote value as it may appear in a message or on screen: cut to a length a reader can
/// take in, with the full length said, and with control characters (line breaks that would fake log lines) shown
/// as '?'. A record can hold a name of any length; copying a 10 MB name into every message about it filled logs
/// with megabytes and made the screen that lists the errors lay out the whole name every frame.
/// </summary>
public static class ShownText
{
    /// <summary>Names (key names, stage names, member names) are shown up to this many characters.</summary>
    public const int NAME_CHARACTERS = 40;
    /// <summary>A whole message line on screen is shown up to this many characters.</summary>
    public const int LINE_CHARACTERS = 200;

    /// <summary>The name as it is when short and clean; else its first <paramref name="max"/> characters,
    /// "…" and its length ("abcd… (10,485,760 characters)").</summary>
    public static string Name(string? text, int max = NAME_CHARACTERS)
    {
        if (string.IsNullOrEmpty(text)) { return ""; }
        bool cut = text.Length > max;
        if (!cut && !HasControl(text)) { return text; }
        int keep = cut ? max : text.Length;
        // Never split a surrogate pair.
        if (cut && keep > 0 && char.IsHighSurrogate(text[keep - 1])) { keep--; }
        var chars = text.AsSpan(0, keep).ToArray();
        for (int i = 0; i < chars.Length; i++) { if (char.IsControl(chars[i])) { chars[i] = '?'; } }
        string shown = new(chars);
        return cut ? shown + "… (" + text.Length.ToString("N0", CultureInfo.InvariantCulture) + " characters)" : shown;
    }

    /// <summary>A message line for the screen, cut like a name at <see cref="LINE_CHARACTERS"/>.</summary>
    public static string Line(string? text) => Name(text, LINE_CHARACTERS);

    private static bool HasControl(string text)
    {
        foreach (char c in text) { if (char.IsControl(c)) { return true; } }
        return false;
    }
}
