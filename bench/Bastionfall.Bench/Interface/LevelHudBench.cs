using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bastionfall.Content.Scenes;
using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.Level;
using TowerDefense.Towers;
using TowerDefense.Towers.Placement;
using TowerDefense.UI.HUD;

namespace Bastionfall.Bench.Interface;

/// <summary>
/// Level 1 as a player builds it, at 1280×720: a frame with the mouse sweeping over the build
/// sidebar (hovers, the description box) while a tower's panel follows it, and a frame with a
/// ghost following the mouse over a grid. Both are whole level frames before the waves, so what
/// they measure is the build interface, its input and the state machine.
/// </summary>
public sealed class LevelHudField : IDisposable
{
    public readonly World world;
    readonly Vector2[] m_Path;
    int m_Step;

    public LevelHudField(bool building)
    {
        world = new World(seed: 5);
        world.input.screenWidth = 1280;
        world.input.screenHeight = 720;
        SceneCatalog.RegisterAll(world);
        world.scenes.LoadNow(LevelScene.k_Level1);
        for (var i = 0; i < 240; i++)
            world.Frame(1f / 60f);
        var ui = GameUI.instance;
        var grids = new List<TowerPlacementGrid>();
        SceneObject.FindAll(grids);
        var grid = grids.Single(g => g.name == "centre");
        var tower = PlaceTower(LevelManager.instance.towerLibrary["Cannon"], grid);
        var camera = ui.gameCamera;
        if (building)
        {
            ui.SetToBuildMode(LevelManager.instance.towerLibrary["Laser Tower"]);
            m_Path = new Vector2[120];
            for (var i = 0; i < m_Path.Length; i++)
            {
                var cell = new IntVector2(i % 3, (i / 3) % 3);
                var s = camera.WorldToScreenPoint(grid.GridToWorld(cell, IntVector2.one));
                m_Path[i] = new Vector2(s.X, s.Y);
            }
        }
        else
        {
            ui.SelectTower(tower);
            m_Path = new Vector2[120];
            for (var i = 0; i < m_Path.Length; i++)
                m_Path[i] = new Vector2(1100f + (i % 7) * 20f, 700f - i * 4f);
        }
        // Warm up every path point once.
        for (var i = 0; i < m_Path.Length * 2; i++)
            Frame();
    }

    static Tower PlaceTower(Tower template, IPlacementArea area)
    {
        var tower = EngineObject.Instantiate(template);
        tower.Initialize(area, new IntVector2(2, 2));
        return tower;
    }

    public float Frame()
    {
        world.input.NextFrame();
        world.input.SetMouse(m_Path[m_Step++ % m_Path.Length], Vector2.Zero);
        world.Frame(1f / 60f);
        return world.time.time;
    }

    public void Dispose() => world.Dispose();
}

[MemoryDiagnoser]
public class LevelHudBench
{
    LevelHudField m_Field;

    [Params(false, true)]
    public bool building;

    [GlobalSetup]
    public void Setup() => m_Field = new LevelHudField(building);

    [GlobalCleanup]
    public void Cleanup() => m_Field.Dispose();

    [Benchmark(Description = "Level 1 frame with the build interface in use")]
    public float Frame() => m_Field.Frame();
}

/// <summary>`-- hud-alloc`: bytes and time per Level 1 frame while the build interface is in use, without BenchmarkDotNet.</summary>
public static class LevelHudAllocationCheck
{
    public static void Run()
    {
        foreach (var building in new[] { false, true })
        {
            using var field = new LevelHudField(building);
            const int frames = 5_000;
            // The stopwatch is made before the count starts, so its own bytes are not counted.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
                field.Frame();
            clock.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"level hud ({(building ? "ghost over a grid" : "sidebar hover and tower panel")}): " +
                              $"{clock.Elapsed.TotalMilliseconds * 1000.0 / frames:0.0} µs a frame, {bytes / (double)frames:0.##} B a frame over {frames} frames");
        }
    }
}
