namespace Bastionfall.Engine.Rendering;

/// <summary>A sun-like light along the object's forward direction.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Light that reaches surfaces facing away from the sun.</summary>
    public float ambient = 0.35f;

    protected internal override void OnEnable() => RenderWorld.Of(World.current).light = this;

    protected internal override void OnDisable()
    {
        var rw = RenderWorld.Of(World.current);
        if (ReferenceEquals(rw.light, this))
            rw.light = null;
    }
}
