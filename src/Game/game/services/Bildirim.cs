using Bastionfall.Engine;
using Bastionfall.Engine.Platform;

/// <summary>
/// Registers with the push-messaging client for the device's token. The token is never logged;
/// incoming messages are logged by sender only when the settings ask for it.
/// </summary>
public sealed class Bildirim : Behaviour
{
    /// <summary>Read from the data folder when left unset.</summary>
    public ServiceSettings settings;

    IPushClient m_Client;
    EventHandler<PushTokenEventArgs> m_OnToken;
    EventHandler<PushMessageEventArgs> m_OnMessage;

    protected override void OnStart()
    {
        base.OnStart();
        m_Client = World.current.platform.push;
        if (m_Client is null)
        {
            Log.Info("[PUSH] No push-messaging client on this machine.");
            return;
        }
        settings ??= ServiceSettings.Load(World.current.platform.directories.data);
        m_OnToken = OnTokenReceived;
        m_OnMessage = OnMessageReceived;
        m_Client.tokenReceived += m_OnToken;
        m_Client.messageReceived += m_OnMessage;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Client is null || m_OnToken is null)
            return;
        m_Client.tokenReceived -= m_OnToken;
        m_Client.messageReceived -= m_OnMessage;
    }

    public void OnTokenReceived(object sender, PushTokenEventArgs token) => Log.Info("Hazir olan mesajlar ");

    public void OnMessageReceived(object sender, PushMessageEventArgs GelenMesage)
    {
        if (settings is { logPushMessages: true })
            Log.Info("Bildirim Geldi: " + GelenMesage?.message?.from);
    }
}
