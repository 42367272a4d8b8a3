using Bastionfall.Engine;

namespace Bastionfall.Game.Tests.Building;

/// <summary>A fresh world with an empty scene, stepped at 60 frames a second.</summary>
public sealed class TestWorld : IDisposable
{
    public const float k_Frame = 1f / 60f;

    public World world { get; }

    public TestWorld(int seed = 1)
    {
        world = new World(seed);
        world.scenes.NewEmptyScene("Test");
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            world.Frame(k_Frame);
    }

    public void Dispose() => world.Dispose();
}
