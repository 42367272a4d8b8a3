namespace Bastionfall.Content.LevelFiles;

/// <summary>A rectangle on the ground: its corner with the smallest x and z, and its extent along x and z.</summary>
public class RectData
{
    public float x;
    public float z;
    public float width;
    public float depth;

    public float xMax => x + width;

    public float zMax => z + depth;
}
