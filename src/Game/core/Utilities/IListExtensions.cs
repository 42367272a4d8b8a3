using Bastionfall.Engine;

namespace Core.Utilities;

/// <summary>Index stepping, weighted random choice and shuffling over indexable lists.</summary>
public static class IListExtensions
{
    static readonly WorldLocal<Random> s_SharedRandom = new();
    static Random s_WorldlessRandom;

    /// <summary>
    /// The generator behind the floating-point weighted choice, made on first use. Each world has
    /// its own, seeded from the world's seed, so a seeded run repeats whatever ran in the process
    /// before it.
    /// </summary>
    static Random sharedRandom
    {
        get
        {
            if (!World.exists)
                return s_WorldlessRandom ??= new Random();
            var world = World.current;
            var r = s_SharedRandom.Get(world);
            if (r is null)
            {
                r = new Random(world.random.seed);
                s_SharedRandom.Set(world, r);
            }
            return r;
        }
    }

    /// <summary>
    /// Steps to the next index. False when there is no next element: an empty list (index left
    /// alone), or the end without <paramref name="wrap"/> (index left on the last element).
    /// </summary>
    public static bool Next<T>(this IList<T> list, ref int currentIndex, bool wrap = false)
    {
        if (list.Count == 0)
            return false;
        currentIndex++;
        if (currentIndex < list.Count)
            return true;
        if (wrap)
        {
            currentIndex = 0;
            return true;
        }
        currentIndex = list.Count - 1;
        return false;
    }

    /// <summary>The mirror image of <see cref="Next{T}"/>.</summary>
    public static bool Prev<T>(this IList<T> list, ref int currentIndex, bool wrap = false)
    {
        if (list.Count == 0)
            return false;
        currentIndex--;
        if (currentIndex >= 0)
            return true;
        if (wrap)
        {
            currentIndex = list.Count - 1;
            return true;
        }
        currentIndex = 0;
        return false;
    }

    /// <summary>
    /// Picks an index with probability weight / <paramref name="weightSum"/>, drawing from the
    /// engine's random source. Elements of weight 0 are never picked.
    /// </summary>
    public static int WeightedSelectionIndex<T>(this IList<T> list, int weightSum, Func<T, int> getElementWeight)
    {
        if (weightSum <= 0)
            throw new ArgumentException("WeightSum should be a positive value", nameof(weightSum));
        var r = Rng.Range(0, weightSum);
        if (list.Count == 0)
            throw new InvalidOperationException("Cannot perform selection on an empty collection");
        var i = 0;
        var w = getElementWeight(list[0]);
        while (r >= w)
        {
            i++;
            if (i >= list.Count)
                throw new ArgumentException("Weighted selection exceeded indexable range. Is your weightSum correct?",
                    nameof(weightSum));
            r -= w;
            w = getElementWeight(list[i]);
        }
        return i;
    }

    /// <summary>The floating-point form: the draw comes from the shared generator, sums in double.</summary>
    public static int WeightedSelectionIndex<T>(this IList<T> list, float weightSum, Func<T, float> getElementWeight)
    {
        if (!(weightSum > 0f))
            throw new ArgumentException("WeightSum should be a positive value", nameof(weightSum));
        var r = sharedRandom.NextDouble() * weightSum;
        if (list.Count == 0)
            throw new InvalidOperationException("Cannot perform selection on an empty collection");
        var i = 0;
        double w = getElementWeight(list[0]);
        while (r >= w)
        {
            i++;
            if (i >= list.Count)
                throw new ArgumentException("Weighted selection exceeded indexable range. Is your weightSum correct?",
                    nameof(weightSum));
            r -= w;
            w = getElementWeight(list[i]);
        }
        return i;
    }

    public static T WeightedSelection<T>(this IList<T> list, int weightSum, Func<T, int> getElementWeight) =>
        list[list.WeightedSelectionIndex(weightSum, getElementWeight)];

    public static T WeightedSelection<T>(this IList<T> list, float weightSum, Func<T, float> getElementWeight) =>
        list[list.WeightedSelectionIndex(weightSum, getElementWeight)];

    /// <summary>A new array with the list's elements in random order (inside-out Fisher–Yates).</summary>
    public static T[] Shuffle<T>(this IList<T> list)
    {
        var result = new T[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var j = Rng.Range(0, i + 1);
            if (j != i)
                result[i] = result[j];
            result[j] = list[i];
        }
        return result;
    }
}
