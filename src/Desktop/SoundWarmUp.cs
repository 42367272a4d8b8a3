using Bastionfall.Content.Sounds;

namespace Bastionfall.Desktop;

/// <summary>
/// Synthesises the game's sound effects on a worker thread at start-up, so the first shot of a
/// kind, or the fanfare at a level's end (a sixth of a second to make), never stalls a frame.
/// </summary>
static class SoundWarmUp
{
    public static void Start() => ThreadPool.UnsafeQueueUserWorkItem(static _ =>
    {
        try
        {
            _ = GameSounds.all;
        }
        catch (Exception)
        {
            // A clip that cannot be made fails again, in the open, when the game first asks for it.
        }
    }, null);
}
