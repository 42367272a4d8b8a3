/*
 * Takes a rewarded ad through its life in a simulated world: load, show, earn, close. Make wires
 * each event of the ad to a line of text in one shared list, so a single comparison at the end
 * proves both which events came and their order. Time passes only through Run and Frame, which
 * makes the load delay of 0.5 s and the watch time of 1 s exact to test.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Platform;
using Bastionfall.Engine.UI;
using Xunit;

namespace Bastionfall.Desktop.Tests.Services;

public sealed class SponsoredAdTests
{
    /// <summary>
    /// A fill rate of 1 makes the load succeed and 0 makes it fail, so neither test depends on
    /// chance. The caller owns the world and must dispose it.
    /// </summary>
    static (World world, IRewardedAd ad, List<string> events) Make(float fillRate)
    {
        var world = new World(3);
        world.scenes.NewEmptyScene("Test");
        var client = new SponsoredAdClient(world, new ServiceSettings { adFillRate = fillRate, adLoadDelay = 0.5f, adWatchSeconds = 1f });
        var ad = client.CreateRewardedAd("house/1");
        var events = new List<string>();
        ad.loaded += (_, _) => events.Add("loaded");
        ad.failedToLoad += (_, e) => events.Add("failed to load: " + e.message);
        ad.opening += (_, _) => events.Add("opening");
        ad.failedToShow += (_, e) => events.Add("failed to show: " + e.message);
        ad.userEarnedReward += (_, _) => events.Add("earned");
        ad.closed += (_, _) => events.Add("closed");
        return (world, ad, events);
    }

    /// <summary>
    /// Advances in frames of 0.1 s until the time is reached; 0.3 s takes three frames.
    /// </summary>
    static void Run(World world, float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.1f)
            world.Frame(0.1f);
    }

    [Fact]
    public void A_filled_ad_loads_after_its_delay_plays_earns_and_closes_with_the_cards_button()
    {
        var (world, ad, events) = Make(fillRate: 1f);
        using (world)
        {
            // Showing before loading must only report a failure; the load that follows still
            // works.
            ad.Show();
            ad.Load(AdRequest.Default());
            Run(world, 0.3f);
            Assert.False(ad.IsLoaded());
            // This brings the total to 0.7 s, past the 0.5 s delay.
            Run(world, 0.4f);
            Assert.True(ad.IsLoaded());

            ad.Show();
            Assert.False(ad.IsLoaded());
            Run(world, 0.3f);
            // The button is still inactive at 0.3 s of the 1 s watch time, so the search has to
            // include inactive objects.
            var close = SceneObject.FindFirst<UICanvas>().sceneObject.GetComponentInChildren<UIButton>(includeInactive: true);
            Assert.False(close.sceneObject.activeInHierarchy);
            Run(world, 1f);
            Assert.True(close.sceneObject.activeInHierarchy);
            close.Press();
            world.Frame(0.1f);
            world.Frame(0.1f);
            Assert.Null(SceneObject.FindFirst<UICanvas>());

            // An ad can be shown once: a second Show fails even though the first ran to its end.
            ad.Show();
            world.Frame(0.1f);
            Assert.Equal(new[] { "failed to show: no ad is loaded", "loaded", "opening", "earned", "closed", "failed to show: this ad was already shown" }, events);
        }
    }

    [Fact]
    public void With_no_fill_the_load_fails_and_nothing_can_be_shown()
    {
        var (world, ad, events) = Make(fillRate: 0f);
        using (world)
        {
            ad.Load(AdRequest.Default());
            Run(world, 1f);
            Assert.False(ad.IsLoaded());
            Assert.Equal(new[] { "failed to load: no sponsored card to show right now" }, events);
        }
    }
}
