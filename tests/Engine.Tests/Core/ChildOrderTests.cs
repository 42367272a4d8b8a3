/*
 * Checks the order of children and of scene roots against a plain list that serves as the model.
 * Each test makes hundreds of random moves, doing the same to the hierarchy and to the list,
 * compares the counts as it goes, and compares the whole order now and then and once at the end.
 * Whatever is given a new parent, or becomes a root, is expected at the end of its new siblings.
 */
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

/// <summary>Children keep their order however often they are taken out, put back and moved, as pooled copies are.</summary>
public sealed class ChildOrderTests : IDisposable
{
    readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void Children_taken_out_and_put_back_in_any_order_match_a_plain_list()
    {
        var pool = new SceneObject("Pool").transform;
        var away = new SceneObject("Away").transform;
        var model = new List<Transform>();
        for (var i = 0; i < 60; i++)
            model.Add(new SceneObject("c" + i, pool).transform);
        // The fixed seed repeats the same moves on each run, so a failure can be stepped through
        // again.
        var random = new Random(3);

        for (var round = 0; round < 400; round++)
        {
            // When the chosen move has nothing to act on, the round changes nothing and goes
            // straight to the checks.
            var choice = random.Next(4);
            if (choice == 0 && model.Count > 0)
            {
                // Taken from anywhere, as copies leave their pool.
                var t = model[random.Next(model.Count)];
                t.SetParent(away, false);
                model.Remove(t);
            }
            else if (choice == 1 && away.childCount > 0)
            {
                var t = away.GetChild(random.Next(away.childCount));
                t.SetParent(pool, false);
                model.Add(t);
            }
            else if (choice == 2 && model.Count > 0)
            {
                var t = model[random.Next(model.Count)];
                var to = random.Next(model.Count);
                t.SetSiblingIndex(to);
                model.Remove(t);
                // The index counts places with the moved child already taken out. With 5 children
                // it is 0 to 4, and 4 puts the child after the 4 that remain.
                model.Insert(System.Math.Min(to, model.Count), t);
            }
            else if (choice == 3 && model.Count > 0)
            {
                var t = model[random.Next(model.Count)];
                EngineObject.Destroy(t.sceneObject);
                // Destroy only marks the object; the flush takes it out now, so that the counts
                // agree within this round.
                m_World.world.FlushDestroyed();
                model.Remove(t);
            }
            // Read now and then, so the reads fall between removals as well as after them all.
            Assert.Equal(model.Count, pool.childCount);
            if (round % 37 == 0)
                AssertOrder(pool, model);
        }

        AssertOrder(pool, model);
    }

    [Fact]
    public void Roots_taken_from_the_middle_moved_and_destroyed_keep_the_scenes_order()
    {
        var scene = m_World.world.scenes.activeScene;
        var holder = new SceneObject("Holder").transform;
        // The holder is a root too, so it must stand in the model. It is never taken out, which
        // keeps the list from running empty.
        var model = new List<SceneObject> { holder.sceneObject };
        for (var i = 0; i < 40; i++)
            model.Add(new SceneObject("r" + i));
        var random = new Random(5);

        for (var round = 0; round < 300; round++)
        {
            var choice = random.Next(4);
            var pick = model[random.Next(model.Count)];
            if (pick == holder.sceneObject)
                continue;
            // Leaves at least the holder and one other root in place.
            if (choice == 0 && model.Count > 2)
            {
                pick.transform.SetParent(holder, false);
                model.Remove(pick);
            }
            else if (choice == 1 && holder.childCount > 0)
            {
                var t = holder.GetChild(random.Next(holder.childCount));
                t.SetParent(null, false);
                model.Add(t.sceneObject);
            }
            else if (choice == 2)
            {
                var to = random.Next(model.Count);
                pick.transform.SetSiblingIndex(to);
                model.Remove(pick);
                model.Insert(System.Math.Min(to, model.Count), pick);
            }
            else if (model.Count > 2)
            {
                // Reached by choice 3, and also by choice 1 while the holder has no children to
                // give back.
                EngineObject.Destroy(pick);
                m_World.world.FlushDestroyed();
                model.Remove(pick);
            }
            Assert.Equal(model.Count, scene.rootCount);
            if (round % 29 == 0)
                Assert.Equal(model, scene.roots);
        }

        Assert.Equal(model, scene.roots);
        for (var i = 0; i < model.Count; i++)
            Assert.Equal(i, model[i].transform.GetSiblingIndex());
    }

    /// <summary>
    /// Checks both directions, the child at an index and the index a child reports, since one could
    /// be right while the other is out of date.
    /// </summary>
    static void AssertOrder(Transform pool, List<Transform> model)
    {
        Assert.Equal(model.Count, pool.childCount);
        for (var i = 0; i < model.Count; i++)
        {
            Assert.Same(model[i], pool.GetChild(i));
            Assert.Equal(i, model[i].GetSiblingIndex());
        }
    }
}
