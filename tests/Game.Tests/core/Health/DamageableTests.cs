/*
 * Checks health and damage at two levels. Damageable is the plain record that holds health,
 * applies alignment rules and raises events; DamageableBehaviour is the scene component that owns
 * such a record and adds death, removal and hit reports. Listeners turn each event into a short
 * string, so a single list comparison proves the values and also the order. The component tests
 * each create a GameTestWorld first, because they build scene objects.
 */
using System.Numerics;
using Bastionfall.Engine;
using Core.Health;
using Xunit;

namespace Bastionfall.Game.Tests.Core.Health;

public sealed class DamageableTests
{
    /// <summary>
    /// Init has to follow the field values, because it takes the current health from
    /// startingHealth. Without an alignment the provider stays null, which means anyone may harm
    /// the record.
    /// </summary>
    static Damageable Record(float max, float start, SimpleAlignment alignment = null)
    {
        var d = new Damageable
        {
            maxHealth = max,
            startingHealth = start,
            alignment = alignment is null ? null : new SerializableIAlignmentProvider { objectReference = alignment },
        };
        d.Init();
        return d;
    }

    /// <summary>
    /// Attach this after Init, so that only later changes are listed. The returned list keeps
    /// filling as events arrive, and the handlers appear in it in the order in which the record
    /// raises its events.
    /// </summary>
    static List<string> Watch(Damageable d)
    {
        var seen = new List<string>();
        d.healthChanged += i => seen.Add($"changed {i.oldHealth}->{i.newHealth}");
        d.damaged += i => seen.Add($"damaged {i.oldHealth}->{i.newHealth}");
        d.healed += i => seen.Add($"healed {i.oldHealth}->{i.newHealth}");
        d.died += i => seen.Add($"died {i.oldHealth}->{i.newHealth}");
        d.reachedMaxHealth += () => seen.Add("max");
        return seen;
    }

    /// <summary>
    /// Damage is clamped at both ends: 50 on 30 stops at 0, and −25 on 90 stops at 100. Negative
    /// damage raises "damaged", not "healed", and does not announce the maximum. A dead record
    /// refuses the hit and raises nothing.
    /// </summary>
    [Theory]
    // max, current, damage, applied, health after, events
    [InlineData(100f, 80f, 30f, true, 50f, "changed 80->50|damaged 80->50")]
    [InlineData(100f, 30f, 50f, true, 0f, "changed 30->0|damaged 30->0|died 30->0")]
    [InlineData(100f, 90f, -25f, true, 100f, "changed 90->100|damaged 90->100")]
    [InlineData(100f, 0f, 10f, false, 0f, "")]
    public void TakeDamage_clamps_and_raises_change_damage_and_death(float max, float current, float damage,
        bool applied, float after, string events)
    {
        var d = Record(max, current);
        var seen = Watch(d);
        Assert.Equal(applied, d.TakeDamage(damage, null, out var info));
        Assert.Equal(after, d.currentHealth);
        Assert.Equal(events, string.Join("|", seen));
        // A refused hit still fills in the info, with the unchanged health and the record itself,
        // so callers can read it without checking the result first.
        Assert.Equal(applied ? after : current, info.newHealth);
        Assert.Same(d, info.damageable);
    }

    /// <summary>
    /// Harm is one-way: A lists B, so A may harm B but not the reverse. A null on either side lifts
    /// the rule, which is why B may harm a victim without an alignment.
    /// </summary>
    public static TheoryData<string, string, bool> s_Alignments => new()
    {
        // attacker, victim, harmed (A lists B as opponent; nobody lists A; C is listed by nobody)
        { "A", "B", true },
        { "B", "A", false },
        { "A", "C", false },
        { null, "A", true },
        { "B", null, true },
        { null, null, true },
    };

    [Theory]
    [MemberData(nameof(s_Alignments))]
    public void The_attackers_alignment_must_list_the_victims(string attacker, string victim, bool harmed)
    {
        var a = new SimpleAlignment { name = "A" };
        var b = new SimpleAlignment { name = "B" };
        var c = new SimpleAlignment { name = "C" };
        a.opponents.Add(b);
        SimpleAlignment Pick(string n) => n switch { "A" => a, "B" => b, "C" => c, _ => null };

        var d = Record(10f, 10f, Pick(victim));
        var seen = Watch(d);
        Assert.Equal(harmed, d.TakeDamage(4f, Pick(attacker), out var info));
        Assert.Equal(harmed ? 6f : 10f, d.currentHealth);
        if (!harmed)
        {
            Assert.Empty(seen);
            Assert.Equal(info.oldHealth, info.newHealth);
        }
    }

    /// <summary>
    /// Its own answer is yes to everyone, but only the attacker is asked. The refusal below
    /// therefore comes from SimpleAlignment, which accepts null or a listed opponent.
    /// </summary>
    sealed class OtherAlignment : IAlignmentProvider
    {
        public bool CanHarm(IAlignmentProvider other) => true;
    }

