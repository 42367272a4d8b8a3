/*
 * Runs the countdown component in a waiting scene and checks both that it holds that scene until
 * its time is nearly up and that it then loads the main menu.
 */
using Bastionfall.Engine;
using Xunit;

namespace Bastionfall.Game.Tests.Screens;

public sealed class CountdownTests
{
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(1, 0, 61)]
    [InlineData(0, 0, 0)]
    public void The_countdown_returns_to_the_main_menu_when_it_runs_out(int minutes, int seconds, int ticks)
    {
        using var w = new ScreensWorld();
        w.world.scenes.NewEmptyScene("Waiting");
        var t = new SceneObject("Countdown").AddComponent<time>();
        t.minutes = minutes;
        t.sec = seconds;
        w.Step();
        Assert.Equal(minutes * 60 + seconds, t.Total_SECONDS);
        if (ticks > 0)
        {
            var tw = w.world;
            // The change must fall in a window from 0.1 seconds before the expected time to 0.2
            // after it. One minute totals 60 seconds but is expected to take 61.
            var end = tw.time.time + ticks - 0.1f;
            while (tw.time.time < end)
                w.Step();
            Assert.Equal("Waiting", tw.scenes.activeSceneName);
            var after = tw.time.time + 0.3f;
            while (tw.time.time < after && tw.scenes.activeSceneName == "Waiting")
                w.Step();
        }
        else
        {
            w.Step();
        }
        Assert.Equal("MainMenu", w.world.scenes.activeSceneName);
    }
}
