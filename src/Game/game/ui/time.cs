/*
 * Counts minutes and sec down in a routine that ticks once a second, while OnFrame watches for
 * both to reach zero and then loads the menu scene. totalSeconds runs alongside as a single
 * figure, but the end of the countdown does not depend on it.
 */
#pragma warning disable CS8981 // the game's own lower-case name
using Bastionfall.Engine;

/// <summary>A countdown of minutes and seconds in game time that returns to the main menu at zero.</summary>
public class time : Behaviour
{
    public const string k_MenuScene = "MainMenu";

    public int minutes;
    public int sec;
    public int totalSeconds;
    public int Total_SECONDS;

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(Second());
        if (minutes > 0)
            totalSeconds += minutes * 60;
        if (sec > 0)
            totalSeconds += sec;
        // Keeps the starting total, which the ticks leave alone: 1 minute 30 gives 90.
        Total_SECONDS = totalSeconds;
    }

    System.Collections.IEnumerator Second()
    {
        while (true)
        {
            yield return new WaitSeconds(1f);
            if (sec > 0)
                sec -= 1;
            // Borrows a minute as soon as the seconds run out, so 1:01 becomes 0:60 on the next
            // tick, not 1:00.
            if (sec == 0 && minutes != 0)
            {
                minutes -= 1;
                sec = 60;
            }
            totalSeconds -= 1;
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (sec == 0 && minutes == 0)
            World.current.scenes.LoadScene(k_MenuScene);
    }

    public void fillloading() => totalSeconds -= 1;
}
