/// <summary>The views of a camera rig, one per moment of the run.</summary>
public enum CameraState
{
    Normal = 0,
    Left = 1,
    Right = 2,
    Win = 3,
    BossFight = 4,
    Slope = 5,
    Die = 6,
}
