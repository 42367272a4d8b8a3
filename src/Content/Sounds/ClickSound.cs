using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.UI;

namespace Bastionfall.Content.Sounds;

/// <summary>
/// Plays the button press whenever the interface button on its object is clicked. A component
/// rather than a plain subscription, so copies of a button template click as well.
/// </summary>
public sealed class ClickSound : Behaviour
{
    public AudioSource source;

    UIButton m_Button;
    readonly Action m_OnClick;

    public ClickSound() => m_OnClick = Play;

    /// <summary>Gives the button on <paramref name="obj"/> its press sound.</summary>
    public static ClickSound AddTo(SceneObject obj, AudioClip clip = null)
    {
        var click = obj.AddComponent<ClickSound>();
        click.source = GameAudio.AddSource(obj, GameAudio.interfaceGroup, clip ?? GameSounds.buttonPress);
        return click;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        m_Button ??= GetComponent<UIButton>();
        if (m_Button is not null)
            m_Button.clicked += m_OnClick;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_Button is not null)
            m_Button.clicked -= m_OnClick;
    }

    void Play()
    {
        if (IsAlive(source))
            source.Play();
    }
}
