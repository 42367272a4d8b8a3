/*
 * Checks the player's money and its steady income. The first class tests Currency through
 * purchases, additions and limits, and counts its change events; the second drives CurrencyGainer,
 * which is given a currency by Initialize and pays into it as Tick adds up time. A gain rate is
 * payments per second, so the interval is one over the rate. The tests call Tick directly with
 * chosen times, so no clock is involved.
 */
using Core.Economy;
using TowerDefense.Economy;
using Xunit;

namespace Bastionfall.Game.Tests.Core.Economy;

public sealed class CurrencyTests
{
    /// <summary>
    /// Pairs a currency with a count of its change events. The listener is attached after
    /// construction, so the starting amount is not counted.
    /// </summary>
    sealed class Counted
    {
        public readonly Currency currency;
        public int events;

        public Counted(int start)
        {
            currency = new Currency(start);
            currency.currencyChanged += () => events++;
        }
    }

    [Fact]
    public void Starting_amount_is_applied()
    {
        Assert.Equal(0, new Currency(0).currentCurrency);
        Assert.Equal(250, new Currency(250).currentCurrency);
    }

    /// <summary>
    /// A cost equal to the amount is covered, and a cost of zero succeeds without an event. In the
    /// last row −5 covers a cost of −10, because −5 is the larger, and paying it adds 10.
    /// </summary>
    [Theory]
    // start, cost, bought, amount after, events
    [InlineData(40, 40, true, 0, 1)]
    [InlineData(40, 41, false, 40, 0)]
    [InlineData(40, 0, true, 40, 0)]
    [InlineData(-5, -10, true, 5, 1)]
    public void TryPurchase_pays_only_what_the_amount_covers(int start, int cost, bool bought, int after, int events)
    {
        var c = new Counted(start);
        Assert.Equal(bought, c.currency.TryPurchase(cost));
        Assert.Equal(after, c.currency.currentCurrency);
        Assert.Equal(events, c.events);
    }

    /// <summary>
    /// Adding a negative amount may take the currency below zero: 3 − 5 gives −2. Only TryPurchase
    /// checks whether the amount is enough.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3, 0)]
    [InlineData(3, -5, -2, 1)]
    [InlineData(3, 7, 10, 1)]
    public void AddCurrency_raises_only_real_changes(int start, int add, int after, int events)
    {
        var c = new Counted(start);
        c.currency.AddCurrency(add);
        Assert.Equal(after, c.currency.currentCurrency);
        Assert.Equal(events, c.events);
    }

    /// <summary>
    /// Already at a limit, a further push changes nothing and raises no event. The last row crosses
    /// the whole range, but its sum of −1 fits and must not be clamped.
    /// </summary>
    [Theory]
    // start, add, amount after, events: money stops at the limits instead of wrapping to the other sign
    [InlineData(int.MaxValue - 5, 60, int.MaxValue, 1)]
    [InlineData(int.MaxValue, 1, int.MaxValue, 0)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, 0)]
    [InlineData(int.MinValue + 5, -60, int.MinValue, 1)]
    [InlineData(int.MinValue, int.MinValue, int.MinValue, 0)]
    [InlineData(int.MaxValue, int.MinValue, -1, 1)]
    public void AddCurrency_saturates_at_the_limits(int start, int add, int after, int events)
    {
        var c = new Counted(start);
        c.currency.AddCurrency(add);
        Assert.Equal(after, c.currency.currentCurrency);
        Assert.Equal(events, c.events);
    }

    [Fact]
    public void A_purchase_of_a_negative_cost_saturates_instead_of_wrapping()
    {
        var c = new Counted(int.MaxValue - 1);
        // Negating int.MinValue in 32 bits gives int.MinValue again, so a purchase that simply
        // added the negated cost would go wrong here.
        Assert.True(c.currency.TryPurchase(int.MinValue));
        Assert.Equal(int.MaxValue, c.currency.currentCurrency);
    }

    [Fact]
    public void Income_on_a_large_amount_stays_at_the_limit()
    {
        var currency = new Currency(int.MaxValue - 50);
        var gainer = new CurrencyGainer();
        gainer.Initialize(currency, 40, 1f);
        // Each tick is one full interval and pays 40. The first leaves 10 to spare, the second
        // reaches the limit, and the rest must stay there.
        for (var i = 0; i < 5; i++)
            gainer.Tick(1f);
        Assert.Equal(int.MaxValue, currency.currentCurrency);
    }

    [Theory]
    [InlineData(10, 9, true)]
    [InlineData(10, 10, true)]
    [InlineData(10, 11, false)]
    [InlineData(-1, 0, false)]
    public void CanAfford_compares_and_changes_nothing(int start, int cost, bool expected)
    {
        var c = new Counted(start);
        Assert.Equal(expected, c.currency.CanAfford(cost));
        Assert.Equal(start, c.currency.currentCurrency);
        Assert.Equal(0, c.events);
    }

    [Fact]
    public void A_listener_may_spend_from_inside_the_change_event()
    {
        var currency = new Currency(0);
        var seen = new List<int>();
        // The amount must be stored before the event is raised, or the listener would read the old
        // value. Its purchase raises a second event inside the first, and 70 is below 100, so the
        // nesting ends there.
        currency.currencyChanged += () =>
        {
            seen.Add(currency.currentCurrency);
            if (currency.currentCurrency >= 100)
                currency.TryPurchase(30);
        };
        currency.AddCurrency(100);
        Assert.Equal(new[] { 100, 70 }, seen);
    }

    [Fact]
    public void Change_info_derives_difference_and_its_magnitude()
    {
        var info = new CurrencyChangeInfo(100, 70);
        Assert.Equal((100, 70, -30, 30), (info.previousCurrency, info.currentCurrency, info.difference, info.absoluteDifference));
    }
}

