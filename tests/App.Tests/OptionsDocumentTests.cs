/*
 * Holds docs/OPTIONS.md to the exact text that AppOptions.Markdown produces, and checks that each
 * option in the usage text has its table row there.
 */
namespace DigitRun.App.Tests;

/// <summary>docs/OPTIONS.md lists the options --help lists, with the same words.</summary>
public class OptionsDocumentTests
{
    [Fact]
    public void Options_document_is_the_option_table_and_names_every_option_of_the_help()
    {
        var path = Path.Combine(RepoRoot(), "docs", "OPTIONS.md");
        // With the variable set to 1 the document is rewritten before the comparison; otherwise it
        // is only read. A missing document counts as empty text and fails with the advice below.
        if (Environment.GetEnvironmentVariable("DIGITRUN_WRITE_DOCS") == "1") { File.WriteAllText(path, AppOptions.Markdown()); }
        var written = File.Exists(path) ? File.ReadAllText(path) : "";
        Assert.True(written == AppOptions.Markdown(),
            "docs/OPTIONS.md differs from the option table; write it anew with DIGITRUN_WRITE_DOCS=1 dotnet test tests/App.Tests --filter Options_document");

        // An option's name ends at the first space, which cuts off its value and description.
        var helpOptions = AppOptions.Usage().Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("--", StringComparison.Ordinal))
            .Select(l => l.Split(' ')[0]).ToList();
        // Assert.All passes on an empty list, so this catches a usage layout from which no names
        // could be read.
        Assert.True(helpOptions.Count > 30);
        Assert.All(helpOptions, name => Assert.Contains($"| `{name}` |", written));
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "DigitRun.sln"))) { return dir.FullName; }
        }
        throw new InvalidOperationException("the repository root (with DigitRun.sln) was not found above " + AppContext.BaseDirectory);
    }
}
