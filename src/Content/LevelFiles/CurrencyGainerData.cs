namespace Bastionfall.Content.LevelFiles;

/// <summary>The level's passive income: <see cref="constantCurrencyAddition"/> paid <see cref="constantCurrencyGainRate"/> times a second.</summary>
public sealed class CurrencyGainerData
{
    public int constantCurrencyAddition;

    /// <summary>Gains per second; 0 pays nothing.</summary>
    public float constantCurrencyGainRate;
}
