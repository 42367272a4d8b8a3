/*
 * Turns the game's sounds into WAV files and prints what mixing them costs. Run first writes each
 * clip by itself, then RenderScene plays a scene as fast as it will go into a recording output and
 * saves the result, and MeasureMix last times a SoundMixField at three sizes. Scene time advances
 * in fixed steps of a 60th of a second, so the length of the recording does not depend on how fast
 * the machine is.
 */
using System.Globalization;
using Bastionfall.Content.Scenes;
using Bastionfall.Content.Sounds;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.Platform;

namespace Bastionfall.Bench.Sound;

/// <summary>
/// Writes every generated clip, and the mixed sound of a scene played headless, as WAV files to
/// measure with sox (`sox x.wav -n stat`). Run with `-- sounds DIR [SCENE] [SECONDS]`; a level
/// plays its demo build and starts its waves after two seconds; then the mixer alone is timed
/// with 8, 32 and 64 looping sources.
/// </summary>
public static class SoundRender
{
    public static void Run(string[] args)
    {
        // Positions count from 1 because args[0] is the command word; a missing argument takes its
        // default.
        var dir = args.Length > 1 ? args[1] : "sounds";
        var scene = args.Length > 2 ? args[2] : "Level 1";
        var seconds = args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 60f;
        Directory.CreateDirectory(dir);
        var clips = new List<AudioClip>(GameSounds.all) { GameMusic.menu, GameMusic.level };
        foreach (var clip in clips)
        {
            var path = Path.Combine(dir, FileName(clip.name));
            WavFile.Write(path, clip);
            Console.WriteLine($"{path}  {clip.length:F2} s  {clip.channels} ch");
        }
        RenderScene(dir, scene, seconds);
        foreach (var sources in new[] { 8, 32, 64 })
            MeasureMix(sources);
    }

    /// <summary>The mixer alone: time and bytes a frame with that many looping sources.</summary>
    static void MeasureMix(int sources)
    {
        using var field = new SoundMixField(sources);
        // 600 frames, ten seconds of game time, run untimed so that first-use work and early
        // growth stay out of the figures.
        for (var i = 0; i < 600; i++)
            field.Frame();
        const int frames = 6000;
        // This counter covers the calling thread only, so allocations made on other threads would
        // not show up.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            field.Frame();
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Milliseconds times 1000 over frames gives microseconds: 60 ms for 6000 frames prints as
        // 10.0.
        Console.WriteLine($"mix of {sources} sources ({field.playing} sounding): {clock.Elapsed.TotalMilliseconds * 1000.0 / frames:0.0} µs a frame, " +
                          $"{bytes / (double)frames:0.##} B a frame");
    }

    static void RenderScene(string dir, string scene, float seconds)
    {
        var data = Path.Combine(Path.GetTempPath(), "bastionfall-sound-" + Guid.NewGuid().ToString("N"));
        Log.writeToConsole = false;
        // Created outside the using block because its samples are read after the world has been
        // disposed.
        var output = new RecordingAudioOutput();
        using (var world = new World(7))
        {
            var platform = QuietPlatform.Create(data);
            world.platform = new PlatformServices
            {
                directories = platform.directories, device = platform.device, clock = platform.clock, audio = output,
                screenCapture = platform.screenCapture, clipboard = platform.clipboard, addressOpener = platform.addressOpener,
            };
            // Both settings are in place before LoadNow, so the scene can find them while it
            // loads.
            world.settings["build"] = "demo";
            world.settings["autostart"] = "2";
            SceneCatalog.RegisterAll(world);
            world.scenes.LoadNow(scene);
            // The cast drops any part frame: 60 seconds give 3600 frames, 0.99 seconds give 59.
            var frames = (int)(seconds * 60f);
            var mixer = SoundMixer.Of(world);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var most = 0;
            for (var i = 0; i < frames; i++)
            {
                world.Frame(1f / 60f);
                // Sampled once after each frame, so this is the peak of the counts at frame ends.
                most = Math.Max(most, mixer.playingCount);
            }
            clock.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"{scene}: {frames} frames, at most {most} sources at once, " +
                              $"{clock.Elapsed.TotalMilliseconds / frames:F3} ms a frame in all, {bytes / (double)frames:F0} B a frame in all");
        }
        var mixPath = Path.Combine(dir, FileName(scene + " mix"));
        // The 2 is the channel count, as the mix is stereo.
        WavFile.Write(mixPath, output.samples, 2, output.sampleRate);
        Console.WriteLine($"{mixPath}  {output.frames / (double)output.sampleRate:F1} s");
        try
        {
            // Comes after the using block, so the world is already disposed when its data
            // directory goes.
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// "Level 1 mix" becomes "level-1-mix.wav"; only spaces are replaced, so a name must otherwise
    /// be valid as a file name.
    /// </summary>
    static string FileName(string name) => name.ToLowerInvariant().Replace(' ', '-') + ".wav";
}
