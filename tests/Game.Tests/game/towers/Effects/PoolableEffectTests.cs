/*
 * Checks how PoolableEffect switches the particle systems and trails of a copied template on and
 * off across its life in a pool, and how MobileParticleSelector chooses between two variants.
 * EffectTemplate builds parts in three states and Parts finds them again in a copy. A copy starts
 * with its collected parts off, TurnOnAllSystems brings them back, and returning it to the pool
 * switches them off again.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Utilities;
using TowerDefense.Effects;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Effects;

public sealed class PoolableEffectTests
{
    /// <summary>An effect template with parts switched on and parts the template keeps off.</summary>
    static SceneObject EffectTemplate()
    {
        // The root's parts are on and get collected. Those under quiet are already off and the one
        // under hidden sits on an inactive object, so neither child's parts are collected.
        var template = SceneObject.CreateTemplate("sparks");
        template.AddComponent<PoolableEffect>().initialPoolCapacity = 1;
        template.AddComponent<ParticleSystem>();
        template.AddComponent<TrailRenderer>();
        var quiet = new SceneObject("quiet", template.transform);
        quiet.AddComponent<ParticleSystem>().emissionEnabled = false;
        quiet.AddComponent<TrailRenderer>().enabled = false;
        var hidden = new SceneObject("hidden", template.transform);
        hidden.AddComponent<ParticleSystem>();
        hidden.SetActive(false);
        return template;
    }

    /// <summary>
    /// The children are looked up by name in the copy, so the names must match those given in
    /// EffectTemplate.
    /// </summary>
    static (ParticleSystem on, TrailRenderer trail, ParticleSystem quiet, TrailRenderer quietTrail, ParticleSystem hidden) Parts(SceneObject copy) =>
    (
        copy.GetComponent<ParticleSystem>(),
        copy.GetComponent<TrailRenderer>(),
        copy.transform.Find("quiet").sceneObject.GetComponent<ParticleSystem>(),
        copy.transform.Find("quiet").sceneObject.GetComponent<TrailRenderer>(),
        copy.transform.Find("hidden").sceneObject.GetComponent<ParticleSystem>()
    );

    [Fact]
    public void A_new_copy_switches_off_only_what_the_template_had_on_and_back_on_again()
    {
        using var w = new GameTestWorld();
        var copy = Poolable.TryGetPoolable(EffectTemplate()); // no pool manager: a plain copy, still created
        var effect = copy.GetComponent<PoolableEffect>();
        var p = Parts(copy);
        Assert.False(p.on.emissionEnabled);
        Assert.False(p.trail.enabled);

        // Particles go into a collected and an uncollected system before switching on. The 7 are
        // cleared and the 5 survive, which shows that clearing reaches the collected ones alone.
        p.quiet.Emit(5);
        p.on.Emit(7);
        effect.TurnOnAllSystems();
        Assert.True(p.on.emissionEnabled);
        Assert.True(p.trail.enabled);
        Assert.Equal(0, p.on.particleCount); // cleared on the way
        Assert.False(p.quiet.emissionEnabled);
        Assert.False(p.quietTrail.enabled);
        Assert.Equal(5, p.quiet.particleCount);
        Assert.True(p.hidden.emissionEnabled); // never collected, never touched

        p.on.Emit(4);
        effect.TurnOnAllSystems(); // already on: no clearing
        Assert.Equal(4, p.on.particleCount);
    }

    [Fact]
    public void StopAll_stops_the_collected_systems_and_lets_their_particles_live_on()
    {
        using var w = new GameTestWorld();
        var copy = Poolable.TryGetPoolable(EffectTemplate());
        var effect = copy.GetComponent<PoolableEffect>();
        effect.TurnOnAllSystems();
        var p = Parts(copy);
        p.on.Emit(6);

        effect.StopAll();

        // Stopping ends playback without clearing, so the six particles stay, and the trail is
        // left on.
        Assert.False(p.on.isPlaying);
        Assert.Equal(6, p.on.particleCount);
        Assert.True(p.quiet.isPlaying); // not collected
        Assert.True(p.trail.enabled);
    }

    [Fact]
    public void A_returned_copy_ends_with_emission_and_trails_off()
    {
        using var w = new GameTestWorld();
        // With a pool manager present the copy is kept for reuse, which the check for the same
        // instance below relies on.
        new SceneObject("pools").AddComponent<PoolManager>();
        var template = EffectTemplate();
        var copy = Poolable.TryGetPoolable(template);
        var effect = copy.GetComponent<PoolableEffect>();
        effect.TurnOnAllSystems();
        var p = Parts(copy);
        p.on.Emit(9);

        Poolable.TryPool(copy);

        Assert.False(copy.activeSelf);
        Assert.False(p.on.emissionEnabled);
        Assert.False(p.trail.enabled);
        // Unlike StopAll, returning the copy also clears its particles, so none show up at its
        // next use.
        Assert.Equal(0, p.on.particleCount);
        Assert.Same(copy, Poolable.TryGetPoolable(template));
        Assert.False(p.on.emissionEnabled); // handed out again, but off until someone turns it on
    }

    [Fact]
    public void The_selector_picks_the_phone_variant()
    {
        using var w = new GameTestWorld();
        var root = new SceneObject("effect");
        root.SetActive(false);
        var desktop = new SceneObject("default", root.transform).AddComponent<ParticleSystem>();
        var phone = new SceneObject("mobile", root.transform).AddComponent<ParticleSystem>();
        // Starts out inactive, so the selector has to switch this variant on as well as the
        // default one off.
        phone.sceneObject.SetActive(false);
        var shared = new SceneObject("both", root.transform).AddComponent<ParticleSystem>();
        var selector = root.AddComponent<MobileParticleSelector>();
        selector.defaultParticles = desktop;
        selector.mobileParticles = phone;
        // Here both variants are one system, which has to end up active and not be switched off as
        // the unused default.
        var sharedSelector = shared.sceneObject.AddComponent<MobileParticleSelector>();
        sharedSelector.defaultParticles = shared;
        sharedSelector.mobileParticles = shared;

        // The root stays inactive until the selectors have their fields, because activating it is
        // what triggers the choice.
        root.SetActive(true);

        Assert.False(desktop.sceneObject.activeSelf);
        Assert.True(phone.sceneObject.activeSelf);
        Assert.True(shared.sceneObject.activeSelf);
    }
}
