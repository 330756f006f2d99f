/*
 * Checks how Node.Instantiate copies a node tree. Build wires a two-node template whose fields
 * point inside the tree, outside it and into collections, and the tests clone it and compare the
 * references on both sides. A reference to something inside the cloned subtree must end up at its
 * counterpart in the clone, while one to something outside must stay as it was. CloneGridTests
 * applies the same rule to a two-dimensional array. An engine is created before the nodes in each
 * test and disposed when the test ends.
 */
namespace DigitRun.Engine.Tests;

public class CloneTests
{
    private sealed class Holder
    {
        public readonly List<string> Lines = new();
    }

    private sealed class Wired : Component
    {
        public Holder? shared;                   // outside the tree: shared as is
        public Node? childNode;                  // inside: remapped
        public Transform? childTransform;        // inside: remapped
        public Wired? other;                     // inside: remapped
        public Node? outsider;                   // outside: kept
        public Wired[] array = Array.Empty<Wired>();
        public List<Wired> list = new();
        public List<int> numbers = new();
        public Dictionary<string, Wired> byName = new();
        public HashSet<Wired> set = new();
        public Action? onHit;
        public Action? closure;
        public string label = "";
        public int hits;

        public void Hit() => hits++;
        /// <summary>
        /// Writes to the Holder that template and clones share, so one list collects the wake-ups
        /// of both. A line can appear there only if shared was already filled in when Awake ran, so
        /// the tests also prove that fields are copied before the hooks run.
        /// </summary>
        public override void Awake() => shared?.Lines.Add($"Awake {Node.name} {(Node.IsTemplate ? "template" : "live")}");
    }

    private static (Node template, Wired root, Wired child, Holder holder, Node outsider) Build()
    {
        var holder = new Holder();
        var outsider = Node.CreateTemplate("outsider");
        var template = Node.CreateTemplate("T");
        var childNode = template.AddChild("child");
        var root = template.AddComponent<Wired>();
        var child = childNode.AddComponent<Wired>();
        root.shared = holder;
        child.shared = holder;
        root.childNode = childNode;
        root.childTransform = childNode.transform;
        root.other = child;
        // The two components refer to each other, so the copier has to cope with a cycle and needs
        // both clones to exist before it can fill in either field.
        child.other = root;
        root.outsider = outsider;
        root.array = new[] { root, child };
        root.list = new List<Wired> { child };
        root.numbers = new List<int> { 1, 2 };
        root.byName = new Dictionary<string, Wired> { ["child"] = child };
        root.set = new HashSet<Wired> { child };
        // The delegate's target is the child component, which lies inside the tree, so the clone's
        // delegate has to be rebound to the cloned child.
        root.onHit = child.Hit;
        int calls = 0;
        // This delegate's target is the object holding the captured calls variable, not a
        // component, so it has no counterpart in the clone.
        root.closure = () => calls++;
        root.label = "hello";
        return (template, root, child, holder, outsider);
    }

    [Fact]
    public void References_inside_the_tree_point_at_the_clone_and_collections_are_copied()
    {
        using var engine = TestEngine.New();
        var (template, root, child, holder, outsider) = Build();
        Assert.Empty(holder.Lines); // templates are inert

        var clone = Node.Instantiate(template);
        var c = clone.GetComponent<Wired>()!;
        var cChildNode = clone.transform.GetChild(0).Node;
        var cChild = cChildNode.GetComponent<Wired>()!;

        Assert.Equal(new[] { "Awake T live", "Awake child live" }, holder.Lines);
        Assert.Same(holder, c.shared);
        Assert.Same(cChildNode, c.childNode);
        Assert.Same(cChildNode.transform, c.childTransform);
        Assert.Same(cChild, c.other);
        Assert.Same(c, cChild.other);
        Assert.Same(outsider, c.outsider);
        Assert.Equal(new[] { c, cChild }, c.array);
        Assert.NotSame(root.array, c.array);
        Assert.Equal(new[] { cChild }, c.list);
        Assert.NotSame(root.list, c.list);
        // Adding to the clone's list and then reading the template's shows that the list was
        // copied even though its elements are plain values.
        c.numbers.Add(3);
        Assert.Equal(new[] { 1, 2 }, root.numbers);
        Assert.Same(cChild, c.byName["child"]);
        Assert.NotSame(root.byName, c.byName);
        Assert.Same(cChild, Assert.Single(c.set));
        Assert.Equal("hello", c.label);
        Assert.Same(template, clone.SourceTemplate);
        Assert.True(template.IsTemplate);

        // Invoking the cloned delegate must raise hits on the cloned child, 0 to 1, and leave the
        // template's child at 0.
        c.onHit!();
        Assert.Equal(1, cChild.hits);
        Assert.Equal(0, child.hits);
        Assert.Same(root.closure, c.closure); // a closure cannot be redirected: shared
    }

