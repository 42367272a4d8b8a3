/*
 * Gives tests advertising, push and share services they drive by hand. Calls from the game are
 * only counted or recorded, apart from initialisation, which answers at once; ad and push events
 * fire when the test calls the matching method. A test takes an ad from the client's list, then
 * plays out its loading, showing and reward in whatever order it wants. Handlers run synchronously
 * on the calling thread, before that call returns.
 */
namespace Bastionfall.Engine.Platform;

/// <summary>An advertising client whose ads do only what the caller scripts (tests).</summary>
public sealed class ScriptedAdClient : IRewardedAdClient
{
    public int initializeCalls { get; private set; }
    public List<ScriptedRewardedAd> ads { get; } = new();

    public void Initialize(Action<AdInitStatus> done)
    {
        initializeCalls++;
        // Runs before Initialize returns, so the callback may already create ads.
        done?.Invoke(AdInitStatus.Ready);
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        var ad = new ScriptedRewardedAd(adUnitId);
        ads.Add(ad);
        return ad;
    }
}

/// <summary>A rewarded ad that raises each event when the script says so.</summary>
public sealed class ScriptedRewardedAd : IRewardedAd
{
    bool m_Loaded;

    public ScriptedRewardedAd(string adUnitId) => this.adUnitId = adUnitId;

    public string adUnitId { get; }
    public int loadRequests { get; private set; }
    public int showCalls { get; private set; }

    public event EventHandler<EventArgs> loaded;
    public event EventHandler<AdErrorEventArgs> failedToLoad;
    public event EventHandler<EventArgs> opening;
    public event EventHandler<AdErrorEventArgs> failedToShow;
    public event EventHandler<AdRewardEventArgs> userEarnedReward;
    public event EventHandler<EventArgs> closed;

    public void Load(AdRequest request) => loadRequests++;

    public bool IsLoaded() => m_Loaded;

    public void Show()
    {
        showCalls++;
        // Cleared even if nothing was loaded, so another FinishLoading is needed before IsLoaded
        // is true again.
        m_Loaded = false;
    }

    public void FinishLoading()
    {
        // Set before the event: a handler that calls Show at once must leave the ad unloaded, not
        // have the flag set again afterwards.
        m_Loaded = true;
        loaded?.Invoke(this, EventArgs.Empty);
    }

    public void FailLoading(string message) => failedToLoad?.Invoke(this, new AdErrorEventArgs(message));

    public void Open() => opening?.Invoke(this, EventArgs.Empty);

    public void FailShowing(string message) => failedToShow?.Invoke(this, new AdErrorEventArgs(message));

    /// <summary>
    /// Independent of Show and not limited: two calls raise two rewards.
    /// </summary>
    public void Earn(double amount = 1, string type = "reward") => userEarnedReward?.Invoke(this, new AdRewardEventArgs(amount, type));

    public void Close() => closed?.Invoke(this, EventArgs.Empty);
}

/// <summary>A push client that delivers the tokens and messages the caller hands it (tests).</summary>
public sealed class ScriptedPushClient : IPushClient
{
    public event EventHandler<PushTokenEventArgs> tokenReceived;
    public event EventHandler<PushMessageEventArgs> messageReceived;

    /// <summary>
    /// An event without subscribers is null, so this turns false again once the last listener
    /// leaves.
    /// </summary>
    public bool hasTokenListener => tokenReceived is not null;
    public bool hasMessageListener => messageReceived is not null;

    /// <summary>
    /// Without a listener the token is dropped, not kept for later subscribers.
    /// </summary>
    public void SendToken(string token) => tokenReceived?.Invoke(this, new PushTokenEventArgs(token));

    public void SendMessage(PushMessage message) => messageReceived?.Invoke(this, new PushMessageEventArgs(message));
}

/// <summary>A share sheet that keeps every request and opens nothing.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public List<ShareRequest> requests { get; } = new();

    /// <summary>
    /// Keeps the reference, so later changes to the request show here too.
    /// </summary>
    public void Share(ShareRequest request) => requests.Add(request);
}
