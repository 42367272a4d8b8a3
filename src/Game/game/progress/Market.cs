using System.Globalization;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.UI;

/// <summary>
/// The shop and the keeper of the two meta balances, `towercash` and `energy`. It reads them and
/// its unlock flags from the preferences store before anything can add to it, and writes them
/// back every frame. Sells levels 2 to 9 and the VIP level, and exchanges cash for energy.
/// </summary>
public sealed class Market : Behaviour
{
    public const string k_TowercashKey = "dollarim";
    public const string k_EnergyKey = "energim";
    public const string k_VipKey = "vippanelismi";
    public const float k_ExchangePrice = 100f;
    public const float k_ExchangeEnergy = 5f;

    static readonly string[] s_LevelKeys =
        { "panelimiz0", "panelimiz1", "panelimiz2", "panelimiz3", "panelimiz4", "panelimiz5", "panelimiz6", "panelimiz7" };

    float m_Towercash;
    float m_Energy;
    bool m_Loaded;

    public UIText towercashtext;
    public UIText energytext;
    public AudioSource SesKaynak;
    public AudioClip cashSound;

    /// <summary>Prices in `towercash` of levels 2..9; element k is level k + 2.</summary>
    public float[] fiyatlar = new float[8];

    /// <summary>Lock overlays of levels 2..9; element k is level k + 2.</summary>
    public SceneObject[] QaraPanel = new SceneObject[8];

    public SceneObject viplevelpanel;
    public float vipfiyat = 3000f;

    public float vippanelismi;
    public float panelismi0;
    public float panelismi1;
    public float panelismi2;
    public float panelismi3;
    public float panelismi4;
    public float panelismi5;
    public float panelismi6;
    public float panelismi7;

    bool m_Shown;
    float m_ShownTowercash;
    float m_ShownEnergy;

    /// <summary>The `towercash` balance. Every source of cash adds here; the stored balance is read first.</summary>
    public float towercash
    {
        get
        {
            EnsureLoaded();
            return m_Towercash;
        }
        set
        {
            EnsureLoaded();
            m_Towercash = value;
        }
    }

    /// <summary>The `energy` balance, read from the store before the first change.</summary>
    public float energy
    {
        get
        {
            EnsureLoaded();
            return m_Energy;
        }
        set
        {
            EnsureLoaded();
            m_Energy = value;
        }
    }

    /// <summary>The flag of level <paramref name="level"/> (2..9): 1 once unlocked.</summary>
    public float LevelFlag(int level) => FlagOf(level - 2);

    protected override void OnCreate()
    {
        base.OnCreate();
        EnsureLoaded();
    }

    protected override void OnStart()
    {
        base.OnStart();
        SesKaynak = sceneObject.GetComponent<AudioSource>();
    }

    // Read before any other component can add to the balances, whatever order the scene starts in.
    void EnsureLoaded()
    {
        if (m_Loaded)
            return;
        m_Loaded = true;
        var store = PreferencesStore.Of(World.current);
        m_Towercash = store.GetFloat(k_TowercashKey);
        m_Energy = store.GetFloat(k_EnergyKey);
        vippanelismi = store.GetFloat(k_VipKey);
        for (var k = 0; k < 8; k++)
            FlagOf(k) = store.GetFloat(s_LevelKeys[k]);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        WriteToStore();
        ShowBalances();
        if (vippanelismi == 1f && viplevelpanel is not null)
            viplevelpanel.SetActive(false);
        for (var k = 0; k < 8; k++)
        {
            if (FlagOf(k) == 1f && QaraPanel is not null && k < QaraPanel.Length && QaraPanel[k] is not null)
                QaraPanel[k].SetActive(false);
        }
    }

    /// <summary>
    /// Writes the balances and unlock flags to the preferences store now. The shop does this every
    /// frame; a purchase that stores its own flag calls it too, so the charge and the flag reach
    /// the same write.
    /// </summary>
    public void WriteToStore()
    {
        EnsureLoaded();
        var store = PreferencesStore.Of(World.current);
        store.SetFloat(k_TowercashKey, m_Towercash);
        store.SetFloat(k_EnergyKey, m_Energy);
        store.SetFloat(k_VipKey, vippanelismi);
        for (var k = 0; k < 8; k++)
            store.SetFloat(s_LevelKeys[k], FlagOf(k));
    }

    void ShowBalances()
    {
        // PERF: a balance becomes text only when it changed.
        if (m_Shown && m_ShownTowercash.Equals(m_Towercash) && m_ShownEnergy.Equals(m_Energy))
            return;
        m_Shown = true;
        m_ShownTowercash = m_Towercash;
        m_ShownEnergy = m_Energy;
        if (towercashtext is not null)
            towercashtext.text = m_Towercash.ToString(CultureInfo.CurrentCulture);
        if (energytext is not null)
            energytext.text = m_Energy.ToString(CultureInfo.CurrentCulture);
    }

    public void unlocklevel2() => Unlock(0);
    public void unlocklevel3() => Unlock(1);
    public void unlocklevel4() => Unlock(2);
    public void unlocklevel5() => Unlock(3);
    public void unlocklevel6() => Unlock(4);
    public void unlocklevel7() => Unlock(5);
    public void unlocklevel8() => Unlock(6);
    public void unlocklevel9() => Unlock(7);

    public void unlockviplevel() => Buy(ref vippanelismi, vipfiyat);

    /// <summary>100 `towercash` for 5 `energy`, when the player has the cash.</summary>
    public void ExchangeMoney()
    {
        if (!(towercash >= k_ExchangePrice))
            return;
        m_Towercash -= k_ExchangePrice;
        m_Energy += k_ExchangeEnergy;
        PlayCashSound();
    }

    void Unlock(int k) => Buy(ref FlagOf(k), fiyatlar[k]);

    void Buy(ref float flag, float price)
    {
        // What is owned is not sold again.
        if (flag == 1f || !(towercash >= price))
            return;
        flag = 1f;
        PlayCashSound();
        m_Towercash -= price;
    }

    void PlayCashSound()
    {
        if (!EngineObject.IsAlive(SesKaynak))
            return;
        SesKaynak.clip = cashSound;
        SesKaynak.Play();
    }

    ref float FlagOf(int k)
    {
        switch (k)
        {
            case 0: return ref panelismi0;
            case 1: return ref panelismi1;
            case 2: return ref panelismi2;
            case 3: return ref panelismi3;
            case 4: return ref panelismi4;
            case 5: return ref panelismi5;
            case 6: return ref panelismi6;
            case 7: return ref panelismi7;
            default: throw new ArgumentOutOfRangeException(nameof(k), "Levels 2 to 9 have unlock flags.");
        }
    }
}
