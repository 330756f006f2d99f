namespace DigitRun.Engine;

/// <summary>Game time, unscaled time, physics time and the time not yet stepped by physics, in seconds.</summary>
public readonly record struct EngineClockState(double Time, double UnscaledTime, double FixedTime, double FixedAccumulator);
