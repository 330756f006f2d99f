using System.Globalization;
using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// A numbered wall on the road that drains the player by its value. Its body grows along the road with the
/// value (<see cref="modifyCurve"/>), its label reads "-N", and at 0 it goes back to the pool.
/// </summary>
public class WallObstacle : Component, IStageSetupObject
{
    public Node? bodyObj;
    public int number;
    public Curve modifyCurve = NumberCurves.CreateWallModifyCurve();
    public Node? txtNumberContainer;
    public VoxelLabel? txtNumber;

    public int Number
    {
        get => number;
        set => number = value;
    }

    public void Setup(string data)
    {
        number = int.Parse(data.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        // The player's contact switches the wall's collider off so that it acts once; a pooled wall comes back with it on.
        if (bodyObj is not null)
        {
            foreach (var c in bodyObj.GetComponentsInChildren<Collider>(true)) { c.enabled = true; }
        }
        ShowLabel();
        SetLength(0);
    }

    public string ExportData() => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sizes the wall for its current value; the argument is not used.</summary>
    public void SetLength(float duration)
    {
        float a = BodyLength;
        ShowLabel();
        if (bodyObj is not null) { bodyObj.transform.localScale = new Vector3(1, 1, a); }
        if (txtNumberContainer is not null) { txtNumberContainer.transform.localPosition = new Vector3(0, 0, -0.05f * a); }
        if (number <= 0) { Pool.Despawn(Node); }
    }

    /// <summary>The length of the wall's body along the road for the current value.</summary>
    public float BodyLength => modifyCurve.Evaluate(number / (float)Const.MAX_VAL_WALL_OBSTACLE) * Const.MIN_SCALE_WALL_OBSTACLE;

    private void ShowLabel()
    {
        if (txtNumber is not null) { txtNumber.text = string.Format(CultureInfo.InvariantCulture, "-{0}", number); }
    }
}
