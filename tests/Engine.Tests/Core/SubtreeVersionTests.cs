/*
 * Builds a small tree, applies one change picked by name, and compares version numbers taken
 * before and after it. Root holds the changed part, Top is its ancestor and Neighbour is a sibling
 * branch, so one run shows both how far a change travels upwards and where it must not reach.
 */
namespace DigitRun.Engine.Tests;

/// <summary>A node's subtree version moves with every change a search below it could see, and only with those.</summary>
public class SubtreeVersionTests
{
    private sealed class Marker : Component { }

    [Theory]
    [InlineData("grandchild off")]
    [InlineData("grandchild's child on")]
    [InlineData("component added")]
    [InlineData("component destroyed")]
    [InlineData("child added")]
    [InlineData("child moved away")]
    [InlineData("child destroyed")]
    [InlineData("children reordered")]
    public void A_change_below_a_node_moves_its_version_and_its_ancestors_but_not_a_neighbours(string change)
    {
        using var engine = TestEngine.New();
        var top = new Node("Top");
        var root = top.AddChild("Root");
        var first = root.AddChild("First");
        var second = root.AddChild("Second");
        var grandchild = first.AddChild("Grandchild");
        var hidden = grandchild.AddChild("Hidden");
        // Switched off before the baseline is taken, so that switching it on later is a real
        // change.
        hidden.SetActive(false);
        var marker = second.AddComponent<Marker>();
        var neighbour = top.AddChild("Neighbour");
        engine.Step(1);
        // Read after the setup and one full step, so that building the tree does not count as the
        // change under test.
        int rootBefore = root.SubtreeVersion, topBefore = top.SubtreeVersion, neighbourBefore = neighbour.SubtreeVersion;

        // Reading the tree changes nothing.
        _ = root.GetComponentInChildren<Marker>();
        Assert.Equal(rootBefore, root.SubtreeVersion);

        switch (change)
        {
            case "grandchild off": grandchild.SetActive(false); break;
            case "grandchild's child on": hidden.SetActive(true); break;
            case "component added": grandchild.AddComponent<Marker>(); break;
            // Destroying is followed by a step, since the removal need not be complete when
            // Destroy returns.
            case "component destroyed": Node.Destroy(marker); engine.Step(1); break;
            case "child added": first.AddChild("New"); break;
            case "child moved away": second.SetParent(neighbour); break;
            case "child destroyed": Node.Destroy(grandchild); engine.Step(1); break;
            case "children reordered": second.transform.SetAsFirstSibling(); break;
        }
        Assert.NotEqual(rootBefore, root.SubtreeVersion);
        Assert.NotEqual(topBefore, top.SubtreeVersion);
        // Moving Second under Neighbour alters both branches, so this is the one case where the
        // neighbour's version must move too.
        Assert.Equal(change == "child moved away", neighbour.SubtreeVersion != neighbourBefore);
    }
}
