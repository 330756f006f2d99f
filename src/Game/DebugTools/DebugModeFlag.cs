namespace Quillmoren.Utils;

/// <summary>When a debug aid applies, as a set of bits; <see cref="DebugMode_DevBuild"/> alone asks for both conditions.</summary>
[Flags]
public enum DebugModeFlag
{
    NotSet = 0,
    Release = 1,
    DevBuild = 2,
    Always = 3,
    DebugMode = 4,
    DebugMode_DevBuild = 6,
}
