/*
 * Builds a world that holds nothing but looping sound sources, so that a frame's cost is mostly
 * mixing. The constructor installs the game's audio, starts the sources and runs one frame; each
 * later Frame call advances the world by a 60th of a second. The mixed samples end in
 * DroppingOutput, which discards them.
 */
using Bastionfall.Content.Sounds;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.Platform;

namespace Bastionfall.Bench.Sound;

/// <summary>
/// An empty world with <c>sources</c> looping sounds (every effect and both music loops, by turns)
/// mixed each frame into a device that takes a 60th of a second and drops it.
/// </summary>
public sealed class SoundMixField : IDisposable
{
    readonly World m_World;
    /// <summary>
    /// A new GUID per instance keeps two fields from sharing a directory, so Dispose can delete the
    /// whole tree.
    /// </summary>
    readonly string m_Data = Path.Combine(Path.GetTempPath(), "bastionfall-mixbench-" + Guid.NewGuid().ToString("N"));

    public SoundMixField(int sources)
    {
        Log.writeToConsole = false;
        m_World = new World(3);
        var quiet = QuietPlatform.Create(m_Data);
        m_World.platform = new PlatformServices
        {
            directories = quiet.directories, device = quiet.device, clock = quiet.clock, audio = new DroppingOutput(),
            screenCapture = quiet.screenCapture, clipboard = quiet.clipboard, addressOpener = quiet.addressOpener,
        };
        m_World.scenes.NewEmptyScene("Mix");
        GameAudio.Install(m_World);
        var clips = new List<AudioClip>(GameSounds.all) { GameMusic.menu, GameMusic.level };
        for (var i = 0; i < sources; i++)
        {
            // Sources 0, 3, 6 and so on join the music group, the others the fight group; the clip
            // index wraps, so clips repeat once sources outnumber them.
            var source = GameAudio.AddSource(new SceneObject($"Source {i}"), i % 3 == 0 ? GameAudio.musicGroup : GameAudio.fightGroup,
                clips[i % clips.Count]);
            source.loop = true;
            source.Play();
        }
        Frame();
    }

    public int playing => SoundMixer.Of(m_World).playingCount;

    public float Frame()
    {
        m_World.Frame(1f / 60f);
        return m_World.time.time;
    }

    public void Dispose()
    {
        m_World.Dispose();
        // An IOException, which includes a missing directory, is swallowed so that cleanup cannot
        // end a run.
        try
        {
            Directory.Delete(m_Data, true);
        }
        catch (IOException)
        {
        }
    }

    sealed class DroppingOutput : IAudioOutput
    {
        public bool available => true;
        public int sampleRate => 44100;
        /// <summary>
        /// 44100 / 60 = 735, exactly one frame's worth at the step that Frame uses.
        /// </summary>
        public int framesWanted => 735;

        public void Write(ReadOnlySpan<float> interleavedStereo)
        {
        }
    }
}
