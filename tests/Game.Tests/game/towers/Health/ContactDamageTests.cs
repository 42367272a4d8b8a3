/*
 * Flies a small shell into a target at the origin and checks who is hurt, by how much, at which
 * point and in what order the events come. DamageFixture builds the target and the shell,
 * PhysicsSteps moves the world on, and RecordingTarget keeps each request as it arrived, so a
 * request can be checked apart from the health it leaves. Handlers and extra components are
 * attached before the steps run, since the hit happens during them.
 */
using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Health;
using Xunit;
using static Bastionfall.Game.Tests.Game.Towers.Health.DamageFixture;

namespace Bastionfall.Game.Tests.Game.Towers.Health;

public sealed class ContactDamageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own world,
    /// and Dispose closes it afterwards.
    /// </summary>
    readonly GameTestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    [Fact]
    public void A_lethal_shell_kills_removes_then_reports_the_hit_and_the_damage()
    {
        // The shell deals 50 to a target with 30, so the events must show health stopping at 0 and
        // not at -20.
        var target = Target(30f);
        var seen = new List<string>();
        var record = target.configuration;
        record.healthChanged += i => seen.Add($"changed {i.oldHealth}->{i.newHealth}");
        record.damaged += i => seen.Add($"damaged {i.oldHealth}->{i.newHealth}");
        target.died += _ => seen.Add("died");
        target.removed += _ => seen.Add("removed");
        target.hit += h => seen.Add($"hit {h.healthChangeInfo.oldHealth}->{h.healthChangeInfo.newHealth}");
        var shell = Shell(50f);
        shell.hasDamaged += _ => seen.Add("has damaged");

        // At 20 units a second and 0.02 s a step the shell covers 0.4 a step. It has to travel
        // 1.4, from X -2 to the touching distance of 0.5 + 0.1, so it arrives in the fourth step
        // and ten leave room to spare.
        m_Tw.PhysicsSteps(10);

        Assert.Equal(new[]
        {
            "changed 30->0", "damaged 30->0", "died", "changed 0->0", "removed", "hit 30->0",
            "has damaged",
        }, seen);
    }

    [Fact]
    public void A_collider_zone_scales_the_damage_and_aims_at_the_mean_contact_point()
    {
        var target = Target(100f, damageScale: 2f);
        // Hears the same collision as the damage zone, which gives the expected aim point without
        // working it out by hand. With a single contact the mean is that contact.
        var contacts = target.sceneObject.AddComponent<ContactPoints>();
        Shell(10f);

        m_Tw.PhysicsSteps(10);

        var request = Assert.Single(target.requests);
        // 10 damage times the zone's scale of 2 makes a request of 20, which leaves 80 of 100.
        Assert.Equal(20f, request.amount);
        Assert.Equal(80f, target.configuration.currentHealth);
        var expected = Assert.Single(contacts.points);
        Assert.Equal(expected, request.point);
        Assert.True(request.point.X < 0f, "the contact lies on the side the shell came from");
    }

    [Fact]
    public void Two_zones_of_one_object_each_take_the_damage_with_their_own_scale()
    {
        var root = new SceneObject("tank");
        // The tank stays inactive until the record, scales and links are set, so its components
        // don't wake half wired.
        root.SetActive(false);
        var target = root.AddComponent<RecordingTarget>();
        target.configuration = new Damageable { maxHealth = 100f, startingHealth = 100f };
        // The fourth step takes the shell from X -0.8 to -0.4. There it is 0.4 from the hull's
        // centre and 0.5 from the turret's, both under the 0.6 at which the spheres touch, so one
        // shell reaches both zones.
        foreach (var (name, scale, z) in new[] { ("hull", 1f, 0f), ("turret", 0.5f, 0.3f) })
        {
            var part = new SceneObject(name, root.transform);
            part.transform.localPosition = new Vector3(0f, 0f, z);
            part.AddComponent<SphereCollider>().radius = 0.5f;
            var zone = part.AddComponent<DamageCollider>();
            zone.damageScale = scale;
            zone.damageableBehaviour = target;
        }
        root.SetActive(true);
        Shell(10f);

        m_Tw.PhysicsSteps(10);

        // Sorting makes the check independent of which zone reports first. The requests are 10 x 1
        // and 10 x 0.5, together 15, hence 85 left.
        Assert.Equal(new[] { 10f, 5f }, target.requests.Select(r => r.amount).OrderByDescending(a => a));
        Assert.Equal(85f, target.configuration.currentHealth);
    }

    [Fact]
    public void A_trigger_zone_damages_at_the_shell_where_it_entered()
    {
        var target = Target(100f, damageScale: 1.5f, trigger: true);
        var shell = Shell(10f);
        var positions = new List<Vector3>();
        shell.hasDamaged += p => positions.Add(p);

        m_Tw.PhysicsSteps(10);

        var request = Assert.Single(target.requests);
        Assert.Equal(15f, request.amount);
        // The shell's own report and the target's request must name the same point, and each must
        // come once.
        Assert.Equal(request.point, Assert.Single(positions));
        // The damager sits inside its own collider, so the closest point is the damager itself.
        Assert.InRange(request.point.X, -0.7f, -0.3f);
        Assert.Equal(0f, request.point.Y);
    }

    /// <summary>
    /// Hostility is read from the shell's side only: enemy against player hurts, the reverse does
    /// not. A missing side on either end counts as hostile.
    /// </summary>
    public static TheoryData<string, string, bool> s_Sides => new()
    {
        // shell side, target side, hurt ("enemy" lists "player"; "player" lists nobody)
        { "enemy", "player", true },
        { "player", "enemy", false },
        { null, "player", true },
        { "player", null, true },
    };

    [Theory]
    [MemberData(nameof(s_Sides))]
    public void The_shells_alignment_decides_and_the_hit_is_reported_either_way(string shellSide, string targetSide,
        bool hurt)
    {
        var player = new SimpleAlignment { name = "player" };
        var enemy = new SimpleAlignment { name = "enemy" };
        enemy.opponents.Add(player);
        // Returns the same instance for the same name, which the Assert.Same on the request relies
        // on; a null name gives no alignment.
        SimpleAlignment Pick(string n) => n switch { "player" => player, "enemy" => enemy, _ => null };

        var target = Target(100f, alignment: Pick(targetSide));
        var hits = 0;
        target.hit += _ => hits++;
        var shell = Shell(25f, Pick(shellSide));
        var reported = 0;
        shell.hasDamaged += _ => reported++;

        m_Tw.PhysicsSteps(10);

        Assert.Equal(hurt ? 75f : 100f, target.configuration.currentHealth);
        // The request reaches the target with the shell's alignment even when no health is lost,
        // so the filtering comes after RecordingTarget has noted it.
        Assert.Same(Pick(shellSide), Assert.Single(target.requests).alignment);
        Assert.Equal(1, hits);
        Assert.Equal(1, reported);
    }

    [Fact]
    public void A_solid_contact_without_a_damager_hurts_nothing()
    {
        var target = Target(100f);
        var damager = Shell(10f);
        // Only the damager component is destroyed; the ball keeps its body and collider and still
        // flies into the target. The frame after it lets the removal take effect before the
        // physics steps.
        EngineObject.Destroy(damager);
        m_Tw.Step();

        m_Tw.PhysicsSteps(10);

        Assert.Empty(target.requests);
        Assert.Equal(100f, target.configuration.currentHealth);
    }

    [Fact]
    public void A_shell_plays_its_collision_effect_where_it_hits_whatever_it_hits()
    {
        var effectTemplate = SceneObject.CreateTemplate("spark");
        var particles = effectTemplate.AddComponent<ParticleSystem>();
        // With playing on enable switched off, a playing spark can only have been started by the
        // hit. The wall carries no health or damage zone, so the effect can't depend on them.
        particles.playOnEnable = false;
        var wall = new SceneObject("wall");
        wall.AddComponent<SphereCollider>().radius = 0.5f;
        var shell = Shell(10f);
        shell.collisionParticles = particles;

        m_Tw.PhysicsSteps(10);

        var sparks = new List<ParticleSystem>();
        SceneObject.FindAll(sparks);
        var spark = Assert.Single(sparks);
        Assert.True(spark.isPlaying);
        Assert.NotSame(particles, spark);
        Assert.InRange(spark.transform.position.X, -0.9f, -0.3f);
    }

    /// <summary>
    /// Zero is the boundary: it is accepted and replaces the 7, while -5 leaves the 7 in place.
    /// </summary>
    [Theory]
    [InlineData(-5f, 7f)]
    [InlineData(0f, 0f)]
    [InlineData(12f, 12f)]
    public void SetDamage_ignores_negative_amounts(float amount, float expected)
    {
        var damager = new SceneObject("shell").AddComponent<Damager>();
        damager.damage = 7f;
        damager.SetDamage(amount);
        Assert.Equal(expected, damager.damage);
    }
}

/// <summary>Notes the contact points of the collisions its object hears.</summary>
public sealed class ContactPoints : Behaviour
{
    /// <summary>
    /// Gathers points over all collisions and is not emptied in between, so a test expecting one
    /// point also expects one contact.
    /// </summary>
    public readonly List<Vector3> points = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        for (var i = 0; i < collision.contactCount; i++)
            points.Add(collision.GetContact(i).point);
    }
}
