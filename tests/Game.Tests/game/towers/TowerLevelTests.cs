/*
 * Checks what a built TowerLevel reports about its parts: its affectors, radius rings, damage per
 * second and build effect, and that killing a level kills its tower. Each test calls
 * LevelFixture.Build, prepares a template and turns it into a tower with Build, then reads
 * currentTowerLevel. Parts must be added to the template before Build, because the level looks up
 * its affectors once and keeps the result.
 */
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Game.Level;
using TowerDefense.Affectors;
using TowerDefense.Towers;
using TowerDefense.Towers.Projectiles;
using static Bastionfall.Game.Tests.Game.Towers.Affectors.AffectorFixture;
using Xunit;
using static Bastionfall.Game.Tests.Game.Towers.TowerFixture;

namespace Bastionfall.Game.Tests.Game.Towers;

public sealed class TowerLevelTests : IDisposable
{
    readonly GameTestWorld m_Tw = new(seed: 8);

    public void Dispose() => m_Tw.Dispose();

    [Fact]
    public void A_level_finds_its_affectors_in_hierarchy_order_skipping_inactive_objects_and_keeps_the_list()
    {
        LevelFixture.Build();
        var template = Template("mortar", new LevelValues(100));
        // Extra parts are hung on the level template, so the tower built from it receives copies.
        // They follow the turret that Template already added, which sets the expected order.
        var root = template.levels[0].sceneObject;
        var hidden = new SceneObject("spare barrel", root.transform);
        hidden.AddComponent<ProbeAffector>();
        hidden.SetActive(false);
        new SceneObject("second barrel", root.transform).AddComponent<ProbeAffector>();

        var tower = Build(template);
        var level = tower.currentTowerLevel;
        var found = level.Affectors;

        Assert.Equal(new[] { "turret", "second barrel" }, found.Select(a => a.name));
        // Initialised once as part of building the tower, although the test never calls Initialize
        // on it.
        Assert.Equal(1, ((ProbeAffector)found[1]).initializations);
        Assert.Equal(0, ((ProbeAffector)hidden.GetComponent<ProbeAffector>()).initializations);
        // The same array comes back on each read, so a caller that changed it would change the
        // level's own list.
        Assert.Same(found, level.Affectors);

        // Looked up once: a part added later is not a working part of this level.
        new SceneObject("late barrel", level.transform).AddComponent<ProbeAffector>();
        Assert.Equal(2, level.Affectors.Length);
    }

    [Fact]
    public void Radius_rings_come_from_the_affectors_that_describe_one_in_a_new_list_each_time()
    {
        LevelFixture.Build();
        var template = Template("frost", new LevelValues(100));
        // Comes after the probe on the turret child, so it is found at Affectors[1]. The probe
        // describes no ring and is left out.
        new SceneObject("ring", template.levels[0].transform).AddComponent<RingAffector>();
        var level = Build(template).currentTowerLevel;

        var rings = level.GetRadiusVisualizers();

        Assert.Single(rings);
        Assert.Same(level.Affectors[1], rings[0]);
        // Unlike Affectors, each call builds a separate list.
        Assert.NotSame(rings, level.GetRadiusVisualizers());
    }

    [Fact]
    public void Attack_and_slow_parts_describe_their_rings_by_their_range_and_colour()
    {
        LevelFixture.Build();
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0f, 1f);
        var template = TemplateWith("twin", (root, _) =>
        {
            AttackPart(root, radius: 4f, color: red);
            SlowPart(root, 2.5f, 0.5f, blue);
            // An affector without a ring: it counts among the three affectors but adds nothing to
            // the two rings.
            new SceneObject("crank", root.transform).AddComponent<CurrencyAffector>();
        }, new LevelValues(100));
        var level = Build(template).currentTowerLevel;

        var rings = level.GetRadiusVisualizers();

        Assert.Equal(3, level.Affectors.Length);
        Assert.Equal(new[] { (4f, red), (2.5f, blue) }, rings.Select(r => (r.effectRadius, r.effectColor)));
        // Each ring hands out the targetter of the affector it came from, so the rings follow the
        // order of the affectors.
        Assert.Same(((AttackAffector)level.Affectors[0]).towerTargetter, rings[0].targetter);
        Assert.Same(((SlowAffector)level.Affectors[1]).towerTargetter, rings[1].targetter);
    }

    [Fact]
    public void Damage_per_second_adds_direct_and_splash_damage_times_fire_rate_of_each_armed_attack()
    {
        LevelFixture.Build();
        var shell = SceneObject.CreateTemplate("shell");
        shell.AddComponent<Damager>().damage = 10f;
        shell.AddComponent<SplashDamager>().damageAmount = 5f;
        var dart = SceneObject.CreateTemplate("dart");
        dart.AddComponent<Damager>().damage = 4f;
        var blank = SceneObject.CreateTemplate("blank");
        var template = TemplateWith("battery", (root, _) =>
        {
            AttackPart(root, fireRate: 2f, projectile: shell);
            AttackPart(root, fireRate: 0.5f, projectile: dart);
            AttackPart(root, fireRate: 9f, projectile: blank);
            SlowPart(root, 2f, 0.5f);
        }, new LevelValues(100));

        // The shell gives (10 + 5) * 2 = 30 and the dart 4 * 0.5 = 2. The blank carries no damage,
        // so its fire rate of 9 adds nothing, and neither does the slow part: 32 in all.
        Assert.Equal(32f, Build(template).currentTowerLevel.GetTowerDps(), 4);
    }

    [Fact]
    public void The_build_effect_is_copied_once_under_the_level_when_it_first_runs()
    {
        LevelFixture.Build();
        var template = Template("mortar", new LevelValues(100));
        template.levels[0].buildEffectPrefab = SceneObject.CreateTemplate("dust");
        var level = Build(template).currentTowerLevel;
        // The one child is the turret with the probe; the effect has not been copied yet.
        Assert.Equal(1, level.transform.childCount);

        // Several frames, so that a copy made on every frame would show up as more than two
        // children.
        m_Tw.Step(3);

        Assert.Equal(2, level.transform.childCount);
        Assert.Equal("dust", level.transform.GetChild(1).name);
    }

    [Fact]
    public void Killing_through_the_level_kills_its_tower()
    {
        LevelFixture.Build();
        var tower = Build(Template("mortar", new LevelValues(100)));
        var deaths = 0;
        // Counts the event as well as checking isDead, since a kill passed on twice would leave
        // the same final state.
        tower.died += _ => deaths++;

        tower.currentTowerLevel.Kill();

        Assert.Equal(1, deaths);
        Assert.True(tower.isDead);
    }
}

/// <summary>An affector that describes a reach ring.</summary>
public sealed class RingAffector : TowerDefense.Affectors.Affector, ITowerRadiusProvider
{
    public float effectRadius => 3f;
    public Color effectColor => Color.white;
    /// <summary>
    /// The ring test compares which affector is returned and reads no targetter, so null is enough
    /// here.
    /// </summary>
    public TowerDefense.Targetting.Targetter targetter => null;
}
