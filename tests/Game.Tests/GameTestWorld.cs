using Bastionfall.Engine;

namespace Bastionfall.Game.Tests;

/// <summary>
/// A fresh world with an empty scene, stepped at 60 frames a second, over a temporary data folder
/// of its own. Disposing it destroys every object (kept-across-loads ones included) and removes
/// the folder; the next test's world shares no singleton with it.
/// </summary>
public sealed class GameTestWorld : IDisposable
{
    public const float k_Frame = 1f / 60f;

    public World world { get; }

    public GameTestWorld(int seed = 1)
    {
        world = new World(seed);
        world.scenes.NewEmptyScene("Test");
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            world.Frame(k_Frame);
    }

    /// <summary>Runs one frame of exactly <paramref name="seconds"/> (at time scale 1).</summary>
    public void StepBy(float seconds) => world.Frame(seconds);

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var end = world.time.time + seconds;
        while (world.time.time < end - 1e-5f)
            world.Frame(k_Frame);
    }

    public void Dispose() => world.Dispose();
}
