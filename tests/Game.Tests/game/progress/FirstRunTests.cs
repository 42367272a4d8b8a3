/*
 * Checks that the welcome panel's 100 cash is granted once and remembered between runs. The test
 * confirms the panel in one world, disposes it, and opens two more worlds on the same folder,
 * where the stored answer must keep the panel closed and the cash at 100.
 */
using Bastionfall.Engine;
using Xunit;

namespace Bastionfall.Game.Tests.Progress;

public sealed class FirstRunTests
{
    static ilkgiris Make(Market market)
    {
        var root = new SceneObject("First run");
        // Inactive until its market and panel are set, since the component may use them as soon as
        // it is switched on.
        root.SetActive(false);
        var first = root.AddComponent<ilkgiris>();
        first.m = market;
        first.paneller = new SceneObject("Welcome panel");
        root.SetActive(true);
        return first;
    }

    [Fact]
    public void Confirming_the_first_run_panel_grants_100_cash_once_and_later_loads_grant_nothing()
    {
        var w = new ProgressWorld { keepFolder = true };
        try
        {
            var market = MarketTests.MakeMarket();
            var first = Make(market);
            w.Step();
            Assert.True(first.paneller.activeSelf);
            Assert.Equal(0f, market.towercash);

            // The id is compared with case: "I0" leaves the panel open and grants nothing.
            first.panelbaglama("I0");
            Assert.True(first.paneller.activeSelf);
            first.panelbaglama("i0");
            Assert.False(first.paneller.activeSelf);
            Assert.Equal(100f, market.towercash);
            var store = PreferencesStore.Of(w.world);
            Assert.Equal("i0", store.GetString("ilkgiris"));
            Assert.Equal(100f, store.GetFloat("dollarim"));
            first.panelbaglama("i0");
            Assert.Equal(100f, market.towercash);
            w.Step();
            // Disposed before the folder is opened again, so the later runs depend on what was
            // stored there; keepFolder leaves it in place.
            w.Dispose();

            for (var run = 0; run < 2; run++)
            {
                using var again = new ProgressWorld(dataDirectory: w.dataDirectory) { keepFolder = true };
                var m2 = MarketTests.MakeMarket();
                var f2 = Make(m2);
                again.Step(2);
                Assert.False(f2.paneller.activeSelf);
                f2.panelbaglama("i0");
                again.Step();
                Assert.Equal(100f, m2.towercash);
            }
        }
        finally
        {
            Directory.Delete(w.dataDirectory, true);
        }
    }
}
