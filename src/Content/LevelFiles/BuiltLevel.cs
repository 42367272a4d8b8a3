using Bastionfall.Content.Builds;
using Bastionfall.Content.Templates.Towers;
using Bastionfall.Content.Templates.Upgrades;
using Bastionfall.Engine;
using Bastionfall.Engine.Navigation;
using Bastionfall.Engine.Rendering;
using Core.Utilities;
using TowerDefense.Level;
using TowerDefense.Nodes;
using TowerDefense.Towers.Placement;

namespace Bastionfall.Content.LevelFiles;

/// <summary>What <see cref="LevelSceneBuilder"/> made of a level file: the parts tools and tests talk to.</summary>
public sealed class BuiltLevel
{
    internal BuiltLevel(LevelFile file) => this.file = file;

    public LevelFile file { get; }

    public LevelManager levelManager { get; internal set; }

    public WaveManager waveManager { get; internal set; }

    public PoolManager poolManager { get; internal set; }

    public NavGrid grid { get; internal set; }

    public Camera camera { get; internal set; }

    /// <summary>The path nodes by id.</summary>
    public Dictionary<string, Node> nodes { get; } = new();

    /// <summary>The agent types by id; each one's template carries the level's values.</summary>
    public Dictionary<string, AgentConfiguration> agentTypes { get; } = new();

    public List<PlayerHomeBase> homeBases { get; } = new();

    /// <summary>The placement areas by id.</summary>
    public Dictionary<string, IPlacementArea> placementAreas { get; } = new();

    /// <summary>The tower templates the level's library was made from.</summary>
    public TowerSet towers { get; internal set; }

    public BuildRunner buildRunner { get; internal set; }

    /// <summary>The bought base upgrades, set down when the level starts.</summary>
    public BaseUpgradeGarrison upgrades { get; internal set; }

    /// <summary>The scenery beside the path, under its own root.</summary>
    public SceneObject scenery { get; internal set; }

    /// <summary>The scene's root objects the level was built under, in order.</summary>
    public List<SceneObject> roots { get; } = new();
}
