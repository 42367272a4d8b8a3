/*
 * Tests the shop's Market: unlocking levels, the VIP level, exchanging cash for energy, and
 * keeping balances and unlock flags in the PreferencesStore. MakeMarket builds a market with known
 * prices and locks inside the current ProgressWorld; a test then sets a balance, calls the market
 * and steps a frame, after which the locks and the store are checked. QuietShopFrameTests uses the
 * same market to show that an idle frame costs no write and no allocation.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.UI;
using Xunit;

namespace Bastionfall.Game.Tests.Progress;

public sealed class MarketTests
{
    /// <summary>
    /// Indexed by level - 2: level 2 costs 100 and level 9 costs 800.
    /// </summary>
    static readonly float[] s_Prices = { 100f, 200f, 300f, 400f, 500f, 600f, 700f, 800f };

    /// <summary>
    /// The root stays inactive until every field is set, so the market starts with its prices,
    /// locks and texts in place. With activate false the caller can change balances first and must
    /// activate the object itself. The prices are cloned so that one test cannot alter them for
    /// another.
    /// </summary>
    internal static Market MakeMarket(bool activate = true)
    {
        var root = new SceneObject("Shop");
        root.SetActive(false);
        root.AddComponent<AudioSource>();
        var market = root.AddComponent<Market>();
        market.cashSound = new AudioClip();
        market.fiyatlar = (float[])s_Prices.Clone();
        for (var k = 0; k < 8; k++)
            market.QaraPanel[k] = new SceneObject("Lock " + (k + 2));
        market.viplevelpanel = new SceneObject("VIP lock");
        market.towercashtext = root.AddComponent<UIText>();
        market.energytext = root.AddComponent<UIText>();
        if (activate)
            root.SetActive(true);
        return market;
    }

    static PreferencesStore Store(ProgressWorld w) => PreferencesStore.Of(w.world);

    public static TheoryData<int> Levels() => new() { 2, 3, 4, 5, 6, 7, 8, 9 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Unlocking_a_level_charges_its_price_once_and_uncovers_it_from_the_next_frame(int level)
    {
        using var w = new ProgressWorld();
        var market = MakeMarket();
        w.Step();
        var price = s_Prices[level - 2];
        // For level 5 the price is s_Prices[3] = 400, so the cash is 410 and 10 must be left.
        market.towercash = price + 10f;
        var sound = market.GetComponent<AudioSource>();

        // Found by name at run time, so renaming one of unlocklevel2 to unlocklevel9 breaks this
        // test without a compile error.
        typeof(Market).GetMethod("unlocklevel" + level)!.Invoke(market, null);

        Assert.Equal(10f, market.towercash);
        Assert.Equal(1f, market.LevelFlag(level));
        Assert.Equal(1, sound.playCount);
        // The charge is immediate, but the lock is lifted by the next frame.
        Assert.True(market.QaraPanel[level - 2].activeSelf);
        w.Step();
        Assert.False(market.QaraPanel[level - 2].activeSelf);
        // The stored flags count from 0: level 5 is kept under "panelimiz3".
        Assert.Equal(1f, Store(w).GetFloat("panelimiz" + (level - 2)));
        Assert.Equal(10f, Store(w).GetFloat("dollarim"));
        // Other levels stay covered.
        Assert.Equal(7, market.QaraPanel.Count(p => p.activeSelf));

        // Owned already: nothing is charged again.
        market.towercash = price;
        // The balance equals the price, so a second charge would go through and leave 0.
        typeof(Market).GetMethod("unlocklevel" + level)!.Invoke(market, null);
        Assert.Equal(price, market.towercash);
        Assert.Equal(1, sound.playCount);
    }

    /// <summary>
    /// Exactly 3000 is enough, while 2999 changes nothing and plays no sound. A coveredAfter of 1
    /// means the lock stays.
    /// </summary>
    [Theory]
    [InlineData(2999f, 2999f, 1f)]
    [InlineData(3000f, 0f, 0f)]
    public void The_vip_level_costs_3000(float cash, float left, float coveredAfter)
    {
        using var w = new ProgressWorld();
        var market = MakeMarket();
        w.Step();
        market.towercash = cash;
        market.unlockviplevel();
        Assert.Equal(left, market.towercash);
        w.Step();
        Assert.Equal(coveredAfter == 1f, market.viplevelpanel.activeSelf);
        Assert.Equal(coveredAfter == 1f ? 0 : 1, market.GetComponent<AudioSource>().playCount);
    }

    /// <summary>
    /// One call makes one exchange: 250 becomes 150, not 50, and 99.5 is too little.
    /// </summary>
    [Theory]
    [InlineData(99.5f, 99.5f, 0f)]
    [InlineData(100f, 0f, 5f)]
    [InlineData(250f, 150f, 5f)]
    public void Exchanging_turns_100_cash_into_5_energy(float cash, float cashAfter, float energyAfter)
    {
        using var w = new ProgressWorld();
        var market = MakeMarket();
        market.towercash = cash;
        market.ExchangeMoney();
        Assert.Equal((cashAfter, energyAfter), (market.towercash, market.energy));
    }

    [Fact]
    public void Balances_and_flags_come_from_the_store_and_a_flag_counts_only_at_exactly_one()
    {
        using var w = new ProgressWorld();
        var store = Store(w);
        store.SetFloat("dollarim", 1250f);
        store.SetFloat("energim", 12.5f);
        store.SetFloat("panelimiz0", 1f);
        store.SetFloat("panelimiz1", 0.5f);
        var market = MakeMarket();
        w.Step();

        Assert.Equal("1250", market.towercashtext.text);
        Assert.Equal("12.5", market.energytext.text);
        Assert.False(market.QaraPanel[0].activeSelf);
        Assert.True(market.QaraPanel[1].activeSelf);
        // The stored 0.5 does not count as owned, so level 3 is still sold for 200.
        market.unlocklevel3();
        Assert.Equal(1250f - 200f, market.towercash);
    }

    [Fact]
    public void Cash_added_before_the_market_has_started_is_kept_on_top_of_the_stored_balance()
    {
        using var w = new ProgressWorld();
        Store(w).SetFloat("dollarim", 50f);
        var market = MakeMarket(activate: false);
        // An end-of-level reward or a first-run grant whose component comes to life first.
        market.towercash += 100f;
        market.sceneObject.SetActive(true);
        w.Step();
        Assert.Equal(150f, market.towercash);
        Assert.Equal(150f, Store(w).GetFloat("dollarim"));
    }

    [Fact]
    public void The_balances_outlive_the_run()
    {
        // No using here, because this world has to end in the middle of the test; keepFolder
        // leaves its files for the second one.
        var w = new ProgressWorld { keepFolder = true };
        try
        {
            var market = MakeMarket();
            market.towercash += 100f;
            market.energy += 5f;
            w.Step();
            // Ending the world writes the preferences, which the next world reads.
            w.Dispose();
            using var again = new ProgressWorld(dataDirectory: w.dataDirectory);
            var next = MakeMarket();
            Assert.Equal((100f, 5f), (next.towercash, next.energy));
        }
        finally
        {
            Directory.Delete(w.dataDirectory, true);
        }
    }
}

public sealed class QuietShopFrameTests
{
    [Fact]
    public void A_shop_frame_in_which_nothing_changed_writes_no_file_and_allocates_nothing()
    {
        using var w = new ProgressWorld();
        var market = MarketTests.MakeMarket();
        market.towercash = 1250f;
        // These frames let the new balance be saved and first-time allocations happen before
        // measuring.
        w.Step(3);
        var prefs = Path.Combine(w.dataDirectory, "preferences");
        // With the file gone, any write during the quiet frames would show as its return.
        File.Delete(prefs);

        // Counts this thread alone, which is the one that runs Step.
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(File.Exists(prefs));

        // The counter-check: a real change brings the file back, so its absence above meant
        // something.
        market.energy += 1f;
        w.Step();
        Assert.True(File.Exists(prefs));
    }
}