    [Fact]
    public void A_simple_alignment_never_harms_alignments_of_another_kind()
    {
        Assert.False(new SimpleAlignment().CanHarm(new OtherAlignment()));
        Assert.True(new SimpleAlignment().CanHarm(null));
    }

    /// <summary>
    /// NaN selects the form with one argument, which sets the starting health to the new maximum as
    /// well. An invalid maximum leaves both values alone, even if the starting value is fine. The
    /// current health of 80 does not move in any row.
    /// </summary>
    [Theory]
    // health, starting (NaN: the one-value form), max after, starting after
    [InlineData(200f, float.NaN, 200f, 200f)]
    [InlineData(200f, 50f, 200f, 50f)]
    [InlineData(0f, float.NaN, 100f, 80f)]
    [InlineData(-5f, 50f, 100f, 80f)]
    public void SetMaxHealth_ignores_values_not_above_zero(float health, float starting, float max, float start)
    {
        var d = Record(100f, 80f);
        if (float.IsNaN(starting))
            d.SetMaxHealth(health);
        else
            d.SetMaxHealth(health, starting);
        Assert.Equal((max, start, 80f), (d.maxHealth, d.startingHealth, d.currentHealth));
    }

    [Fact]
    public void SetHealth_writes_without_bounds_and_raises_only_the_change()
    {
        var d = Record(100f, 50f);
        var seen = Watch(d);
        HealthChangeInfo last = default;
        d.healthChanged += i => last = i;
        // 250 is above the maximum of 100 and is kept as it is. Going to 0 makes the record dead
        // without a "died" event, so code that relies on that event will not hear of it.
        d.SetHealth(250f);
        d.SetHealth(0f);
        Assert.Equal(new[] { "changed 50->250", "changed 250->0" }, seen);
        Assert.Null(last.damageAlignment);
        Assert.True(d.isDead);
    }

    [Fact]
    public void Healing_clamps_to_the_maximum_then_reports_it_and_can_revive()
    {
        var d = Record(100f, 0f);
        var seen = Watch(d);
        // Healing works from 0, so a dead record comes back to life. The second call asks for 500
        // but the events report the clamped 100, and "max" comes last, when the health is already
        // stored.
        var info = d.IncreaseHealth(40f);
        Assert.Equal((0f, 40f), (info.oldHealth, info.newHealth));
        d.IncreaseHealth(500f);
        Assert.Equal(100f, d.currentHealth);
        Assert.True(d.isAtMaxHealth);
        Assert.Equal(new[] { "changed 0->40", "healed 0->40", "changed 40->100", "healed 40->100", "max" }, seen);
    }

    [Fact]
    public void A_zero_maximum_is_logged_once_and_replaced_by_one()
    {
        using var w = new GameTestWorld();
        using var log = Log.Capture();
        var d = Record(0f, 0f);
        d.SetHealth(0.5f);
        // The first read finds the maximum at 0, logs the error and sets it to 1, which gives 0.5
        // / 1. The second read finds 1 and logs nothing, so reading this property can change the
        // record.
        Assert.Equal(0.5f, d.normalisedHealth);
        Assert.Equal(0.5f, d.normalisedHealth);
        Assert.Equal(1f, d.maxHealth);
        Assert.Equal(1, log.Count(LogLevel.Error, "Max Health is 0"));
    }

    /// <summary>
    /// The tolerance grows with the size of the values: a gap of 0.01 at 100 counts as below the
    /// maximum, while a gap of 0.5 at a million does not.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, true)]
    [InlineData(100f, 99.99f, false)]
    [InlineData(1e6f, 999999.5f, true)]
    public void Max_health_is_approximate(float max, float current, bool atMax)
    {
        var d = Record(max, current);
        Assert.Equal(atMax, d.isAtMaxHealth);
    }
}

public sealed class DamageableBehaviourTests
{
    /// <summary>Stands in for a subclass that extends removal (as an agent does).</summary>
    sealed class Dummy : DamageableBehaviour
    {
        public Action onRemove;

        /// <summary>
        /// The base removal runs first, so "removed" is listed before the subclass's own step.
        /// </summary>
        public override void Remove()
        {
            base.Remove();
            onRemove?.Invoke();
        }
    }

