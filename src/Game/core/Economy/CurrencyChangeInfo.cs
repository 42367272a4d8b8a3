/*
 * Works out both differences at construction, so listeners get a fixed snapshot.
 */
namespace TowerDefense.Economy;

/// <summary>One change of the level's money.</summary>
public readonly struct CurrencyChangeInfo
{
    public readonly int previousCurrency;
    public readonly int currentCurrency;
    public readonly int difference;
    public readonly int absoluteDifference;

    public CurrencyChangeInfo(int previous, int current)
    {
        previousCurrency = previous;
        currentCurrency = current;
        // Signed, new minus old: 130 to 100 gives -30, and 30 as the absolute difference.
        difference = current - previous;
        absoluteDifference = Math.Abs(difference);
    }
}
