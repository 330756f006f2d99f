using DigitRun.Bench;

var stage = StageAssemblyBenchmark.Run(Path.Combine(AppContext.BaseDirectory, "content"));
Console.WriteLine(stage);
var core = EngineCoreBenchmark.Run();
Console.WriteLine(core);
return stage.Passed && core.Passed ? 0 : 1;