public sealed class CurrencyGainerTests
{
    [Fact]
    public void Pays_once_per_interval_reached_and_drops_the_overshoot()
    {
        var currency = new Currency(0);
        var gainer = new CurrencyGainer();
        gainer.Initialize(currency, 10, 2f);
        var paid = new List<int>();
        for (var tick = 1; tick <= 4; tick++)
        {
            // A rate of 2 is an interval of 0.5 s. The first tick reaches 0.3 s and pays nothing,
            // the second reaches 0.6 s and pays, and the fourth pays again.
            gainer.Tick(0.3f);
            paid.Add(currency.currentCurrency);
        }
        Assert.Equal(new[] { 0, 10, 10, 20 }, paid);
    }

    [Fact]
    public void A_long_tick_pays_only_once()
    {
        var currency = new Currency(0);
        var gainer = new CurrencyGainer();
        gainer.Initialize(currency, 10, 2f);
        // Ten intervals fit into 5 s, yet only one payment of 10 is made, so a long frame does not
        // catch up on missed income.
        gainer.Tick(5f);
        Assert.Equal(10, currency.currentCurrency);
    }

    [Fact]
    public void A_gain_of_zero_still_reports_to_the_gainer_but_not_to_the_currency()
    {
        var currency = new Currency(5);
        var currencyEvents = 0;
        currency.currencyChanged += () => currencyEvents++;
        var gainer = new CurrencyGainer { constantCurrencyAddition = 0, constantCurrencyGainRate = 1f };
        // This form of Initialize uses the amount and rate already set on the gainer, so they have
        // to be assigned first.
        gainer.Initialize(currency);
        var infos = new List<CurrencyChangeInfo>();
        gainer.currencyChanged += infos.Add;

        gainer.Tick(1f);

        var info = Assert.Single(infos);
        Assert.Equal((5, 5, 0, 0), (info.previousCurrency, info.currentCurrency, info.difference, info.absoluteDifference));
        Assert.Equal(0, currencyEvents);
    }

    [Fact]
    public void The_currency_hears_of_a_gain_before_the_gainer_reports_it()
    {
        var currency = new Currency(0);
        var order = new List<string>();
        // The payment itself raises the currency's event, and only then does the gainer raise its
        // own. Anyone listening to the gainer therefore sees the new amount already in place.
        currency.currencyChanged += () => order.Add("currency");
        var gainer = new CurrencyGainer();
        gainer.currencyChanged += info => order.Add($"gainer {info.difference}");
        gainer.Initialize(currency, 3, 1f);
        gainer.Tick(1f);
        Assert.Equal(new[] { "currency", "gainer 3" }, order);
    }

    [Fact]
    public void Dormant_before_a_rate_is_applied_and_never_pays_at_rate_zero()
    {
        var currency = new Currency(0);
        var gainer = new CurrencyGainer { constantCurrencyAddition = 5, constantCurrencyGainRate = 1f };
        // Setting the fields alone does not start the gainer. Until Initialize runs, Tick does
        // nothing, and the missing currency causes no failure.
        gainer.Tick(10f);
        Assert.Null(gainer.currency);

        gainer.Initialize(currency, 5, 0f);
        for (var i = 0; i < 100; i++)
            gainer.Tick(1000f);
        Assert.Equal(0, currency.currentCurrency);
    }

    [Fact]
    public void A_new_rate_keeps_the_elapsed_time_and_a_negative_one_is_rejected()
    {
        var currency = new Currency(0);
        var gainer = new CurrencyGainer();
        gainer.Initialize(currency, 1, 0.25f); // every 4 s
        gainer.Tick(1.5f);
        // The elapsed 1.5 s are kept and measured against the new interval, so another 0.5 s
        // completes it. The times are exact in binary, which lets the test land precisely on the
        // boundary.
        gainer.UpdateGainRate(0.5f); // every 2 s: 1.5 s already count
        gainer.Tick(0.5f);
        Assert.Equal(1, currency.currentCurrency);

        // The rejection must come before any state changes. The ticks that follow show this: 1.5 s
        // pays nothing and 0.5 s more completes the old interval.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => gainer.UpdateGainRate(-1f));
        Assert.Equal("currencyGainRate", e.ParamName);
        gainer.Tick(1.5f);
        Assert.Equal(1, currency.currentCurrency);
        gainer.Tick(0.5f); // the interval stayed at 2 s
        Assert.Equal(2, currency.currentCurrency);
    }
}
