using DigitRun.Bench;

var stage = StageAssemblyBenchmark.Run(Path.Combine(AppContext.BaseDirectory, "content"));
Console.WriteLine(stage);
return stage.Passed ? 0 : 1;
