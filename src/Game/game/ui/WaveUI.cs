/*
 * Shows wave progress from two sources: the text is rewritten when WaveManager raises waveChanged,
 * while the bar is read from waveProgress every frame because it moves between those events.
 * OnStart hides the canvas and subscribes; the first event shows it. It needs a LevelManager to
 * exist by then.
 */
using System.Globalization;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using TowerDefense.Level;

namespace TowerDefense.UI.HUD;

/// <summary>The wave counter ("3/10") and the current wave's progress bar; hidden until the first wave.</summary>
public class WaveUI : Behaviour
{
    public UIText display;
    public UIImage waveFillImage;

    protected int m_TotalWaves;
    protected UICanvas m_Canvas;
    WaveManager m_Waves;
    Action m_OnWaveChanged;

    protected override void OnStart()
    {
        base.OnStart();
        m_Canvas = GetComponent<UICanvas>();
        if (m_Canvas is not null)
            m_Canvas.enabled = false;
        m_Waves = LevelManager.instance.waveManager;
        // Read once, so the total after the slash stays as it was at start.
        m_TotalWaves = m_Waves.totalWaves;
        m_OnWaveChanged = UpdateDisplay;
        m_Waves.waveChanged += m_OnWaveChanged;
    }

    public void UpdateDisplay()
    {
        if (m_Canvas is not null)
            m_Canvas.enabled = true;
        if (display is null)
            return;
        // Room for the longest case: two ints of up to 11 characters, sign included, and the slash
        // make 23. For wave 3 of 10, n is 1, then 2 after the slash, m is 2, and the first four
        // characters are shown.
        Span<char> shown = stackalloc char[23];
        m_Waves.waveNumber.TryFormat(shown, out var n, default, CultureInfo.InvariantCulture);
        shown[n++] = '/';
        m_TotalWaves.TryFormat(shown[n..], out var m, default, CultureInfo.InvariantCulture);
        display.SetText(shown[..(n + m)]);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (waveFillImage is not null && m_Waves is not null)
            waveFillImage.fillAmount = m_Waves.waveProgress;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (LevelManager.instanceExists && m_Waves is not null && m_OnWaveChanged is not null)
            m_Waves.waveChanged -= m_OnWaveChanged;
    }
}
