namespace Bastionfall.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial,
}

/// <summary>
/// A coloured rectangle, or a sprite tinted by the colour, filled to <see cref="fillAmount"/>
/// (from the left, the bottom, or clockwise from the top for a radial fill).
/// </summary>
public sealed class UIImage : Widget
{
    public Sprite sprite;
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Rounded corners, in interface units (0: square).</summary>
    public float cornerRadius;

    /// <summary>Draws the sprite at its own aspect inside the rectangle, centred.</summary>
    public bool preserveAspect;
}

/// <summary>
/// A picture for images: RGBA pixels made by the game (icons drawn from a tower's shapes), or a
/// name the host knows a texture by. Bump <see cref="version"/> after changing the pixels.
/// </summary>
public sealed class Sprite : Asset
{
    public int width;
    public int height;

    /// <summary>Rows from the top, four bytes a pixel; null when the host supplies the picture by name.</summary>
    public byte[] pixels;

    public int version;
}
