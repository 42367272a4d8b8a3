using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;

namespace Bastionfall.Content.Scenes;

/// <summary>The game's two picture profiles: plain, and bloom with a warm grade.</summary>
public static class PostProcessing
{
    public static readonly PostProcessProfile low = new() { name = "Low quality" };

    public static readonly PostProcessProfile high = new()
    {
        name = "High quality",
        bloom = true,
        bloomThreshold = 0.7f,
        bloomIntensity = 0.55f,
        colorGrading = true,
        exposure = 1.05f,
        contrast = 1.08f,
        saturation = 1.12f,
        tint = new Color(1f, 0.97f, 0.92f),
    };
}
