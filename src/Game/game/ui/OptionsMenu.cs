/*
 * Carries the volumes between GameManager and three sliders. Show copies the stored volumes into
 * the sliders, UpdateVolumes passes slider values on during a drag, and Hide passes them on a last
 * time with the flag that saves them. Both outward paths read through GetSliderVolumes.
 */
using Bastionfall.Engine.UI;
using Core.UI;
using TowerDefense.Game;

namespace TowerDefense.UI;

/// <summary>The three volume sliders: they act on the mixer as they move and are stored when the page closes.</summary>
public class OptionsMenu : SimpleMainMenuPage
{
    public UISlider masterSlider;
    public UISlider sfxSlider;
    public UISlider musicSlider;

    public override void Show()
    {
        if (GameManager.instanceExists)
        {
            float master = 1f, sfx = 1f, music = 1f;
            GameManager.instance.GetVolumes(ref master, ref sfx, ref music);
            // Set without notifying: a change event after the first slider would run UpdateVolumes
            // while the other two still held old values, and send those to the mixer.
            masterSlider?.SetValueWithoutNotify(master);
            sfxSlider?.SetValueWithoutNotify(sfx);
            musicSlider?.SetValueWithoutNotify(music);
        }
        base.Show();
    }

    public override void Hide()
    {
        float master = 1f, sfx = 1f, music = 1f;
        GetSliderVolumes(ref master, ref sfx, ref music);
        if (GameManager.instanceExists)
            GameManager.instance.SetVolumes(master, sfx, music, true);
        base.Hide();
    }

    /// <summary>Bound to the sliders' change: the mixer follows, nothing is written.</summary>
    public void UpdateVolumes()
    {
        float master = 1f, sfx = 1f, music = 1f;
        GetSliderVolumes(ref master, ref sfx, ref music);
        if (GameManager.instanceExists)
            GameManager.instance.SetVolumes(master, sfx, music, false);
    }

    public void GetSliderVolumes(ref float master, ref float sfx, ref float music)
    {
        // The incoming values are overwritten in every case; a slider that is not assigned counts
        // as full volume, 1.
        master = masterSlider is not null ? masterSlider.value : 1f;
        sfx = sfxSlider is not null ? sfxSlider.value : 1f;
        music = musicSlider is not null ? musicSlider.value : 1f;
    }
}
