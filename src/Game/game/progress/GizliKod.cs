using Bastionfall.Engine;

/// <summary>
/// The hidden grant panel: twenty taps on a hidden control open a login; the three configured
/// values open the grant panel, whose buttons add fixed amounts to the scene's `Market`.
/// </summary>
public sealed class GizliKod : Behaviour
{
    public const int k_TapsToOpen = 20;

    public SceneObject gizlipanel;
    public SceneObject gizlipanel2;
    public Market m;
    public int reqem;

    /// <summary>What the account-name, password and date-code fields hold; the page keeps them in step.</summary>
    public string kullaniciadi = "";
    public string sifre = "";
    public string dogumtarixi = "";

    /// <summary>The tint of the three fields' backgrounds: pure red after a refused login.</summary>
    public Color fieldTint = Color.white;

    /// <summary>The expected values; read from the settings when the component starts unless set before.</summary>
    public HiddenPanelSettings settings;

    bool m_LoggedIn;

    /// <summary>True while the grant panel is open after a good login.</summary>
    public bool loggedIn => m_LoggedIn;

    protected override void OnStart()
    {
        base.OnStart();
        settings ??= HiddenPanelSettings.Load(World.current.platform.directories.data);
        reqem = 0;
        gizlipanel?.SetActive(false);
        gizlipanel2?.SetActive(false);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (reqem == k_TapsToOpen && settings.configured)
            gizlipanel?.SetActive(true);
    }

    /// <summary>One tap on the hidden control.</summary>
    public void GizliPaneliAc() => reqem++;

    /// <summary>The login button.</summary>
    public void DaxilOl()
    {
        if (settings is null || !settings.configured || gizlipanel is null || !gizlipanel.activeSelf)
            return;
        if (!settings.Matches(kullaniciadi, sifre, dogumtarixi))
        {
            fieldTint = new Color(1f, 0f, 0f, 1f);
            return;
        }
        reqem = 0;
        m_LoggedIn = true;
        gizlipanel.SetActive(false);
        gizlipanel2?.SetActive(true);
    }

    public void GizliPaneldenCix()
    {
        reqem = 0;
        m_LoggedIn = false;
        gizlipanel?.SetActive(false);
        gizlipanel2?.SetActive(false);
    }

    public void TakeCoin() => GrantEnergy(50f);
    public void TakeCoin1() => GrantEnergy(100f);
    public void TakeCoin2() => GrantEnergy(500f);
    public void TakeCoin3() => GrantEnergy(1000f);
    public void TakeTop1() => GrantCash(100f);
    public void TakeTop2() => GrantCash(500f);
    public void TakeTop3() => GrantCash(1000f);
    public void TakeTop4() => GrantCash(5000f);

    // The grants are the login's whole point; without one they do nothing.
    void GrantEnergy(float amount)
    {
        if (m_LoggedIn)
            m.energy += amount;
    }

    void GrantCash(float amount)
    {
        if (m_LoggedIn)
            m.towercash += amount;
    }
}
