using System.Numerics;

namespace Quillmoren.SimpleAnimation;

/// <summary>A slide whose targets are offsets from the current position when <see cref="moveType"/> is Relative.</summary>
public sealed class SimpleAnimSlideRelative : SimpleAnimSlide
{
    public enum MoveType
    {
        LocalPosition = 0,
        Relative = 1,
    }

    public MoveType moveType = MoveType.LocalPosition;

    protected override Vector2 Target(Vector2 p) => moveType == MoveType.Relative ? Position + p : p;
}
