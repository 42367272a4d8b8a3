using ActionGameFramework.Audio;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;

namespace Bastionfall.Content.Sounds;

/// <summary>
/// The game's mixer and the ways content puts sounds on things. Three exposed volumes: the
/// master over everything, the effects volume over the fight and the interface, the music volume
/// over music. Fight sounds pause with game time; the interface, the outcome fanfares and music
/// play on while the game is paused or over.
/// </summary>
public static class GameAudio
{
    public const string k_MasterVolume = "MasterVolume";
    public const string k_SfxVolume = "SfxVolume";
    public const string k_MusicVolume = "MusicVolume";

    sealed record Layout(AudioMixer mixer, AudioMixerGroup fight, AudioMixerGroup ui, AudioMixerGroup music);

    static readonly Lazy<Layout> s_Layout = new(MakeMixer);

    public static AudioMixer mixer => s_Layout.Value.mixer;

    /// <summary>Everything that answers the player: buttons, purchases, the end of a level.</summary>
    public static AudioMixerGroup interfaceGroup => s_Layout.Value.ui;

    /// <summary>Shots, hits, deaths, building: falls quiet while game time stands still.</summary>
    public static AudioMixerGroup fightGroup => s_Layout.Value.fight;

    public static AudioMixerGroup musicGroup => s_Layout.Value.music;

    static Layout MakeMixer()
    {
        var m = new AudioMixer(k_MasterVolume, k_SfxVolume, k_MusicVolume) { name = "Game Mixer" };
        m.SetMasterParameter(k_MasterVolume);
        var effects = m.AddGroup("Effects", volumeParameter: k_SfxVolume);
        // A fight is many sounds at once; it sits below the interface so a click is still heard over it.
        var fight = m.AddGroup("Fight", effects, pausesWithGameTime: true, trimDecibels: -6f);
        var ui = m.AddGroup("Interface", effects);
        var music = m.AddGroup("Music", volumeParameter: k_MusicVolume);
        return new Layout(m, fight, ui, music);
    }

    /// <summary>Sources that name no group of their own (a shop's cash sound) play as interface sounds.</summary>
    public static void Install(World world) => SoundMixer.Of(world).defaultGroup = interfaceGroup;

    /// <summary>A source on <paramref name="obj"/> through <paramref name="group"/>; fight sounds are heard from where they are.</summary>
    public static AudioSource AddSource(SceneObject obj, AudioMixerGroup group, AudioClip clip = null, float volume = 1f)
    {
        var source = obj.AddComponent<AudioSource>();
        source.outputGroup = group;
        source.clip = clip;
        source.volume = volume;
        source.spatial = ReferenceEquals(group, fightGroup);
        return source;
    }

    /// <summary>
    /// A source with a random pick of <paramref name="clips"/> on <paramref name="obj"/>; with
    /// <paramref name="playOnEnabled"/> it sounds each time the object comes on (a pooled hit, a new tower level).
    /// </summary>
    public static EffectSound AddRandom(SceneObject obj, AudioMixerGroup group, bool playOnEnabled, float volume,
        params AudioClip[] clips)
    {
        AddSource(obj, group, null, volume);
        var random = obj.AddComponent<EffectSound>();
        random.playOnEnabled = playOnEnabled;
        if (ReferenceEquals(group, fightGroup))
            random.pitchVariation = 0.05f;
        random.clips.weightedItems = new WeightedAudioClip[clips.Length];
        for (var i = 0; i < clips.Length; i++)
            random.clips.weightedItems[i] = new WeightedAudioClip { clip = clips[i] };
        return random;
    }

    /// <summary>
    /// Makes <paramref name="onClick"/> (a button's wired click) play <paramref name="clip"/>
    /// (the button press when none) from a source on <paramref name="host"/>.
    /// </summary>
    public static AudioSource AttachToClick(WiredEvent onClick, SceneObject host, AudioClip clip = null)
    {
        var source = AddSource(host, interfaceGroup, clip ?? GameSounds.buttonPress);
        onClick.calls.Add(new WiredCall { target = source, method = nameof(AudioSource.Play) });
        return source;
    }

    /// <summary>A root object playing <paramref name="clip"/> round and round through the music group from the moment it is on.</summary>
    public static AudioSource AddMusic(AudioClip clip, Transform parent = null)
    {
        var obj = new SceneObject("Music", parent);
        var source = AddSource(obj, musicGroup, clip);
        source.loop = true;
        source.playOnEnable = true;
        return source;
    }

    /// <summary>Gives a pooled effect (a hit, a death) a sound that plays each time the effect is taken from its pool.</summary>
    public static TEffect WithSound<TEffect>(TEffect effect, AudioClip clip, float volume = 1f) where TEffect : Component
    {
        AddRandom(effect.sceneObject, fightGroup, true, volume, clip);
        return effect;
    }
}
