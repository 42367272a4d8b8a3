/*
 * Tests the pool classes from the plain Pool up to the component and self-filling variants. A pool
 * calls its factory for the initial capacity at construction, hands items out from the top of a
 * stack, and makes another only when nothing is waiting. The plain tests number items in the order
 * made, so expected sequences of serials show exactly which item moved. The component variants
 * need a GameTestWorld, because handing out and returning also switch scene objects on and off.
 */
using Bastionfall.Engine;
using Core.Utilities;
using Xunit;

namespace Bastionfall.Game.Tests.Core.Utilities.Pools;

public sealed class PoolTests
{
    sealed class Item
    {
        public readonly int serial;
        public int resets;
        public Item(int serial) => this.serial = serial;
        /// <summary>
        /// The text ends up in the pool's error messages, which the tests compare.
        /// </summary>
        public override string ToString() => $"item {serial}";
    }

    /// <summary>
    /// Each call starts a count of its own, so two pools built from separate counters both contain
    /// an "item 1".
    /// </summary>
    static Func<Item> Counter()
    {
        var made = 0;
        return () => new Item(++made);
    }

    [Fact]
    public void Items_come_out_last_in_first_out_and_a_dry_pool_makes_one_more()
    {
        var pool = new Pool<Item>(Counter(), 3);
        // Items 1, 2 and 3 exist before the first Get and come out in reverse; the fourth Get
        // finds the pool empty and makes item 4.
        Assert.Equal(new[] { 3, 2, 1, 4 }, new[] { pool.Get(), pool.Get(), pool.Get(), pool.Get() }.Select(i => i.serial));
    }

    [Fact]
    public void A_returned_item_is_the_next_one_out()
    {
        var pool = new Pool<Item>(Counter(), 2);
        var a = pool.Get();
        pool.Get();
        pool.Return(a);
        Assert.Same(a, pool.Get());
    }

    [Fact]
    public void Returning_twice_or_to_the_wrong_pool_is_an_error_naming_item_and_pool()
    {
        var pool = new Pool<Item>(Counter(), 1);
        var other = new Pool<Item>(Counter(), 1);
        var item = pool.Get();
        pool.Return(item);

        var twice = Assert.Throws<InvalidOperationException>(() => pool.Return(item));
        Assert.Equal("Trying to return an item to a pool that does not contain it: item 1, " + pool, twice.Message);

        // This item also prints as "item 1" but is a different object, so the refusal must rest on
        // the object and not on its text.
        var stranger = other.Get();
        var wrong = Assert.Throws<InvalidOperationException>(() => pool.Return(stranger));
        Assert.StartsWith("Trying to return an item to a pool that does not contain it: item 1, ", wrong.Message);
        // Contains is still true while the item is out: it tells which pool an item belongs to,
        // not whether it is waiting.
        Assert.True(other.Contains(stranger));
        Assert.False(pool.Contains(stranger));
    }

    [Fact]
    public void Reset_runs_on_the_way_out_and_an_override_replaces_it()
    {
        var pool = new Pool<Item>(Counter(), i => i.resets++, 2);
        var a = pool.Get();
        // The result is 10 and not 11, so the reset given to the constructor is skipped when Get
        // receives its own.
        var b = pool.Get(i => i.resets += 10);
        Assert.Equal(1, a.resets);
        Assert.Equal(10, b.resets);
    }

    [Fact]
    public void ReturnAll_returns_only_what_is_out_in_the_order_made()
    {
        var pool = new Pool<Item>(Counter(), 3);
        var third = pool.Get();
        pool.Get();
        pool.Return(third);
        pool.Get(); // item 3 again
        pool.Get(); // item 2 is already out; item 1 comes out now
        var seen = new List<int>();
        // The callback sees the items in the order they were made, although they went out as 3, 3
        // again, 2, 1 in effect. Being put back as 1, 2, 3, they then come out as 3, 2, 1.
        pool.ReturnAll(i => seen.Add(i.serial));
        Assert.Equal(new[] { 1, 2, 3 }, seen);
        Assert.Equal(new[] { 3, 2, 1 }, new[] { pool.Get(), pool.Get(), pool.Get() }.Select(i => i.serial));
    }

    [Fact]
    public void A_pool_needs_a_factory()
    {
        var e = Assert.Throws<ArgumentNullException>(() => new Pool<Item>(null));
        Assert.Equal("factory", e.ParamName);
    }

    /// <summary>
    /// Counts the engine's enable and disable calls, which shows how often the pool really toggled
    /// the object.
    /// </summary>
    sealed class Widget : Behaviour
    {
        public int enables;
        public int disables;
        protected override void OnEnable() => enables++;
        protected override void OnDisable() => disables++;
    }

    [Fact]
    public void A_component_pool_switches_objects_off_in_the_pool_and_on_when_handed_out()
    {
        using var w = new GameTestWorld();
        var made = 0;
        var pool = new ComponentPool<Widget>(() => new SceneObject($"widget {++made}").AddComponent<Widget>(), 2);
        var widget = pool.Get();
        Assert.True(widget.sceneObject.activeSelf);
        // The first enable comes from adding the component to an active object; the pool then
        // switches it off for storage, and Get causes the second. The return below brings the
        // disables to 2 in the same way.
        Assert.Equal(2, widget.enables);
        pool.Return(widget);
        Assert.False(widget.sceneObject.activeSelf);
        Assert.Equal(2, widget.disables);
    }

    [Fact]
    public void A_self_filling_pool_makes_its_first_copies_with_the_template_and_initialiser()
    {
        using var w = new GameTestWorld();
        var template = SceneObject.CreateTemplate("shell");
        var prefab = template.AddComponent<Widget>();
        var holder = new SceneObject("holder");
        var initialised = new List<Widget>();
        var pool = new AutoComponentPrefabPool<Widget>(prefab, c =>
        {
            initialised.Add(c);
            c.transform.SetParent(holder.transform, false);
        }, null, 3);

        // No Get has happened yet, so the initialiser ran for all three copies during
        // construction.
        Assert.Equal(3, initialised.Count);
        Assert.Equal(3, holder.transform.childCount);
        Assert.All(initialised, c => Assert.False(c.sceneObject.activeSelf));
        Assert.All(initialised, c => Assert.Equal("shell", c.name));
        // The copy initialised last is on top of the stack, so it goes out first.
        Assert.Same(initialised[2], pool.Get());
    }
}
