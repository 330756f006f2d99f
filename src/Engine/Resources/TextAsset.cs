namespace DigitRun.Engine;

/// <summary>A text file from the content folder (or registered in code): its name without extension and its text.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public string name { get; }
    public string text { get; }

    public override string ToString() => text;
}
