using System.Numerics;

namespace Bastionfall.Engine.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A line of text on the screen: a position in pixels from an anchor corner of the screen, a
/// size and a colour. The host draws it with the game's font above the 3D view.
/// </summary>
public sealed class Label : Behaviour
{
    public string text = "";
    public Vector2 position;
    public TextAnchor anchor = TextAnchor.UpperLeft;
    public float fontSize = 24f;
    public Color color = Color.white;

    protected internal override void OnEnable() => Rendering.RenderWorld.Of(World.current).labels.Add(this);

    protected internal override void OnDisable() => Rendering.RenderWorld.Of(World.current).labels.Remove(this);
}
