using Bastionfall.Engine;
using Bastionfall.Engine.Platform;

/// <summary>
/// A rewarded advertisement for the menu: loads one ad when the scene starts, shows it when the
/// player asks, and opens the claim panel once the ad reports the reward earned. The claim pays
/// 100 `towercash` and 1 `energy` into the scene's `Market`.
/// </summary>
public sealed class RewardAds : Behaviour
{
    public const float k_RewardTowercash = 100f;
    public const float k_RewardEnergy = 1f;

    public IRewardedAd rewardedAd;

    /// <summary>The claim panel, shown when the reward was earned.</summary>
    public SceneObject reklam;

    /// <summary>The menu's ad element: hidden while an ad is ready, shown when none is.</summary>
    public SceneObject mainmenureklam;

    public Market m;

    /// <summary>Read from the data folder when left unset.</summary>
    public ServiceSettings settings;

    // Earned rewards not yet claimed: a claim pays only against one, so two presses in a frame pay once.
    int m_RewardsOwed;

    EventHandler<EventArgs> m_Loaded;
    EventHandler<AdErrorEventArgs> m_FailedToLoad;
    EventHandler<EventArgs> m_Opening;
    EventHandler<AdErrorEventArgs> m_FailedToShow;
    EventHandler<AdRewardEventArgs> m_Earned;
    EventHandler<EventArgs> m_Closed;

    public int rewardsOwed => m_RewardsOwed;

    protected override void OnStart()
    {
        base.OnStart();
        var client = World.current.platform.ads;
        if (client is null)
        {
            Log.Warning("[ADS] No advertising client on this machine; the watch control does nothing.");
            return;
        }
        settings ??= ServiceSettings.Load(World.current.platform.directories.data);
        client.Initialize(static _ => { });
        rewardedAd = client.CreateRewardedAd(settings.adUnitId);
        m_Loaded = HandleRewardedAdLoaded;
        m_FailedToLoad = HandleRewardedAdFailedToLoad;
        m_Opening = HandleRewardedAdOpening;
        m_FailedToShow = HandleRewardedAdFailedToShow;
        m_Earned = HandleUserEarnedReward;
        m_Closed = HandleRewardedAdClosed;
        rewardedAd.loaded += m_Loaded;
        rewardedAd.failedToLoad += m_FailedToLoad;
        rewardedAd.opening += m_Opening;
        rewardedAd.failedToShow += m_FailedToShow;
        rewardedAd.userEarnedReward += m_Earned;
        rewardedAd.closed += m_Closed;
        rewardedAd.Load(AdRequest.Default());
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The client may outlive the scene; its late events must not reach destroyed objects.
        if (rewardedAd is null || m_Loaded is null)
            return;
        rewardedAd.loaded -= m_Loaded;
        rewardedAd.failedToLoad -= m_FailedToLoad;
        rewardedAd.opening -= m_Opening;
        rewardedAd.failedToShow -= m_FailedToShow;
        rewardedAd.userEarnedReward -= m_Earned;
        rewardedAd.closed -= m_Closed;
    }

    public void HandleRewardedAdLoaded(object sender, EventArgs args) => SetActive(mainmenureklam, false);

    public void HandleRewardedAdFailedToLoad(object sender, AdErrorEventArgs args) => SetActive(mainmenureklam, true);

    public void HandleRewardedAdOpening(object sender, EventArgs args) => Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object sender, AdErrorEventArgs args) =>
        Log.Info("HandleRewardedAdFailedToShow event received with message: " + args?.message);

    public void HandleUserEarnedReward(object sender, AdRewardEventArgs args)
    {
        m_RewardsOwed++;
        SetActive(reklam, true);
    }

    public void HandleRewardedAdClosed(object sender, EventArgs args) => SetActive(mainmenureklam, true);

    /// <summary>The watch control: shows the ad if one is loaded, else nothing.</summary>
    public void UserChoseToWatchAd()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded())
            rewardedAd.Show();
    }

    /// <summary>The claim control: pays one earned reward and hides the claim panel.</summary>
    public void ReklamOduluAl()
    {
        SetActive(reklam, false);
        if (m_RewardsOwed <= 0)
            return;
        m_RewardsOwed--;
        m.towercash += k_RewardTowercash;
        m.energy += k_RewardEnergy;
    }

    static void SetActive(SceneObject obj, bool active)
    {
        if (EngineObject.IsAlive(obj))
            obj.SetActive(active);
    }
}
