/*
 * Runs an AttackAffector through simulated frames and checks when it fires, at whom and what it
 * hands to its launcher. Most tests build the affector with Gun, place hostile targets with Enemy,
 * advance the shared world m_Tw and then read the orders recorded by the launcher. The gun stands
 * at the origin and enemies sit on the x axis, so the size of an enemy's x is its distance from
 * the gun. Shot times are compared with the period 1 / fireRate, with up to one frame of slack
 * because firing happens on frame boundaries. The tests that need something done before Initialize
 * build the part themselves through Standing.
 */
using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Game.Level;
using Bastionfall.Game.Tests.Game.Towers.Launchers;
using Bastionfall.Game.Tests.Game.Towers.Projectiles;
using Bastionfall.Game.Tests.Game.Towers.Targetting;
using TowerDefense.Affectors;
using TowerDefense.Towers.TowerLaunchers;
using Xunit;
using static Bastionfall.Game.Tests.Game.Towers.Affectors.AffectorFixture;
using static Bastionfall.Game.Tests.Game.Towers.TowerFixture;

namespace Bastionfall.Game.Tests.Game.Towers.Affectors;

public sealed class AttackAffectorTests : IDisposable
{
    const float k_Frame = GameTestWorld.k_Frame;

    readonly GameTestWorld m_Tw = new(seed: 11);

    public void Dispose() => m_Tw.Dispose();

    /// <summary>
    /// Builds the part inside the Standing callback and calls Initialize afterwards, once fireRate
    /// and isMultiAttack are set. The mask -1 has all bits set, so no layer is left out of
    /// targeting.
    /// </summary>
    static AttackAffector Gun(float fireRate = 4f, bool multi = false)
    {
        // The null is needed because C# does not count an assignment made inside a lambda as
        // definite.
        AttackAffector affector = null;
        Standing(Vector3.Zero, obj =>
        {
            affector = AttackPart(obj, radius: 5f, fireRate: fireRate);
            affector.isMultiAttack = multi;
        });
        affector.Initialize(s_Player, -1);
        return affector;
    }

    /// <summary>
    /// The gun's radius is 5, so an x of 2 is well in range and an x of 20 is far out of it.
    /// </summary>
    static Targetable Enemy(float x, string name = "enemy") =>
        WeaponFixture.Target(new Vector3(x, 0f, 0f), alignment: s_Enemy, name: name);

    /// <summary>
    /// Writes to the physics body, not the transform, so the world has to be stepped before the
    /// affector can be expected to notice the move.
    /// </summary>
    static void MoveTo(Targetable target, float x) => target.GetComponent<Body>().position = new Vector3(x, 0f, 0f);

    [Fact]
    public void At_four_shots_a_second_it_fires_a_quarter_second_apart_at_its_target_and_stops_without_one()
    {
        var gun = Gun(fireRate: 4f);
        var enemy = Enemy(2f);

        m_Tw.StepSeconds(1.1f);
        var orders = gun.Launcher().orders;
        // 1.1 s holds four whole periods of 0.25 s, and a fifth shot fits if the first one comes
        // right at the start.
        Assert.InRange(orders.Count, 4, 5);
        Assert.All(orders, o =>
        {
            Assert.Equal("one", o.kind);
            Assert.Same(enemy, o.enemy);
            Assert.Same(gun.projectile, o.attack);
            Assert.Same(gun.projectilePoints, o.points);
        });
        var times = gun.Launcher().times;
        // A shot waits for the first frame on which its reload is done, so a gap may exceed 0.25 s
        // by up to a frame. The 1e-4 absorbs float rounding.
        for (var i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], 0.25f - 1e-4f, 0.25f + k_Frame + 1e-4f);

