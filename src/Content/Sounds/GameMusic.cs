using Bastionfall.Engine.Audio;

namespace Bastionfall.Content.Sounds;

/// <summary>
/// The game's two music loops, composed here from chord progressions: a calm one for the menu
/// and a driving one for levels. Each is eight bars that wrap round without a seam.
/// </summary>
public static class GameMusic
{
    // Chord roots as MIDI notes with their quality (true for minor), one chord a bar.
    static readonly (int root, bool minor)[] s_MenuChords =
    {
        (48, false), (57, true), (53, false), (55, false), (48, false), (52, true), (53, false), (55, false),
    };

    static readonly (int root, bool minor)[] s_LevelChords =
    {
        (57, true), (53, false), (48, false), (55, false), (57, true), (53, false), (50, true), (52, false),
    };

    static readonly Lazy<AudioClip> s_Menu = new(() => Menu());
    static readonly Lazy<AudioClip> s_Level = new(() => Level());

    public static AudioClip menu => s_Menu.Value;
    public static AudioClip level => s_Level.Value;

    static AudioClip Menu()
    {
        const double beat = 60.0 / 84.0;
        var bar = beat * 4;
        var b = new SoundBuilder(bar * s_MenuChords.Length, loop: true, noiseSeed: 101);
        for (var c = 0; c < s_MenuChords.Length; c++)
        {
            var (root, minor) = s_MenuChords[c];
            var tones = Triad(root, minor);
            var at = c * bar;
            // A soft pad that swells in over the bar.
            for (var i = 0; i < 3; i++)
                b.Note(at, bar + 0.4, GameSounds.Hz(tones[i] + 12), GameSounds.Hz(tones[i] + 12), Waveform.Triangle, 0.12, 0.5, 2.5,
                    pan: (i - 1) * 0.5, vibrato: 0.003);
            // Bass on the first and third beats.
            b.Note(at, beat * 1.9, GameSounds.Hz(root - 12), GameSounds.Hz(root - 12), Waveform.Sine, 0.5, 0.01, 0.9);
            b.Note(at + 2 * beat, beat * 1.9, GameSounds.Hz(root - 5), GameSounds.Hz(root - 5), Waveform.Sine, 0.4, 0.01, 0.9);
            // An eighth-note arpeggio up and down the chord.
            int[] walk = { 0, 1, 2, 3, 2, 1, 2, 1 };
            for (var e = 0; e < 8; e++)
            {
                var step = walk[e];
                var note = step < 3 ? tones[step] + 24 : tones[0] + 36;
                b.Note(at + e * beat / 2, beat * 0.9, GameSounds.Hz(note), GameSounds.Hz(note), Waveform.Sine, 0.18, 0.004, 0.3,
                    pan: e % 2 == 0 ? -0.35 : 0.35);
            }
        }
        return b.Echo(beat * 0.75, 0.28, 3).Build("Menu music", 0.4f, stereo: true);
    }

    static AudioClip Level()
    {
        const double beat = 60.0 / 112.0;
        var bar = beat * 4;
        var b = new SoundBuilder(bar * s_LevelChords.Length, loop: true, noiseSeed: 202);
        for (var c = 0; c < s_LevelChords.Length; c++)
        {
            var (root, minor) = s_LevelChords[c];
            var tones = Triad(root, minor);
            var at = c * bar;
            for (var i = 0; i < 3; i++)
                b.Note(at, bar + 0.2, GameSounds.Hz(tones[i]), GameSounds.Hz(tones[i]), Waveform.Saw, 0.05, 0.25, 1.5, pan: (i - 1) * 0.6);
            for (var q = 0; q < 4; q++)
            {
                var t = at + q * beat;
                // Kick on every beat, a tick of hi-hat between.
                b.Note(t, 0.25, 150, 48, Waveform.Sine, 0.55, 0.001, 0.09);
                b.Noise(t + beat / 2, 0.06, 9000, 8000, 0.12, 0.001, 0.015, highPass: true, pan: 0.25);
                // A pushing bass in eighths.
                b.Note(t, beat * 0.45, GameSounds.Hz(root - 24), GameSounds.Hz(root - 24), Waveform.Triangle, 0.32, 0.005, 0.2);
                b.Note(t + beat / 2, beat * 0.45, GameSounds.Hz(root - 12), GameSounds.Hz(root - 12), Waveform.Triangle, 0.22, 0.005, 0.2);
            }
            // A snare on beats two and four.
            b.Noise(at + beat, 0.18, 5000, 1500, 0.22, 0.001, 0.05, pan: -0.1);
            b.Noise(at + 3 * beat, 0.18, 5000, 1500, 0.22, 0.001, 0.05, pan: -0.1);
            // A plucked line over the top, walking the chord in sixteenths on the second half of the bar.
            int[] walk = { 0, 2, 1, 2, 0, 2, 1, 3 };
            for (var s = 0; s < 8; s++)
            {
                var step = walk[s];
                var note = step < 3 ? tones[step] + 12 : tones[0] + 24;
                b.Note(at + 2 * beat + s * beat / 4, beat * 0.5, GameSounds.Hz(note), GameSounds.Hz(note), Waveform.SoftSquare, 0.08,
                    0.002, 0.12, pan: 0.4);
            }
        }
        return b.Echo(beat * 0.75, 0.22, 2).Build("Level music", 0.4f, stereo: true);
    }

    /// <summary>Root, third and fifth of a chord.</summary>
    static int[] Triad(int root, bool minor) => new[] { root, root + (minor ? 3 : 4), root + 7 };
}
