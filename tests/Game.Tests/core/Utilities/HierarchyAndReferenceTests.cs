/*
 * Checks the scene-tree, interface-reference and averaging helpers against small object trees
 * built by hand. Tests that create scene objects open a GameTestWorld first and dispose it at the
 * end, so no tree carries over to the next test. The interface-reference test needs no world,
 * because its assets are constructed directly. The averaging tests pass the same entries as an
 * array and as a list, and both must give the same answer.
 */
using System.Numerics;
using Bastionfall.Engine;
using Core.Utilities;
using Xunit;

namespace Bastionfall.Game.Tests.Core.Utilities;

public sealed class HierarchyAndReferenceTests
{
    [Fact]
    public void SetLayerRecursively_reaches_every_descendant_and_nothing_beside_the_root()
    {
        // The tree is three levels deep below the root and branches at two of them, so a walk that
        // stops at first children, or fails to climb back from a1x to a2 and then b, leaves a
        // wrong layer behind.
        using var w = new GameTestWorld();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.transform);
        var a1 = new SceneObject("a1", a.transform);
        var a1x = new SceneObject("a1x", a1.transform);
        var a2 = new SceneObject("a2", a.transform);
        var b = new SceneObject("b", root.transform);
        var sibling = new SceneObject("sibling of root");

        root.SetLayerRecursively(7);

        Assert.All(new[] { root, a, a1, a1x, a2, b }, o => Assert.Equal(7, o.layer));
        Assert.Equal(0, sibling.layer);
    }

    [Fact]
    public void Walking_a_root_without_children_is_an_error()
    {
        using var w = new GameTestWorld();
        var lone = new SceneObject("lone");
        // The walker itself refuses a childless root, while SetLayerRecursively accepts one below.
        // Code calling the walker directly has to check for children first.
        var e = Assert.Throws<InvalidOperationException>(() => SceneObjectExtensions.WalkHeirarchyAndSetLayer(lone.transform, 3));
        Assert.Equal("Root transform has no children", e.Message);
        lone.SetLayerRecursively(3); // no children: only the object itself
        Assert.Equal(3, lone.layer);
    }

    [Fact]
    public void TryGetNextSibling_moves_only_when_there_is_one()
    {
        using var w = new GameTestWorld();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.transform).transform;
        var b = new SceneObject("b", root.transform).transform;
        // The cursor is passed by ref: success replaces it with the sibling, and failure must
        // leave it where it was, which is why b is checked again after the second call.
        var t = a;
        Assert.True(SceneObjectExtensions.TryGetNextSibling(ref t));
        Assert.Same(b, t);
        Assert.False(SceneObjectExtensions.TryGetNextSibling(ref t));
        Assert.Same(b, t);
        var r = root.transform;
        Assert.False(SceneObjectExtensions.TryGetNextSibling(ref r));
    }

    sealed class Marker : Asset, ISerializableInterface
    {
    }

    sealed class NotMarked : Asset
    {
    }

    interface IThing : ISerializableInterface
    {
    }

    sealed class Thing : Asset, IThing
    {
    }

    [Fact]
    public void GetInterface_casts_once_and_rejects_other_kinds()
    {
        var thing = new Thing();
        var reference = new SerializableInterface<IThing> { objectReference = thing };
        Assert.Same(thing, reference.GetInterface());
        // Clearing the source shows that the second call answers from the stored cast. A reference
        // already resolved therefore does not notice a later change of objectReference.
        reference.objectReference = null;
        Assert.Same(thing, reference.GetInterface()); // cached

        Assert.Null(new SerializableInterface<IThing>().GetInterface());
        // Marker carries the base interface but not IThing, and NotMarked carries neither. Both
        // end in a cast error, whereas an unset reference gives null.
        Assert.Throws<InvalidCastException>(() => new SerializableInterface<IThing> { objectReference = new Marker() }.GetInterface());
        Assert.Throws<InvalidCastException>(() => new SerializableInterface<IThing> { objectReference = new NotMarked() }.GetInterface());
    }

    sealed class Probe : Behaviour
    {
    }

    [Fact]
    public void Average_position_counts_absent_entries_in_the_divisor()
    {
        using var w = new GameTestWorld();
        var a = new SceneObject("a").AddComponent<Probe>();
        a.transform.position = new Vector3(3, 0, 0);
        var b = new SceneObject("b").AddComponent<Probe>();
        b.transform.position = new Vector3(0, 0, 6);
        // The positions add up to (3, 0, 6), and dividing by all three entries gives (1, 0, 2).
        // Skipping the null in the divisor would give (1.5, 0, 3).
        var probes = new[] { a, b, null };
        Assert.Equal(new Vector3(1, 0, 2), VectorHelper.FindAveragePosition(probes));
        Assert.Equal(new Vector3(1, 0, 2), VectorHelper.FindAveragePosition(probes.ToList()));
    }

    [Fact]
    public void Average_velocity_counts_entries_without_a_body_in_the_divisor()
    {
        using var w = new GameTestWorld();
        var moving = new SceneObject("moving").AddComponent<Probe>();
        moving.sceneObject.AddComponent<Body>().velocity = new Vector3(9, 0, 3);
        var still = new SceneObject("no body").AddComponent<Probe>();
        // Only one entry has a body, so (9, 0, 3) is divided by 3. The entry without a body and
        // the null both count as standing still.
        var probes = new List<Probe> { moving, still, null };
        Assert.Equal(new Vector3(3, 0, 1), VectorHelper.FindAverageVelocity(probes));
        Assert.Equal(new Vector3(3, 0, 1), VectorHelper.FindAverageVelocity(probes.ToArray()));
    }
}
