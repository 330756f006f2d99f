using System.Globalization;
using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// A development aid: shows <see cref="number"/> as digit models side by side, centred on this node. It builds the
/// row when it first becomes active and again whenever Return is pressed (after the number was changed).
/// </summary>
public class NumberTest : Component
{
    public int number;
    /// <summary>The ten digit-model templates, index = digit.</summary>
    public List<Node> numberModelObject = new();
    public List<Node> numberModelInstantiated = new();
    public Node? numberModelParent;
    public float numberModelWidth = 0.85f;

    public override void Start() => ChangeNumberModel();

    public override void Update()
    {
        if (Input.GetKeyDown(Key.Enter)) { ChangeNumberModel(); }
    }

    public void ChangeNumberModel()
    {
        foreach (var n in numberModelInstantiated) { Pool.Despawn(n); }
        numberModelInstantiated.Clear();
        if (numberModelObject.Count < 10) { Log.Error($"{Node.name}: NumberTest needs ten digit models, has {numberModelObject.Count}"); return; }
        var parent = (numberModelParent ?? Node).transform;
        // A minus sign shows nothing; every digit shows its model.
        foreach (char c in number.ToString(CultureInfo.InvariantCulture))
        {
            if (c is >= '0' and <= '9') { numberModelInstantiated.Add(Pool.Spawn(numberModelObject[c - '0'], parent)); }
        }
        SetupModelPosition();
    }

    public void SetupModelPosition()
    {
        for (int k = 0; k < numberModelInstantiated.Count; k++)
        {
            var t = numberModelInstantiated[k].transform;
            t.localPosition = new Vector3(k * numberModelWidth, -0.5f, t.localPosition.Z);
        }
        if (numberModelParent is not null)
        {
            numberModelParent.transform.localPosition = new Vector3((numberModelInstantiated.Count - 1) * -numberModelWidth * 0.5f, 0.5f, 0);
        }
    }
}
