using Bastionfall.Engine;
using Core.Economy;
using Core.Health;
using Core.Utilities;
using TowerDefense.Economy;
using TowerDefense.Towers.Data;

namespace TowerDefense.Level;

/// <summary>
/// Runs one level: its state machine from intro to building to waves, its money and passive
/// income, the count of living enemies, and victory and defeat.
/// </summary>
public class LevelManager : Singleton<LevelManager>
{
    /// <summary>Optional; without one the level is building as soon as it is created.</summary>
    public LevelIntro intro;

    public TowerLibrary towerLibrary;

    public int startingCurrency;

    /// <summary>The passive income rule.</summary>
    public CurrencyGainer currencyGainer = new();

    /// <summary>Pay passive income during the intro and building too.</summary>
    public bool alwaysGainCurrency;

    public PlayerHomeBase[] homeBases = Array.Empty<PlayerHomeBase>();

    /// <summary>Level geometry that ballistic projectiles ignore.</summary>
    public Collider[] environmentColliders = Array.Empty<Collider>();

    public WaveManager waveManager { get; protected set; }

    /// <summary>Agents alive in the level; never left negative.</summary>
    public int numberOfEnemies { get; protected set; }

    public LevelState levelState { get; protected set; }

    public Currency currency { get; protected set; }

    public int numberOfHomeBases { get; protected set; }

    public int numberOfHomeBasesLeft { get; protected set; }

    public bool isGameOver => levelState is LevelState.Lose or LevelState.Win;

    public IReadOnlyList<PlayerHomeBase> playerHomeBases => homeBases;

    public event Action<LevelState, LevelState> levelStateChanged;

    public event Action levelCompleted;

    public event Action levelFailed;

    public event Action<int> numberOfEnemiesChanged;

    public event Action homeBaseDestroyed;

    protected override void OnCreate()
    {
        base.OnCreate();

        waveManager = GetComponent<WaveManager>();
        if (waveManager is null)
            throw new InvalidOperationException(
                $"The level manager on '{name}' needs a WaveManager on the same scene object.");
        waveManager.spawningCompleted += OnSpawningCompleted;

        numberOfEnemies = 0;
        levelState = LevelState.Intro;

        currency = new Currency(startingCurrency);
        currencyGainer.Initialize(currency);

        if (IsAlive(intro))
            intro.introCompleted += IntroCompleted;
        else
            IntroCompleted();

        numberOfHomeBases = homeBases.Length;
        numberOfHomeBasesLeft = numberOfHomeBases;
        foreach (var homeBase in homeBases)
            homeBase.died += OnHomeBaseDestroyed;

        // Waves that start on creation start the level's waves phase too, or towers and income
        // would stay off while the enemies come.
        if (waveManager.startWavesOnAwake)
            ChangeLevelState(LevelState.SpawningEnemies);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (IsAlive(waveManager))
            waveManager.spawningCompleted -= OnSpawningCompleted;
        if (IsAlive(intro))
            intro.introCompleted -= IntroCompleted;
        for (var i = 0; i < numberOfHomeBases && i < homeBases.Length; i++)
        {
            if (homeBases[i] is not null)
                homeBases[i].died -= OnHomeBaseDestroyed;
        }
    }

    /// <summary>An agent entered play at its spawn node.</summary>
    public virtual void IncrementNumberOfEnemies()
    {
        numberOfEnemies++;
        SafelyCallNumberOfEnemiesChanged();
    }

    /// <summary>An agent left play, killed or arrived. The last one gone after all spawned wins.</summary>
    public virtual void DecrementNumberOfEnemies()
    {
        numberOfEnemies--;
        SafelyCallNumberOfEnemiesChanged();
        if (numberOfEnemies < 0)
        {
            Log.Error("[LEVEL] There should never be a negative number of enemies. Something broke!");
            numberOfEnemies = 0;
        }
        else if (numberOfEnemies > 0)
        {
            return;
        }
        if (levelState == LevelState.AllEnemiesSpawned)
            ChangeLevelState(LevelState.Win);
    }

    /// <summary>
    /// The player pressed start: the waves begin. Only the build phase can start them; a press
    /// once they run (or after they all spawned) must not send the level back to spawning.
    /// </summary>
    public virtual void BuildingCompleted()
    {
        if (levelState == LevelState.Building)
            ChangeLevelState(LevelState.SpawningEnemies);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (alwaysGainCurrency || levelState >= LevelState.SpawningEnemies)
            currencyGainer.Tick(Clock.deltaTime);
    }

    /// <summary>An intro that ends after the waves started leaves the level where it is.</summary>
    protected virtual void IntroCompleted()
    {
        if (levelState == LevelState.Intro)
            ChangeLevelState(LevelState.Building);
    }

    /// <summary>Spawning done moves the level forward only; a game already won or lost stays so.</summary>
    protected virtual void OnSpawningCompleted()
    {
        if (levelState < LevelState.AllEnemiesSpawned)
            ChangeLevelState(LevelState.AllEnemiesSpawned);
    }

    /// <summary>
    /// The one place the state changes. The new state is announced before its follow-up runs.
    /// A won or lost level stays so: a late intro, start or spawning report must not revive it
    /// (a lost level whose waves run on would otherwise end in a win).
    /// </summary>
    protected virtual void ChangeLevelState(LevelState newState)
    {
        if (levelState == newState || isGameOver)
            return;
        var previous = levelState;
        levelState = newState;
        levelStateChanged?.Invoke(previous, newState);

        switch (newState)
        {
            case LevelState.SpawningEnemies:
                waveManager.StartWaves();
                // Waves that finished before the level listened (none at all, on creation) are done.
                if (levelState == LevelState.SpawningEnemies && waveManager.isSpawningCompleted)
                    ChangeLevelState(LevelState.AllEnemiesSpawned);
                break;
            case LevelState.AllEnemiesSpawned:
                if (numberOfEnemies == 0)
                    ChangeLevelState(LevelState.Win);
                break;
            case LevelState.Lose:
                SafelyCallLevelFailed();
                break;
            case LevelState.Win:
                SafelyCallLevelCompleted();
                break;
        }
    }

    protected virtual void OnHomeBaseDestroyed(DamageableBehaviour homeBase)
    {
        numberOfHomeBasesLeft--;
        homeBaseDestroyed?.Invoke();
        if (numberOfHomeBasesLeft == 0 && !isGameOver)
            ChangeLevelState(LevelState.Lose);
    }

    /// <summary>The summed health of every home base (the base-health display reads it).</summary>
    public float GetAllHomeBasesHealth()
    {
        var total = 0f;
        foreach (var homeBase in homeBases)
            total += homeBase.configuration.currentHealth;
        return total;
    }

    protected virtual void SafelyCallLevelCompleted() => levelCompleted?.Invoke();

    protected virtual void SafelyCallNumberOfEnemiesChanged() => numberOfEnemiesChanged?.Invoke(numberOfEnemies);

    protected virtual void SafelyCallLevelFailed() => levelFailed?.Invoke();
}
