/*
 * Plays a whole engagement with real parts: a targetter finds a walking enemy, a homing launcher
 * shoots it down, and the targetter lets it go. The test drives the loop itself, asking the
 * targetter for a target after each frame and launching at most once per half second. It then
 * checks the shot count, the single lostTarget event and the return of leftover missiles to their
 * pool.
 */
using System.Numerics;
using ActionGameFramework.Health;
using ActionGameFramework.Projectiles;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Game.Towers.Projectiles;
using Bastionfall.Game.Tests.Game.Towers.Targetting;
using Core.Utilities;
using TowerDefense.Towers;
using TowerDefense.Towers.Projectiles;
using TowerDefense.Towers.TowerLaunchers;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Launchers;

/// <summary>A targetter and a launcher on one tower, fired by hand twice a second at whatever it tracks.</summary>
public sealed class TowerEngagementTests : IDisposable
{
    readonly GameTestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    [Fact]
    public void A_homing_tower_tracks_a_walking_enemy_kills_it_and_lets_it_go()
    {
        ProjectileFixture.Pools();
        // The enemy starts at (-10, 0, 3), over 10 units away, and so outside this radius. Walking
        // at 2 units a second it comes within 6 units near x = -5.2, after about 2.4 s, so the
        // targetter has to pick it up on the way.
        var targetter = WeaponFixture.Targetter(Vector3.Zero, radius: 6f);
        var launcher = targetter.sceneObject.AddComponent<HomingLauncher>();
        var points = LauncherFixture.FiringPoints(targetter.sceneObject, 2);
        var lost = 0;
        targetter.lostTarget += () => lost++;

        var missile = LauncherFixture.Attack<HomingLinearProjectile>("missile", t =>
        {
            t.AddComponent<SphereCollider>().radius = 0.1f;
            t.AddComponent<Body>().useGravity = false;
            t.AddComponent<Damager>().damage = 10f;
            t.AddComponent<ContactDestroyer>();
            // A missile still flying when its target dies may hit nothing, so the timer is what
            // brings it back.
            t.AddComponent<SelfDestroyTimer>().time = 3f;
        }).Configure<HomingLinearProjectile>(m => m.startSpeed = 12f);

        var enemy = ProjectileFixture.ArmouredTarget(new Vector3(-10f, 0f, 3f), health: 30f);
        enemy.sceneObject.AddComponent<Walker>().velocity = new Vector3(2f, 0f, 0f);

        var shots = 0;
        var nextShot = 0f;
        // The time limit ends the loop if the enemy survives, and the isDead assertion below then
        // fails instead of the test hanging.
        while (Clock.time < 10f && !enemy.isDead)
        {
            m_Tw.Step();
            var target = targetter.GetTarget();
            if (target is null || Clock.time < nextShot)
                continue;
            Assert.Same(enemy, target);
            launcher.Launch(target, missile, points);
            shots++;
            nextShot = Clock.time + 0.5f;
        }

        Assert.True(enemy.isDead);
        // Three hits of 10 use up 30 health. A fourth missile may leave before the third one
        // lands, hence 3 or 4.
        Assert.InRange(shots, 3, 4);
        Assert.Equal(1, lost);
        Assert.Null(targetter.GetTarget());
        Assert.Empty(targetter.GetAllTargets());

        // Whatever was still in the air is back in the pool within its self-destroy time.
        m_Tw.StepSeconds(3.1f);
        Assert.Empty(PoolManager.instance.sceneObject.GetComponentsInChildren<HomingLinearProjectile>());
    }
}
