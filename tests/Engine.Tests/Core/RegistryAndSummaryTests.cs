/*
 * Checks two helpers that share no state. Registry keeps its items packed by storing each item's
 * index in the item itself, and RunSummary turns keys and values into one JSON line.
 */
using System.Text.Json;
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

public sealed class RegistryAndSummaryTests
{
    sealed class Item
    {
        public string name;
        /// <summary>
        /// The registry reads and writes this through the two lambdas in NewRegistry; -1 means the
        /// item is in no slot.
        /// </summary>
        public int slot = -1;
        public override string ToString() => name;
    }

    static Registry<Item> NewRegistry() => new(static i => i.slot, static (i, s) => i.slot = s);

    [Fact]
    public void A_registry_fills_the_hole_of_a_removed_item_with_its_last_one_and_keeps_slots_right()
    {
        var r = NewRegistry();
        var items = Enumerable.Range(0, 100).Select(i => new Item { name = "i" + i }).ToArray();
        foreach (var i in items)
            r.Add(i);
        r.Add(items[5]); // already in: no second entry
        Assert.Equal(100, r.count);

        r.Remove(items[10]);
        // The slot is already -1, so the second removal changes nothing.
        r.Remove(items[10]);
        Assert.Equal(99, r.count);
        Assert.Equal(-1, items[10].slot);
        Assert.Same(items[99], r[10]);
        Assert.Equal(10, items[99].slot);

        // Item 99 now sits in slot 10, so item 98 takes its place there. The next line removes the
        // last item, 97, which needs no move, and 97 items are left.
        r.Remove(items[99]); // the one that moved
        r.Remove(r[r.count - 1]);
        for (var s = 0; s < r.count; s++)
            Assert.Equal(s, r[s].slot);
        Assert.Equal(r.count, r.items.Length);

        r.Clear();
        Assert.Equal(0, r.count);
        Assert.All(items, i => Assert.Equal(-1, i.slot));
    }

    [Fact]
    public void A_run_summary_is_one_line_of_valid_json_with_keys_in_first_set_order()
    {
        var s = new RunSummary();
        s.Set("scene", "Level \"1\"\n");
        s.Set("frames", 600);
        // This float is not exactly 10, so the expected 10 shows that the number is rounded when
        // written.
        s.Set("gameSeconds", 10.000004f);
        s.Set("won", false);
        s.Set("state", LogLevel.Warning);
        s.Set("missing", null);
        s.Set("broken", float.NaN);
        // Setting a key again replaces its value but keeps its place, so frames stays second.
        s.Set("frames", 601);
        s.contributors += x => x.Set("money", 1234.5);
        // Runs the contributors, which is why money comes last.
        s.Collect();

        var json = s.ToJson();
        Assert.Equal("{\"scene\":\"Level \\\"1\\\"\\n\",\"frames\":601,\"gameSeconds\":10,\"won\":false," +
                     "\"state\":\"Warning\",\"missing\":null,\"broken\":null,\"money\":1234.5}", json);
        using var doc = JsonDocument.Parse(json);
        Assert.Equal("Level \"1\"\n", doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal(601, s.Get("frames"));
    }
}
