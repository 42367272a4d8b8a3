/*
 * Covers the components that react to a health record: the listener that passes its events on, the
 * death effect and the health bar with its turn towards the camera. Objects are built inactive,
 * given a record by Health and wired, and only then activated, so that the components wake with
 * their links in place. Damage or healing then drives them directly, while the facing of a bar
 * needs a world step. The facing tests compare each bar with a twin transform under the same
 * parent, which is turned the plain way after the step.
 */
using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Health;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Health;

public sealed class HealthListenerTests : IDisposable
{
    readonly GameTestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    // Above and behind the origin, looking at it.
    static SceneObject MainCamera()
    {
        // From (0, 10, -10) the camera looks down at 45 degrees, with a forward of about (0,
        // -0.71, 0.71). A bar facing it therefore has a forward of about (0, 0.71, -0.71), tilted
        // as well as turned.
        var cam = new SceneObject("camera");
        cam.transform.position = new Vector3(0f, 10f, -10f);
        cam.transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        return cam;
    }

    /// <summary>
    /// Call it while the object is inactive: the record is set only after AddComponent, and an
    /// active object would wake the component before that. Health starts at the maximum.
    /// </summary>
    static DamageableBehaviour Health(SceneObject obj, float max = 100f)
    {
        var d = obj.AddComponent<DamageableBehaviour>();
        d.configuration = new Damageable { maxHealth = max, startingHealth = max };
        return d;
    }

    [Fact]
    public void A_listener_reraises_every_notification_while_enabled_and_none_after()
    {
        var obj = new SceneObject("tower");
        obj.SetActive(false);
        var health = Health(obj);
        var listener = obj.AddComponent<DamageableListener>();
        obj.SetActive(true);
        // Nothing in the test sets this field; the listener finds the health component on its own
        // object.
        Assert.Same(health, listener.damageableBehaviour);

        var seen = new List<string>();
        listener.damaged.AddListener(i => seen.Add($"damaged {i.newHealth}"));
        listener.healed.AddListener(i => seen.Add($"healed {i.newHealth}"));
        listener.healthChanged.AddListener(i => seen.Add($"changed {i.newHealth}"));
        listener.died.AddListener(() => seen.Add("died"));
        listener.reachedMaxHealth.AddListener(() => seen.Add("max"));
        listener.hit.AddListener(h => seen.Add($"hit at {h.damagePoint.X}"));

        // Traces the record through 100 - 40 = 60, then 60 + 100 held at the maximum of 100, then
        // 100 - 100 = 0. Healing goes straight to the record and so raises no hit.
        health.TakeDamage(40f, new Vector3(3f, 0f, 0f), null);
        health.configuration.IncreaseHealth(100f);
        health.TakeDamage(100f, Vector3.Zero, null);
        Assert.Equal(new[]
        {
            "changed 60", "damaged 60", "hit at 3",
            "changed 100", "healed 100", "max",
            // the health component removes itself before later listeners hear of the death
            "changed 0", "damaged 0", "changed 0", "died", "hit at 0",
        }, seen);

        // Earlier entries are dropped, so the empty list at the end speaks only for the calls made
        // after the listener was switched off.
        seen.Clear();
        listener.enabled = false;
        health.configuration.IncreaseHealth(10f);
        health.TakeDamage(5f, Vector3.Zero, null);
        Assert.Empty(seen);
    }

    [Fact]
    public void A_wired_call_gets_the_health_change()
    {
        var obj = new SceneObject("tower");
        obj.SetActive(false);
        var health = Health(obj);
        var listener = obj.AddComponent<DamageableListener>();
        var sink = obj.AddComponent<ChangeSink>();
        // The call is bound by method name and not by a delegate, so the sink's method must accept
        // the HealthChangeInfo that the event passes.
        listener.damaged.calls.Add(new WiredCall { target = sink, method = nameof(ChangeSink.Take) });
        obj.SetActive(true);

        health.TakeDamage(15f, Vector3.Zero, null);

        Assert.Equal(15f, Assert.Single(sink.changes).absHealthDifference);
    }

