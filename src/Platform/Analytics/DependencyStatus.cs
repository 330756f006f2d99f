namespace DigitRun.Platform;

/// <summary>The answer of the analytics dependency check: usable, or why not.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableMissing = 2,
    UnavailableOther = 3,
}
