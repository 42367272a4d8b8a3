namespace Bastionfall.Engine.Rendering;

/// <summary>A surface look shared by renderers: a colour, and whether light shades it.</summary>
public sealed class Material : Asset
{
    public Color color = Color.white;

    /// <summary>Unlit materials draw their colour flat (effects, range rings, the ghost).</summary>
    public bool unlit;

    public Material()
    {
    }

    public Material(string name, Color color, bool unlit = false)
    {
        this.name = name;
        this.color = color;
        this.unlit = unlit;
    }
}
