/*
 * Waits with its canvas off for the level manager to report victory or defeat, then pays and
 * displays the reward, turns the home bases' remaining health into stars and records the result
 * with the game manager. Both outcomes run through End and OpenEndGameScreen and differ only in
 * amounts, text, sound and colour. The methods that leave the level drop the level subscriptions
 * before any scene load. A level manager must exist by the time OnStart runs.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.UI;
using TowerDefense.Game;
using TowerDefense.Level;
using TowerDefense.UI.HUD;

namespace TowerDefense.UI;

/// <summary>
/// The end of a level: the headline, the stars earned, the meta currency paid, and the ways on.
/// The result is recorded in the saved game as soon as the screen opens.
/// </summary>
public class EndGameScreen : Behaviour
{
    public const float k_VictoryTowercash = 100f;
    public const float k_VictoryEnergy = 5f;
    public const float k_DefeatTowercash = 10f;
    public const float k_DefeatEnergy = 1f;

    public AudioClip victorySound;
    public AudioClip defeatSound;
    public Market m;
    public AudioSource audioSource;
    public UICanvas endGameCanvas;
    public UIText endGameMessageText;
    public ScorePanel scorePanel;
    public string menuSceneName = "MainMenu";
    public string levelCompleteText = "{0} COMPLETE!";
    public string levelFailedText = "{0} FAILED!";
    public UIText DollarText;
    public UIText EnergyText;
    public UIImage background;
    public Color winBackgroundColor = new(0.15f, 0.4f, 0.2f, 0.92f);
    public Color loseBackgroundColor = new(0.45f, 0.12f, 0.1f, 0.92f);

    protected LevelManager m_LevelManager;
    Action m_OnVictory;
    Action m_OnDefeat;
    Action<RunSummary> m_Report;

    /// <summary>What the screen showed when it opened, for the run's summary: stars, `towercash` and `energy` paid.</summary>
    public int? starsEarned { get; private set; }
    public float towercashPaid { get; private set; }
    public float energyPaid { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        LazyLoad();
        if (endGameCanvas is not null)
            endGameCanvas.enabled = false;
        m_OnVictory ??= Victory;
        m_OnDefeat ??= Defeat;
        m_LevelManager.levelCompleted += m_OnVictory;
        m_LevelManager.levelFailed += m_OnDefeat;
        // Writes to the run summary only once the screen has opened; until then starsEarned is
        // null and the report adds nothing.
        m_Report ??= s =>
        {
            if (starsEarned is not { } stars)
                return;
            s.Set("stars", stars);
            s.Set("towercashPaid", towercashPaid);
            s.Set("energyPaid", energyPaid);
        };
        World.current.summary.contributors += m_Report;
    }

    protected void LazyLoad()
    {
        if (m_LevelManager is null && LevelManager.instanceExists)
            m_LevelManager = LevelManager.instance;
    }

    /// <summary>
    /// Runs on each way out and again from OnDestroyed, so it must tolerate repeats: removing a
    /// handler that is already gone changes nothing.
    /// </summary>
    protected void SafelyUnsubscribe()
    {
        LazyLoad();
        if (m_LevelManager is null)
            return;
        if (m_OnVictory is not null)
            m_LevelManager.levelCompleted -= m_OnVictory;
        if (m_OnDefeat is not null)
            m_LevelManager.levelFailed -= m_OnDefeat;
    }

    protected void Victory() => End(k_VictoryTowercash, k_VictoryEnergy, levelCompleteText, victorySound, winBackgroundColor);

    protected void Defeat() => End(k_DefeatTowercash, k_DefeatEnergy, levelFailedText, defeatSound, loseBackgroundColor);

    void End(float towercash, float energy, string headline, AudioClip sound, Color colour)
    {
        if (m is not null)
        {
            m.towercash += towercash;
            m.energy += energy;
        }
        // Stored even when there is no Market to credit, so the texts and the run summary show the
        // outcome's amounts either way.
        towercashPaid = towercash;
        energyPaid = energy;
        // The invariant culture keeps the number's format the same on every machine: 100 shows as
        // "+100".
        if (DollarText is not null)
            DollarText.text = "+" + towercash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (EnergyText is not null)
            EnergyText.text = "+" + energy.ToString(System.Globalization.CultureInfo.InvariantCulture);
        OpenEndGameScreen(headline);
        if (sound is not null && audioSource is not null)
        {
            audioSource.clip = sound;
            audioSource.Play();
        }
        if (background is not null)
            background.color = colour;
    }

    protected void OpenEndGameScreen(string endResultText)
    {
        // Null without a game manager; the headline then falls back to the active scene's name and
        // no result is recorded.
        var level = GameManager.instanceExists ? GameManager.instance.GetLevelForCurrentScene() : null;
        if (endGameCanvas is not null)
            endGameCanvas.enabled = true;
        var score = CalculateFinalScore();
        starsEarned = score;
        scorePanel?.SetStars(score);
        // Upper case follows the player's culture; under Turkish rules, for example, "i" becomes
        // "İ".
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        if (level is not null)
        {
            SetHeadline(endResultText, level.name.ToUpper(culture));
            // A defeat is recorded as well, with whatever stars the bases' health gives.
            GameManager.instance.CompleteLevel(level.id, score);
        }
        else
        {
            SetHeadline(endResultText, World.current.scenes.activeSceneName.ToUpper(culture));
        }
        if (!GameUI.instanceExists)
            return;
        // A tower still being placed is cancelled before the game UI is told that the game is
        // over.
        var ui = GameUI.instance;
        if (ui.state == GameUI.State.Building)
            ui.CancelGhostPlacement();
        ui.GameOver();
    }

    void SetHeadline(string template, string name)
    {
        // A plain replace rather than string.Format, so other braces in an authored template
        // cannot throw. "{0} COMPLETE!" with "LEVEL 1" gives "LEVEL 1 COMPLETE!".
        if (endGameMessageText is not null)
            endGameMessageText.text = template.Replace("{0}", name, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pools the health of the home bases instead of scoring each one: one base at 10 of 10 and
    /// another at 0 of 10 give 10 of 20, a ratio of 0.5 and so 2 stars.
    /// </summary>
    protected int CalculateFinalScore()
    {
        LazyLoad();
        float remaining = 0f, max = 0f;
        if (m_LevelManager is not null)
        {
            var bases = m_LevelManager.homeBases;
            for (var i = 0; i < m_LevelManager.numberOfHomeBases && i < bases.Length; i++)
            {
                remaining += bases[i].configuration.currentHealth;
                max += bases[i].configuration.maxHealth;
            }
        }
        return CalculateScore(remaining, max);
    }

    /// <summary>
    /// Stars for the share of health left: 3 at full health, 2 from half up, 1 below half, 0 at
    /// none. A share between 0.9 and full counts as 2, so no ratio falls between the bands.
    /// </summary>
    public static int CalculateScore(float remainingHealth, float maxHealth)
    {
        // With no bases this is 0 / 0, which is NaN for floats rather than an exception; the next
        // check turns it into 0 stars.
        var ratio = remainingHealth / maxHealth;
        if (float.IsNaN(ratio) || ratio <= 0f)
            return 0;
        // Compared with a tolerance because the summed floats may miss exactly 1. Below that, 30
        // of 60 gives 2 stars and 20 of 50 gives 1.
        if (MathUtil.Approximately(ratio, 1f))
            return 3;
        if (ratio >= 0.5f)
            return 2;
        return 1;
    }

    public void GoToMainMenu()
    {
        SafelyUnsubscribe();
        World.current.scenes.LoadScene(menuSceneName);
    }

    public void RestartLevel()
    {
        SafelyUnsubscribe();
        World.current.scenes.LoadScene(World.current.scenes.activeSceneName);
    }

    public void GoToNextLevel()
    {
        SafelyUnsubscribe();
        if (!GameManager.instanceExists)
            return;
        var manager = GameManager.instance;
        var current = manager.GetLevelForCurrentScene();
        var list = manager.levelList;
        // Finds the current level by reference and loads the one after it in list order; on the
        // last level nothing is loaded.
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], current))
                continue;
            if (i + 1 < list.Count)
                World.current.scenes.LoadScene(list[i + 1].sceneName);
            return;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        SafelyUnsubscribe();
        if (m_Report is not null)
            World.current.summary.contributors -= m_Report;
        // Destroying the screen also unpauses the game UI, whichever way the level was left.
        if (GameUI.instanceExists)
            GameUI.instance.Unpause();
    }
}
