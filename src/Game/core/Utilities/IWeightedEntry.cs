namespace Core.Utilities;

/// <summary>One candidate of a weighted choice: its integer weight and what choosing it gives.</summary>
public interface IWeightedEntry<out TValue>
{
    int weight { get; }
    TValue value { get; }
}
