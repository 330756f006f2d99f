using DigitRun.Bench;

string content = Path.Combine(AppContext.BaseDirectory, "content");
var stage = StageAssemblyBenchmark.Run(content);
Console.WriteLine(stage);
var core = EngineCoreBenchmark.Run();
Console.WriteLine(core);
var digits = DigitFrameBenchmark.Run(content);
Console.WriteLine(digits);
var ui = UiBenchmark.Run();
Console.WriteLine(ui);
return stage.Passed && core.Passed && digits.Passed && ui.Passed ? 0 : 1;
