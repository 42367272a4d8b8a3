/*
 * Checks that the money, base health and wave displays match the level's own values after each
 * change. The expected texts are worked out from the level at that moment and in the invariant
 * culture, so neither the starting amounts nor the machine's language matter.
 */
using System.Globalization;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Levels;
using TowerDefense.Level;
using TowerDefense.UI.HUD;
using Xunit;

namespace Bastionfall.Game.Tests.Screens;

/// <summary>The level's number readouts show what their strings used to, after each change.</summary>
public sealed class ReadoutTests
{
    [Fact]
    public void Money_health_and_the_wave_counter_follow_the_level()
    {
        using var w = new LevelSceneWorld();
        w.LoadLevel1();
        w.Step();
        var level = LevelManager.instance;
        var money = SceneObject.FindFirst<CurrencyUI>().display;
        var health = SceneObject.FindFirst<PlayerBaseHealth>().display;
        var waves = SceneObject.FindFirst<WaveUI>().display;

        Assert.Equal(level.currency.currentCurrency.ToString(CultureInfo.InvariantCulture), money.text);
        Assert.Equal(level.GetAllHomeBasesHealth().ToString(CultureInfo.InvariantCulture), health.text);

        // Laid out again for what it shows now, though nothing else in the interface moved.
        Assert.Equal(money.text.Length, money.layout.glyphCount);
        // The amount changes the text, and the glyph count must follow it; an old layout could
        // keep drawing the former number.
        level.currency.AddCurrency(1037);
        w.Step();
        Assert.Equal(level.currency.currentCurrency.ToString(CultureInfo.InvariantCulture), money.text);
        Assert.Equal(money.text.Length, money.layout.glyphCount);

        // A fractional hit, so the display also has to get the decimal part and its point right.
        level.homeBases[0].configuration.TakeDamage(1.5f, null, out _);
        w.Step();
        Assert.Equal(level.GetAllHomeBasesHealth().ToString(CultureInfo.InvariantCulture), health.text);

        level.waveManager.StartWaves();
        w.Step();
        // The first wave is shown as 1, not 0, once the waves have started.
        Assert.Equal("1/" + level.waveManager.totalWaves.ToString(CultureInfo.InvariantCulture), waves.text);
        Assert.Equal(waves.text.Length, waves.layout.glyphCount);
    }
}
