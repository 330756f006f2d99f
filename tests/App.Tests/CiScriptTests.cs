/*
 * Runs the shell script .ci/count-results over made-up result files and checks the one line it
 * prints. The test puts two project folders with results built by Trx into a temp folder, finds
 * the script through RepoRoot and starts bash with the locale under test in its environment. The
 * same numbers are expected under each locale, so the sum may not depend on translated wording.
 */
using System.Diagnostics;

namespace DigitRun.App.Tests;

/// <summary>The CI script's closing line, read from the test runner's result files on a machine set to another language.</summary>
public class CiScriptTests
{
    private static string RepoRoot
    {
        // Climbs from the test binaries' folder until a parent holds the script, so the build
        // output may lie at any depth below the repository. Running out of parents throws.
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, ".ci", "count-results"))) { return dir.FullName; }
            }
            throw new InvalidOperationException("the repository root (with .ci/count-results) was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The shape the runner writes: one Counters element inside ResultSummary.</summary>
    private static string Trx(int total, int executed, int passed, int failed, int error = 0) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<TestRun id=\"1\" xmlns=\"http://microsoft.com/schemas/VisualStudio/TeamTest/2010\">\n" +
        "  <Results><UnitTestResult testName=\"Bestanden: 99\" outcome=\"Passed\" /></Results>\n" +
        "  <ResultSummary outcome=\"Completed\">\n" +
        $"    <Counters total=\"{total}\" executed=\"{executed}\" passed=\"{passed}\" failed=\"{failed}\" error=\"{error}\" timeout=\"0\" aborted=\"0\" inconclusive=\"0\" passedButRunAborted=\"0\" notRunnable=\"0\" notExecuted=\"0\" disconnected=\"0\" warning=\"0\" completed=\"0\" inProgress=\"0\" pending=\"0\" />\n" +
        "  </ResultSummary>\n</TestRun>\n";

    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("tr_TR.UTF-8", "tr")]
    [InlineData("C", "en")]
    public async Task The_closing_line_counts_every_projects_results_in_any_language(string locale, string uiLanguage)
    {
        var dir = Path.Combine(Path.GetTempPath(), "digitrun-ci-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "DigitRun.Engine.Tests"));
            Directory.CreateDirectory(Path.Combine(dir, "DigitRun.App.Tests"));
            // Failures and errors are added together: 1 failed and 1 error give the "2 failed"
            // expected below.
            File.WriteAllText(Path.Combine(dir, "DigitRun.Engine.Tests", "run_20261224112602.trx"), Trx(312, 312, 310, 1, error: 1));
            // Skipped is total less executed, here 34 - 30 = 4, and passed is 310 + 30 = 340. The
            // 99 in each file's test name must not enter the sum.
            File.WriteAllText(Path.Combine(dir, "DigitRun.App.Tests", "run_20261224112602.trx"), Trx(34, 30, 30, 0));

            var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(RepoRoot, ".ci", "count-results"));
            psi.ArgumentList.Add(dir);
            psi.Environment["LANG"] = locale;
            psi.Environment["LC_ALL"] = locale;
            psi.Environment["DOTNET_CLI_UI_LANGUAGE"] = uiLanguage;
            using var p = Process.Start(psi)!;
            // Both pipes are read while the script runs; waiting for the exit first could hang
            // once a full pipe blocked it.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await p.WaitForExitAsync(limit.Token);

            Assert.True(p.ExitCode == 0, await stderr);
            Assert.Equal("340 passed, 2 failed, 4 skipped", (await stdout).Trim());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
