using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Game.Tests.Levels;
using Core.Input;
using Core.Utilities;
using TowerDefense.Level;
using TowerDefense.Towers;
using TowerDefense.Towers.Placement;
using TowerDefense.UI.HUD;

namespace Bastionfall.Game.Tests.Building;

/// <summary>Level 1 loaded as the window loads it, with ways to point at its grids and feed it input frames.</summary>
sealed class PlayFixture : IDisposable
{
    public readonly LevelSceneWorld w = new();

    // A step that throws is only logged, so every test here also fails on a logged error.
    readonly LogCapture m_Log = Log.Capture();

    public PlayFixture()
    {
        w.LoadLevel1();
        // Past the intro, so the level is building.
        w.StepSeconds(3.5f);
    }

    public World world => w.world;
    public GameUI ui => GameUI.instance;
    public LevelManager level => LevelManager.instance;
    public Camera camera => ui.gameCamera;

    public Tower Template(string name) => level.towerLibrary[name];

    public TowerPlacementGrid Grid(string id)
    {
        var grids = new List<TowerPlacementGrid>();
        SceneObject.FindAll(grids);
        return grids.Single(g => g.name == id);
    }

    /// <summary>The screen point over the centre of a 2×2 footprint whose lower cell is <paramref name="cell"/>.</summary>
    public Vector2 ScreenOf(IPlacementArea area, IntVector2 cell)
    {
        var world = area.GridToWorld(cell, new IntVector2(2, 2));
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public static MouseCursorInfo Cursor(Vector2 at) => new() { currentPosition = at, previousPosition = at };

    /// <summary>One frame with the input <paramref name="set"/> writes.</summary>
    public void Frame(Action<InputState> set = null)
    {
        world.input.NextFrame();
        set?.Invoke(world.input);
        w.Step();
    }

    public void Dispose()
    {
        Clock.timeScale = 1f;
        var errors = m_Log.Messages(LogLevel.Error).ToList();
        m_Log.Dispose();
        w.Dispose();
        Xunit.Assert.Empty(errors);
    }
}
