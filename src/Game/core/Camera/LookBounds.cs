namespace Core.Camera;

/// <summary>A rectangle on the ground: x and y are its lowest world X and Z, width and height its extent along them.</summary>
public struct LookBounds
{
    public float x;
    public float y;
    public float width;
    public float height;

    public LookBounds(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public float xMax => x + width;

    public float yMax => y + height;

    public override string ToString() => $"({x}, {y}, {width}, {height})";
}
