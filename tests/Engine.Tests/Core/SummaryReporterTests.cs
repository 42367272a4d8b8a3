/*
 * Checks that Collect asks a reporter for its values only while it is enabled and not destroyed,
 * by means of a reporter that counts how often it was asked.
 */
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

public sealed class SummaryReporterTests
{
    sealed class Counter : SummaryReporter
    {
        public int asked;

        protected override void Report(RunSummary summary) => summary.Set("asked", ++asked);
    }

    [Fact]
    public void A_reporter_adds_its_values_only_while_enabled_and_not_after_destruction()
    {
        using var t = new TestWorld();
        var counter = new SceneObject("counter").AddComponent<Counter>();
        var summary = t.world.summary;

        summary.Collect();
        Assert.Equal(1, summary.Get("asked"));

        counter.enabled = false;
        summary.Collect();
        counter.enabled = true;
        // Enabling twice must not enrol the reporter twice: the next Collect takes the count from
        // 1 to 2, not to 3.
        counter.enabled = true;
        summary.Collect();
        Assert.Equal(2, counter.asked);

        EngineObject.Destroy(counter.sceneObject);
        t.Step();
        summary.Collect();
        Assert.Equal(2, counter.asked);
    }
}
