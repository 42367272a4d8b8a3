using Bastionfall.Engine;
using Bastionfall.Engine.Audio;

/// <summary>
/// The base-upgrade page: eight upgrades bought with `energy`; each one bought switches on its
/// unit or tower object and its panel, every frame from then on.
/// </summary>
public sealed class UpgradeBase : Behaviour
{
    static readonly float[] s_Prices = { 75f, 30f, 100f, 50f, 100f, 200f, 80f, 200f };

    static readonly string[] s_Keys =
        { "qpanelimiz0", "qpanelimiz1", "qpanelimiz2", "qpanelimiz3", "qpanelimiz4", "qpanelimiz5", "qpanelimiz6", "qpanelimiz7" };

    public int target = 70;
    public Market m;

    public SceneObject RifleSoldier3;
    public SceneObject CrouchSoldier1;
    public SceneObject SoldierTruck;
    public SceneObject GunTower;
    public SceneObject EnergyTower;
    public SceneObject SuperTower;
    public SceneObject LaserTower2;
    public SceneObject SoldierTower4;

    public SceneObject Panel0;
    public SceneObject Panel1;
    public SceneObject Panel2;
    public SceneObject Panel3;
    public SceneObject Panel4;
    public SceneObject Panel5;
    public SceneObject Panel6;
    public SceneObject Panel7;

    public float panelismi0;
    public float panelismi1;
    public float panelismi2;
    public float panelismi3;
    public float panelismi4;
    public float panelismi5;
    public float panelismi6;
    public float panelismi7;

    public AudioSource SesKaynak;
    public AudioClip cashSound;

    /// <summary>The price in `energy` of upgrade <paramref name="k"/> (0..7).</summary>
    public static float PriceOf(int k) => s_Prices[k];

    /// <summary>The preference key of upgrade <paramref name="k"/> (0..7).</summary>
    public static string KeyOf(int k) => s_Keys[k];

    protected override void OnStart()
    {
        base.OnStart();
        World.current.time.vSync = false;
        SesKaynak = sceneObject.GetComponent<AudioSource>();
        var store = PreferencesStore.Of(World.current);
        for (var k = 0; k < 8; k++)
            FlagOf(k) = store.GetFloat(s_Keys[k]);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        var time = World.current.time;
        if (time.targetFrameRate != target)
            time.targetFrameRate = target;
        for (var k = 0; k < 8; k++)
        {
            if (FlagOf(k) != 1f)
                continue;
            PanelOf(k)?.SetActive(true);
            ObjectOf(k)?.SetActive(true);
        }
    }

    public void Buy0() => Buy(0);
    public void Buy1() => Buy(1);
    public void Buy2() => Buy(2);
    public void Buy3() => Buy(3);
    public void Buy4() => Buy(4);
    public void Buy5() => Buy(5);
    public void Buy6() => Buy(6);
    public void Buy7() => Buy(7);

    /// <summary>Clears the eight flags in memory (the stored ones keep their values).</summary>
    public void ilkgiris()
    {
        for (var k = 0; k < 8; k++)
            FlagOf(k) = 0f;
    }

    void Buy(int k)
    {
        ref var flag = ref FlagOf(k);
        var price = s_Prices[k];
        // What is owned is not sold again.
        if (flag == 1f || !(m.energy >= price))
            return;
        if (EngineObject.IsAlive(SesKaynak))
        {
            SesKaynak.clip = cashSound;
            SesKaynak.Play();
        }
        m.energy -= price;
        flag = 1f;
        PreferencesStore.Of(World.current).SetFloat(s_Keys[k], 1f);
        // The charge goes into the same write as the flag, so a crash cannot keep one without the other.
        m.WriteToStore();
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
            default: throw new ArgumentOutOfRangeException(nameof(k), "There are eight upgrades, 0 to 7.");
        }
    }

    SceneObject PanelOf(int k) => k switch
    {
        0 => Panel0, 1 => Panel1, 2 => Panel2, 3 => Panel3, 4 => Panel4, 5 => Panel5, 6 => Panel6, _ => Panel7,
    };

    SceneObject ObjectOf(int k) => k switch
    {
        0 => RifleSoldier3, 1 => CrouchSoldier1, 2 => SoldierTruck, 3 => GunTower,
        4 => EnergyTower, 5 => SuperTower, 6 => LaserTower2, _ => SoldierTower4,
    };
}