    /// <summary>
    /// The object is inactive while it is put together, so the component does not start up before
    /// its configuration is set. The test listeners come after activation and therefore run behind
    /// the component's own handler for the record's death.
    /// </summary>
    static (Dummy, List<string>) Make(float max, float start, SimpleAlignment alignment = null)
    {
        var obj = new SceneObject("dummy");
        obj.SetActive(false);
        var d = obj.AddComponent<Dummy>();
        d.configuration = new Damageable
        {
            maxHealth = max,
            startingHealth = start,
            alignment = alignment is null ? null : new SerializableIAlignmentProvider { objectReference = alignment },
        };
        obj.SetActive(true);
        var seen = new List<string>();
        d.configuration.healthChanged += i => seen.Add($"changed {i.oldHealth}->{i.newHealth}");
        d.configuration.damaged += i => seen.Add($"damaged {i.oldHealth}->{i.newHealth}");
        d.configuration.died += i => seen.Add($"record died {i.oldHealth}->{i.newHealth}");
        d.died += x => seen.Add($"died {x.isDead}");
        d.removed += _ => seen.Add("removed");
        d.onRemove = () => seen.Add("subclass removal");
        d.hit += h => seen.Add($"hit {h.healthChangeInfo.oldHealth}->{h.healthChangeInfo.newHealth} at {h.damagePoint.X}");
        return (d, seen);
    }

    [Fact]
    public void A_lethal_hit_dies_and_is_removed_before_the_hit_is_reported()
    {
        using var w = new GameTestWorld();
        var (d, seen) = Make(100f, 30f);
        // The component handles the record's death inside the damage call: it raises its own
        // "died", then removes itself, which sets the health to 0 once more and gives "changed
        // 0->0". Only then do later listeners of the record run, and the hit is reported last,
        // when the object is already out of play.
        d.TakeDamage(50f, new Vector3(7, 0, 0), null);
        Assert.Equal(new[]
        {
            "changed 30->0", "damaged 30->0",
            "died True", "changed 0->0", "removed", "subclass removal",
            "record died 30->0", // a listener that came after the component's own
            "hit 30->0 at 7",
        }, seen);
    }

    [Fact]
    public void A_survived_hit_reports_change_damage_and_hit()
    {
        using var w = new GameTestWorld();
        var (d, seen) = Make(100f, 100f);
        d.TakeDamage(25f, Vector3.Zero, null);
        Assert.Equal(new[] { "changed 100->75", "damaged 100->75", "hit 100->75 at 0" }, seen);
    }

    [Fact]
    public void A_refused_or_post_mortem_hit_reports_only_the_hit()
    {
        using var w = new GameTestWorld();
        var friend = new SimpleAlignment();
        var (d, seen) = Make(100f, 100f, new SimpleAlignment());
        d.TakeDamage(25f, Vector3.Zero, friend);
        d.Kill();
        seen.Clear();
        // The dead record refuses the damage, so nothing changes, but the component still reports
        // the hit with its point. Listeners to "hit" must therefore cope with a change of 0->0.
        d.TakeDamage(25f, new Vector3(2, 0, 0), null);
        Assert.Equal(new[] { "hit 0->0 at 2" }, seen);
    }

    [Fact]
    public void Kill_ignores_alignment_and_does_nothing_to_the_dead()
    {
        using var w = new GameTestWorld();
        var (d, seen) = Make(100f, 60f, new SimpleAlignment());
        // Nobody lists this victim's alignment, yet Kill goes through. The events are those of a
        // lethal hit without the final "hit", since there is no point of impact.
        d.Kill();
        Assert.True(d.isDead);
        Assert.Equal(new[] { "changed 60->0", "damaged 60->0", "died True", "changed 0->0", "removed", "subclass removal", "record died 60->0" }, seen);
        seen.Clear();
        d.Kill();
        Assert.Empty(seen);
    }

    [Fact]
    public void Remove_takes_the_object_out_of_play_without_a_death()
    {
        using var w = new GameTestWorld();
        var (d, seen) = Make(100f, 60f);
        // Removal sets the health to 0 directly, so a "changed" is raised but no "damaged" or
        // "died". Code that rewards kills should not take a drop to 0 as a death.
        d.Remove();
        Assert.Equal(new[] { "changed 60->0", "removed", "subclass removal" }, seen);
    }

    [Fact]
    public void Copies_share_the_alignment_asset_and_start_with_their_own_health()
    {
        using var w = new GameTestWorld();
        var team = new SimpleAlignment { name = "team" };
        var template = SceneObject.CreateTemplate("enemy");
        var t = template.AddComponent<DamageableBehaviour>();
        t.configuration = new Damageable
        {
            maxHealth = 50f,
            startingHealth = 40f,
            alignment = new SerializableIAlignmentProvider { objectReference = team },
        };

        // Both copies come from the same template. Each gets a record of its own, while the
        // alignment stays the same object, so comparisons between teams still work on the copies.
        var a = EngineObject.Instantiate(template).GetComponent<DamageableBehaviour>();
        var b = EngineObject.Instantiate(template).GetComponent<DamageableBehaviour>();
        a.Kill();

        Assert.Same(team, b.configuration.alignmentProvider);
        Assert.NotSame(a.configuration, b.configuration);
        // Killing the first copy must not touch the second. The value 40, not 50, also shows that
        // a copy begins at its starting health and not at its maximum.
        Assert.Equal(40f, b.configuration.currentHealth);
        Assert.Equal(0f, a.configuration.currentHealth);
    }
}
