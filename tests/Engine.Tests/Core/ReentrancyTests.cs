namespace DigitRun.Engine.Tests;

/// <summary>Hooks that change the tree while the engine walks it.</summary>
public class ReentrancyTests
{
    /// <summary>On its first OnEnable moves its own node out from under its parent (or destroys it at once).</summary>
    private sealed class Leaver : Component
    {
        public string how = "";
        public Node? elsewhere;
        public override void OnEnable()
        {
            if (how == "reparent") { Node.SetParent(elsewhere); }
            else if (how == "root") { Node.SetParent(null); }
            else { Node.DestroyImmediate(Node); }
        }
    }

    [Theory]
    [InlineData("reparent")]
    [InlineData("root")]
    [InlineData("destroy")]
    public void A_child_leaving_during_activation_does_not_make_its_next_sibling_miss_its_hooks(string how)
    {
        using var engine = TestEngine.New();
        var log = new List<string>();
        var elsewhere = new Node("Elsewhere");
        var parent = new Node("P");
        parent.SetActive(false);
        parent.AddChild("A").AddComponent(new Leaver { how = how, elsewhere = elsewhere });
        parent.AddChild("B").AddProbe(log, "b");
        parent.AddChild("C").AddProbe(log, "c");

        parent.SetActive(true);

        Assert.Equal(new[] { "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable" }, log);
        engine.Step(1);
        Assert.Contains("b.Update", log);
    }
}
