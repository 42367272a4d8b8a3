using Core.Economy;
using Core.Utilities;

namespace TowerDefense.Economy;

/// <summary>
/// Constant income: every 1 / <see cref="constantCurrencyGainRate"/> seconds of the time it is
/// ticked with, it pays <see cref="constantCurrencyAddition"/> into its currency. Dormant until
/// its rate is first applied.
/// </summary>
public class CurrencyGainer
{
    public int constantCurrencyAddition;
    public float constantCurrencyGainRate;

    /// <summary>Raised after each constant gain, even one of 0.</summary>
    public event Action<CurrencyChangeInfo> currencyChanged;

    RepeatingTimer m_GainTimer;

    /// <summary>Where gains are paid; the owner sets it before the first tick.</summary>
    public Currency currency { get; private set; }

    public void Initialize(Currency currencyController, int gainAddition, float gainRate)
    {
        constantCurrencyAddition = gainAddition;
        constantCurrencyGainRate = gainRate;
        currency = currencyController;
        UpdateGainRate(gainRate);
    }

    public void Initialize(Currency currencyController)
    {
        currency = currencyController;
        UpdateGainRate(constantCurrencyGainRate);
    }

    /// <summary>
    /// Sets the rate in gains per second. A rate of 0 never pays. Changing the rate keeps the
    /// time already accumulated towards the next gain.
    /// </summary>
    public void UpdateGainRate(float currencyGainRate)
    {
        constantCurrencyGainRate = currencyGainRate;
        if (currencyGainRate < 0f)
            throw new ArgumentOutOfRangeException(nameof(currencyGainRate), currencyGainRate,
                "The currency gain rate cannot be negative.");
        var interval = 1f / currencyGainRate;
        if (m_GainTimer is not null)
            m_GainTimer.SetTime(interval);
        else
            m_GainTimer = new RepeatingTimer(interval, ConstantGain);
    }

    /// <summary>Advances the income timer; at most one gain per tick.</summary>
    public void Tick(float deltaTime) => m_GainTimer?.Tick(deltaTime);

    protected void ConstantGain()
    {
        var previous = currency.currentCurrency;
        currency.AddCurrency(constantCurrencyAddition);
        currencyChanged?.Invoke(new CurrencyChangeInfo(previous, currency.currentCurrency));
    }
}
