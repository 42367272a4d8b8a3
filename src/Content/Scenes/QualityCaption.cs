/*
 * Rewrites the caption every frame from the selector's static quality flag, so the toggle needs no
 * change event to keep its wording current.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using TowerDefense.Cameras;

namespace Bastionfall.Content.Scenes;

/// <summary>Names the picture quality on the options page's toggle.</summary>
public sealed class QualityCaption : Behaviour
{
    public UIText caption;

    protected override void OnFrame()
    {
        base.OnFrame();
        if (caption is not null)
            caption.text = PostProcessorConfigurationSelector.highQuality ? "High (bloom, colour grading)" : "Low (plain)";
    }
}
