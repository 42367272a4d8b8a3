namespace Core.Data;

/// <summary>A loaded record that can tell when its contents cannot be right (a null list, a nameless entry).</summary>
public interface ICheckedRecord
{
    /// <summary>Throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    void Check();
}