    [Fact]
    public void A_death_effect_plays_at_the_object_plus_its_offset_and_follows_a_new_record()
    {
        var template = SceneObject.CreateTemplate("burst");
        var particles = template.AddComponent<ParticleSystem>();
        // Keeps the particles from starting by themselves, so that isPlaying proves the death
        // started them.
        particles.playOnEnable = false;

        var obj = new SceneObject("enemy");
        obj.transform.position = new Vector3(2f, 0f, 5f);
        obj.SetActive(false);
        var health = Health(obj, 10f);
        var effect = obj.AddComponent<DeathEffect>();
        effect.damageableBehaviour = health;
        effect.deathParticleSystemPrefab = particles;
        effect.deathEffectOffset = new Vector3(0f, 1f, 0f);
        obj.SetActive(true);

        // This record belongs to no component that would set it up, so the test calls Init itself
        // before handing it over.
        var other = new Damageable { maxHealth = 10f, startingHealth = 10f };
        other.Init();
        effect.AssignDamageable(other);
        // The first record dies after the swap. No effect may appear, which shows that the old
        // subscription was dropped and not just joined by a new one.
        health.Kill();
        Assert.Empty(Effects());

        other.TakeDamage(10f, null, out _);
        var burst = Assert.Single(Effects());
        Assert.True(burst.isPlaying);
        // The object's (2, 0, 5) plus the offset (0, 1, 0).
        Assert.Equal(new Vector3(2f, 1f, 5f), burst.transform.position);
    }

    /// <summary>
    /// FindAll fills the list it is given; the template is not expected in it, as the check before
    /// the second death wants it empty.
    /// </summary>
    static List<ParticleSystem> Effects()
    {
        var found = new List<ParticleSystem>();
        SceneObject.FindAll(found);
        return found;
    }

    [Fact]
    public void A_bar_hidden_at_full_health_shows_again_on_the_next_damage()
    {
        var obj = new SceneObject("enemy");
        obj.SetActive(false);
        var health = Health(obj);
        // The visualizer sits on the very object it hides. It must go on hearing the record while
        // that object is inactive, or the bar could never come back.
        var barObject = new SceneObject("bar", obj.transform);
        var fill = new SceneObject("fill", barObject.transform).transform;
        var back = new SceneObject("back", barObject.transform).transform;
        var bar = barObject.AddComponent<HealthVisualizer>();
        bar.damageableBehaviour = health;
        bar.healthBar = fill;
        bar.backgroundBar = back;
        obj.SetActive(true);
        Assert.True(barObject.activeSelf, "nothing is hidden before the first change");

        health.TakeDamage(25f, Vector3.Zero, null);
        Assert.True(barObject.activeSelf);
        // 75 of 100 health gives a fill of 0.75 and a background of 1 - 0.75 = 0.25; only X is
        // scaled.
        Assert.Equal(new Vector3(0.75f, 1f, 1f), fill.localScale);
        Assert.Equal(new Vector3(0.25f, 1f, 1f), back.localScale);

        // Healing the 25 back reaches the maximum again, and that change hides the bar.
        health.configuration.IncreaseHealth(25f);
        Assert.False(barObject.activeSelf);

        health.TakeDamage(10f, Vector3.Zero, null);
        Assert.True(barObject.activeSelf);
        Assert.Equal(new Vector3(0.9f, 1f, 1f), fill.localScale);
    }

    [Fact]
    public void A_bar_turns_to_face_the_main_camera()
    {
        var cam = MainCamera();

        var obj = new SceneObject("enemy");
        obj.SetActive(false);
        var health = Health(obj);
        var bar = new SceneObject("bar", obj.transform).AddComponent<HealthVisualizer>();
        bar.damageableBehaviour = health;
        obj.SetActive(true);

        m_Tw.Step();

        var facing = bar.transform.forward;
        var expected = -cam.transform.forward;
        // A small tolerance is allowed because the world-space forward is worked out from the
        // rotation of the bar and its parents.
        Assert.True(Vector3.Distance(expected, facing) < 1e-4f, $"{facing} should be {expected}");
    }

