using Xunit;

namespace Bastionfall.Desktop.Tests;

/// <summary>The drawing thread's helper: one job at a time, its faults handed back, and usable again after one.</summary>
public sealed class HelperTests
{
    [Fact]
    public void A_job_runs_on_the_helper_and_its_fault_comes_back_from_Wait()
    {
        using var helper = new Helper("test helper");
        var ran = 0;
        var thread = 0;
        helper.Start(() =>
        {
            thread = Environment.CurrentManagedThreadId;
            ran++;
        });
        helper.Wait();
        Assert.Equal(1, ran);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);

        helper.Start(() => throw new InvalidDataException("broken"));
        Assert.Equal("broken", Assert.Throws<InvalidDataException>(helper.Wait).Message);
        // Waiting again has nothing left to throw, and the helper takes the next job.
        helper.Wait();
        helper.Start(() => ran++);
        helper.Wait();
        Assert.Equal(2, ran);
    }

    [Fact]
    public void A_second_job_is_refused_while_the_first_runs()
    {
        using var helper = new Helper("test helper");
        using var release = new ManualResetEventSlim();
        helper.Start(() => release.Wait());
        Assert.Throws<InvalidOperationException>(() => helper.Start(() => { }));
        release.Set();
        helper.Wait();
    }
}
