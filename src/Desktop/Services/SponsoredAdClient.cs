using Bastionfall.Engine;
using Bastionfall.Engine.Platform;

namespace Bastionfall.Desktop;

/// <summary>
/// The desktop's rewarded advertising: no network, just the game's own sponsored card. A load
/// takes the configured delay and fills at the configured rate, so a player sees both the offer
/// and its absence.
/// </summary>
sealed class SponsoredAdClient : IRewardedAdClient
{
    readonly World m_World;
    readonly ServiceSettings m_Settings;
    readonly List<SponsoredAd> m_Ads = new();
    readonly List<Action<AdInitStatus>> m_Initialising = new();

    public SponsoredAdClient(World world, ServiceSettings settings)
    {
        m_World = world;
        m_Settings = settings;
        ServiceTicker.Of(world).Add(Tick);
    }

    public void Initialize(Action<AdInitStatus> done)
    {
        if (done is not null)
            m_Initialising.Add(done);
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        var ad = new SponsoredAd(m_World, m_Settings, adUnitId);
        m_Ads.Add(ad);
        return ad;
    }

    void Tick(float realDelta)
    {
        // Completion is told on the frame after the call, as an outside client would.
        for (var i = 0; i < m_Initialising.Count; i++)
            m_Initialising[i](AdInitStatus.Ready);
        m_Initialising.Clear();
        // Ads stay ticked once done: a late show still has its failure to tell.
        for (var i = 0; i < m_Ads.Count; i++)
            m_Ads[i].Tick(realDelta);
    }
}
