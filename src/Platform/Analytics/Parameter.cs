using System.Globalization;

namespace DigitRun.Platform;

/// <summary>The kind of value an event parameter carries.</summary>
public enum ParameterKind : byte
{
    Text = 0,
    Long = 1,
    Double = 2,
}

/// <summary>One (name, value) pair of an analytics event: text, a 64-bit integer or a double. A value, so building one allocates nothing.</summary>
public readonly struct Parameter
{
    public Parameter(string name, string value)
    {
        Name = name ?? "";
        Kind = ParameterKind.Text;
        TextValue = value ?? "";
        LongValue = 0;
        DoubleValue = 0;
    }

    public Parameter(string name, long value)
    {
        Name = name ?? "";
        Kind = ParameterKind.Long;
        TextValue = null;
        LongValue = value;
        DoubleValue = 0;
    }

    public Parameter(string name, double value)
    {
        Name = name ?? "";
        Kind = ParameterKind.Double;
        TextValue = null;
        LongValue = 0;
        DoubleValue = value;
    }

    public string Name { get; }
    public ParameterKind Kind { get; }
    public string? TextValue { get; }
    public long LongValue { get; }
    public double DoubleValue { get; }

    /// <summary>The value as text, numbers in the invariant culture (a point before the decimals on every machine).</summary>
    public string ValueText => Kind switch
    {
        ParameterKind.Long => LongValue.ToString(CultureInfo.InvariantCulture),
        ParameterKind.Double => DoubleValue.ToString("R", CultureInfo.InvariantCulture),
        _ => TextValue ?? "",
    };

    public override string ToString() => Name + "=" + ValueText;
}