        MoveTo(enemy, 20f);
        m_Tw.Step(3);
        Assert.Null(gun.trackingEnemy);
        // The count is taken after the target is lost, since a shot may still have gone out during
        // the three steps before. The 2 s that follow would be enough for eight more.
        var fired = orders.Count;
        m_Tw.StepSeconds(2f);
        Assert.Equal(fired, orders.Count);
    }

    [Fact]
    public void After_a_long_idle_it_fires_as_soon_as_a_target_is_acquired()
    {
        // At 0.5 shots a second the period is 2 s, so 5 s of idling leaves the reload finished
        // well before a target appears.
        var gun = Gun(fireRate: 0.5f);
        m_Tw.StepSeconds(5f);
        // A negative start value lets the later check on acquiredAt prove that the event was
        // raised at all.
        var acquiredAt = -1f;
        // Subscribed after Gun has called Initialize, because Initialize drops the listeners the
        // targetter had before.
        gun.towerTargetter.acquiredTarget += _ => acquiredAt = Clock.time;
        Enemy(2f);

        m_Tw.StepSeconds(0.2f);

        Assert.True(acquiredAt > 0f);
        var shot = Assert.Single(gun.Launcher().orders);
        Assert.InRange(shot.time - acquiredAt, 0f, k_Frame + 1e-4f);
    }

    [Fact]
    public void Under_uneven_frames_each_shot_comes_on_the_frame_a_countdown_by_every_frame_reaches_zero()
    {
        const float rate = 3f;
        var gun = Gun(fireRate: rate);
        Enemy(2f);
        // The seven lengths add up to about 0.336 s, just over the period of 1/3 s, and the 3000
        // frames together last about 144 s.
        float[] lengths = { 1f / 60f, 1f / 30f, 1f / 144f, 0.05f, 0.0123f, 1f / 60f, 0.2f };
        var shotFrames = new List<int>();
        var frameLengths = new List<float>();
        for (var i = 0; i < 3000; i++)
        {
            // Comparing the count before and after the step ties a shot to its frame index, which
            // the replay below needs instead of a clock time.
            var before = gun.Launcher().orders.Count;
            var dt = lengths[i % lengths.Length];
            m_Tw.StepBy(dt);
            frameLengths.Add(dt);
            if (gun.Launcher().orders.Count > before)
                shotFrames.Add(i);
        }

        Assert.True(shotFrames.Count > 100, $"{shotFrames.Count} shots");
        // From each shot on, the reload counts down by every frame's length, one float at a time.
        for (var s = 1; s < shotFrames.Count; s++)
        {
            // The replay restarts from the full period at each shot and does not carry over what
            // the last countdown overshot. Example: after a shot on a 0.2 s frame, the next seven
            // frames take 0.3333 down to about -0.0026, so the shot is due on the seventh.
            var timer = 1f / rate;
            // Starts one frame after the shot, as the shot's own frame was already spent on the
            // previous countdown.
            var due = shotFrames[s - 1] + 1;
            for (; ; due++)
            {
                timer -= frameLengths[due];
                if (timer <= 0f)
                    break;
            }
            Assert.Equal(due, shotFrames[s]);
        }
    }

    [Fact]
    public void Set_up_again_while_idle_it_still_fires_once_its_new_reload_is_done()
    {
        var gun = Gun(fireRate: 0.5f);
        m_Tw.StepSeconds(5f);
        // Without this second call the finished reload would let the gun fire at once. With it a
        // new 2 s period runs, so there is no shot by 1.5 s, one by 2.5 s and the next would be
        // due at about 4 s.
        gun.Initialize(s_Player, -1);
        Enemy(2f);

        m_Tw.StepSeconds(1.5f);
        Assert.Empty(gun.Launcher().orders);
        m_Tw.StepSeconds(1f);
        Assert.Single(gun.Launcher().orders);
    }

    [Fact]
    public void It_tracks_only_what_its_alignment_may_harm_and_forgets_the_targetters_old_listeners()
    {
        AttackAffector gun = null;
        // Built without Gun, because the stale listener has to be attached before Initialize runs.
        Standing(Vector3.Zero, obj => gun = AttackPart(obj));
        var stale = 0;
        gun.towerTargetter.acquiredTarget += _ => stale++;
        // Bit 8 alone is a mask that differs from the -1 used elsewhere, so the check on enemyMask
        // shows that the argument is passed through.
        gun.Initialize(s_Player, 1 << 8);
        Assert.Same(s_Player, gun.towerTargetter.alignment);
        Assert.Equal(1 << 8, gun.enemyMask);

        // The friend is in range and alone for half a second, so a null trackingEnemy can be put
        // down to its alignment and not to a better target.
        var friend = WeaponFixture.Target(new Vector3(1f, 0f, 0f), alignment: s_Player, name: "friend");
        m_Tw.StepSeconds(0.5f);
        Assert.Null(gun.trackingEnemy);

        var enemy = Enemy(2f);
        m_Tw.StepSeconds(0.5f);
        Assert.Same(enemy, gun.trackingEnemy);
        // The enemy has been acquired by now, so a count of zero means the listener was removed
        // and not that the event stayed silent.
        Assert.Equal(0, stale);
        Assert.DoesNotContain(gun.Launcher().orders, o => o.enemy == friend);
    }

    [Fact]
    public void A_multi_attack_volley_hands_the_launcher_every_target_in_range_in_the_order_they_came()
    {
        var gun = Gun(fireRate: 1f, multi: true);
        var first = Enemy(3f, "first");
        // Physics steps between the spawns make the targets enter the range one after another.
        // Their distances are 3, 2 and 1, so nearest-first sorting would give the reverse of the
        // expected order.
        m_Tw.PhysicsStep(2);
        var second = Enemy(-2f, "second");
        m_Tw.PhysicsStep(2);
        var third = Enemy(1f, "third");

        m_Tw.StepSeconds(1.1f);

        var volley = Assert.Single(gun.Launcher().orders);
        Assert.Equal("many", volley.kind);
        Assert.Equal(new[] { first, second, third }, volley.enemies);
        // Checks for the same list instance: the launcher receives the targetter's own list, not a
        // copy.
        Assert.Same(gun.towerTargetter.GetAllTargets(), volley.given);
    }

    [Fact]
    public void With_a_real_launcher_a_multi_attack_fires_one_attack_per_enemy_per_volley()
    {
        ProjectileFixture.Pools();
        AttackAffector gun = null;
        RecordingLauncher launcher = null;
        Standing(Vector3.Zero, obj =>
        {
            // The stock test launcher is left out so that the RecordingLauncher added below is the
            // one the affector finds.
            gun = AttackPart(obj, fireRate: 2f, projectile: LauncherFixture.Attack<Damager>("shell"), launcher: false);
            gun.isMultiAttack = true;
            launcher = gun.sceneObject.AddComponent<RecordingLauncher>();
        });
        gun.Initialize(s_Player, -1);
        var enemies = new[] { Enemy(1f, "a"), Enemy(2f, "b"), Enemy(3f, "c") };

        m_Tw.StepSeconds(1.05f);

        // Two shots a second give volleys at about 0.5 s and 1 s, and two volleys at three enemies
        // make six launches, in the order a, b, c, a, b, c.
        Assert.Equal(6, launcher.launches.Count);
        Assert.Equal(enemies.Concat(enemies), launcher.launches.Select(l => l.enemy));
    }

    [Fact]
    public void A_fire_condition_that_says_no_skips_the_shots_but_keeps_the_period()
    {
        var gun = Gun(fireRate: 4f);
        var allowed = false;
        var asked = new List<float>();
        // The condition notes the time of each question, which shows that it is asked once per
        // period and not on each frame while it refuses.
        gun.fireCondition = () =>
        {
            asked.Add(Clock.time);
            return allowed;
        };
        Enemy(2f);

        m_Tw.StepSeconds(0.6f);
        Assert.Empty(gun.Launcher().orders);
        // In 0.6 s the reload ends at about 0.25 s and 0.5 s, so there are two refusals.
        Assert.Equal(2, asked.Count);

        allowed = true;
        var allowedAt = Clock.time;
        m_Tw.StepSeconds(0.5f);

        // Allowed from 0.6 s, but the next shot is only due a whole period after the last refusal.
        var first = gun.Launcher().orders[0].time;
        // The next shot is due at about 0.75 s, some 0.15 s after permission. A gun that stayed
        // ready after a refusal would fire at once and fail here.
        Assert.True(first > allowedAt + 0.1f);
        Assert.InRange(first - asked[1], 0.25f - 1e-4f, 0.25f + k_Frame + 1e-4f);
    }

    [Fact]
    public void The_damage_of_one_attack_counts_its_direct_and_splash_damage()
    {
        var shell = SceneObject.CreateTemplate("shell");
        shell.AddComponent<Damager>().damage = 10f;
        var gun = Gun();
        gun.projectile = shell;
        // damagerProjectile follows whatever projectile is assigned, so swapping the projectile
        // after Initialize is enough.
        Assert.Same(shell.GetComponent<Damager>(), gun.damagerProjectile);
        Assert.Equal(10f, gun.GetProjectileDamage());

        shell.AddComponent<TowerDefense.Towers.Projectiles.SplashDamager>().damageAmount = 5f;
        Assert.Equal(15f, gun.GetProjectileDamage());

        gun.projectile = null;
        Assert.Null(gun.damagerProjectile);
    }

    [Fact]
    public void Targets_sort_nearest_the_epicentre_first()
    {
        var gun = Gun();
        gun.epicenter = new SceneObject("epicentre").transform;
        // Seen from x = 5, near is 1 away and far is 8 away. Seen from the gun they would be 4 and
        // 3 away, so sorting by the gun's own position would give the opposite order.
        gun.epicenter.position = new Vector3(5f, 0f, 0f);
        var near = Enemy(4f);
        var far = Enemy(-3f);
        var list = new List<Targetable> { far, near };

        list.Sort(gun.ByDistance);

        Assert.Equal(new[] { near, far }, list);
        // List.Sort needs a consistent comparison, in which an item compared with itself gives
        // zero.
        Assert.Equal(0, gun.ByDistance(near, near));
    }

    [Fact]
    public void An_attack_tower_fires_only_while_waves_run()
    {
        var level = LevelFixture.Build();
        var tower = Build(TemplateWith("gun tower", (root, _) => AttackPart(root, fireRate: 4f), new LevelValues(100)));
        var gun = (AttackAffector)tower.currentTowerLevel.Affectors[0];
        var enemy = Enemy(2f);

        m_Tw.StepSeconds(1f);
        // The gun already tracks the enemy during the build phase, so the empty order list comes
        // from firing being held back and not from a missing target.
        Assert.Same(enemy, gun.trackingEnemy);
        Assert.Empty(gun.Launcher().orders);

        // Switched on with a fresh period: the first shot a quarter second after the waves begin.
        level.manager.BuildingCompleted();
        var start = Clock.time;
        m_Tw.StepSeconds(1f);
        // Shots fall due at about 0.25, 0.5, 0.75 and 1 s, and frame rounding can push the last
        // one past the end of the window.
        Assert.InRange(gun.Launcher().orders.Count, 3, 4);
        Assert.InRange(gun.Launcher().orders[0].time - start, 0.25f - 1e-4f, 0.25f + k_Frame + 1e-4f);

        level.waves.FinishSpawning();
        var fired = gun.Launcher().orders.Count;
        m_Tw.StepSeconds(1f);
        Assert.Equal(fired, gun.Launcher().orders.Count);
    }

    [Fact]
    public void Firing_without_a_launcher_is_reported_with_what_is_missing()
    {
        AttackAffector gun = null;
        Standing(Vector3.Zero, obj => gun = AttackPart(obj, launcher: false));
        gun.Initialize(s_Player, -1);
        Enemy(2f);
        // Capturing starts before the first shot falls due at 0.25 s, so the 0.3 s step holds the
        // failed attempt and its error.
        using var log = Log.Capture();

        m_Tw.StepSeconds(0.3f);

        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("The attack affector on 'gun' needs a launcher on the same scene object."));
    }
}
