/*
 * Pins down index stepping, weighted choice and shuffling on lists, plus the cached weight sum of
 * WeightedObjectList. Stepping is pure arithmetic and runs without a world, while the random
 * helpers draw from the generator that a GameTestWorld seeds, so a world must be current before
 * they are called. Callers pass the weight sum themselves, and several tests cover what happens
 * when that sum is zero, negative, NaN or larger than the real total.
 */
using Bastionfall.Engine;
using Core.Utilities;
using Xunit;

namespace Bastionfall.Game.Tests.Core.Utilities;

public sealed class IListExtensionsTests
{
    /// <summary>
    /// From the last index 2 of 3, wrapping lands on 0 and reports true; without wrapping the index
    /// stays at 2 and the result is false. An empty list reports false and leaves even an
    /// out-of-range index of 5 untouched.
    /// </summary>
    [Theory]
    // count, start, wrap, expected result, expected index
    [InlineData(3, 0, false, true, 1)]
    [InlineData(3, 2, true, true, 0)]
    [InlineData(3, 2, false, false, 2)]
    [InlineData(0, 5, true, false, 5)]
    [InlineData(0, 5, false, false, 5)]
    public void Next_steps_wraps_or_stops_on_the_last(int count, int start, bool wrap, bool result, int index)
    {
        // Only the length matters here; the elements stay at zero and are never examined by the
        // test.
        IList<int> list = new int[count];
        var i = start;
        Assert.Equal(result, list.Next(ref i, wrap));
        Assert.Equal(index, i);
    }

    /// <summary>
    /// Mirror of the Next cases: from 0, wrapping goes to the last index 2, and without wrapping
    /// the index stays at 0.
    /// </summary>
    [Theory]
    [InlineData(3, 2, false, true, 1)]
    [InlineData(3, 0, true, true, 2)]
    [InlineData(3, 0, false, false, 0)]
    [InlineData(0, 5, true, false, 5)]
    public void Prev_steps_wraps_or_stops_on_the_first(int count, int start, bool wrap, bool result, int index)
    {
        IList<int> list = new int[count];
        var i = start;
        Assert.Equal(result, list.Prev(ref i, wrap));
        Assert.Equal(index, i);
    }

    [Fact]
    public void Zero_weights_are_never_chosen()
    {
        using var w = new GameTestWorld(seed: 5);
        // The zeros sit on both sides of the only real weight, so a draw at either end of the
        // range would expose a comparison that lets a zero weight win.
        var weights = new[] { 0, 5, 0 };
        for (var n = 0; n < 200; n++)
            Assert.Equal(1, weights.WeightedSelectionIndex(5, x => x));
        var floats = new[] { 0f, 2.5f, 0f };
        for (var n = 0; n < 200; n++)
            Assert.Equal(1, floats.WeightedSelectionIndex(2.5f, x => x));
    }

    [Fact]
    public void Choices_follow_the_weights()
    {
        using var w = new GameTestWorld(seed: 11);
        var weights = new[] { 1, 3 };
        var counts = new int[2];
        for (var n = 0; n < 4000; n++)
            counts[weights.WeightedSelectionIndex(4, x => x)]++;
        // Weight 3 of 4 should win about 3000 of the 4000 draws. The band accepts 2800 to 3200,
        // and the fixed seed makes the outcome repeatable.
        Assert.InRange(counts[1] / 4000f, 0.70f, 0.80f);
        Assert.Equal(7, new[] { 0, 7, 0 }.WeightedSelection(7, x => x));
    }

    public static TheoryData<int> s_BadSums => new() { 0, -4 };

    [Theory]
    [MemberData(nameof(s_BadSums))]
    public void A_sum_that_is_not_positive_is_an_argument_error(int sum)
    {
        using var w = new GameTestWorld();
        // The weights really add up to 3, so the error comes from the sum passed in and not from
        // the list.
        var e = Assert.Throws<ArgumentException>(() => new[] { 1, 2 }.WeightedSelectionIndex(sum, x => x));
        Assert.Equal("weightSum", e.ParamName);
        Assert.StartsWith("WeightSum should be a positive value", e.Message);
        // NaN compares false with everything, so a plain "sum <= 0" test would let it through; the
        // guard has to catch it as well.
        Assert.Throws<ArgumentException>(() => new[] { 1f }.WeightedSelectionIndex(float.NaN, x => x));
    }

