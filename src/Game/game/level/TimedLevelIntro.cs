using Bastionfall.Engine;
using Core.Utilities;

namespace TowerDefense.Level;

/// <summary>An intro that ends after <see cref="time"/> seconds of game time.</summary>
public class TimedLevelIntro : LevelIntro
{
    public float time = 5f;

    Timer m_Timer;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Timer = new Timer(time, SafelyCallIntroCompleted);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        // Cleared once it fired: a plain timer would fire again on every later tick.
        if (m_Timer is not null && m_Timer.Tick(Clock.deltaTime))
            m_Timer = null;
    }
}
