namespace DigitRun.Engine;

/// <summary>A text file from the content folder (or registered in code): its name without extension and its text.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text, string? filePath = null)
    {
        this.name = name;
        this.text = text;
        this.filePath = filePath;
    }

    public string name { get; }
    public string text { get; }
    /// <summary>The file it was read from, relative to the content folder ("Configs/Table.json"); null when registered in code.</summary>
    public string? filePath { get; }

    /// <summary>What to call it in a message: the file when there is one, else <paramref name="resourcePath"/>.</summary>
    public string Describe(string resourcePath) => filePath ?? resourcePath;

    public override string ToString() => text;
}
