using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.Effects;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Effects;

public sealed class PoolableEffectTests
{
    /// <summary>An effect template with parts switched on and parts the template keeps off.</summary>
    static SceneObject EffectTemplate()
    {
        var template = SceneObject.CreateTemplate("sparks");
        template.AddComponent<PoolableEffect>().initialPoolCapacity = 1;
        template.AddComponent<FakeParticles>();
        template.AddComponent<FakeTrail>();
        var quiet = new SceneObject("quiet", template.transform);
        quiet.AddComponent<FakeParticles>().emissionEnabled = false;
        quiet.AddComponent<FakeTrail>().enabled = false;
        var hidden = new SceneObject("hidden", template.transform);
        hidden.AddComponent<FakeParticles>();
        hidden.SetActive(false);
        return template;
    }

    static (FakeParticles on, FakeTrail trail, FakeParticles quiet, FakeTrail quietTrail, FakeParticles hidden) Parts(SceneObject copy) =>
    (
        copy.GetComponent<FakeParticles>(),
        copy.GetComponent<FakeTrail>(),
        copy.transform.Find("quiet").sceneObject.GetComponent<FakeParticles>(),
        copy.transform.Find("quiet").sceneObject.GetComponent<FakeTrail>(),
        copy.transform.Find("hidden").sceneObject.GetComponent<FakeParticles>()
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

        p.quiet.live = 5;
        p.on.live = 7;
        p.trail.points = 3;
        effect.TurnOnAllSystems();
        Assert.True(p.on.emissionEnabled);
        Assert.True(p.trail.enabled);
        Assert.Equal((0, 0), (p.on.live, p.trail.points)); // cleared on the way
        Assert.False(p.quiet.emissionEnabled);
        Assert.False(p.quietTrail.enabled);
        Assert.Equal(5, p.quiet.live);
        Assert.True(p.hidden.emissionEnabled); // never collected, never touched

        effect.TurnOnAllSystems(); // already on: no clearing
        p.on.live = 4;
        effect.TurnOnAllSystems();
        Assert.Equal(4, p.on.live);
    }

    [Fact]
    public void StopAll_stops_the_collected_systems_and_leaves_trails_alone()
    {
        using var w = new GameTestWorld();
        var copy = Poolable.TryGetPoolable(EffectTemplate());
        var effect = copy.GetComponent<PoolableEffect>();
        effect.TurnOnAllSystems();
        var p = Parts(copy);
        effect.StopAll();
        Assert.Equal((1, 0, 0), (p.on.stops, p.quiet.stops, p.hidden.stops));
        Assert.True(p.trail.enabled);
    }

    [Fact]
    public void A_returned_copy_ends_with_emission_and_trails_off()
    {
        using var w = new GameTestWorld();
        new SceneObject("pools").AddComponent<PoolManager>();
        var template = EffectTemplate();
        var copy = Poolable.TryGetPoolable(template);
        var effect = copy.GetComponent<PoolableEffect>();
        effect.TurnOnAllSystems();
        var p = Parts(copy);
        p.on.live = 9;

        Poolable.TryPool(copy);

        Assert.False(copy.activeSelf);
        Assert.False(p.on.emissionEnabled);
        Assert.False(p.trail.enabled);
        Assert.Equal(0, p.on.live);
        Assert.Same(copy, Poolable.TryGetPoolable(template));
    }

    [Fact]
    public void The_selector_picks_the_phone_variant()
    {
        using var w = new GameTestWorld();
        var root = new SceneObject("effect");
        root.SetActive(false);
        var desktop = new SceneObject("default", root.transform).AddComponent<FakeParticles>();
        var phone = new SceneObject("mobile", root.transform).AddComponent<FakeParticles>();
        phone.sceneObject.SetActive(false);
        var shared = new SceneObject("both", root.transform).AddComponent<FakeParticles>();
        var selector = root.AddComponent<MobileParticleSelector>();
        selector.defaultParticles = desktop;
        selector.mobileParticles = phone;
        var sharedSelector = shared.sceneObject.AddComponent<MobileParticleSelector>();
        sharedSelector.defaultParticles = shared;
        sharedSelector.mobileParticles = shared;

        root.SetActive(true);

        Assert.False(desktop.sceneObject.activeSelf);
        Assert.True(phone.sceneObject.activeSelf);
        Assert.True(shared.sceneObject.activeSelf);
    }
}
