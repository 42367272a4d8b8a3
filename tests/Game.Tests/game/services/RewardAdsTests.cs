/*
 * Follows a rewarded ad through RewardAds: load, show, earn, close and claim, with the failures in
 * between. MakeMenu wires the component to a market and two scene objects and steps a frame,
 * during which the component creates its ad. The tests then play the ad client's part by raising
 * events on that scripted ad, and the player's part by calling UserChoseToWatchAd and
 * ReklamOduluAl. Earning only opens the claim panel; the market is paid by the claim.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Platform;
using Bastionfall.Game.Tests.Progress;
using Xunit;

namespace Bastionfall.Game.Tests.Services;

public sealed class RewardAdsTests
{
    sealed class Menu
    {
        public RewardAds ads;
        public Market market;
        public SceneObject claimPanel;
        public SceneObject adElement;
        public ScriptedRewardedAd ad;
    }

    static Menu MakeMenu(ServiceWorld w)
    {
        var menu = new Menu { market = MarketTests.MakeMarket() };
        menu.claimPanel = new SceneObject("Claim panel");
        // Starts hidden, so finding it active later shows that an earned reward opened it.
        menu.claimPanel.SetActive(false);
        menu.adElement = new SceneObject("Watch element");
        menu.ads = new SceneObject("Ads").AddComponent<RewardAds>();
        menu.ads.reklam = menu.claimPanel;
        menu.ads.mainmenureklam = menu.adElement;
        menu.ads.m = menu.market;
        menu.ads.settings = new ServiceSettings { adUnitId = "house/7" };
        w.Step();
        // Needs the frame above, and fails at once if the component made no ad or more than one.
        menu.ad = Assert.Single(w.ads.ads);
        return menu;
    }

    [Fact]
    public void Starting_initialises_the_client_once_and_loads_one_ad_for_the_configured_unit()
    {
        using var w = new ServiceWorld();
        var menu = MakeMenu(w);
        // Five more frames, so a repeated initialise or load would show up in the counts.
        w.Step(5);
        Assert.Equal(1, w.ads.initializeCalls);
        Assert.Equal("house/7", menu.ad.adUnitId);
        Assert.Equal(1, menu.ad.loadRequests);
        Assert.Same(menu.ad, menu.ads.rewardedAd);
    }

    [Fact]
    public void Watching_before_the_load_ends_or_after_it_failed_shows_nothing()
    {
        using var w = new ServiceWorld();
        var menu = MakeMenu(w);
        // The ad has been requested but has not finished loading, so the press is ignored.
        menu.ads.UserChoseToWatchAd();
        Assert.Equal(0, menu.ad.showCalls);

        menu.ad.FailLoading("no fill");
        menu.ads.UserChoseToWatchAd();
        Assert.Equal(0, menu.ad.showCalls);
        // The element was never hidden, because only a finished load hides it.
        Assert.True(menu.adElement.activeSelf);
        // No second load is asked for after a failure.
        Assert.Equal(1, menu.ad.loadRequests);
    }

    [Fact]
    public void A_whole_cycle_pays_100_towercash_and_1_energy_once_and_shows_the_ad_element_again()
    {
        using var w = new ServiceWorld();
        using var log = Log.Capture();
        var menu = MakeMenu(w);
        // Balances that are not zero show that the reward is added, not assigned: 40 + 100 = 140
        // and 2 + 1 = 3.
        menu.market.towercash = 40f;
        menu.market.energy = 2f;

        menu.ad.FinishLoading();
        // The element goes away once the ad is ready and returns when the ad closes.
        Assert.False(menu.adElement.activeSelf);
        menu.ads.UserChoseToWatchAd();
        Assert.Equal(1, menu.ad.showCalls);
        // Showing uses up the loaded ad, which is why a later press cannot show it again.
        Assert.False(menu.ad.IsLoaded());
        menu.ad.Open();
        Assert.True(log.Contains(LogLevel.Info, "HandleRewardedAdOpening event received"));
        Assert.False(menu.claimPanel.activeSelf);
        menu.ad.Earn();
        Assert.True(menu.claimPanel.activeSelf);
        menu.ad.Close();
        Assert.True(menu.adElement.activeSelf);

        // Two presses in one frame: the reward was earned once, so it pays once.
        menu.ads.ReklamOduluAl();
        menu.ads.ReklamOduluAl();
        Assert.False(menu.claimPanel.activeSelf);
        Assert.Equal(140f, menu.market.towercash);
        Assert.Equal(3f, menu.market.energy);

        // The stored balances are read after a frame, unlike the market fields, which change
        // within the claim itself.
        w.Step();
        var store = PreferencesStore.Of(w.world);
        Assert.Equal(140f, store.GetFloat("dollarim"));
        Assert.Equal(3f, store.GetFloat("energim"));

        // The ad was shown; the watch control does nothing more in this scene.
        menu.ads.UserChoseToWatchAd();
        Assert.Equal(1, menu.ad.showCalls);
    }

    [Fact]
    public void A_claim_without_an_earned_reward_pays_nothing()
    {
        using var w = new ServiceWorld();
        var menu = MakeMenu(w);
        menu.market.towercash = 5f;
        // No Earn came before this, so nothing is owed and both balances stay as they were.
        menu.ads.ReklamOduluAl();
        Assert.Equal(5f, menu.market.towercash);
        Assert.Equal(0f, menu.market.energy);
    }

    [Fact]
    public void An_ad_that_fails_to_show_is_only_logged_with_the_clients_message()
    {
        using var w = new ServiceWorld();
        using var log = Log.Capture();
        var menu = MakeMenu(w);
        menu.ad.FinishLoading();
        menu.ads.UserChoseToWatchAd();
        menu.ad.FailShowing("the card could not open");
        Assert.True(log.Contains(LogLevel.Info, "HandleRewardedAdFailedToShow event received with message: the card could not open"));
        // Failing to show earns nothing, so the claim panel stays closed and the market unpaid.
        Assert.False(menu.claimPanel.activeSelf);
        Assert.Equal(0f, menu.market.towercash);
    }

    [Fact]
    public void Events_after_the_scene_is_gone_reach_nothing()
    {
        using var w = new ServiceWorld();
        var menu = MakeMenu(w);
        // The test keeps its references to the component and the ad, so it can still raise events
        // and read the count after both objects are destroyed.
        EngineObject.Destroy(menu.ads.sceneObject);
        EngineObject.Destroy(menu.claimPanel);
        w.Step();
        menu.ad.Earn();
        menu.ad.Close();
        Assert.Equal(0, menu.ads.rewardsOwed);
    }
}
