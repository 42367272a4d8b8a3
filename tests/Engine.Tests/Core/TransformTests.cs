/*
 * Checks transforms against placements worked out by hand: conversion between local and world
 * space, direction vectors, reparenting, sibling order, looking at points, and turning and moving.
 * Each test builds a small chain of SceneObjects in a fresh TestWorld, changes one level and reads
 * another, because world values depend on every transform above. Several tests read a world value,
 * change something higher up and read again, so a value that was worked out earlier and not
 * refreshed would be caught. Comparisons go through Near.Equal, except where an exact match is
 * part of the rule.
 */
using System.Numerics;
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    // Parent position, Euler angles and scale, a local point, and where it lands in the world,
    // worked out by hand: scale first, then Z, X, Y turns (+Y takes +Z to +X, +X takes +Z down,
    // +Z takes +X to +Y), then the parent's position.
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> Placements => new()
    {
        { V(0, 0, 0), V(0, 0, 0), V(1, 1, 1), V(1, 2, 3), V(1, 2, 3) },
        { V(1, 2, 3), V(0, 0, 0), V(1, 1, 1), V(1, 0, 0), V(2, 2, 3) },
        { V(0, 0, 0), V(0, 90, 0), V(1, 1, 1), V(0, 0, 1), V(1, 0, 0) },
        { V(0, 0, 0), V(0, 90, 0), V(1, 1, 1), V(1, 0, 0), V(0, 0, -1) },
        { V(0, 0, 0), V(0, -90, 0), V(1, 1, 1), V(0, 0, 1), V(-1, 0, 0) },
        { V(0, 0, 0), V(0, 180, 0), V(1, 1, 1), V(1, 0, 1), V(-1, 0, -1) },
        { V(0, 0, 0), V(90, 0, 0), V(1, 1, 1), V(0, 0, 1), V(0, -1, 0) },
        { V(0, 0, 0), V(0, 0, 90), V(1, 1, 1), V(1, 0, 0), V(0, 1, 0) },
        { V(0, 0, 0), V(90, 90, 0), V(1, 1, 1), V(0, 1, 0), V(1, 0, 0) },
        { V(0, 0, 0), V(90, 0, 90), V(1, 1, 1), V(0, 1, 0), V(-1, 0, 0) },   // Z before X
        { V(1, 2, 3), V(0, 90, 0), V(2, 2, 2), V(1, 0, 0), V(1, 2, 1) },
        { V(0, 0, 0), V(0, 90, 0), V(2, 1, 3), V(1, 1, 1), V(3, 1, -2) },
    };

    /// <summary>
    /// Takes each placement through every route: the child's position, the point methods and both
    /// matrices. For the row with parent (1, 2, 3), a turn of 90 about Y and scale 2, the local
    /// point (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 0, -2) and moved to (1, 2, 1).
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Points_move_between_local_and_world_space_both_ways(Vector3 parentPosition, Vector3 parentEuler,
        Vector3 parentScale, Vector3 local, Vector3 world)
    {
        var parent = new SceneObject("Parent").transform;
        parent.position = parentPosition;
        parent.eulerAngles = parentEuler;
        parent.localScale = parentScale;
        var child = new SceneObject("Child", parent).transform;
        child.localPosition = local;

        Near.Equal(world, child.position);
        Near.Equal(world, parent.TransformPoint(local));
        Near.Equal(local, parent.InverseTransformPoint(world));
        Near.Equal(world, Vector3.Transform(local, parent.localToWorldMatrix));
        Near.Equal(local, Vector3.Transform(world, parent.worldToLocalMatrix));

        child.position = world + V(0, 5, 0);
        Near.Equal(world + V(0, 5, 0), child.position);
        // A world offset changes the local position by that offset taken back through the parent's
        // turn and scale. It is a vector and not a point, so the parent's position plays no part.
        Near.Equal(local + parent.InverseTransformVector(V(0, 5, 0)), child.localPosition);
    }

    // Euler angles and the forward, right and up vectors they give.
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Directions => new()
    {
        { V(0, 0, 0), V(0, 0, 1), V(1, 0, 0), V(0, 1, 0) },
        { V(0, 90, 0), V(1, 0, 0), V(0, 0, -1), V(0, 1, 0) },
        { V(90, 0, 0), V(0, -1, 0), V(1, 0, 0), V(0, 0, 1) },
        { V(-90, 0, 0), V(0, 1, 0), V(1, 0, 0), V(0, 0, -1) },
        { V(0, 0, 90), V(0, 0, 1), V(0, 1, 0), V(-1, 0, 0) },
        { V(45, 90, 0), V(0.70710678f, -0.70710678f, 0), V(0, 0, -1), V(0.70710678f, 0.70710678f, 0) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Direction_vectors_follow_the_rotation(Vector3 euler, Vector3 forward, Vector3 right, Vector3 up)
    {
        var t = new SceneObject("T").transform;
        t.eulerAngles = euler;
        // A scale other than 1 is needed to tell directions, which stay at unit length, from
        // vectors, which here become three times as long.
        t.localScale = V(3, 3, 3);

        Near.Equal(forward, t.forward);
        Near.Equal(right, t.right);
        Near.Equal(up, t.up);
        // Directions ignore scale; vectors do not.
        Near.Equal(forward, t.TransformDirection(Vector3.UnitZ));
        Near.Equal(Vector3.UnitZ, t.InverseTransformDirection(forward));
        Near.Equal(forward * 3f, t.TransformVector(Vector3.UnitZ));
        Near.Equal(Vector3.UnitZ, t.InverseTransformVector(forward * 3f));

        var u = new SceneObject("U").transform;
        u.forward = forward;
        // Only forward is compared, since one direction does not settle the roll about it.
        Near.Equal(forward, u.forward);
    }

    [Fact]
    public void World_values_follow_every_change_above_in_the_chain()
    {
        var grand = new SceneObject("Grand").transform;
        grand.position = V(10, 0, 0);
        grand.eulerAngles = V(0, 90, 0);
        var parent = new SceneObject("Parent", grand).transform;
        parent.localPosition = V(0, 0, 5);
        parent.localEulerAngles = V(0, 90, 0);
        var child = new SceneObject("Child", parent).transform;
        child.localPosition = V(0, 0, 1);

        // Grand's turn takes the parent's (0, 0, 5) to (5, 0, 0), which puts the parent at (15, 0,
        // 0). The two turns add up to 180 degrees, so the child's (0, 0, 1) becomes (0, 0, -1).
        Near.Equal(V(15, 0, -1), child.position);
        Near.Equal(V(0, 0, -1), child.forward);
        Near.Equal(V(0, 180, 0), child.eulerAngles);

        grand.position = Vector3.Zero;
        Near.Equal(V(5, 0, -1), child.position);
        // With Grand's turn gone the parent sits at (0, 0, 5), and its own 90 degrees take the
        // child's (0, 0, 1) to (1, 0, 0).
        grand.rotation = Quaternion.Identity;
        Near.Equal(V(1, 0, 5), child.position);
        Near.Equal(V(1, 0, 0), child.forward);

        child.position = Vector3.Zero;
        // From the parent at (0, 0, 5) the world origin lies at (0, 0, -5), and undoing the
        // parent's 90 degree turn makes that (5, 0, 0).
        Near.Equal(V(5, 0, 0), child.localPosition);
        child.rotation = Quaternion.Identity;
        // The child has to undo the parent's 90 degrees, and -90 reads back as 270.
        Near.Equal(V(0, 270, 0), child.localEulerAngles);

        // Doubling at the top moves the parent from (0, 0, 5) to (0, 0, 10). The child stays put
        // because it is at the origin, about which Grand scales.
        grand.localScale = V(2, 2, 2);
        Near.Equal(V(2, 2, 2), child.lossyScale);
        Near.Equal(V(0, 0, 0), child.position);
        Near.Equal(V(0, 0, 10), parent.position);
    }

    [Fact]
    public void Versions_change_with_every_move_above_and_across_reparenting()
    {
        var busy = new SceneObject("Busy").transform;
        // Fifty moves run up many changes on Busy before the child is attached, which matters for
        // the later switch to a parent with few. The last one leaves it at x = 49.
        for (var i = 0; i < 50; i++)
            busy.position = V(i, 0, 0);
        var child = new SceneObject("Child", busy).transform;
        child.localPosition = V(0, 0, 1);
        var leaf = new SceneObject("Leaf", child).transform;
        leaf.localPosition = V(0, 1, 0);
        Near.Equal(V(49, 1, 1), leaf.position);

        // Add returns false for a value already in the set, so each check demands a version not
        // seen at any earlier check, not merely one that differs from the last.
        var seen = new HashSet<uint> { leaf.version };
        busy.position = V(1, 0, 0);
        Assert.True(seen.Add(leaf.version));
        Near.Equal(V(1, 1, 1), leaf.position);

        // A fresh parent has counted far fewer changes than the old one; the leaf below the moved
        // child must still see a new version and place itself again.
        var fresh = new SceneObject("Fresh").transform;
        fresh.position = V(0, 5, 0);
        child.SetParent(fresh, worldPositionStays: false);
        Assert.True(seen.Add(leaf.version));
        // The local values are kept, so the leaf lands at (0, 5, 0) + (0, 0, 1) + (0, 1, 0).
        Near.Equal(V(0, 6, 1), leaf.position);
        child.SetParent(busy, worldPositionStays: false);
        Assert.True(seen.Add(leaf.version));
        Near.Equal(V(1, 1, 1), leaf.position);
        // Keeps the world placement by default. The leaf does not move, but its version still has
        // to change because the chain above it did.
        child.SetParent(null);
        Assert.True(seen.Add(leaf.version));
        Near.Equal(V(1, 1, 1), leaf.position);
        var before = leaf.version;
        // Busy is no longer above the leaf, so moving it must leave the leaf's version alone.
        busy.position = V(7, 0, 0);
        Assert.Equal(before, leaf.version);
    }

    // A moved transform's world position and the collision world's world axes are read without its
    // matrix being made; the position must be the matrix's to the bit, the axes its rows (to
    // rounding: their sums are grouped otherwise), and a matrix made later must see every move above.
    [Theory]
    [InlineData("leaf")]
    [InlineData("middle")]
    [InlineData("top")]
    [InlineData("none")]
    public void World_axes_and_position_agree_with_the_world_matrix_whether_it_was_made_or_not(string moved)
    {
        var top = new SceneObject("Top").transform;
        top.SetLocalPositionAndRotation(V(3, -1, 7), Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 0.1f));
        top.localScale = V(2, 0.5f, 1.5f);
        var middle = new SceneObject("Middle", top).transform;
        middle.SetLocalPositionAndRotation(V(0.25f, 1, -2), Quaternion.CreateFromYawPitchRoll(-1.1f, 0.4f, 0.7f));
        middle.localScale = V(1, 3, 0.75f);
        var leaf = new SceneObject("Leaf", middle).transform;
        leaf.SetLocalPositionAndRotation(V(0.5f, 0, 1.25f), Quaternion.CreateFromYawPitchRoll(0.9f, 0f, -0.3f));
        // Makes the matrix once, so that the change below has an earlier result to put out of
        // date. The "none" case matches no branch of the switch and reads the matrix as already
        // made.
        _ = leaf.localToWorldMatrix;

        switch (moved)
        {
            case "leaf": leaf.localPosition = V(-1, 2, 0.5f); break;
            case "middle": middle.localRotation = Quaternion.CreateFromYawPitchRoll(0.2f, 1.3f, 0f); break;
            case "top": top.localScale = V(0.5f, 0.5f, 4); break;
        }

        // Read before the matrix is made again: it must be the matrix's translation to the bit.
        var position = leaf.position;
        leaf.GetWorldAxes(out var x, out var y, out var z, out var origin);
        var m = leaf.localToWorldMatrix;
        Assert.Equal(m.Translation, position);
        Near.Equal(new Vector3(m.M11, m.M12, m.M13), x);
        Near.Equal(new Vector3(m.M21, m.M22, m.M23), y);
        Near.Equal(new Vector3(m.M31, m.M32, m.M33), z);
        Near.Equal(new Vector3(m.M41, m.M42, m.M43), origin);
        Assert.Equal(m.Translation, leaf.position);
        // Once the matrix is made, the axes are its rows exactly.
        leaf.GetWorldAxes(out var x2, out _, out _, out var origin2);
        Assert.Equal(new Vector3(m.M11, m.M12, m.M13), x2);
        Assert.Equal(m.Translation, origin2);
    }

    [Fact]
    public void A_world_position_set_under_a_stretched_and_turned_chain_lands_exactly_there()
    {
        // Stretching along X above a turned parent shears the child's space; going back to local
        // space has to undo each level in turn.
        var grand = new SceneObject("Grand").transform;
        grand.localScale = V(2, 1, 1);
        var parent = new SceneObject("Parent", grand).transform;
        parent.localPosition = V(1, 0, 0);
        parent.localEulerAngles = V(0, 45, 0);
        var child = new SceneObject("Child", parent).transform;

        // Undoing each level in turn: halving X gives (1.5, 1, 2), taking off the parent's
        // position gives (0.5, 1, 2), and turning back by 45 degrees gives a local position of
        // about (-1.06, 1, 1.77).
        child.position = V(3, 1, 2);
        Near.Equal(V(3, 1, 2), child.position);
        // Going out to world space and back must return the same local value, for a point here and
        // for a vector below.
        Near.Equal(child.localPosition, parent.InverseTransformPoint(parent.TransformPoint(child.localPosition)));
        Near.Equal(V(0, 0, 1), parent.InverseTransformVector(parent.TransformVector(V(0, 0, 1))));

        var other = new SceneObject("Other").transform;
        other.position = V(-1, 2, 4);
        // Reparenting with the world placement kept must find the right local position through the
        // sheared space as well.
        other.SetParent(parent);
        Near.Equal(V(-1, 2, 4), other.position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_or_the_local_values_as_asked()
    {
        var parent = new SceneObject("Parent").transform;
        parent.position = V(5, 0, 0);
        parent.eulerAngles = V(0, 90, 0);
        parent.localScale = V(2, 2, 2);

        var kept = new SceneObject("Kept").transform;
        kept.position = V(1, 2, 3);
        kept.eulerAngles = V(0, 30, 0);
        // World placement is kept by default, so the local values are worked out anew. From the
        // parent, (1, 2, 3) is (-4, 2, 3); turning back 90 degrees gives (-3, 2, -4), and halving
        // gives (-1.5, 1, -2). The angle 30 - 90 = -60 reads as 300, and scale 1 under 2 becomes
        // 0.5.
        kept.SetParent(parent);

        Near.Equal(V(1, 2, 3), kept.position);
        Near.Equal(V(0, 30, 0), kept.eulerAngles);
        Near.Equal(V(1, 1, 1), kept.lossyScale);
        Near.Equal(V(-1.5f, 1, -2), kept.localPosition);
        Near.Equal(V(0.5f, 0.5f, 0.5f), kept.localScale);
        Near.Equal(V(0, 300, 0), kept.localEulerAngles);

        var local = new SceneObject("Local").transform;
        local.position = V(1, 2, 3);
        local.eulerAngles = V(0, 30, 0);
        // Here the local values stay and the world ones change: (1, 2, 3) doubles to (2, 4, 6),
        // turns to (6, 4, -2) and moves to (11, 4, -2), while the angles add up to 120.
        local.SetParent(parent, worldPositionStays: false);

        Near.Equal(V(1, 2, 3), local.localPosition);
        Near.Equal(V(11, 4, -2), local.position);
        Near.Equal(V(0, 120, 0), local.eulerAngles);
        Near.Equal(V(2, 2, 2), local.lossyScale);

        // Back to the root, keeping the world placement.
        kept.SetParent(null);
        Assert.Null(kept.parent);
        Near.Equal(V(1, 2, 3), kept.localPosition);
        Near.Equal(V(0, 30, 0), kept.localEulerAngles);
        // Without a parent the object is listed among the roots of the active scene again.
        Assert.Contains(kept.sceneObject, m_World.world.scenes.activeScene.roots);
    }

    [Fact]
    public void Children_keep_their_order_and_can_be_moved_within_it()
    {
        var parent = new SceneObject("P").transform;
        var a = new SceneObject("A", parent).transform;
        var b = new SceneObject("B", parent).transform;
        var c = new SceneObject("C", parent).transform;
        // Reads the children afresh by index at each call, so every assertion sees the current
        // order.
        string Order() => string.Join("", Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).name));

        Assert.Equal("ABC", Order());
        Assert.Equal(1, b.GetSiblingIndex());
        c.SetAsFirstSibling();
        Assert.Equal("CAB", Order());
        c.SetAsLastSibling();
        Assert.Equal("ABC", Order());
        // The index is the place the child ends up in: with A taken out, B and C remain, and A
        // goes in at 1 between them.
        a.SetSiblingIndex(1);
        Assert.Equal("BAC", Order());
        // An index past the end is no error; it puts the child last.
        a.SetSiblingIndex(99);
        Assert.Equal("BCA", Order());

        var d = new SceneObject("D").transform;
        d.SetParent(parent);
        Assert.Equal("BCAD", Order());
        // Losing its parent makes B a root, added after P in the scene's list.
        b.SetParent(null);
        Assert.Equal("CAD", Order());

        var roots = m_World.world.scenes.activeScene.roots;
        Assert.Equal(new[] { "P", "B" }, roots.Select(r => r.name));
        b.SetAsFirstSibling();
        // The list fetched before the move shows the new order, so roots is a live view and must
        // not be taken for a snapshot.
        Assert.Equal(new[] { "B", "P" }, roots.Select(r => r.name));
    }

    [Fact]
    public void A_transform_cannot_go_under_its_own_descendant()
    {
        var a = new SceneObject("A").transform;
        var b = new SceneObject("B", a).transform;
        var c = new SceneObject("C", b).transform;

        // Parenting A under C would close a loop, and walking up from any of the three would never
        // reach a root.
        var e = Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Equal("Cannot parent 'A' under its own descendant 'C'.", e.Message);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // The refused calls must leave the hierarchy as it was.
        Assert.Null(a.parent);
        Assert.True(c.IsChildOf(a));
        Assert.False(a.IsChildOf(c));
        Assert.Same(c, a.Find("B/C"));
        // Each part of a path names a direct child, so the grandchild C is found through "B/C" but
        // not by its own name alone.
        Assert.Null(a.Find("C"));
        Assert.Same(a, c.root);
    }

    /// <summary>
    /// Where the transform stands, the point it looks at, and the Euler angles expected. Looking
    /// down is a positive X turn, so a target 45 degrees below gives 45, and one 45 degrees above
    /// gives -45, read as 315.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> LookTargets => new()
    {
        { V(0, 0, 0), V(1, 0, 0), V(0, 90, 0) },
        { V(0, 0, 0), V(0, 0, -1), V(0, 180, 0) },
        { V(0, 0, 0), V(-1, 0, 0), V(0, 270, 0) },
        { V(0, 0, 0), V(0, -1, 1), V(45, 0, 0) },
        { V(0, 0, 0), V(0, 1, 1), V(315, 0, 0) },
        { V(0, 0, 0), V(1, -1, 0), V(45, 90, 0) },
        { V(1, 1, 1), V(1, 1, 5), V(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(LookTargets))]
    public void Looking_at_a_point_turns_forward_towards_it_with_up_kept_upwards(Vector3 from, Vector3 target,
        Vector3 euler)
    {
        var t = new SceneObject("T").transform;
        t.position = from;
        t.LookAt(target);

        Near.Equal(euler, t.eulerAngles, 1e-3f);
        Near.Equal(Vector3.Normalize(target - from), t.forward);
        // An upward up vector and a level right vector together mean that looking at the target
        // adds no roll.
        Assert.True(t.up.Y >= 0f);
        Near.Equal(0f, t.right.Y);
    }

    [Fact]
    public void Looking_straight_up_still_gives_a_proper_rotation()
    {
        var t = new SceneObject("T").transform;
        // Straight up, the line of sight is parallel to the world's up direction, which then
        // cannot settle the roll. The checks therefore ask only for forward to be right and for
        // the axes to be square, with right equal to up × forward.
        t.LookAt(V(0, 10, 0));

        Near.Equal(V(0, 1, 0), t.forward);
        Near.Equal(0f, Vector3.Dot(t.up, t.forward));
        Near.Equal(t.right, Vector3.Cross(t.up, t.forward));

        var before = t.rotation;
        t.LookAt(t.position); // no direction: nothing changes
        Assert.Equal(before, t.rotation);
    }

    [Fact]
    public void Turning_and_moving_happen_about_local_axes_unless_world_ones_are_asked_for()
    {
        var t = new SceneObject("T").transform;
        t.eulerAngles = V(0, 90, 0);
        t.Rotate(V(90, 0, 0));
        Near.Equal(V(0, -1, 0), t.forward);   // pitched down about its own right axis

        var w = new SceneObject("W").transform;
        w.eulerAngles = V(0, 90, 0);
        w.Rotate(V(90, 0, 0), worldSpace: true);
        Near.Equal(V(1, 0, 0), w.forward);    // the world X axis is its forward: no change
        Near.Equal(V(0, 0, 1), w.up);

        // With a 90 degree turn the local Z axis points along world X, so the first move goes to
        // (2, 0, 0) and the second, in world space, adds 2 along Z.
        var m = new SceneObject("M").transform;
        m.eulerAngles = V(0, 90, 0);
        m.Translate(V(0, 0, 2));
        Near.Equal(V(2, 0, 0), m.position);
        m.Translate(V(0, 0, 2), worldSpace: true);
        Near.Equal(V(2, 0, 2), m.position);
        // Turning back by 90 degrees about up cancels the first turn, so forward is +Z again.
        m.Rotate(Axes.up, -90f);
        Near.Equal(V(0, 0, 1), m.forward);
    }
}
