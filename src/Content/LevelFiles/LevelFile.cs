namespace Bastionfall.Content.LevelFiles;

/// <summary>
/// A level as its file describes it: the values the level's scene data carries. Made by
/// <see cref="LevelFileReader"/>; <see cref="LevelFileValidator"/> checks that it can work.
/// </summary>
public sealed class LevelFile
{
    public const int k_FormatVersion = 1;

    /// <summary>Name of the file it was read from (not part of the file).</summary>
    public string fileName = "";

    public int formatVersion = k_FormatVersion;

    /// <summary>The level's name; its scene is registered under it.</summary>
    public string name;

    public int startingCurrency;
    public bool alwaysGainCurrency;
    public CurrencyGainerData currencyGainer = new();

    /// <summary>Null for a level without an intro.</summary>
    public IntroData intro;

    public GroundData ground = new();
    public List<AlignmentData> alignments = new();
    public List<AgentTypeData> agentTypes = new();
    public List<NodeData> nodes = new();
    public bool startWavesOnAwake;
    public List<WaveData> waves = new();
    public PoolManagerData poolManager = new();
    public CameraData camera = new();
    public LightData light = new();

    // Coming with towers and placement: read and checked now so the file keeps its shape.
    public List<PlacementAreaData> placementAreas = new();

    /// <summary>Names of the towers the player may build, in the build sidebar's order.</summary>
    public List<string> towerLibrary = new();

    public List<DemoBuildStepData> demoBuild = new();

    public SceneryData scenery = new();

    public NodeData FindNode(string id) => nodes.Find(n => n.id == id);

    public AgentTypeData FindAgentType(string id) => agentTypes.Find(a => a.id == id);

    public AlignmentData FindAlignment(string id) => alignments.Find(a => a.id == id);

    public PlacementAreaData FindPlacementArea(string id) => placementAreas.Find(p => p.id == id);
}
