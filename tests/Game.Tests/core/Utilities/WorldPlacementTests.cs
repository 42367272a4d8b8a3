/*
 * Compares WorldPlacement.RaisedPosition with the position the transform itself reports, across
 * parent chains that are plain, moved, turned, scaled or tilted. Build turns a placement name into
 * a small hierarchy with random values, and the theory repeats that 200 times per name. A separate
 * test moves the walker after a read to catch stale results. Comparisons go through
 * AssertSameBits, so a difference in the last bit fails.
 */
using System.Numerics;
using Bastionfall.Engine;
using Core.Utilities;
using Xunit;

namespace Bastionfall.Game.Tests.Core.Utilities;

/// <summary>The short cuts must give the transform's own floats, bit for bit, or step aside.</summary>
public sealed class WorldPlacementTests : IDisposable
{
    readonly GameTestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    /// <summary>
    /// Each name is matched as text in Build, so a misspelt one would quietly build the plain
    /// "under identity" case.
    /// </summary>
    public static TheoryData<string> Placements => new()
    {
        "root", "under identity", "under moved", "under turned", "under scaled", "tilted parent", "scaled parent",
        "offset sideways", "turned aim", "deep",
    };

    /// <summary>A pool-like root, an upright walker under it and an aim point raised above the walker.</summary>
    static (Transform walker, Transform aim) Build(string placement, Random random)
    {
        var pool = new SceneObject("pool").transform;
        var walker = new SceneObject("walker").transform;
        if (placement != "root")
            walker.SetParent(pool, false);
        if (placement == "under moved")
            pool.localPosition = new Vector3(3.25f, 0f, -1.5f);
        if (placement == "under turned")
            pool.localRotation = MathUtil.Euler(0f, 33f, 0f);
        if (placement == "under scaled")
            pool.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        if (placement == "deep")
            pool.SetParent(new SceneObject("above").transform, false);

        walker.localPosition = new Vector3(Next(random) * 90f, Next(random) * 3f, Next(random) * 90f);
        walker.localRotation = MathUtil.LookRotationFlat(Next(random), Next(random));
        // Replaces the upright rotation set just above with one that leans 7 degrees, so the
        // walker's up axis is no longer the world's.
        if (placement == "tilted parent")
            walker.localRotation = MathUtil.Euler(7f, Next(random) * 180f, 0f);
        if (placement == "scaled parent")
            walker.localScale = new Vector3(1f, 1.3f, 1f);

        var aim = new SceneObject("aim", walker).transform;
        // The height runs from about -0.7 to 1.3, so the aim point can also end up below the
        // walker.
        aim.localPosition = new Vector3(0f, 0.3f + Next(random), 0f);
        if (placement == "offset sideways")
            aim.localPosition = new Vector3(0.2f, 0.6f, 0f);
        if (placement == "turned aim")
            aim.localRotation = MathUtil.Euler(0f, 0f, 20f);
        return (walker, aim);
    }

    /// <summary>
    /// Maps the 0 to 1 range of NextDouble onto -1 to 1: 0.75 becomes 0.5.
    /// </summary>
    static float Next(Random random) => (float)(random.NextDouble() * 2.0 - 1.0);

    [Theory]
    [MemberData(nameof(Placements))]
    public void Positions_are_the_transforms_own_floats(string placement)
    {
        // The length gives the same seed on every run, which a string's hash code would not in
        // .NET. Names of equal length share their random values.
        var random = new Random(placement.Length);
        for (var i = 0; i < 200; i++)
        {
            var (walker, aim) = Build(placement, random);
            // Read the short cut first: the transform must not have been cleaned by an earlier read.
            var raised = WorldPlacement.RaisedPosition(aim);
            AssertSameBits(aim.position, raised);
            // The root is looked up because it differs by placement: the walker itself, the pool,
            // or the object above the pool.
            EngineObject.Destroy(walker.root.sceneObject);
        }
    }

    [Fact]
    public void A_walker_moved_and_turned_after_a_read_is_read_afresh()
    {
        var (walker, aim) = Build("under identity", new Random(5));
        // Makes the transform work out its position before the move, so a value kept from then
        // would show up below.
        _ = aim.position;
        walker.SetLocalPositionAndRotation(new Vector3(-4.75f, 0.5f, 12.125f), MathUtil.LookRotationFlat(-0.3f, 0.8f));

        AssertSameBits(aim.position, WorldPlacement.RaisedPosition(aim));
        // The pool is at identity and the aim is offset only along the axis the walker turns
        // about, so X must come through unchanged.
        Assert.Equal(-4.75f, WorldPlacement.RaisedPosition(aim).X);
    }

    static void AssertSameBits(Vector3 expected, Vector3 actual)
    {
        // Float equality treats 0 and -0 as the same; their bits differ.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(actual.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(actual.Y));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Z), BitConverter.SingleToInt32Bits(actual.Z));
    }
}
