/*
 * Exercises the path from a template through PoolManager to a live copy and back again.
 * Poolable.TryGetPoolable and TryPool are the static entry points; they use the manager's pool
 * where there is one and otherwise fall back to plain copying and destroying. Pools for listed
 * templates are built when the first Step runs the manager's start, or earlier if a copy or a
 * reservation is asked for. Waiting copies are switched-off children of the manager, so child
 * counts and active flags reveal the state of a pool.
 */
using System.Numerics;
using Bastionfall.Engine;
using Core.Utilities;
using Xunit;

namespace Bastionfall.Game.Tests.Core.Utilities.Pools;

public sealed class PoolManagerTests
{
    /// <summary>
    /// The capacity is set on the template before any manager sees it, since the pool reads it when
    /// its first copies are made.
    /// </summary>
    static Poolable Template(string name, int capacity, Vector3 localPosition = default)
    {
        var template = SceneObject.CreateTemplate(name);
        template.transform.localPosition = localPosition;
        var poolable = template.AddComponent<Poolable>();
        poolable.initialPoolCapacity = capacity;
        return poolable;
    }

    /// <summary>
    /// The object stays switched off while its list is filled, so the manager does not become
    /// active with an incomplete list. It is also moved to x = 100, which makes local and world
    /// positions differ and exposes reparenting that mixes them up.
    /// </summary>
    static PoolManager MakeManager(params Poolable[] listed)
    {
        var obj = new SceneObject("pools");
        obj.SetActive(false);
        var manager = obj.AddComponent<PoolManager>();
        manager.poolables.AddRange(listed);
        obj.transform.position = new Vector3(100, 0, 0);
        obj.SetActive(true);
        return manager;
    }

    [Fact]
    public void Listed_templates_have_their_copies_waiting_under_the_manager_after_start()
    {
        using var w = new GameTestWorld();
        var shell = Template("shell", 10, new Vector3(1, 2, 3));
        var manager = MakeManager(shell);
        // Activation alone makes no copies; the Step that follows does.
        Assert.Equal(0, manager.transform.childCount);
        w.Step();

        Assert.Equal(10, manager.transform.childCount);
        for (var i = 0; i < 10; i++)
        {
            var copy = manager.transform.GetChild(i);
            Assert.False(copy.sceneObject.activeSelf);
            // The local position is the template's own. Keeping the world position while parenting
            // would have given x = 1 - 100 = -99.
            Assert.Equal(new Vector3(1, 2, 3), copy.localPosition);
        }
    }

    [Fact]
    public void A_pooled_copy_goes_out_active_and_comes_back_switched_off_for_reuse()
    {
        using var w = new GameTestWorld();
        var shell = Template("shell", 2);
        var manager = MakeManager(shell);
        w.Step();

        var copy = Poolable.TryGetPoolable(shell.sceneObject);
        Assert.True(copy.activeInHierarchy);
        Assert.Same(manager.transform, copy.transform.parent);
        var poolable = copy.GetComponent<Poolable>();
        Assert.NotNull(poolable.pool);

        // Plays the part of a user who detaches and moves the copy; giving it back must undo the
        // detachment.
        copy.transform.SetParent(null);
        copy.transform.position = new Vector3(5, 0, 5);
        Poolable.TryPool(copy);
        Assert.False(copy.activeSelf);
        Assert.Same(manager.transform, copy.transform.parent);
        // With the manager at x = 100 the copy now stands at world x = 105. A return that kept the
        // world position would show a local x of -95.
        Assert.Equal(new Vector3(5, 0, 5), copy.transform.localPosition); // local values kept

        Assert.Same(copy, Poolable.TryGetPoolable(shell.sceneObject));
        Assert.Equal(2, manager.transform.childCount); // nothing new was copied
        var second = Poolable.TryGetPoolable<Poolable>(shell.sceneObject); // the first is out: the other copy
        Assert.NotSame(poolable, second);
        Assert.Same(poolable.pool, second.pool);
    }

    [Fact]
    public void An_unlisted_template_gets_its_pool_on_the_first_request()
    {
        using var w = new GameTestWorld();
        var spark = Template("spark", 4);
        var manager = MakeManager();
        w.Step();
        // One request makes the full initial capacity of 4, not just the copy handed out.
        var copy = Poolable.TryGetPoolable<Poolable>(spark.sceneObject);
        Assert.Equal(4, manager.transform.childCount);
        // Returns straight through the manager instead of through TryPool; the copy must end up
        // switched off just the same.
        manager.ReturnPoolable(copy);
        Assert.False(copy.sceneObject.activeSelf);
    }

    [Fact]
    public void Copies_can_be_pooled_in_the_frame_the_manager_is_made_before_its_start()
    {
        using var w = new GameTestWorld();
        var shell = Template("shell", 3);
        var manager = MakeManager(shell);
        // The manager has not started yet, so this request has to create the pool itself.
        var early = Poolable.TryGetPoolable(shell.sceneObject);
        Assert.NotNull(early.GetComponent<Poolable>().pool);
        w.Step();
        Assert.Equal(3, manager.transform.childCount); // start did not make a second pool
        Poolable.TryPool(early);
        Assert.False(early.activeSelf);
    }

    [Fact]
    public void A_template_listed_twice_is_refused_at_start()
    {
        using var w = new GameTestWorld();
        var shell = Template("shell", 1);
        MakeManager(shell, shell);
        // Building the manager with a repeated template goes unpunished; the error surfaces in the
        // first Step and names the template.
        var e = Assert.Throws<ArgumentException>(() => w.Step());
        Assert.Contains("shell", e.Message);
    }

