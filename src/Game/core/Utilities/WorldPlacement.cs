using System.Numerics;
using Bastionfall.Engine;

namespace Core.Utilities;

/// <summary>
/// World positions read without the transform's matrices where the hierarchy makes them plain.
/// </summary>
/// <remarks>
/// PERF: pooled enemies hang under the pool manager, a root at the world's origin, so reading an
/// enemy's aim point would rebuild the enemy's world matrix each frame it moved (a plain child's
/// position is already read without its own matrix). Under a root placed at the identity the matrix sums add
/// only exact zeros and ones to the local values, so these give the very floats the matrices
/// would; anything else is read through the transform as before.
/// </remarks>
public static class WorldPlacement
{
    /// <summary>
    /// The world position of a point held straight above an upright object: <paramref name="t"/>
    /// only raised from its parent, and the parent turned about the vertical alone, unscaled,
    /// at the root or under a root at the identity. Any other placement is read through the transform.
    /// </summary>
    public static Vector3 RaisedPosition(Transform t)
    {
        var parent = t.parent;
        if (parent is not null)
        {
            var offset = t.localPosition;
            var turn = parent.localRotation;
            if (offset.X == 0f && offset.Z == 0f && turn.X == 0f && turn.Z == 0f &&
                t.localRotation == Quaternion.Identity && t.localScale == Vector3.One && parent.localScale == Vector3.One)
            {
                var above = parent.parent;
                if (above is null || IsIdentityRoot(above))
                {
                    // A turn about the vertical leaves the up axis exactly (0, 1, 0): only the height adds.
                    var p = parent.localPosition;
                    return new Vector3(p.X, p.Y + offset.Y, p.Z);
                }
            }
        }
        return t.position;
    }

    static bool IsIdentityRoot(Transform t) =>
        t.parent is null && t.localPosition == Vector3.Zero && t.localRotation == Quaternion.Identity &&
        t.localScale == Vector3.One;
}
