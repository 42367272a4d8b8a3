/*
 * Checks that a shape renderer's cached world matrix is refreshed when something that feeds it
 * changes. The test reads the matrix once to fill the cache, makes one named change, reads again
 * and compares with Expected, which works the matrix out afresh from the current values.
 */
using System.Numerics;
using Bastionfall.Engine.Rendering;
using Xunit;

namespace Bastionfall.Engine.Tests.Rendering;

public sealed class ShapeRendererTests : IDisposable
{
    readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// System.Numerics multiplies row vectors, so the factors apply from left to right: the shape
    /// is sized, turned and shifted within its object, and then carried into the world by the
    /// object's transform.
    /// </summary>
    static Matrix4x4 Expected(ShapeRenderer r) =>
        Matrix4x4.CreateScale(r.size) * Matrix4x4.CreateFromQuaternion(r.localRotation) *
        Matrix4x4.CreateTranslation(r.offset) * r.transform.localToWorldMatrix;

    /// <summary>
    /// Each name must match a case in the switch below. One without a case would change nothing and
    /// fail at the NotEqual check.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moved", "parent turned", "own scale", "size", "offset", "local rotation", "reparented", "unparented",
    };

    // The matrix is kept between asks; whatever moves the shape, directly or from above, must show.
    [Theory]
    [MemberData(nameof(Changes))]
    public void The_kept_world_matrix_follows_every_change_that_moves_the_shape(string change)
    {
        var root = new SceneObject("Tower");
        var parent = new SceneObject("Turret");
        parent.transform.SetParent(root.transform, false);
        parent.transform.localPosition = new Vector3(0f, 2f, 0f);
        var other = new SceneObject("Other");
        other.transform.position = new Vector3(-5f, 0f, 3f);
        var part = new SceneObject("Barrel");
        part.transform.SetParent(parent.transform, false);
        var r = part.AddComponent<ShapeRenderer>();
        r.size = new Vector3(0.2f, 0.2f, 1.5f);
        r.offset = new Vector3(0f, 0f, 0.75f);
        // This read matters: it fills the kept matrix, and without it the later read would be a
        // first computation and prove nothing about refreshing.
        var before = r.worldMatrix;
        AssertClose(Expected(r), before);

        switch (change)
        {
            case "root moved": root.transform.position = new Vector3(4f, 0f, -1f); break;
            case "parent turned": parent.transform.localRotation = Quaternion.CreateFromAxisAngle(Axes.up, 0.7f); break;
            case "own scale": part.transform.localScale = new Vector3(2f, 1f, 1f); break;
            case "size": r.size = new Vector3(0.3f, 0.3f, 2f); break;
            case "offset": r.offset = new Vector3(0f, 0.1f, 1f); break;
            case "local rotation": r.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f); break;
            // Passing false keeps the local values, so the barrel really moves, here from y = 2
            // under the turret to the place of the other object. Keeping its world place would
            // leave the matrix as it was.
            case "reparented": part.transform.SetParent(other.transform, false); break;
            case "unparented": part.transform.SetParent(null, false); break;
        }

        var after = r.worldMatrix;
        // Catches a stale matrix by itself; the comparison after it checks that the new one is
        // also right.
        Assert.NotEqual(before, after);
        AssertClose(Expected(r), after);
    }

    /// <summary>
    /// Compares to four decimals, since the two sides may multiply in a different order and round
    /// differently.
    /// </summary>
    static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 4; j++)
                Assert.Equal(expected[i, j], actual[i, j], 4);
    }
}
