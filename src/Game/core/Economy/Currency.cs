namespace Core.Economy;

/// <summary>
/// The level's spendable money. No bound is enforced; insufficient funds are not an error, a
/// purchase simply fails.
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
        ChangeCurrency(-cost);
        return true;
    }

    public bool CanAfford(int cost) => currentCurrency >= cost;

    protected void ChangeCurrency(int increment)
    {
        if (increment == 0)
            return;
        currentCurrency += increment;
        currencyChanged?.Invoke();
    }
}
