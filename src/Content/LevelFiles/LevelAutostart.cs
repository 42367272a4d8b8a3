using System.Globalization;
using Bastionfall.Engine;
using TowerDefense.Level;

namespace Bastionfall.Content.LevelFiles;

/// <summary>
/// Presses the start-waves button for the player: when the run has the setting "autostart"
/// (the command line's <c>--autostart SECONDS</c>), it calls <see cref="LevelManager.BuildingCompleted"/>
/// that many game seconds after the level reaches <see cref="LevelState.Building"/>, once. Without
/// the setting it switches itself off. Sits on the level manager's object.
/// </summary>
public sealed class LevelAutostart : Behaviour
{
    public const string k_Setting = "autostart";

    LevelManager m_Level;
    Action<LevelState, LevelState> m_StateChanged;
    float m_BuildingSince = float.NaN;
    bool m_Done;

    /// <summary>Game seconds from the start of building to the start of the waves; negative when off.</summary>
    public float delay { get; private set; } = -1f;

    protected override void OnCreate()
    {
        base.OnCreate();
        delay = ReadSetting();
        if (delay < 0f)
        {
            enabled = false;
            return;
        }
        m_Level = GetComponent<LevelManager>() ??
                  throw new InvalidOperationException($"The autostart on '{name}' needs a LevelManager on the same object.");
        m_StateChanged = OnLevelStateChanged;
        m_Level.levelStateChanged += m_StateChanged;
        // A level without an intro is building before this component is created.
        if (m_Level.levelState == LevelState.Building)
            m_BuildingSince = Clock.time;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Level is not null)
            m_Level.levelStateChanged -= m_StateChanged;
    }

    static float ReadSetting()
    {
        if (!World.current.settings.TryGetValue(k_Setting, out var text))
            return -1f;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds) &&
            seconds >= 0f)
            return seconds;
        Log.Error($"The setting \"{k_Setting}\" takes a number of seconds, 0 or more, not '{Bastionfall.Engine.Json.TextExcerpt.Of(text)}'; the waves wait for the player.");
        return -1f;
    }

    void OnLevelStateChanged(LevelState previous, LevelState now)
    {
        if (now == LevelState.Building && float.IsNaN(m_BuildingSince))
            m_BuildingSince = Clock.time;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_Done || float.IsNaN(m_BuildingSince))
            return;
        if (m_Level.levelState != LevelState.Building)
        {
            // The player (or the level itself) started the waves first.
            m_Done = true;
            return;
        }
        if (Clock.time - m_BuildingSince < delay - 1e-4f)
            return;
        m_Done = true;
        m_Level.BuildingCompleted();
    }
}
