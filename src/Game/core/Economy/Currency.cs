namespace Core.Economy;

/// <summary>
/// The level's spendable money. Insufficient funds are not an error, a purchase simply fails.
/// The amount saturates at the limits of an int rather than wrapping round to the other sign.
/// </summary>
public class Currency
{
    /// <summary>The amount; changed only through the operations below.</summary>
    public int currentCurrency { get; private set; }

    /// <summary>Raised after every non-zero change; listeners read <see cref="currentCurrency"/>.</summary>
    public event Action currencyChanged;

    public Currency(int startingCurrency) => ChangeCurrency(startingCurrency);

    /// <summary>Adds the increment; negative increments are accepted and not clamped.</summary>
    public void AddCurrency(int increment) => ChangeCurrency(increment);

    /// <summary>Pays <paramref name="cost"/> if the amount covers it; otherwise changes nothing.</summary>
    public bool TryPurchase(int cost)
    {
        if (currentCurrency < cost)
            return false;
        Change(-(long)cost);
        return true;
    }

    public bool CanAfford(int cost) => currentCurrency >= cost;

    protected void ChangeCurrency(int increment) => Change(increment);

    void Change(long increment)
    {
        var amount = (int)Math.Clamp(currentCurrency + increment, int.MinValue, int.MaxValue);
        // At a limit already: nothing changed, so nothing to announce.
        if (amount == currentCurrency)
            return;
        currentCurrency = amount;
        currencyChanged?.Invoke();
    }
}