    [Fact]
    public void An_empty_list_with_a_positive_sum_is_the_empty_collection_error()
    {
        using var w = new GameTestWorld();
        // The sum is positive so that the bad-sum error cannot hide the empty-list error.
        var e = Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().WeightedSelectionIndex(3, x => x));
        Assert.Equal("Cannot perform selection on an empty collection", e.Message);
    }

    [Fact]
    public void A_seeded_world_draws_the_same_float_choices_whatever_another_world_drew_before_it()
    {
        var weights = new[] { 1f, 2f, 3f, 4f };
        List<int> Draws(int seed, int count)
        {
            using var w = new GameTestWorld(seed);
            // ToList runs the lazy query while this world is still current. Returned unevaluated,
            // the draws would happen after the world was disposed.
            return Enumerable.Range(0, count).Select(_ => weights.WeightedSelectionIndex(10f, x => x)).ToList();
        }

        var first = Draws(seed: 4, 20);
        // Uses another seed and a different number of draws, so any generator state leaking
        // between worlds would shift the third run.
        Draws(seed: 8, 7);
        var again = Draws(seed: 4, 20);

        Assert.Equal(first, again);
    }

    [Fact]
    public void A_sum_above_the_true_sum_can_run_past_the_end()
    {
        using var w = new GameTestWorld(seed: 3);
        // The weights cover only 2 of the claimed 100, so most draws fall past the last item. The
        // loop repeats because a single draw could still land on a valid index.
        var e = Assert.Throws<ArgumentException>(() =>
        {
            for (var n = 0; n < 100; n++)
                new[] { 1, 1 }.WeightedSelectionIndex(100, x => x);
        });
        Assert.StartsWith("Weighted selection exceeded indexable range. Is your weightSum correct?", e.Message);
        Assert.Equal("weightSum", e.ParamName);
    }

    [Fact]
    public void Shuffle_returns_a_permutation_and_leaves_the_list_alone()
    {
        using var w = new GameTestWorld(seed: 9);
        var list = new List<int> { 1, 2, 3, 4, 5, 6, 7, 8 };
        var shuffled = list.Shuffle();
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, list);
        // Sorting the result must give back the original values, which proves nothing was lost or
        // duplicated.
        Assert.Equal(list, shuffled.Order());
        Assert.NotEqual(list, shuffled); // 1 chance in 40320 of a false alarm; the seed is fixed
    }

    [Fact]
    public void An_empty_weighted_object_list_returns_no_template_and_draws_nothing()
    {
        using var w = new GameTestWorld(seed: 4);
        // Predicts the first value of a generator with the world's seed. If the empty selection
        // had consumed a draw, the Range call below would return the second value instead.
        var before = new Random(4).Next(0, 1000);
        var list = new WeightedObjectList();
        Assert.Null(list.WeightedSelection());
        Assert.Equal(before, Rng.Range(0, 1000));
    }

    [Fact]
    public void The_weight_sum_is_cached_on_first_use()
    {
        using var w = new GameTestWorld();
        var a = SceneObject.CreateTemplate("a");
        var b = SceneObject.CreateTemplate("b");
        var list = new WeightedObjectList
        {
            weightedItems = new[] { new WeightedObject { template = a, weight = 0 }, new WeightedObject { template = b, weight = 2 } },
        };
        Assert.Same(b, list.WeightedSelection());
        // Changing a weight after the first selection does not touch the stored sum of 2.
        // CalculateWeightSum has to be called to get 10 + 2 = 12.
        list.weightedItems[0].weight = 10;
        Assert.Equal(2, list.weightSum);
        list.CalculateWeightSum();
        Assert.Equal(12, list.weightSum);
    }
}
