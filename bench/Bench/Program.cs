using DigitRun.Bench;

string content = Path.Combine(AppContext.BaseDirectory, "content");
var stage = StageAssemblyBenchmark.Run(content);
Console.WriteLine(stage);
var core = EngineCoreBenchmark.Run();
Console.WriteLine(core);
var digits = DigitFrameBenchmark.Run(content);
Console.WriteLine(digits);
return stage.Passed && core.Passed && digits.Passed ? 0 : 1;
