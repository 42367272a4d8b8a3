using System.Globalization;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Core.Health;

namespace ActionGameFramework.Audio;

/// <summary>Thresholds, sorted ascending, mapping the size of a health change to a clip.</summary>
public class HealthChangeSoundSelector
{
    public List<HealthChangeSound> healthChangeSounds = new();

    public bool isSetUp => healthChangeSounds is not null && healthChangeSounds.Count >= 1;

    /// <summary>The clip of the smallest threshold that covers the change, or null (logged).</summary>
    public virtual AudioClip GetClipFromHealthChangeInfo(HealthChangeInfo info)
    {
        var change = info.absHealthDifference;
        foreach (var entry in healthChangeSounds)
        {
            if (entry.healthChange >= change)
                return entry.sound;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Could not find sound for healthChange of {0}", change));
        return null;
    }
}
