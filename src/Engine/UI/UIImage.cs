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
/// A picture for images: RGBA pixels made by the game, shapes the host renders once (a tower's
/// icon, drawn from the tower as it stands), or a name the host knows a texture by. Bump
/// <see cref="version"/> after changing the pixels.
/// </summary>
public sealed class Sprite : Asset
{
    public int width;
    public int height;

    /// <summary>Rows from the top, four bytes a pixel; null when the host supplies the picture.</summary>
    public byte[] pixels;

    public int version;

    /// <summary>Shapes the host renders into the picture the first time it is drawn; null for pixels or a named texture.</summary>
    public Rendering.ShapeIcon shapeIcon;

    /// <summary>A sprite whose picture is <paramref name="icon"/>'s shapes.</summary>
    public static Sprite Of(Rendering.ShapeIcon icon) => new() { name = icon.name, shapeIcon = icon };
}
