using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.Towers;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers;

public sealed class SelfDestroyTimerTests
{
    public sealed class DeathCounter : Behaviour
    {
        public int deaths;
        public void Count() => deaths++;
    }

    static SceneObject Template(float time, bool poolable)
    {
        var template = SceneObject.CreateTemplate("spark");
        if (poolable)
            template.AddComponent<Poolable>().initialPoolCapacity = 1;
        var counter = template.AddComponent<DeathCounter>();
        var timer = template.AddComponent<SelfDestroyTimer>();
        timer.time = time;
        timer.death.calls.Add(new WiredCall { target = counter, method = nameof(DeathCounter.Count) });
        return template;
    }

    [Fact]
    public void Without_a_pool_the_object_is_destroyed_after_its_time_with_its_death_event()
    {
        using var w = new GameTestWorld();
        var copy = Poolable.TryGetPoolable(Template(0.5f, poolable: false));
        var counter = copy.GetComponent<DeathCounter>();
        w.StepBy(0.25f);
        Assert.False(copy.isDestroyed);
        w.StepBy(0.25f);
        Assert.True(copy.isDestroyed);
        Assert.Equal(1, counter.deaths);
    }

    [Fact]
    public void A_pooled_copy_goes_back_and_runs_its_full_time_again_on_its_next_use()
    {
        using var w = new GameTestWorld();
        new SceneObject("pools").AddComponent<PoolManager>();
        var template = Template(0.5f, poolable: true);
        var copy = Poolable.TryGetPoolable(template);
        w.StepBy(0.25f);
        w.StepBy(0.25f);
        Assert.False(copy.activeSelf);
        Assert.Equal(1, copy.GetComponent<DeathCounter>().deaths);

        Assert.Same(copy, Poolable.TryGetPoolable(template));
        w.StepBy(0.25f);
        Assert.True(copy.activeSelf);
        w.StepBy(0.25f);
        Assert.False(copy.activeSelf);
        Assert.Equal(2, copy.GetComponent<DeathCounter>().deaths);
    }

    [Fact]
    public void Enabling_again_restarts_the_time()
    {
        using var w = new GameTestWorld();
        var copy = Poolable.TryGetPoolable(Template(0.5f, poolable: false));
        var timer = copy.GetComponent<SelfDestroyTimer>();
        w.StepBy(0.25f);
        timer.enabled = false;
        w.StepBy(0.25f);
        timer.enabled = true;
        w.StepBy(0.25f);
        Assert.False(copy.isDestroyed);
        w.StepBy(0.25f);
        Assert.True(copy.isDestroyed);
    }
}
