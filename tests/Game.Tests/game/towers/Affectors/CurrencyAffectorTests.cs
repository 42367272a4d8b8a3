/*
 * Checks that a CurrencyAffector pays into the level's currency at its set rate while waves run,
 * with one sound per payment, and does nothing before, after or outside a level. Mint supplies the
 * affector as a child of a tower level, and the tests step the world and compare the balance and
 * the sound's play count.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.Rendering;
using Bastionfall.Game.Tests.Game.Level;
using TowerDefense.Affectors;
using TowerDefense.Level;
using Xunit;
using static Bastionfall.Game.Tests.Game.Towers.TowerFixture;

namespace Bastionfall.Game.Tests.Game.Towers.Affectors;

public sealed class CurrencyAffectorTests : IDisposable
{
    readonly GameTestWorld m_Tw = new(seed: 13);

    public void Dispose() => m_Tw.Dispose();

    /// <summary>
    /// A rate of 0.5 payments a second with 10 per payment gives 10 every 2 s.
    /// </summary>
    static void Mint(SceneObject root)
    {
        var obj = new SceneObject("mint", root.transform);
        var affector = obj.AddComponent<CurrencyAffector>();
        affector.currencyGainer.constantCurrencyAddition = 10;
        affector.currencyGainer.constantCurrencyGainRate = 0.5f;
        affector.audioSource = obj.AddComponent<AudioSource>();
        affector.currencyParticleSystem = obj.AddComponent<ParticleSystem>();
        // Switched off so that a playing system later on can be put down to a payment.
        affector.currencyParticleSystem.playOnEnable = false;
    }

    /// <summary>
    /// Goes through the LevelManager singleton, so a level must be built before this is read.
    /// </summary>
    static int money => LevelManager.instance.currency.currentCurrency;

    [Fact]
    public void A_mint_pays_ten_every_two_seconds_while_waves_run_with_a_sound_each_time_and_nothing_otherwise()
    {
        var level = LevelFixture.Build(configure: l => l.startingCurrency = 100);
        var tower = Build(TemplateWith("mint", (root, _) => Mint(root), new LevelValues(120)));
        var mint = (CurrencyAffector)tower.currentTowerLevel.Affectors[0];

        m_Tw.StepSeconds(5f);
        Assert.Equal(100, money);
        Assert.Equal(0, mint.audioSource.playCount);

        level.manager.BuildingCompleted();
        // 1.9 s stops just short of the first payment and the next 0.2 s crosses the 2 s mark.
        m_Tw.StepSeconds(1.9f);
        Assert.Equal(100, money);
        m_Tw.StepSeconds(0.2f);
        Assert.Equal(110, money);
        Assert.Equal(1, mint.audioSource.playCount);
        Assert.True(mint.currencyParticleSystem.isPlaying);
        m_Tw.StepSeconds(2f);
        Assert.Equal(120, money);
        Assert.Equal(2, mint.audioSource.playCount);

        level.waves.FinishSpawning();
        Assert.Equal(LevelState.Win, level.manager.levelState);
        // Long enough for three more payments if the win had not stopped them.
        m_Tw.StepSeconds(6f);
        Assert.Equal(120, money);
        Assert.Equal(2, mint.audioSource.playCount);
    }

    [Fact]
    public void Outside_a_level_a_mint_stays_dormant()
    {
        CurrencyAffector mint = null;
        AffectorFixture.Standing(default, obj =>
        {
            Mint(obj);
            // Mint puts the affector on a child, and true extends the search to inactive objects.
            mint = obj.GetComponentInChildren<CurrencyAffector>(true);
        });

        m_Tw.StepSeconds(3f);

        Assert.Null(mint.currencyGainer.currency);
        Assert.Equal(0, mint.audioSource.playCount);
    }
}
