using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;

namespace TowerDefense.Cameras;

/// <summary>
/// Chooses the camera's post-processing: the low-quality profile when it is created; the options
/// page can switch every selector to the high one, and that choice is kept in the preferences.
/// </summary>
public class PostProcessorConfigurationSelector : Behaviour
{
    public const string k_HighQualityKey = "postProcessingHigh";

    public PostProcessProfile highQualityProfile;
    public PostProcessProfile lowQualityProfile;

    static readonly List<PostProcessorConfigurationSelector> s_Live = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        Apply(lowQualityProfile);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        s_Live.Add(this);
        if (highQuality)
            Apply(highQualityProfile);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        s_Live.Remove(this);
    }

    /// <summary>Whether the player chose the high-quality look in the options.</summary>
    public static bool highQuality
    {
        get => PreferencesStore.Of(World.current).GetFloat(k_HighQualityKey) == 1f;
        set
        {
            PreferencesStore.Of(World.current).SetFloat(k_HighQualityKey, value ? 1f : 0f);
            foreach (var s in s_Live)
                s.Apply(value ? s.highQualityProfile : s.lowQualityProfile);
        }
    }

    /// <summary>The options page's toggle.</summary>
    public static void ToggleQuality() => highQuality = !highQuality;

    void Apply(PostProcessProfile profile)
    {
        if (TryGetComponent<PostProcessVolume>(out var volume))
            volume.profile = profile;
    }
}
