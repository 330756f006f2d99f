using System.Globalization;
using DigitRun.Engine;

/// <summary>
/// One number input of the stage maker with the hint beside it. Texts are read in the invariant culture
/// (a decimal point, never a comma) and checked against the field's range; a text that does not fit shows its
/// reason in the hint, is logged, and the action that read it changes nothing.
/// </summary>
public sealed class MakerField
{
    public readonly string Caption;
    public readonly InputField Input;
    public readonly Text? Hint;

    public MakerField(string caption, InputField input, Text? hint)
    {
        Caption = caption;
        Input = input;
        Hint = hint;
    }

    public string Text => Input.text.Trim();

    public bool IsEmpty => Text.Length == 0;

    public void ClearHint() { if (Hint is not null) { Hint.text = ""; } }

    /// <summary>Shows <paramref name="reason"/> beside the field and logs it; false, for the caller to stop.</summary>
    public bool Refuse(string reason)
    {
        string message = $"{Caption}: {reason}";
        if (Hint is not null) { Hint.text = reason; }
        Log.Warning("stage maker: " + message);
        return false;
    }

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public bool TryInt(int min, int max, out int value)
    {
        ClearHint();
        if (!int.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return Refuse(IsEmpty ? "enter a whole number" : $"\"{Text}\" is not a whole number");
        }
        if (value < min || value > max) { return Refuse(Invariant($"must be {min} to {max}")); }
        return true;
    }

    /// <summary>A finite decimal number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public bool TryFloat(float min, float max, out float value)
    {
        ClearHint();
        if (!float.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
        {
            return Refuse(IsEmpty ? "enter a number" : $"\"{Text}\" is not a number (use a decimal point)");
        }
        if (value < min || value > max) { return Refuse(Invariant($"must be {min} to {max}")); }
        return true;
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
