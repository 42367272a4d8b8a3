using Bastionfall.Engine;
using Bastionfall.Engine.UI;

namespace Bastionfall.Content.Scenes;

/// <summary>Keeps the hidden panel's three texts in step with its fields, and tints the fields as the panel says.</summary>
public sealed class HiddenPanelFields : Behaviour
{
    public GizliKod code;
    public UITextField account;
    public UITextField password;
    public UITextField dateCode;

    protected override void OnFrame()
    {
        base.OnFrame();
        if (code is null)
            return;
        code.kullaniciadi = account.text;
        code.sifre = password.text;
        code.dogumtarixi = dateCode.text;
        var tint = code.fieldTint == Color.white ? new Color(0.16f, 0.18f, 0.22f) : code.fieldTint;
        account.GetComponent<UIImage>().color = tint;
        password.GetComponent<UIImage>().color = tint;
        dateCode.GetComponent<UIImage>().color = tint;
    }
}
