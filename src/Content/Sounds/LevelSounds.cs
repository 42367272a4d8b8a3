using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using TowerDefense.Level;
using TowerDefense.Towers;
using TowerDefense.UI.HUD;

namespace Bastionfall.Content.Sounds;

/// <summary>
/// A level's own sounds: its music, coins whenever the money goes up (loot, income, refunds),
/// the sale of a tower, and the fanfare when the level is won or lost.
/// </summary>
public sealed class LevelSounds : Behaviour
{
    /// <summary>Coins closer together than this (real seconds) ring once: a crowd killed at once pays with one jingle.</summary>
    public const float k_CoinSpacing = 0.08f;

    public AudioSource coinSource;
    public AudioSource outcomeSource;
    public AudioSource saleSource;

    LevelManager m_Level;
    GameUI m_Controls;
    int m_LastMoney;
    float m_LastCoinAt = float.NegativeInfinity;

    // PERF: subscribed once per level; kept so that unsubscribing finds the same delegates.
    readonly Action m_OnMoney;
    readonly Action m_OnWon;
    readonly Action m_OnLost;
    readonly Action<Tower> m_OnSold;

    public LevelSounds()
    {
        m_OnMoney = OnMoneyChanged;
        m_OnWon = () => PlayOutcome(GameSounds.victory);
        m_OnLost = () => PlayOutcome(GameSounds.defeat);
        m_OnSold = _ =>
        {
            if (IsAlive(saleSource))
                saleSource.Play();
        };
    }

    /// <summary>Adds the level's music and sound listener under <paramref name="parent"/>.</summary>
    public static LevelSounds AddTo(Transform parent)
    {
        var obj = new SceneObject("Sounds", parent);
        GameAudio.AddMusic(GameMusic.level, obj.transform);
        var sounds = obj.AddComponent<LevelSounds>();
        sounds.coinSource = GameAudio.AddSource(new SceneObject("Coins", obj.transform), GameAudio.fightGroup, GameSounds.coins, 0.8f);
        // Money is the player's, not somewhere on the map.
        sounds.coinSource.spatial = false;
        sounds.outcomeSource = GameAudio.AddSource(new SceneObject("Outcome", obj.transform), GameAudio.interfaceGroup);
        sounds.saleSource = GameAudio.AddSource(new SceneObject("Sale", obj.transform), GameAudio.interfaceGroup, GameSounds.sale);
        return sounds;
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (GameUI.instanceExists)
        {
            m_Controls = GameUI.instance;
            m_Controls.towerSold += m_OnSold;
        }
        if (!LevelManager.instanceExists)
            return;
        m_Level = LevelManager.instance;
        m_Level.levelCompleted += m_OnWon;
        m_Level.levelFailed += m_OnLost;
        if (m_Level.currency is { } money)
        {
            m_LastMoney = money.currentCurrency;
            money.currencyChanged += m_OnMoney;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Controls is not null)
            m_Controls.towerSold -= m_OnSold;
        m_Controls = null;
        if (m_Level is null)
            return;
        m_Level.levelCompleted -= m_OnWon;
        m_Level.levelFailed -= m_OnLost;
        if (m_Level.currency is { } money)
            money.currencyChanged -= m_OnMoney;
        m_Level = null;
    }

    void OnMoneyChanged()
    {
        var now = m_Level.currency.currentCurrency;
        var rose = now > m_LastMoney;
        m_LastMoney = now;
        if (!rose || !IsAlive(coinSource))
            return;
        var t = Clock.unscaledTime;
        if (t - m_LastCoinAt < k_CoinSpacing)
            return;
        m_LastCoinAt = t;
        coinSource.Play();
    }

    void PlayOutcome(AudioClip clip)
    {
        if (!IsAlive(outcomeSource))
            return;
        outcomeSource.clip = clip;
        outcomeSource.Play();
    }
}
