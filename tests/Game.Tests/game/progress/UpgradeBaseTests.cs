/*
 * Checks the upgrades of UpgradeBase: what a purchase costs, when it is stored and which objects
 * it switches on. Tests open a ProgressWorld, call Make for a wired component and its Market, then
 * step a frame before looking at active objects. Fields and the Buy methods are reached by name
 * through reflection, so renaming them in UpgradeBase breaks these tests at run time, not at
 * compile time.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Xunit;

namespace Bastionfall.Game.Tests.Progress;

public sealed class UpgradeBaseTests
{
    static (UpgradeBase upgrades, Market market) Make()
    {
        var market = MarketTests.MakeMarket();
        var root = new SceneObject("Base");
        // Kept inactive until the fields below are filled, so the component is switched on fully
        // wired.
        root.SetActive(false);
        root.AddComponent<AudioSource>();
        var u = root.AddComponent<UpgradeBase>();
        u.m = market;
        u.cashSound = new AudioClip();
        // Every public SceneObject field gets its own inactive object, so one found active later
        // was switched on by the component.
        foreach (var f in typeof(UpgradeBase).GetFields().Where(f => f.FieldType == typeof(SceneObject)))
        {
            var o = new SceneObject(f.Name);
            o.SetActive(false);
            f.SetValue(u, o);
        }
        root.SetActive(true);
        return (u, market);
    }

    /// <summary>
    /// Indexed by upgrade number: entry 2, SoldierTruck, belongs to Buy2 and Panel2.
    /// </summary>
    static readonly string[] s_Objects = { "RifleSoldier3", "CrouchSoldier1", "SoldierTruck", "GunTower", "EnergyTower", "SuperTower", "LaserTower2", "SoldierTower4" };

    static SceneObject Field(UpgradeBase u, string name) => (SceneObject)typeof(UpgradeBase).GetField(name)!.GetValue(u);

    [Theory]
    [InlineData(0, 75f)]
    [InlineData(1, 30f)]
    [InlineData(2, 100f)]
    [InlineData(3, 50f)]
    [InlineData(4, 100f)]
    [InlineData(5, 200f)]
    [InlineData(6, 80f)]
    [InlineData(7, 200f)]
    public void Each_upgrade_costs_its_energy_once_is_stored_at_once_and_switches_its_objects_on(int k, float price)
    {
        using var w = new ProgressWorld();
        var (u, market) = Make();
        w.Step();
        var store = PreferencesStore.Of(w.world);
        // One short of the price, for example 74 against 75: no charge and no flag.
        market.energy = price - 1f;
        Buy(u, k);
        Assert.Equal(price - 1f, market.energy);
        Assert.Equal(0f, store.GetFloat("qpanelimiz" + k));

        market.energy = price + 50f;
        Buy(u, k);
        Assert.Equal(50f, market.energy);
        // The flag and the charge are in the store together, before the frame ends.
        Assert.Equal(1f, store.GetFloat("qpanelimiz" + k));
        Assert.Equal(50f, store.GetFloat("energim"));
        Assert.Equal(1, u.GetComponent<AudioSource>().playCount);
        w.Step();
        Assert.True(Field(u, "Panel" + k).activeSelf);
        Assert.True(Field(u, s_Objects[k]).activeSelf);
        Assert.Equal(1, s_Objects.Count(n => Field(u, n).activeSelf));

        // The 50 left would cover the upgrade priced 30 again, so there the unchanged balance
        // proves an owned upgrade is not recharged.
        Buy(u, k);
        Assert.Equal(50f, market.energy);
    }

    static void Buy(UpgradeBase u, int k) => typeof(UpgradeBase).GetMethod("Buy" + k)!.Invoke(u, null);

    [Fact]
    public void Stored_upgrades_are_switched_on_when_the_page_starts_and_the_frame_rate_is_set()
    {
        using var w = new ProgressWorld();
        PreferencesStore.Of(w.world).SetFloat("qpanelimiz2", 1f);
        // Only upgrade 2 comes on below: a stored 0.5 does not count as bought.
        PreferencesStore.Of(w.world).SetFloat("qpanelimiz3", 0.5f);
        var (u, _) = Make();
        w.Step();
        Assert.True(u.SoldierTruck.activeSelf);
        Assert.False(u.GunTower.activeSelf);
        Assert.Equal(70, w.world.time.targetFrameRate);
        Assert.False(w.world.time.vSync);

        // Clears the field in memory but leaves the stored flag at 1.
        u.ilkgiris();
        Assert.Equal(0f, u.panelismi2);
        Assert.Equal(1f, PreferencesStore.Of(w.world).GetFloat("qpanelimiz2"));
    }
}
