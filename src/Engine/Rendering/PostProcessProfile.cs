namespace Bastionfall.Engine.Rendering;

/// <summary>
/// How the finished picture is treated before the interface is drawn over it: bloom (bright parts
/// glow) and colour grading (exposure, contrast, saturation, a tint). All zero or neutral means
/// the picture is passed through untouched, and the host can skip the stage.
/// </summary>
public sealed class PostProcessProfile : Asset
{
    public bool bloom;
    public float bloomThreshold = 0.75f;
    public float bloomIntensity = 0.6f;

    public bool colorGrading;
    public float exposure = 1f;
    public float contrast = 1f;
    public float saturation = 1f;
    public Color tint = Color.white;

    /// <summary>True when the profile changes nothing.</summary>
    public bool isNeutral => !bloom && !colorGrading;
}