    [Fact]
    public void A_bar_keeps_the_exact_facing_as_its_enemy_turns_the_camera_moves_or_its_rotation_is_set()
    {
        var cam = MainCamera();

        var obj = new SceneObject("enemy");
        obj.SetActive(false);
        var health = Health(obj);
        var bar = new SceneObject("bar", obj.transform).AddComponent<HealthVisualizer>();
        bar.damageableBehaviour = health;
        // Set as the bar always was, every frame, for comparison.
        var twin = new SceneObject("twin", obj.transform).transform;
        // A tilted parent, so that moving the bar under it changes the local rotation needed to
        // face the camera. The pool beside it keeps the identity rotation at first.
        var mount = new SceneObject("mount").transform;
        mount.rotation = MathUtil.Euler(0f, 70f, 15f);
        var pool = new SceneObject("pool").transform;
        obj.SetActive(true);

        // The changes build on each other and run in this order. The empty ones stand for frames
        // in which nothing moved, where the bar must hold its facing; others turn the parent, move
        // the camera or overwrite the bar's own rotation.
        var changes = new Action[]
        {
            () => { },
            () => obj.transform.Rotate(new Vector3(0f, 35f, 0f)),
            () => obj.transform.position += new Vector3(3f, 0f, 1f),
            () => cam.transform.LookAt(new Vector3(5f, 0f, 2f)),
            () => bar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f),
            () => { },
            () => obj.transform.Rotate(new Vector3(10f, 0f, 0f)),
            // Back from a pool: it turns with the rest again.
            () =>
            {
                // Switching off and on happens within one frame, followed by a turn, so the bar
                // must be facing again in the first step after its return.
                obj.SetActive(false);
                obj.SetActive(true);
                obj.transform.Rotate(new Vector3(0f, 20f, 0f));
            },
            // Under a root at the identity, as pooled enemies are, and that root turned and back.
            () => obj.transform.SetParent(pool, false),
            () => obj.transform.Rotate(new Vector3(0f, 15f, 0f)),
            () => { },
            () => pool.Rotate(new Vector3(0f, 25f, 0f)),
            () => pool.localRotation = Quaternion.Identity,
            () => pool.position = new Vector3(0f, 1f, 0f),
            // Moved under another parent, and on from there.
            () =>
            {
                // Bar and twin move together, because their local rotations can only be compared
                // under the same parent. Passing false keeps the local pose, so the world facing
                // jumps and has to be worked out anew.
                bar.transform.SetParent(mount, false);
                twin.SetParent(mount, false);
            },
            () => mount.Rotate(new Vector3(0f, -30f, 0f)),
        };
        foreach (var change in changes)
        {
            change();
            m_Tw.Step();
            // The twin is set after the step, from the same camera and parent poses that the bar
            // saw. The comparison has no tolerance: the bar must reach the same quaternion, not
            // merely a close one.
            twin.forward = -cam.transform.forward;
            Assert.Equal(twin.localRotation, bar.transform.localRotation);
        }
    }

    // Enough bars, pooled out and back in mixed order, for the pass to put them back in order of
    // making; every bar must still be faced, and one taken out after must be the one that leaves.
    [Fact]
    public void Bars_shuffled_by_pooling_are_all_still_faced_and_leave_by_their_own_slot()
    {
        var cam = MainCamera();

        const int n = 100;
        var enemies = new SceneObject[n];
        var bars = new HealthVisualizer[n];
        var twins = new Transform[n];
        for (var i = 0; i < n; i++)
        {
            enemies[i] = new SceneObject($"enemy {i}");
            enemies[i].SetActive(false);
            var health = Health(enemies[i]);
            bars[i] = new SceneObject("bar", enemies[i].transform).AddComponent<HealthVisualizer>();
            bars[i].damageableBehaviour = health;
            twins[i] = new SceneObject("twin", enemies[i].transform).transform;
            enemies[i].SetActive(true);
        }

        // Turns each enemy, runs one frame and compares. shown tells which bars are expected to be
        // faced; the others must keep the local rotation they had before the frame.
        void StepAndCheck(Func<int, bool> shown)
        {
            // Enemy i turns by 7 + i degrees, a different angle for each, so a bar given the
            // rotation meant for another would show up.
            for (var i = 0; i < n; i++)
                enemies[i].transform.Rotate(new Vector3(0f, 7f + i, 0f));
            var before = new Quaternion[n];
            for (var i = 0; i < n; i++)
                before[i] = bars[i].transform.localRotation;
            m_Tw.Step();
            for (var i = 0; i < n; i++)
            {
                twins[i].forward = -cam.transform.forward;
                if (shown(i))
                    Assert.Equal(twins[i].localRotation, bars[i].transform.localRotation);
                else
                    Assert.Equal(before[i], bars[i].transform.localRotation);
            }
        }

        StepAndCheck(_ => true);
        // Out of the pass in one order and back in another.
        for (var i = 0; i < n; i += 3)
            bars[i].enabled = false;
        // Goes back from 99 to 0 in threes. i - i % 3 rounds down to a multiple of 3, so these are
        // exactly the bars switched off above, 0, 3, up to 99, in reverse order.
        for (var i = n - 1; i >= 0; i -= 3)
            bars[i - i % 3].enabled = true;
        StepAndCheck(_ => true);
        // Takes out 1, 5, up to 97, a set that cuts across the earlier one, so some of the bars
        // leaving have been out before and some have not.
        for (var i = 1; i < n; i += 4)
            bars[i].enabled = false;
        StepAndCheck(i => i % 4 != 1);
        // Brings the same bars back in rising order, after which all 100 must be faced again.
        for (var i = 1; i < n; i += 4)
            bars[i].enabled = true;
        StepAndCheck(_ => true);
    }
}

/// <summary>
/// Keeps each health change handed to it, as the target of a call wired by name in the listener
/// test.
/// </summary>
public sealed class ChangeSink : Behaviour
{
    public readonly List<HealthChangeInfo> changes = new();

    public void Take(HealthChangeInfo info) => changes.Add(info);
}
