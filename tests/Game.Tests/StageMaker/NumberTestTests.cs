/*
 * Checks that NumberTest shows a number as a centred row of digit models and rebuilds the row when
 * the number changes. The parts are wired by hand, and the first engine step then builds the row.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests;

public class NumberTestTests
{
    /// <summary>
    /// Digits stand 0.85 apart and the parent moves left by half the row: three digits give -0.85 ×
    /// 2 / 2 = -0.85, two give -0.425. The sign of -7 is not shown.
    /// </summary>
    [Theory]
    [InlineData(305, new[] { 3, 0, 5 }, -0.85f)]
    [InlineData(-7, new[] { 7 }, 0f)]
    [InlineData(42, new[] { 4, 2 }, -0.425f)]
    public void The_digits_stand_side_by_side_centred_on_the_node(int number, int[] digits, float parentX)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var node = new Node("NumberTest");
        var test = node.AddComponent<NumberTest>();
        test.numberModelParent = node.AddChild("Digits");
        // The list is indexed by digit, so the templates must lie in the order 0 to 9.
        var models = NumberTemplates.Digits[..10].Select(m => m.Node).ToList();
        test.numberModelObject.AddRange(models);
        test.number = number;
        engine.Step(1);

        Assert.Equal(digits.Length, test.numberModelInstantiated.Count);
        for (int k = 0; k < digits.Length; k++)
        {
            var shown = test.numberModelInstantiated[k];
            // The shown digits are compared by glyph, as they are not the template nodes
            // themselves.
            Assert.Equal(models[digits[k]].GetComponent<NumberModel>()!.glyphIndex, shown.GetComponent<NumberModel>()!.glyphIndex);
            Assert.Equal(k * 0.85f, shown.transform.localPosition.X, 4);
            Assert.Equal(-0.5f, shown.transform.localPosition.Y, 4);
        }
        Assert.Equal(new Vector3(parentX, 0.5f, 0), test.numberModelParent.transform.localPosition);

        // A changed number rebuilds the row on the next Return, returning the old digits to the pool.
        test.number = 8;
        test.ChangeNumberModel();
        Assert.Single(test.numberModelInstantiated);
        // Only active children are counted, so a digit returned to the pool doesn't matter if it
        // still hangs under the parent.
        Assert.Equal(1, node.transform.Find("Digits")!.Children.Count(c => c.Node.activeSelf));
    }
}
