using System.Globalization;
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using TowerDefense.Level;
using EngineInput = Bastionfall.Engine.Input;

namespace Bastionfall.Content.Templates.Hud;

/// <summary>A plain line at the top left: the level's money, the wave, the keep's health.</summary>
public sealed class LevelReadout : Behaviour
{
    public Label label;

    int m_Money = int.MinValue;
    int m_Wave = -1;
    int m_Health = -1;
    LevelState m_State = (LevelState)(-1);
    float m_Scale;

    protected override void OnFrame()
    {
        base.OnFrame();
        if (label is null || !LevelManager.instanceExists)
            return;
        var level = LevelManager.instance;
        var money = level.currency.currentCurrency;
        var wave = level.levelState >= LevelState.SpawningEnemies ? level.waveManager.waveNumber : 0;
        var health = (int)FloatMath.Ceiling(level.GetAllHomeBasesHealth());
        var scale = TowerDefense.UI.HUD.BuildSidebar.scale;
        // PERF: the text is remade only when a figure changes.
        if (money == m_Money && wave == m_Wave && health == m_Health && level.levelState == m_State && scale == m_Scale)
            return;
        m_Money = money;
        m_Wave = wave;
        m_Health = health;
        m_State = level.levelState;
        m_Scale = scale;
        var c = CultureInfo.InvariantCulture;
        label.text = string.Create(c, $"Money {money}    Wave {wave}/{level.waveManager.totalWaves}    Keep {health}    {Describe(level.levelState)}");
        label.fontSize = 20f * scale;
        label.anchor = TextAnchor.UpperLeft;
        label.position = new Vector2(14f * scale, -12f * scale);
    }

    static string Describe(LevelState state) => state switch
    {
        LevelState.Intro => "Get ready",
        LevelState.Building => "Build, then start the waves",
        LevelState.SpawningEnemies or LevelState.AllEnemiesSpawned => "Waves running",
        LevelState.Win => "Victory",
        _ => "Defeat",
    };
}
