using DigitRun.App;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;

// A quit signal is heard from the first line on: one that comes before the window exists closes it at its first frame.
using var quitSignals = new QuitSignals();
var options = AppOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"DigitRun: {error}");
    Console.Error.WriteLine(AppOptions.Usage());
    return 2;
}
if (options.Help)
{
    Console.WriteLine(AppOptions.Usage());
    return 0;
}
if (options.WhyScreenshotFolderMissing() is { } noFolder)
{
    Console.Error.WriteLine($"DigitRun: {noFolder}");
    return 1;
}
if (Display.WhyMissing() is { } missing)
{
    // Opening a window without a display kills the process outright, so stop before trying.
    Console.Error.WriteLine(missing);
    return Display.MissingExitCode;
}
return AppRunner.Run(options, quitSignals: quitSignals);
