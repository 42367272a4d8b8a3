/*
 * Keeps one line of text in step with the running level. Build makes the canvas and label and
 * hands the label to the component it adds; from then on OnFrame polls LevelManager, compares four
 * figures with those last written, and formats a new line only when one differs. Describe supplies
 * the closing words for the level's state.
 */
using System.Globalization;
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using TowerDefense.Level;

namespace Bastionfall.Content.Templates.Hud;

/// <summary>A plain line at the top left: the level's money, the wave, the keep's health.</summary>
public sealed class LevelReadout : Behaviour
{
    public UIText label;

    /// <summary>
    /// Starting values chosen to match no real figures, so the first frame with a level fills the
    /// empty label.
    /// </summary>
    int m_Money = int.MinValue;
    int m_Wave = -1;
    int m_Health = -1;
    LevelState m_State = (LevelState)(-1);

    /// <summary>A canvas of its own under <paramref name="root"/>, which takes no pointer.</summary>
    public static LevelReadout Build(Transform root)
    {
        var obj = new SceneObject("Readout", root);
        HudParts.Canvas(obj, 5);
        var readout = obj.AddComponent<LevelReadout>();
        readout.label = HudParts.Text(obj.transform, "Money and wave", "", HudParts.s_Text, 20f, TextAnchor.UpperLeft);
        readout.label.rect.Place(new Vector2(0f, 1f), new Vector2(14f, -12f), new Vector2(900f, 28f));
        return readout;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (label is null || !LevelManager.instanceExists)
            return;
        var level = LevelManager.instance;
        var money = level.currency.currentCurrency;
        // Relies on the numeric order of LevelState: a state below SpawningEnemies shows wave 0.
        var wave = level.levelState >= LevelState.SpawningEnemies ? level.waveManager.waveNumber : 0;
        // Rounded up, so 0.2 health left still shows 1, not 0.
        var health = (int)FloatMath.Ceiling(level.GetAllHomeBasesHealth());
        // PERF: the text is remade only when a figure changes.
        if (money == m_Money && wave == m_Wave && health == m_Health && level.levelState == m_State)
            return;
        m_Money = money;
        m_Wave = wave;
        m_Health = health;
        m_State = level.levelState;
        var c = CultureInfo.InvariantCulture;
        label.text = string.Create(c, $"Money {money}    Wave {wave}/{level.waveManager.totalWaves}    Keep {health}    {Describe(level.levelState)}");
    }

    /// <summary>
    /// A state without an arm of its own reads "Defeat", so a new LevelState needs one here.
    /// </summary>
    static string Describe(LevelState state) => state switch
    {
        LevelState.Intro => "Get ready",
        LevelState.Building => "Build, then start the waves",
        LevelState.SpawningEnemies or LevelState.AllEnemiesSpawned => "Waves running",
        LevelState.Win => "Victory",
        _ => "Defeat",
    };
}
