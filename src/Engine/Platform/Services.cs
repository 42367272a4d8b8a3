namespace Bastionfall.Engine.Platform;

// The outside services the game calls: rewarded advertising, push messaging and the share sheet.
// A desktop has none of them, so the desktop host supplies clients of its own that a player can
// use, and tests supply scripted ones. Every client raises its events on the main thread, inside
// the frame, since the game's handlers change scene objects.

/// <summary>A rewarded-advertising client: initialised once, then one ad object per ad unit asked for.</summary>
public interface IRewardedAdClient
{
    /// <summary>Sets the client up; <paramref name="done"/> is called on the main thread once it is ready.</summary>
    void Initialize(Action<AdInitStatus> done);

    /// <summary>A new ad object for the ad unit <paramref name="adUnitId"/>, not yet loaded.</summary>
    IRewardedAd CreateRewardedAd(string adUnitId);
}

public enum AdInitStatus
{
    Ready,
    Unavailable,
}

/// <summary>
/// One rewarded ad. Loading happens in the background and ends in <see cref="loaded"/> or
/// <see cref="failedToLoad"/>; showing it raises <see cref="opening"/>, <see cref="userEarnedReward"/>
/// when the player has watched enough, and <see cref="closed"/>, or <see cref="failedToShow"/>.
/// Each event is raised once per occurrence.
/// </summary>
public interface IRewardedAd
{
    event EventHandler<EventArgs> loaded;
    event EventHandler<AdErrorEventArgs> failedToLoad;
    event EventHandler<EventArgs> opening;
    event EventHandler<AdErrorEventArgs> failedToShow;
    event EventHandler<AdRewardEventArgs> userEarnedReward;
    event EventHandler<EventArgs> closed;

    void Load(AdRequest request);

    /// <summary>True once loaded and not yet shown.</summary>
    bool IsLoaded();

    void Show();
}

/// <summary>What an ad is asked for with; the game only ever sends the default one.</summary>
public sealed class AdRequest
{
    AdRequest()
    {
    }

    public static AdRequest Default() => new();
}

public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(string message) => this.message = message ?? "";

    public string message { get; }
}

public sealed class AdRewardEventArgs : EventArgs
{
    public AdRewardEventArgs(double amount, string type)
    {
        this.amount = amount;
        this.type = type ?? "";
    }

    public double amount { get; }
    public string type { get; }
}

/// <summary>A push-messaging client: the device's registration token and the messages sent to it.</summary>
public interface IPushClient
{
    /// <summary>
    /// Raised when the token is ready or changes; a listener that subscribes after it was ready
    /// hears it once on the next frame.
    /// </summary>
    event EventHandler<PushTokenEventArgs> tokenReceived;

    event EventHandler<PushMessageEventArgs> messageReceived;
}

public sealed class PushTokenEventArgs : EventArgs
{
    public PushTokenEventArgs(string token) => this.token = token;

    /// <summary>The registration token. It identifies the device to the sender: never log it.</summary>
    public string token { get; }

    public override string ToString() => "push token";
}

public sealed class PushMessage
{
    public PushMessage(string from, string title, string body)
    {
        this.from = from ?? "";
        this.title = title ?? "";
        this.body = body ?? "";
    }

    public string from { get; }
    public string title { get; }
    public string body { get; }
}

public sealed class PushMessageEventArgs : EventArgs
{
    public PushMessageEventArgs(PushMessage message) => this.message = message;

    public PushMessage message { get; }
}

/// <summary>The share sheet: opens the platform's share dialog for a request and returns at once.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}

/// <summary>What is handed to the share sheet: files, a subject and a text.</summary>
public sealed class ShareRequest
{
    readonly List<string> m_Files = new();
    readonly IShareSheet m_Sheet;

    public ShareRequest(IShareSheet sheet) => m_Sheet = sheet ?? throw new ArgumentNullException(nameof(sheet));

    public IReadOnlyList<string> files => m_Files;
    public string subject { get; private set; } = "";
    public string text { get; private set; } = "";

    public ShareRequest AddFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        m_Files.Add(path);
        return this;
    }

    public ShareRequest SetSubject(string value)
    {
        subject = value ?? "";
        return this;
    }

    public ShareRequest SetText(string value)
    {
        text = value ?? "";
        return this;
    }

    public void Share() => m_Sheet.Share(this);
}
