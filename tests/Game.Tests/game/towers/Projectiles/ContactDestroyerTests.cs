/*
 * Checks when ContactDestroyer removes a projectile: after a hit, or once it has fallen below its
 * destroy height. Each test builds a template, copies it, fires the copy and steps time past the
 * moment of interest. With pools set up the projectile must be back in its pool, and without them
 * it must be destroyed. Other parts that react to the same collision, direct damage and splash,
 * still have to take effect, so the tests vary the creation order of the objects and the order of
 * the parts.
 */
using System.Numerics;
using ActionGameFramework.Health;
using ActionGameFramework.Projectiles;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Game.Towers.Targetting;
using TowerDefense.Towers.Projectiles;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Projectiles;

public sealed class ContactDestroyerTests : IDisposable
{
    readonly GameTestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_projectile_that_hits_an_enemy_damages_it_and_goes_back_to_its_pool(float side)
    {
        // Called per test and not in a constructor, because the last test needs a world without
        // pools.
        ProjectileFixture.Pools();
        var template = ProjectileFixture.Template<LinearProjectile>(configure: t =>
        {
            t.AddComponent<Damager>().damage = 7f;
            t.AddComponent<ContactDestroyer>();
        });
        template.startSpeed = 20f;
        m_Tw.PhysicsStep();
        // Which of the two is made first decides the order the engine pairs them in.
        Targetable enemy = null;
        if (side > 0f)
            enemy = ProjectileFixture.ArmouredTarget(new Vector3(0f, 0f, 5f));
        var shot = ProjectileFixture.Copy(template);
        if (side < 0f)
            enemy = ProjectileFixture.ArmouredTarget(new Vector3(0f, 0f, 5f));
        shot.FireAtPoint(Vector3.Zero, new Vector3(0f, 0f, 5f));

        // 20 steps at speed 20 cover up to 8 units, enough to reach the enemy 5 units away.
        m_Tw.PhysicsStep(20);

        // 100 - 7 = 93: the damage is dealt once, and returning to the pool does not cancel it.
        Assert.Equal(93f, enemy.configuration.currentHealth);
        Assert.True(ProjectileFixture.IsPooled(shot));
    }

    [Theory]
    [InlineData(-50f, 3.2f)]
    [InlineData(-5f, 1.0f)]
    public void A_shell_that_falls_below_the_destroy_height_goes_back_without_hitting_anything(float destroyHeight,
        float seconds)
    {
        ProjectileFixture.Pools();
        // There is nothing to hit in this world, so only the height check can remove the shell.
        var template = ProjectileFixture.Template<LinearProjectile>(gravity: true,
            configure: t => t.AddComponent<ContactDestroyer>().yDestroyPoint = destroyHeight);
        var shell = ProjectileFixture.Copy(template);
        shell.FireAtVelocity(Vector3.Zero, Vector3.Zero);

        // Free fall from rest: 0.5 g t² passes the height a little before the time given.
        m_Tw.StepSeconds(seconds - 0.1f);
        // The shell is checked 0.1 s either side of the given time. A fall of 50 units takes about
        // 3.19 s, so it is still out at 3.1 s and pooled at 3.3 s. A fall of 5 units takes about
        // 1.01 s, between 0.9 s and 1.1 s.
        Assert.True(shell.sceneObject.activeSelf);
        m_Tw.StepSeconds(0.2f);
        Assert.True(ProjectileFixture.IsPooled(shell));
    }

    [Fact]
    public void A_splash_on_the_same_shell_lands_whatever_the_order_of_its_parts()
    {
        ProjectileFixture.Pools();
        var template = ProjectileFixture.Template<LinearProjectile>(configure: t =>
        {
            // The destroyer is added ahead of the splash on purpose: if it removed the shell at
            // once, the splash might never see the collision.
            t.AddComponent<ContactDestroyer>();
            var splash = t.AddComponent<SplashDamager>();
            splash.attackRange = 3f;
            splash.damageAmount = 5f;
        });
        template.startSpeed = 10f;
        // Two units beside the point of impact, so inside the splash range of 3 but out of the
        // shell's path.
        var bystander = WeaponFixture.Target(new Vector3(2f, 0f, 4f));
        var wall = new SceneObject("wall");
        wall.transform.position = new Vector3(0f, 0f, 4f);
        wall.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0.2f);
        var shell = ProjectileFixture.Copy(template);
        shell.FireAtPoint(Vector3.Zero, new Vector3(0f, 0f, 4f));

        m_Tw.PhysicsStep(30);

        // This is the health left after one splash, not the damage dealt.
        Assert.Equal(5f, bystander.configuration.currentHealth);
        Assert.True(ProjectileFixture.IsPooled(shell));
    }

    [Fact]
    public void Without_pools_a_projectile_that_hits_something_is_destroyed()
    {
        // No pools are set up here, so the shell has nowhere to return to.
        var template = ProjectileFixture.Template<LinearProjectile>(configure: t => t.AddComponent<ContactDestroyer>());
        template.startSpeed = 10f;
        var wall = new SceneObject("wall");
        wall.transform.position = new Vector3(0f, 0f, 2f);
        wall.AddComponent<BoxCollider>();
        var shell = ProjectileFixture.Copy(template);
        shell.FireAtPoint(Vector3.Zero, new Vector3(0f, 0f, 4f));

        m_Tw.PhysicsStep(30);

        // Being switched off is not enough: the object itself must no longer be alive.
        Assert.False(EngineObject.IsAlive(shell.sceneObject));
    }
}
