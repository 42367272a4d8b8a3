using System.Numerics;

namespace Bastionfall.Engine.Rendering;

/// <summary>
/// A filled rectangle on the screen, over the 3D view and under the labels: a colour and,
/// optionally, an icon drawn inside it. Position is its lower-left corner in pixels from the
/// screen's lower-left. Boxes draw in ascending <see cref="order"/>.
/// </summary>
public sealed class ScreenBox : Behaviour
{
    public Vector2 position;
    public Vector2 size;
    public Color color = Color.white;

    /// <summary>Drawn to fit the box, with the box's colour as its tint; null draws the colour alone.</summary>
    public ShapeIcon icon;

    public int order;

    internal int m_Slot = -1;

    public bool Contains(Vector2 screenPoint) =>
        screenPoint.X >= position.X && screenPoint.Y >= position.Y &&
        screenPoint.X < position.X + size.X && screenPoint.Y < position.Y + size.Y;

    protected internal override void OnEnable() => RenderWorld.Of(World.current).boxes.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(World.current).boxes.Remove(this);
}
