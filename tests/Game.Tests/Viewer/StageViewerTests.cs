/*
 * Opens a stage in the viewer on a headless engine, then compares the built scene with the start
 * number and checks that a second build leaves no duplicate.
 */
using DigitRun.Engine;

namespace DigitRun.Game.Tests;

public class StageViewerTests
{
    [Theory]
    [InlineData(12, 1)]
    [InlineData(45, 2)]
    public void The_viewer_stands_the_start_number_at_the_start_and_colours_road_numbers_against_it(int stage, int dataSet)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var viewer = StageViewer.Open(stage, dataSet);

        Assert.Equal(StageViewer.PLAYER_START_NUMBER, viewer.startNumber!.Number);
        Assert.Equal(0f, viewer.startNumber.transform.position.Z, 3);
        var numbers = Node.FindObjectsOfType<InteractNumber>();
        // At least one number above the start value must exist, or the obstacle branch below might
        // go untested.
        Assert.Contains(numbers, n => n.Number > StageViewer.PLAYER_START_NUMBER);
        var assets = DigitAssets.Current;
        Assert.All(numbers, n =>
        {
            // Equality counts as absorbable: a number equal to the start value gets the default
            // look, while zero, negatives and start value + 1 get the obstacle look.
            bool absorbable = n.Number > 0 && n.Number <= StageViewer.PLAYER_START_NUMBER;
            var look = absorbable ? assets.InteractDefaultMaterial : assets.ObstacleDefaultMaterial;
            Assert.All(n.characterNumber!.numberModelInstantiated, d => Assert.Same(look, d.CurrentMaterial));
        });

        // Building again (as the window benchmark does) keeps one start number.
        viewer.Build();
        Assert.Single(Node.FindObjectsOfType<StageViewer>()[0].Node.transform.Children, c => c.Node.name == "StartNumber");
    }
}
