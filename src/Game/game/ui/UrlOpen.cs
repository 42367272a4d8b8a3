using Bastionfall.Engine;

namespace TowerDefense.UI;

/// <summary>Opens an address handed over by a control with the desktop's default handler.</summary>
public class UrlOpen : Behaviour
{
    public void OpenUrl(string url) => OpenAddress(url);

    /// <summary>Hands a web or mail address to the platform; anything else is refused and logged.</summary>
    public static void OpenAddress(string address)
    {
        if (string.IsNullOrEmpty(address) || !LinkSettings.IsWebOrMail(address))
        {
            Log.Warning("[UI] Not opening an address that is not a web or mail address.");
            return;
        }
        var opener = World.current.platform.addressOpener;
        if (opener is null || !opener.Open(address))
            Log.Warning($"[UI] Could not open {address}");
    }
}
