/*
 * Turns short recipes of notes and noise into clips through SoundBuilder. Each recipe sits in a
 * Lazy whose factory runs on the first read of its property, and later reads return that same
 * clip; reading the full list forces all of them to render. Within a recipe the notes and bursts
 * must come first, because Drive and Echo work only on what is already in the buffer, and Build
 * comes last to fade the ends and scale the peak. Effects with a common form go through Arpeggio,
 * Blast or Fanfare, and only Fanfare builds stereo.
 */
using Bastionfall.Engine.Audio;

namespace Bastionfall.Content.Sounds;

/// <summary>
/// Every sound effect of the game, synthesised by the builder the first time it is asked for and
/// shared from then on (clips are assets). Each is short, starts at once and ends in silence.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// The amplitudes only set the balance between layers: Build rescales the mix so its loudest
    /// sample is 0.5, whatever they add up to.
    /// </summary>
    static readonly Lazy<AudioClip> s_Button = new(() => new SoundBuilder(0.07)
        .Note(0, 0.06, 1400, 900, Waveform.Triangle, 1.0, 0.001, 0.018)
        .Noise(0, 0.02, 6000, 3000, 0.25, 0.0005, 0.006)
        .Build("Button press", 0.5f));

    /// <summary>
    /// A low thud comes first, then two notes a fifth apart enter at 0.12 and 0.2 s. The last ends
    /// at 0.58 s, inside the 0.6 s buffer; a non-looping builder drops anything past its end.
    /// </summary>
    static readonly Lazy<AudioClip> s_TowerBuilt = new(() => new SoundBuilder(0.6)
        .Noise(0, 0.22, 500, 120, 1.0, 0.002, 0.07)
        .Note(0, 0.2, 140, 60, Waveform.Sine, 0.9, 0.002, 0.08)
        .Note(0.12, 0.3, Hz(72), Hz(72), Waveform.Triangle, 0.35, 0.005, 0.12)
        .Note(0.2, 0.38, Hz(79), Hz(79), Waveform.Triangle, 0.35, 0.005, 0.15)
        .Build("Tower built", 0.75f));

    static readonly Lazy<AudioClip> s_Upgrade = new(() => Arpeggio("Upgrade", 0.07, 0.5, Waveform.Triangle, 72, 76, 79, 84));

    static readonly Lazy<AudioClip> s_Sale = new(() => new SoundBuilder(0.55)
        .Note(0, 0.22, Hz(79), Hz(79), Waveform.Triangle, 0.5, 0.003, 0.1)
        .Note(0.1, 0.3, Hz(72), Hz(72), Waveform.Triangle, 0.5, 0.003, 0.12)
        .Note(0.2, 0.3, Hz(95), Hz(95), Waveform.Sine, 0.3, 0.001, 0.06)
        .Note(0.26, 0.28, Hz(100), Hz(100), Waveform.Sine, 0.3, 0.001, 0.07)
        .Build("Sale", 0.65f));

    /// <summary>
    /// The third layer starts with the second and sits just off its octave: 2637 Hz times 2.01 is
    /// about 5300 Hz, which gives a metallic edge instead of blending in.
    /// </summary>
    static readonly Lazy<AudioClip> s_Coins = new(() => new SoundBuilder(0.32)
        .Note(0, 0.08, Hz(95), Hz(95), Waveform.Sine, 0.6, 0.001, 0.05)
        .Note(0.06, 0.26, Hz(100), Hz(100), Waveform.Sine, 0.7, 0.001, 0.09)
        .Note(0.06, 0.26, Hz(100) * 2.01, Hz(100) * 2.01, Waveform.Sine, 0.12, 0.001, 0.05)
        .Build("Coins", 0.45f));

    /// <summary>
    /// The noise corner climbs from 800 to 4000 Hz, so the hiss opens up while the tone beneath
    /// falls. The fixed seed makes the noise the same on every run.
    /// </summary>
    static readonly Lazy<AudioClip> s_MissileShot = new(() => new SoundBuilder(0.45, noiseSeed: 11)
        .Noise(0, 0.42, 800, 4000, 1.0, 0.03, 0.16)
        .Note(0, 0.3, 180, 90, Waveform.Sine, 0.4, 0.005, 0.1)
        .Build("Missile launch", 0.55f));

    /// <summary>
    /// Blast derives the boom from these numbers: it falls from 95 to 42.75 Hz over 0.35 s (0.7 of
    /// the length) with a decay of 0.126 s, while the noise corner drops from 1800 to 120 Hz.
    /// </summary>
    static readonly Lazy<AudioClip> s_MissileHit = new(() => Blast("Missile hit", 0.5, 1800, 0.14, 95, 0.6f, 12));

    /// <summary>
    /// Drive follows both layers so they saturate together as one sound; a layer added after it
    /// would stay undistorted. Build scales afterwards, so the drive changes the tone and not the
    /// peak.
    /// </summary>
    static readonly Lazy<AudioClip> s_CannonShot = new(() => new SoundBuilder(0.6, noiseSeed: 21)
        .Note(0, 0.5, 120, 42, Waveform.Sine, 1.0, 0.002, 0.14)
        .Noise(0, 0.35, 2500, 200, 0.8, 0.001, 0.06)
        .Drive(1.6)
        .Build("Cannon shot", 0.7f));

    static readonly Lazy<AudioClip> s_CannonHit = new(() => Blast("Cannon hit", 0.9, 1200, 0.25, 70, 0.75f, 22));

    /// <summary>
    /// Both ends of the second glide are 1.5 times the first, so it stays a fifth above all the way
    /// down.
    /// </summary>
    static readonly Lazy<AudioClip> s_LaserShot = new(() => new SoundBuilder(0.22)
        .Note(0, 0.2, 2200, 380, Waveform.SoftSquare, 0.7, 0.001, 0.08)
        .Note(0, 0.2, 2200 * 1.5, 380 * 1.5, Waveform.Sine, 0.25, 0.001, 0.05)
        .Build("Laser shot", 0.4f));

    static readonly Lazy<AudioClip> s_LaserHit = new(() => new SoundBuilder(0.18, noiseSeed: 31)
        .Noise(0, 0.17, 9000, 3000, 1.0, 0.001, 0.05, highPass: true)
        .Note(0, 0.1, 900, 600, Waveform.Sine, 0.3, 0.001, 0.03)
        .Build("Laser hit", 0.35f));

    static readonly Lazy<AudioClip> s_RocketShot = new(() => new SoundBuilder(0.3, noiseSeed: 41)
        .Noise(0, 0.28, 1500, 6000, 1.0, 0.004, 0.08)
        .Note(0, 0.06, 400, 200, Waveform.Triangle, 0.5, 0.001, 0.02)
        .Build("Rocket launch", 0.45f));

    static readonly Lazy<AudioClip> s_RocketHit = new(() => Blast("Rocket hit", 0.4, 2500, 0.1, 130, 0.5f, 42));

    static readonly Lazy<AudioClip> s_FrostShot = new(() => new SoundBuilder(0.5, noiseSeed: 51)
        .Note(0, 0.45, Hz(88), Hz(86), Waveform.Sine, 0.5, 0.004, 0.15, pan: -0.3)
        .Note(0.03, 0.45, Hz(93), Hz(91), Waveform.Sine, 0.4, 0.004, 0.14, pan: 0.3)
        .Note(0.06, 0.42, Hz(100), Hz(98), Waveform.Sine, 0.3, 0.004, 0.12)
        .Noise(0, 0.3, 9000, 7000, 0.3, 0.02, 0.1, highPass: true)
        .Build("Frost pulse", 0.45f));

    /// <summary>
    /// Two clicks 50 ms apart make the crackle. The second carries on from where the first left the
    /// noise generator, so it is not a copy.
    /// </summary>
    static readonly Lazy<AudioClip> s_FrostHit = new(() => new SoundBuilder(0.3, noiseSeed: 52)
        .Noise(0, 0.05, 12000, 6000, 1.0, 0.0005, 0.012, highPass: true)
        .Noise(0.05, 0.05, 12000, 6000, 0.7, 0.0005, 0.01, highPass: true)
        .Note(0, 0.28, Hz(96), Hz(96), Waveform.Sine, 0.35, 0.001, 0.08)
        .Build("Frost hit", 0.4f));

    static readonly Lazy<AudioClip> s_Mint = new(() => new SoundBuilder(0.5)
        .Note(0, 0.12, Hz(84), Hz(84), Waveform.Triangle, 0.5, 0.002, 0.05)
        .Note(0.08, 0.4, Hz(91), Hz(91), Waveform.Sine, 0.6, 0.002, 0.14)
        .Note(0.08, 0.4, Hz(96), Hz(96), Waveform.Sine, 0.35, 0.002, 0.12)
        .Build("Mint", 0.45f));

    static readonly Lazy<AudioClip> s_SuperShot = new(() => new SoundBuilder(0.5, noiseSeed: 61)
        .Note(0, 0.45, 90, 38, Waveform.Sine, 1.0, 0.002, 0.15)
        .Note(0, 0.3, 1600, 200, Waveform.SoftSquare, 0.45, 0.001, 0.1)
        .Noise(0, 0.2, 3000, 500, 0.4, 0.001, 0.05)
        .Drive(1.4)
        .Build("Super shot", 0.7f));

    static readonly Lazy<AudioClip> s_SuperHit = new(() => Blast("Super hit", 0.8, 2200, 0.22, 60, 0.75f, 62));

    static readonly Lazy<AudioClip> s_EnemyDeath = new(() => new SoundBuilder(0.45, noiseSeed: 71)
        .Noise(0, 0.3, 3000, 300, 1.0, 0.001, 0.07)
        .Note(0, 0.35, 320, 70, Waveform.Saw, 0.45, 0.002, 0.12)
        .Build("Enemy death", 0.55f));

    /// <summary>
    /// Pitch glides by ratio, so halfway through it is near 190 Hz, not 220. The slow 2 s decay
    /// keeps the level up until the note's closing fade.
    /// </summary>
    static readonly Lazy<AudioClip> s_BaseCharge = new(() => new SoundBuilder(0.6)
        .Note(0, 0.6, 110, 330, Waveform.Saw, 0.6, 0.15, 2.0, vibrato: 0.02)
        .Build("Base charge", 0.35f));

    /// <summary>
    /// The two late tones are six semitones apart, a tritone, and both sag by a semitone, which
    /// makes the alarm sour.
    /// </summary>
    static readonly Lazy<AudioClip> s_BaseHit = new(() => new SoundBuilder(0.9, noiseSeed: 81)
        .Noise(0, 0.5, 900, 100, 1.0, 0.001, 0.14)
        .Note(0, 0.5, 90, 45, Waveform.Sine, 0.9, 0.001, 0.16)
        .Note(0.1, 0.7, Hz(57), Hz(56), Waveform.SoftSquare, 0.25, 0.01, 0.3)
        .Note(0.1, 0.7, Hz(63), Hz(62), Waveform.SoftSquare, 0.2, 0.01, 0.3)
        .Drive(1.3)
        .Build("Base hit", 0.75f));

    /// <summary>
    /// Four steps of 0.13 s put the chord at 0.52 s, and the clip lasts 0.52 + 1.0 + 0.6 = 2.12 s.
    /// </summary>
    static readonly Lazy<AudioClip> s_Victory = new(() => Fanfare("Victory", new[] { 60, 64, 67, 72 }, new[] { 60, 64, 67, 72, 76 }, 0.13, 1.0));

    static readonly Lazy<AudioClip> s_Defeat = new(() => Fanfare("Defeat", new[] { 67, 63, 60, 55 }, new[] { 48, 55, 60, 63 }, 0.28, 1.4));

    /// <summary>
    /// The first read renders on the calling thread, so it costs more than later ones. Callers
    /// share one clip object, so changing it would change it for everyone.
    /// </summary>
    public static AudioClip buttonPress => s_Button.Value;
    public static AudioClip towerBuilt => s_TowerBuilt.Value;
    public static AudioClip upgrade => s_Upgrade.Value;
    public static AudioClip sale => s_Sale.Value;
    public static AudioClip coins => s_Coins.Value;
    public static AudioClip missileShot => s_MissileShot.Value;
    public static AudioClip missileHit => s_MissileHit.Value;
    public static AudioClip cannonShot => s_CannonShot.Value;
    public static AudioClip cannonHit => s_CannonHit.Value;
    public static AudioClip laserShot => s_LaserShot.Value;
    public static AudioClip laserHit => s_LaserHit.Value;
    public static AudioClip rocketShot => s_RocketShot.Value;
    public static AudioClip rocketHit => s_RocketHit.Value;
    public static AudioClip frostShot => s_FrostShot.Value;
    public static AudioClip frostHit => s_FrostHit.Value;

    /// <summary>The gold mine's sound each time it makes money.</summary>
    public static AudioClip mint => s_Mint.Value;

    public static AudioClip superShot => s_SuperShot.Value;
    public static AudioClip superHit => s_SuperHit.Value;
    public static AudioClip enemyDeath => s_EnemyDeath.Value;
    public static AudioClip baseCharge => s_BaseCharge.Value;
    public static AudioClip baseHit => s_BaseHit.Value;
    public static AudioClip victory => s_Victory.Value;
    public static AudioClip defeat => s_Defeat.Value;

    /// <summary>Every effect with its name, for tools that render or measure them.</summary>
    public static IReadOnlyList<AudioClip> all => new[]
    {
        buttonPress, towerBuilt, upgrade, sale, coins, missileShot, missileHit, cannonShot, cannonHit, laserShot, laserHit,
        rocketShot, rocketHit, frostShot, frostHit, mint, superShot, superHit, enemyDeath, baseCharge, baseHit, victory, defeat,
    };

    /// <summary>The frequency of a MIDI note number (69 is the A at 440 Hz).</summary>
    internal static double Hz(int note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);

    /// <summary>
    /// Each note starts a step after the last and rings to the end of the clip, so the notes pile
    /// into a chord. Keep seconds above the last start time, or the late notes get no samples. The
    /// pan is centred for four notes, running from -0.3 to 0.3.
    /// </summary>
    static AudioClip Arpeggio(string name, double step, double seconds, Waveform wave, params int[] notes)
    {
        var b = new SoundBuilder(seconds);
        for (var i = 0; i < notes.Length; i++)
            b.Note(i * step, seconds - i * step, Hz(notes[i]), Hz(notes[i]), wave, 0.5, 0.003, 0.12, pan: (i - 1.5) * 0.2);
        return b.Build(name, 0.55f);
    }

    /// <summary>A burst: a crack of noise, a falling boom under it and a dull tail.</summary>
    static AudioClip Blast(string name, double seconds, double crackHz, double body, double boomHz, float peak, uint seed) =>
        new SoundBuilder(seconds, noiseSeed: seed)
            .Noise(0, seconds, crackHz, 120, 1.0, 0.001, body)
            .Note(0, seconds * 0.7, boomHz, boomHz * 0.45, Waveform.Sine, 0.8, 0.001, body * 0.9)
            .Drive(1.5)
            .Build(name, peak);

    /// <summary>A run of notes, then a held chord that swells a little and rings out.</summary>
    static AudioClip Fanfare(string name, int[] run, int[] chord, double step, double hold)
    {
        // The extra 0.6 s leaves room for the chord and its echoes to die away after the hold.
        var seconds = run.Length * step + hold + 0.6;
        var b = new SoundBuilder(seconds);
        for (var i = 0; i < run.Length; i++)
        {
            // Each note lasts 1.6 steps, so it overlaps the next and the last one runs into the
            // chord.
            b.Note(i * step, step * 1.6, Hz(run[i]), Hz(run[i]), Waveform.SoftSquare, 0.32, 0.004, 0.2, pan: -0.2);
            b.Note(i * step, step * 1.6, Hz(run[i]), Hz(run[i]), Waveform.Triangle, 0.4, 0.004, 0.25, pan: 0.2);
        }
        var at = run.Length * step;
        for (var i = 0; i < chord.Length; i++)
        {
            // Spreads the chord evenly about the centre: five notes land at -0.7, -0.35, 0, 0.35
            // and 0.7.
            var pan = (i - (chord.Length - 1) / 2.0) * 0.35;
            b.Note(at, seconds - at, Hz(chord[i]), Hz(chord[i]), Waveform.Triangle, 0.35, 0.03, hold * 0.8, pan, vibrato: 0.004);
            // The saw decays faster than the triangle, so the chord starts bright and mellows as
            // it rings.
            b.Note(at, seconds - at, Hz(chord[i]), Hz(chord[i]), Waveform.Saw, 0.12, 0.05, hold * 0.6, pan);
        }
        // Echo must follow all the notes, since it copies the buffer as it stands. The repeats
        // come at 0.18, 0.36 and 0.54 s with gains of 0.3, 0.09 and 0.027, and whatever passes the
        // end is cut.
        return b.Echo(0.18, 0.3, 3).Build(name, 0.7f, stereo: true);
    }
}
