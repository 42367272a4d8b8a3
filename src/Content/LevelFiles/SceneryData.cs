using System.Numerics;

namespace Bastionfall.Content.LevelFiles;

/// <summary>
/// How a level is dressed beside its path. Trees, rocks and bushes are spread over the sides
/// from the level's own shape unless <see cref="generate"/> is off; the file may add pieces of its
/// own, water, and rectangles where nothing is spread.
/// </summary>
public sealed class SceneryData
{
    public const float k_MaxDensity = 4f;
    public const float k_MinScale = 0.25f;
    public const float k_MaxScale = 4f;

    public bool generate = true;

    /// <summary>How thickly the sides are dressed: 1 is the usual, 0 nothing, at most 4.</summary>
    public float density = 1f;

    public List<RectData> water = new();
    public List<RectData> forbid = new();
    public List<SceneryItemData> items = new();
}

public enum SceneryKind
{
    Tree,
    Rock,
    Bush,
}

/// <summary>One piece of scenery the file places itself.</summary>
public sealed class SceneryItemData
{
    public SceneryKind kind;

    /// <summary>World (x, z) of its foot.</summary>
    public Vector2 position;

    public float scale = 1f;
}
