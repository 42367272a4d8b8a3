using Bastionfall.Engine;
using Bastionfall.Engine.Platform;

namespace Bastionfall.Desktop;

/// <summary>
/// One rewarded ad of the desktop client: loads after a delay (or fails to fill), then, shown,
/// plays the sponsored card; the reward is earned when its countdown ends, and the ad closes with
/// the card's close button. Shown at most once. Every event is raised from the client's frame tick.
/// </summary>
sealed class SponsoredAd : IRewardedAd
{
    enum State
    {
        Idle,
        Loading,
        Loaded,
        NotFilled,
        Showing,
        Done,
    }

    readonly World m_World;
    readonly ServiceSettings m_Settings;
    State m_State;
    float m_Timer;
    SponsoredCard m_Card;
    bool m_Earned;
    bool m_OpenPending;
    bool m_ClosePending;
    string m_ShowFailure;

    public SponsoredAd(World world, ServiceSettings settings, string adUnitId)
    {
        m_World = world;
        m_Settings = settings;
        this.adUnitId = adUnitId;
    }

    public string adUnitId { get; }

    public event EventHandler<EventArgs> loaded;
    public event EventHandler<AdErrorEventArgs> failedToLoad;
    public event EventHandler<EventArgs> opening;
    public event EventHandler<AdErrorEventArgs> failedToShow;
    public event EventHandler<AdRewardEventArgs> userEarnedReward;
    public event EventHandler<EventArgs> closed;

    public void Load(AdRequest request)
    {
        if (m_State is State.Showing or State.Done)
            return;
        m_State = State.Loading;
        m_Timer = m_Settings.adLoadDelay;
    }

    public bool IsLoaded() => m_State == State.Loaded;

    public void Show()
    {
        if (m_State != State.Loaded)
        {
            m_ShowFailure = m_State == State.Done || m_State == State.Showing ? "this ad was already shown" : "no ad is loaded";
            return;
        }
        m_State = State.Showing;
        m_Timer = m_Settings.adWatchSeconds;
        m_Card = new SponsoredCard(m_World, adUnitId, () => m_ClosePending = true);
        m_OpenPending = true;
    }

    /// <summary>One frame of real time.</summary>
    public void Tick(float realDelta)
    {
        if (m_ShowFailure is not null)
        {
            var message = m_ShowFailure;
            m_ShowFailure = null;
            failedToShow?.Invoke(this, new AdErrorEventArgs(message));
        }
        switch (m_State)
        {
            case State.Loading:
                m_Timer -= realDelta;
                if (m_Timer > 0f)
                    break;
                if (m_World.random.value < m_Settings.adFillRate)
                {
                    m_State = State.Loaded;
                    loaded?.Invoke(this, EventArgs.Empty);
                }
                else
                {
                    m_State = State.NotFilled;
                    failedToLoad?.Invoke(this, new AdErrorEventArgs("no sponsored card to show right now"));
                }
                break;
            case State.Showing:
                TickShowing(realDelta);
                break;
        }
    }

    void TickShowing(float realDelta)
    {
        if (m_OpenPending)
        {
            m_OpenPending = false;
            opening?.Invoke(this, EventArgs.Empty);
        }
        if (!m_Earned)
        {
            m_Timer -= realDelta;
            m_Card.Countdown(m_Timer);
            if (m_Timer <= 0f)
            {
                m_Earned = true;
                m_Card.Finished();
                userEarnedReward?.Invoke(this, new AdRewardEventArgs(1, "reward"));
            }
        }
        else
            m_Card.Animate();
        // A scene load takes the card with it; the ad is closed all the same.
        if (m_ClosePending || !m_Card.alive)
        {
            m_Card.Remove();
            m_State = State.Done;
            closed?.Invoke(this, EventArgs.Empty);
        }
    }
}
