/*
 * Checks how a node chooses the next node of a path: a fixed selector cycles through its list, a
 * random one draws by weight, and a node with no selector returns null. Plain makes the linked
 * nodes and Selector makes the fork; the tests then call GetNextNode on the fork's node or on the
 * selector itself.
 */
using Bastionfall.Engine;
using TowerDefense.Nodes;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Agents;

public sealed class NodeSelectorTests : IDisposable
{
    readonly GameTestWorld m_Tw = new(seed: 7);

    public void Dispose() => m_Tw.Dispose();

    static Node Plain(string name, int weight = 1)
    {
        var node = new SceneObject(name).AddComponent<Node>();
        node.weight = weight;
        return node;
    }

    static T Selector<T>(params Node[] linked) where T : NodeSelector, new()
    {
        var obj = new SceneObject("fork");
        // The object stays inactive while it is put together, so the list is in place before the
        // creation step runs. The random selector sums its weights in that step and would
        // otherwise miss the nodes.
        obj.SetActive(false);
        var selector = obj.AddComponent<T>();
        selector.linkedNodes = linked.ToList();
        obj.AddComponent<Node>();
        obj.SetActive(true);
        return selector;
    }

    [Fact]
    public void A_fixed_selector_hands_out_the_second_entry_first_then_cycles()
    {
        var (a, b, c) = (Plain("A"), Plain("B"), Plain("C"));
        var selector = Selector<FixedNodeSelector>(a, b, c);
        var node = selector.GetComponent<Node>();

        // The query is lazy: GetNextNode runs as the assertion walks it. Seven draws over three
        // entries pass the end of the list twice.
        var handedOut = Enumerable.Range(0, 7).Select(_ => node.GetNextNode().name);

        Assert.Equal(new[] { "B", "C", "A", "B", "C", "A", "B" }, handedOut);
    }

    [Fact]
    public void A_fixed_selector_with_one_node_always_gives_it_and_with_none_ends_the_path()
    {
        var only = Plain("only");
        var single = Selector<FixedNodeSelector>(only);
        Assert.All(Enumerable.Range(0, 3), _ => Assert.Same(only, single.GetNextNode()));

        Assert.Null(Selector<FixedNodeSelector>().GetNextNode());
    }

    [Fact]
    public void A_node_without_a_selector_ends_the_path()
    {
        Assert.Null(Plain("end").GetNextNode());
    }

    [Fact]
    public void A_random_selector_sends_a_quarter_to_the_node_of_weight_one_beside_weight_three()
    {
        var (light, heavy, never) = (Plain("light", 1), Plain("heavy", 3), Plain("never", 0));
        var selector = Selector<RandomNodeSelector>(light, never, heavy);

        // Each name needs a starting entry, because the increment reads the old count first and
        // would throw on a missing key.
        var counts = new Dictionary<string, int> { ["light"] = 0, ["heavy"] = 0, ["never"] = 0 };
        const int draws = 8000;
        for (var i = 0; i < draws; i++)
            counts[selector.GetNextNode().name]++;

        // The weights sum to 1 + 0 + 3 = 4, so the light node is due 2000 of 8000 draws; the range
        // allows 1840 to 2160.
        Assert.Equal(0, counts["never"]);
        Assert.InRange(counts["light"] / (float)draws, 0.23f, 0.27f);
    }

    [Fact]
    public void The_weights_are_summed_when_the_selector_is_created()
    {
        var a = Plain("a", 1);
        var b = Plain("b", 1);
        var selector = Selector<RandomNodeSelector>(a, b);
        // A weight raised later is not seen by the sum: b keeps its old half share.
        b.weight = 100;
        // With the sum still 2, b gets about 1000 of 2000 draws. A sum taken afresh would be 101
        // and give b about 1980.
        var bs = Enumerable.Range(0, 2000).Count(_ => selector.GetNextNode() == b);
        Assert.InRange(bs, 900, 1100);
    }

    [Fact]
    public void A_random_selector_with_no_nodes_is_a_setup_error_and_without_a_list_ends_the_path()
    {
        // No arguments means an empty list, not a null one. Creation accepts it, and the zero sum
        // is refused only when a node is drawn.
        var empty = Selector<RandomNodeSelector>();
        var e = Assert.Throws<ArgumentException>(() => empty.GetNextNode());
        Assert.StartsWith("WeightSum should be a positive value", e.Message);

        var missing = Selector<RandomNodeSelector>();
        missing.linkedNodes = null;
        Assert.Null(missing.GetNextNode());
    }
}
