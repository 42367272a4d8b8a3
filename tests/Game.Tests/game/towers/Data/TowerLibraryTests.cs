/*
 * Checks TowerLibrary, which offers the same towers in two ways: as a list in a fixed order and as
 * an index by tower name. The two are filled from the configurations but change separately
 * afterwards, so most tests alter one and check that the other stays as it was. The towers are
 * templates built once per test, and Library wraps a chosen set of them.
 */
using Bastionfall.Engine;
using TowerDefense.Towers;
using TowerDefense.Towers.Data;
using Xunit;
using static Bastionfall.Game.Tests.Game.Towers.TowerFixture;

namespace Bastionfall.Game.Tests.Game.Towers.Data;

public sealed class TowerLibraryTests : IDisposable
{
    /// <summary>
    /// Declared before the towers because field initialisers run in textual order and the templates
    /// should be made inside a live world.
    /// </summary>
    readonly GameTestWorld m_Tw = new(seed: 9);
    readonly Tower m_Cannon = Template("cannon", new LevelValues(100));
    readonly Tower m_Frost = Template("frost", new LevelValues(80));
    readonly Tower m_Mint = Template("mint", new LevelValues(120));

    public void Dispose() => m_Tw.Dispose();

    TowerLibrary Library(params Tower[] towers) => new() { name = "level 1 towers", configurations = towers.ToList() };

    [Fact]
    public void The_list_keeps_the_sidebar_order_and_the_index_finds_towers_by_name()
    {
        var library = Library(m_Cannon, m_Frost);

        Assert.Equal(2, library.Count);
        Assert.Same(m_Frost, library[1]);
        var listed = new List<Tower>();
        foreach (var tower in library)
            listed.Add(tower);
        Assert.Equal(new[] { m_Cannon, m_Frost }, listed);
        Assert.Same(m_Cannon, library["cannon"]);
        Assert.True(library.TryGetValue("frost", out var frost));
        Assert.Same(m_Frost, frost);
        Assert.False(library.ContainsKey("mint"));
        Assert.Equal(new[] { "cannon", "frost" }, library.Keys);
    }

    [Fact]
    public void Listing_a_tower_does_not_index_it_and_indexing_a_name_does_not_list_it()
    {
        var library = Library(m_Cannon);
        // Looks a name up before the additions, so the index is already in use when the list
        // changes.
        Assert.True(library.ContainsKey("cannon"));

        library.Add(m_Frost);
        library.Add("mint", m_Mint);

        Assert.False(library.ContainsKey("frost"));
        var mintListed = library.Contains(m_Mint);
        Assert.False(mintListed);
        Assert.Same(m_Mint, library["mint"]);
        Assert.Equal(2, library.Count);
        // The cast selects the pair collection's own Count. The list holds cannon and frost, the
        // index cannon and mint, so both sizes are 2.
        Assert.Equal(2, ((ICollection<KeyValuePair<string, Tower>>)library).Count);
    }

    [Fact]
    public void Pairs_are_tested_by_name_and_tower_but_removed_by_name_alone()
    {
        var library = Library(m_Cannon, m_Frost);

        Assert.True(library.Contains(new KeyValuePair<string, Tower>("cannon", m_Cannon)));
        Assert.False(library.Contains(new KeyValuePair<string, Tower>("cannon", m_Frost)));
        // The pair names the wrong tower, and Contains has just rejected it, yet Remove succeeds
        // because it goes by the key.
        Assert.True(library.Remove(new KeyValuePair<string, Tower>("cannon", m_Frost)));

        Assert.False(library.ContainsKey("cannon"));
        var cannonListed = library.Contains(m_Cannon);
        Assert.True(cannonListed);
    }

    [Fact]
    public void Two_towers_with_one_name_leave_no_index_but_the_list_still_works()
    {
        // Shares its name with m_Cannon but costs 300 instead of 100, which tells the two apart
        // below.
        var twin = Template("cannon", new LevelValues(300));
        using var log = Log.Capture();
        var library = Library(m_Cannon, twin, m_Frost);

        // A single clash disables lookup for all names, even the unique frost: queries come back
        // empty, while the indexer and Add throw.
        Assert.False(library.ContainsKey("frost"));
        Assert.False(library.TryGetValue("cannon", out _));
        Assert.Empty(library.Keys);
        Assert.Throws<KeyNotFoundException>(() => library["frost"]);
        Assert.Throws<InvalidOperationException>(() => library.Add("mint", m_Mint));
        // The warning appears once, although five calls above have asked for the index.
        Assert.Equal(1, log.Count(LogLevel.Warning,
            "[TOWERS] The tower library 'level 1 towers' holds two towers named 'cannon', so it has no name index."));

        Assert.Equal(3, library.Count);
        Assert.Same(twin, library[1]);
        Assert.Equal(300, library[1].purchaseCost);
    }

    [Fact]
    public void Copying_pairs_walks_the_list_from_the_given_slot_for_as_many_towers_as_fit()
    {
        var library = Library(m_Cannon, m_Frost);
        // Takes frost out of the index alone. It is still copied below, which shows that CopyTo
        // reads the list.
        library.Remove("frost");

        var exact = new KeyValuePair<string, Tower>[3];
        library.CopyTo(exact, 1);
        Assert.Null(exact[0].Key);
        Assert.Equal(new KeyValuePair<string, Tower>("cannon", m_Cannon), exact[1]);
        Assert.Equal(new KeyValuePair<string, Tower>("frost", m_Frost), exact[2]);

        // Two towers into four slots leave the last two at their default value, and spare room is
        // no error.
        var roomy = new KeyValuePair<string, Tower>[4];
        library.CopyTo(roomy, 0);
        Assert.Same(m_Frost, roomy[1].Value);
        Assert.Null(roomy[2].Value);
    }
}
