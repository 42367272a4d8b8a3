/*
 * Checks HitFlash on a copy of a small template enemy whose three shapes cover the cases: a plain
 * lit colour, a colour overridden on the renderer, and an unlit bar. The constructor builds the
 * template, instantiates it, finds the renderers on the copy by name and steps one frame. The
 * tests then hurt the copy through its Damageable and compare the colours and the flashing state
 * over chosen frame lengths.
 */
using System.Numerics;
using Bastionfall.Content.Templates;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Health;
using Xunit;

namespace Bastionfall.Game.Tests.Content;

/// <summary>A hurt enemy's look flashes towards white for a moment and comes back in its own colours.</summary>
public sealed class HitFlashTests : IDisposable
{
    static readonly Color s_Body = new(0.8f, 0.1f, 0.1f);
    static readonly Color s_Painted = new(0.1f, 0.2f, 0.9f);
    static readonly Color s_Bar = new(0.3f, 0.9f, 0.3f);

    readonly GameTestWorld m_W = new();
    readonly DamageableBehaviour m_Owner;
    readonly ShapeRenderer m_Body;
    readonly ShapeRenderer m_Painted;
    readonly ShapeRenderer m_Bar;
    readonly HitFlash m_Flash;

    public HitFlashTests()
    {
        var template = SceneObject.CreateTemplate("Enemy");
        var owner = template.AddComponent<DamageableBehaviour>();
        owner.configuration = new Damageable { maxHealth = 50f, startingHealth = 50f };
        Shapes(template.transform, "Body", new Material("Body", s_Body));
        // A shape whose colour its look already overrides keeps that colour after the flash.
        Shapes(template.transform, "Painted", new Material("Grey", new Color(0.5f, 0.5f, 0.5f))).SetColor(s_Painted);
        Shapes(template.transform, "Bar", new Material("Bar", s_Bar, unlit: true));
        template.AddComponent<HitFlash>().damageableBehaviour = owner;

        // Fields are filled from the copy, not the template, because the copy is what the tests
        // hit and step.
        var copy = EngineObject.Instantiate(template);
        m_Owner = copy.GetComponent<DamageableBehaviour>();
        m_Flash = copy.GetComponent<HitFlash>();
        var renderers = new List<ShapeRenderer>();
        copy.GetComponentsInChildren(renderers);
        m_Body = renderers.Single(r => r.name == "Body");
        m_Painted = renderers.Single(r => r.name == "Painted");
        m_Bar = renderers.Single(r => r.name == "Bar");
        m_W.Step();
    }

    public void Dispose() => m_W.Dispose();

    /// <summary>
    /// Returns the renderer so that the caller can go on to override its colour.
    /// </summary>
    static ShapeRenderer Shapes(Transform parent, string name, Material material)
    {
        var obj = new SceneObject(name, parent);
        var r = obj.AddComponent<ShapeRenderer>();
        r.material = material;
        r.size = Vector3.One;
        return r;
    }

    /// <summary>
    /// Takes 5 of the 50 health, so the enemy outlives the two hits a test deals at most.
    /// </summary>
    void Hit() => m_Owner.configuration.TakeDamage(5f, null, out _);

    [Fact]
    public void A_hit_lightens_the_lit_shapes_and_leaves_the_health_bar_alone()
    {
        Hit();

        Assert.True(m_Flash.flashing);
        Assert.Equal(Color.Lerp(s_Body, Color.white, HitFlash.k_Strength), m_Body.color);
        Assert.Equal(Color.Lerp(s_Painted, Color.white, HitFlash.k_Strength), m_Painted.color);
        Assert.Equal(s_Bar, m_Bar.color);
    }

    [Fact]
    public void The_flash_fades_after_its_moment_back_to_each_shapes_own_colour()
    {
        Hit();
        m_W.StepSeconds(HitFlash.k_Duration * 0.5f);
        // A second hit while flashing keeps the tint (it does not lighten the lightened colour) and restarts it.
        Hit();
        Assert.Equal(Color.Lerp(s_Body, Color.white, HitFlash.k_Strength), m_Body.color);
        // By now 1.25 durations have passed since the first hit but only 0.75 since the second, so
        // a flash still showing proves the restart.
        m_W.StepSeconds(HitFlash.k_Duration * 0.75f);
        Assert.True(m_Flash.flashing);

        m_W.StepSeconds(HitFlash.k_Duration);

        Assert.False(m_Flash.flashing);
        Assert.Equal(s_Body, m_Body.color);
        // The body began without an override, so the right colour alone is not enough: the
        // override itself must be gone.
        Assert.False(m_Body.overrideColor);
        Assert.Equal(s_Painted, m_Painted.color);
    }

    // The countdown sleeps between hits: it must still end on the very frame a count by every frame would.
    [Theory]
    [InlineData(new[] { 1f / 60f })]
    [InlineData(new[] { 0.004f, 0.031f, 0.0175f })]
    [InlineData(new[] { 0.03f, 0f, 0.03f, 0.0299999f })]
    public void The_flash_ends_on_the_frame_its_moment_runs_out(float[] frames)
    {
        // This frame comes before the hit and must not be counted, which is why the loop starts at
        // index 1. With the second data row the first subtraction is 0.031, then 0.0175, then
        // 0.004.
        m_W.StepBy(frames[0]);
        Hit();
        var left = HitFlash.k_Duration;
        for (var i = 1; i < 200 && left > 0f; i++)
        {
            var dt = frames[i % frames.Length];
            m_W.StepBy(dt);
            // Subtracting frame by frame reproduces the rounding of a plain countdown, so both
            // reach zero on the same frame. A frame of length 0 leaves the flash on.
            left -= dt;
            Assert.Equal(left > 0f, m_Flash.flashing);
        }
        Assert.False(m_Flash.flashing);
        Assert.Equal(s_Body, m_Body.color);
    }

    [Fact]
    public void A_hit_while_the_countdown_sleeps_restarts_it_from_that_frame()
    {
        Hit();
        m_W.StepBy(0.05f);
        m_W.StepBy(0.05f);
        Hit();
        // Starts again from the full duration: the 0.1 s stepped before the second hit must not
        // shorten it. The loop covers at most 20 frames of 0.02 s, so a duration beyond 0.4 s
        // would need more of them.
        var left = HitFlash.k_Duration;
        for (var i = 0; i < 20 && left > 0f; i++)
        {
            m_W.StepBy(0.02f);
            left -= 0.02f;
            Assert.Equal(left > 0f, m_Flash.flashing);
        }
        Assert.False(m_Flash.flashing);
    }

    [Fact]
    public void An_enemy_put_back_in_its_pool_mid_flash_comes_out_in_its_own_colours_and_flashes_again()
    {
        Hit();
        m_Owner.sceneObject.SetActive(false);
        // No frame is stepped after the deactivation, so the colours have to be restored by the
        // deactivation itself.
        Assert.Equal(s_Body, m_Body.color);

        m_Owner.sceneObject.SetActive(true);
        Hit();
        Assert.True(m_Flash.flashing);
    }
}
