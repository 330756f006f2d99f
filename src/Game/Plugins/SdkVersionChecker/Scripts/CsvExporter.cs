using System.Text;
using DigitRun.Engine;

namespace TovroGames.SdkVersionChecker;

/// <summary>
/// Writes rows of texts as a comma-separated file, one line per row in the given order (the row keys are not
/// written). A field holding a comma, a quote or a line break is quoted with its quotes doubled, so every row
/// reads back as the texts it was given. The file is written whole to a temporary file and then renamed.
/// </summary>
public class CsvExporter
{
    public string fileName = "exportedData.csv";

    /// <summary>The folder the file goes to; the app's content folder unless set.</summary>
    public string? folder;

    /// <summary>Writes the rows; returns the path written.</summary>
    public string ExportToCSV(IEnumerable<KeyValuePair<string, string[]>> rows)
    {
        var text = new StringBuilder();
        foreach (var row in rows)
        {
            text.Append(Line(row.Value)).Append('\n');
        }
        string dir = folder ?? Application.contentPath;
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, fileName);
        string temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, text.ToString(), new UTF8Encoding(false));
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
        Log.Info("CSV file exported to: " + path);
        return path;
    }

    /// <summary>One row: the fields joined with commas, each quoted where it must be.</summary>
    public static string Line(IEnumerable<string?> fields) => string.Join(",", fields.Select(Field));

    public static string Field(string? text)
    {
        text ??= "";
        if (text.IndexOfAny(new[] { ',', '"', '\n', '\r' }) < 0) { return text; }
        return "\"" + text.Replace("\"", "\"\"") + "\"";
    }

    /// <summary>A number as a field: invariant culture, and never a text such as "NaN" or "∞" (refused instead).</summary>
    public static string Number(double value)
    {
        if (!double.IsFinite(value)) { throw new ArgumentOutOfRangeException(nameof(value), value, "a CSV number must be finite"); }
        return value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    }
}
