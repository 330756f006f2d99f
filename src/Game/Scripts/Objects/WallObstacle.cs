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
        if (txtNumber is not null) { txtNumber.text = LabelTexts.Of(number); }
    }

    /// <summary>
    /// The "-{0}" texts already made, per engine: a wall shrinking under the player shows a new value every frame,
    /// and the values repeat from attempt to attempt, so after the first attempt labels allocate nothing.
    /// </summary>
    private sealed class LabelTexts
    {
        private readonly Dictionary<int, string> _texts = new();

        public static string Of(int value)
        {
            var texts = GameEngine.Current.GetService(static () => new LabelTexts())._texts;
            if (!texts.TryGetValue(value, out var text))
            {
                text = string.Format(CultureInfo.InvariantCulture, "-{0}", value);
                texts[value] = text;
            }
            return text;
        }
    }
}