    [Fact]
    public void Cloning_a_clone_keeps_the_first_template_and_the_clone_runs_its_own_hooks_only()
    {
        using var engine = TestEngine.New();
        var (template, _, _, holder, _) = Build();
        var first = Node.Instantiate(template);
        // Drops the two lines written by the first Instantiate, so what follows holds just the
        // hooks run by the second.
        holder.Lines.Clear();
        first.name = "First";
        // The source is also the new parent. Two Awake lines, not four, show that first's own
        // hooks are not run again, and "First" shows that the current name is copied.
        var second = Node.Instantiate(first, first.transform);
        Assert.Equal(new[] { "Awake First live", "Awake child live" }, holder.Lines);
        Assert.Same(template, second.SourceTemplate);
        Assert.Same(first, second.Parent);
        Assert.Same(second.transform.GetChild(0).Node, second.GetComponent<Wired>()!.childNode);
    }

    [Fact]
    public void Instantiate_by_component_returns_the_matching_component_and_placement_is_applied()
    {
        using var engine = TestEngine.New();
        var (_, root, child, _, _) = Build();
        var parent = new Node("Parent");
        parent.transform.position = new System.Numerics.Vector3(5, 0, 0);
        // Passing a component clones the node it sits on and returns the matching component of the
        // copy, here the Wired on "child" without its former parent.
        var c = Node.Instantiate(child, parent.transform);
        Assert.NotSame(child, c);
        Assert.Equal("child", c.name);
        Assert.Same(parent, c.Node.Parent);
        Assert.Same(root, c.other); // the root lies outside the cloned subtree, so the reference stays

        var placed = Node.Instantiate(root.Node, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity, parent.transform);
        // The position is in world space: taken as local under the parent at x = 5, it would read
        // back as x = 6.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), placed.transform.position);
    }
}

public class CloneGridTests
{
    private sealed class Grid : Component
    {
        public Node?[,] cells = new Node?[0, 0];
    }

    [Fact]
    public void A_two_dimensional_array_of_nodes_is_copied_and_pointed_at_the_clone()
    {
        using var engine = TestEngine.New();
        var template = Node.CreateTemplate("T");
        var a = template.AddChild("a");
        var outsider = Node.CreateTemplate("outsider");
        var grid = template.AddComponent<Grid>();
        // Unequal side lengths make a copy with swapped dimensions fail the GetLength checks. The
        // cells cover three cases: a node inside the tree, one outside it, and null.
        grid.cells = new Node?[2, 3];
        grid.cells[0, 1] = a;
        grid.cells[1, 2] = outsider;

        var clone = Node.Instantiate(template).GetComponent<Grid>()!;

        Assert.NotSame(grid.cells, clone.cells);
        Assert.Equal(2, clone.cells.GetLength(0));
        Assert.Equal(3, clone.cells.GetLength(1));
        Assert.Same(clone.Node.transform.GetChild(0).Node, clone.cells[0, 1]);
        Assert.Same(outsider, clone.cells[1, 2]);
        Assert.Null(clone.cells[0, 0]);
        Assert.Same(a, grid.cells[0, 1]);
    }
}