    [Fact]
    public void Without_a_pool_manager_copies_are_plain_and_are_destroyed_when_given_back()
    {
        using var w = new GameTestWorld();
        var shell = Template("shell", 5);
        var copy = Poolable.TryGetPoolable(shell.sceneObject);
        Assert.True(copy.activeInHierarchy);
        Assert.Null(copy.GetComponent<Poolable>().pool);

        // Whether a copy is pooled is settled when it is made. This one was made without a pool,
        // so it is destroyed even though a manager now exists.
        MakeManager(); // appears later: the earlier copy still has no pool
        Poolable.TryPool(copy);
        // Destruction takes effect at the end of the frame, so a Step must pass before isDestroyed
        // is checked.
        w.Step();
        Assert.True(copy.isDestroyed);
    }

    [Fact]
    public void Templates_that_are_not_poolable_are_copied_and_destroyed()
    {
        using var w = new GameTestWorld();
        var manager = MakeManager();
        w.Step();
        var plain = SceneObject.CreateTemplate("plain");
        var copy = Poolable.TryGetPoolable(plain);
        // A template without Poolable bypasses the manager, so its copy is not parented there and
        // no pool appears for it.
        Assert.Null(copy.transform.parent);
        Poolable.TryPool(copy);
        w.Step();
        Assert.True(copy.isDestroyed);
        Assert.Equal(0, manager.transform.childCount);
        // Asking for a copy of nothing gives null and not an exception.
        Assert.Null(Poolable.TryGetPoolable(null));
    }

    [Fact]
    public void Giving_back_a_copy_that_is_already_in_its_pool_is_the_return_error()
    {
        using var w = new GameTestWorld();
        var shell = Template("shell", 1);
        MakeManager(shell);
        w.Step();
        var copy = Poolable.TryGetPoolable(shell.sceneObject);
        Poolable.TryPool(copy);
        // The second return must fail loudly: accepting it would put one copy in the pool twice
        // and hand it to two users.
        var e = Assert.Throws<InvalidOperationException>(() => Poolable.TryPool(copy));
        Assert.StartsWith("Trying to return an item to a pool that does not contain it: ", e.Message);
    }

    [Fact]
    public void Reserve_fills_a_pool_up_to_the_count_asked_and_never_shrinks_it()
    {
        using var w = new GameTestWorld();
        var shell = Template("shell", 3);
        var manager = MakeManager(shell);
        // Before start: the pool is made by the reservation, and start does not make a second one.
        manager.Reserve(shell, 5);
        // The reservation already made 5 copies, more than the template's capacity of 3. Start
        // must keep that pool and add nothing.
        w.Step();
        Assert.Equal(5, manager.PoolCount(shell));
        Assert.Equal(5, manager.transform.childCount);

        var out1 = Poolable.TryGetPoolable(shell.sceneObject);
        var out2 = Poolable.TryGetPoolable(shell.sceneObject);
        manager.Reserve(shell, 6); // counts every copy made, those out too
        Assert.Equal(6, manager.PoolCount(shell));
        // A request below the present count is a no-op, so reservations from different callers
        // cannot undo one another.
        manager.Reserve(shell, 2);
        Assert.Equal(6, manager.PoolCount(shell));
        // Counts the switched-off children. Of 6 copies made 2 are out, so 4 must be waiting,
        // including the one just added.
        var waiting = 0;
        for (var i = 0; i < manager.transform.childCount; i++)
            waiting += manager.transform.GetChild(i).sceneObject.activeSelf ? 0 : 1;
        Assert.Equal(4, waiting);
        Assert.True(out1.activeSelf && out2.activeSelf);

        // Copies made by a reservation are handed out like any other, and none is made on demand.
        for (var i = 0; i < 4; i++)
            Poolable.TryGetPoolable(shell.sceneObject);
        Assert.Equal(6, manager.PoolCount(shell));
    }

    /// <summary>
    /// Expected is the template's capacity of 3 plus perUser times users, rounded up. For example
    /// 3333 / 64 is about 52.08, which becomes 53 and gives 56; 2 times 40 gives 80 + 3 = 83. Zero
    /// users or a zero rate leaves the first 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 40, 3)]
    [InlineData(2f, 40, 83)]
    [InlineData(0.25f, 10, 6)] // 2.5 copies round up
    [InlineData(1f / 64f, 3333, 56)]
    [InlineData(5f, 0, 3)]
    public void ReserveForUsers_adds_what_each_user_keeps_out_to_the_first_copies(float perUser, int users, int expected)
    {
        using var w = new GameTestWorld();
        var hit = Template("hit", 3);
        hit.copiesPerUser = perUser;
        var manager = MakeManager(hit);
        w.Step();
        manager.ReserveForUsers(hit, users);
        Assert.Equal(expected, manager.PoolCount(hit));
    }

    [Fact]
    public void ReserveForUsers_refuses_a_negative_number_of_users()
    {
        using var w = new GameTestWorld();
        var hit = Template("hit", 1);
        var manager = MakeManager(hit);
        w.Step();
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.ReserveForUsers(hit, -1));
        // The refusal comes before any copying, so the pool keeps its single copy.
        Assert.Equal(1, manager.PoolCount(hit));
    }
}
