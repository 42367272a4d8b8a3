using System.Globalization;
using Bastionfall.Content.LevelFiles;
using Bastionfall.Engine;
using Bastionfall.Engine.Json;
using Core.Utilities;
using TowerDefense.Level;
using TowerDefense.Towers;
using TowerDefense.Towers.Placement;

namespace Bastionfall.Content.Builds;

/// <summary>
/// Buys towers for the player at set game seconds: when the run has the setting "build" (the
/// command line's <c>--build FILE</c>, or <c>--build demo</c> for the level's own demo build), each
/// step's tower is bought from the level's money exactly as the build interface buys one: it must
/// be in the level's tower library, its footprint must fit on the placement area at the step's
/// cell, and the price must be affordable; then the money is charged and the tower is made and
/// placed. Whatever is refused is skipped with a line in the log saying why. Without the setting
/// it switches itself off. Sits on the level manager's object.
/// </summary>
public sealed class BuildRunner : Behaviour
{
    public const string k_Setting = "build";

    /// <summary>The setting's value that means the level file's own demo build.</summary>
    public const string k_Demo = "demo";

    const string k_Prefix = "[BUILD] ";

    string m_LevelName = "";
    List<DemoBuildStepData> m_Demo = new();
    IReadOnlyDictionary<string, IPlacementArea> m_Areas = new Dictionary<string, IPlacementArea>();

    LevelManager m_Level;
    List<DemoBuildStepData> m_Steps = new();
    int m_Next;
    float m_Start;

    /// <summary>Where the steps came from: "the demo build" or the file's name; empty when off.</summary>
    public string source { get; private set; } = "";

    public IReadOnlyList<DemoBuildStepData> steps => m_Steps;

    public int towersBuilt { get; private set; }

    public int refused { get; private set; }

    /// <summary>Raised with each tower bought.</summary>
    public event Action<Tower> built;

    /// <summary>The level's own demo build and its placement areas by id; the level's builder calls it before the level starts.</summary>
    public void Setup(string levelName, IEnumerable<DemoBuildStepData> demo, IReadOnlyDictionary<string, IPlacementArea> areas)
    {
        m_LevelName = levelName ?? "";
        m_Demo = new List<DemoBuildStepData>(demo);
        m_Areas = areas;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Level = GetComponent<LevelManager>() ??
                  throw new InvalidOperationException($"The build runner on '{name}' needs a LevelManager on the same object.");
        m_Start = Clock.time;
        if (!World.current.settings.TryGetValue(k_Setting, out var value) || !TryLoad(value))
        {
            enabled = false;
            return;
        }
        // Steps bought at one second go in the order the file lists them.
        m_Steps = m_Steps.Select((s, i) => (s, i)).OrderBy(p => p.s.time).ThenBy(p => p.i).Select(p => p.s).ToList();
        Log.Info($"{k_Prefix}{m_Steps.Count} towers to buy from {source}.");
    }

    bool TryLoad(string value)
    {
        if (value == k_Demo)
        {
            source = "the demo build";
            m_Steps = new List<DemoBuildStepData>(m_Demo);
            return true;
        }
        try
        {
            var file = BuildFileReader.ReadFile(value);
            if (file.level is not null && file.level != m_LevelName)
                throw new BuildFileException(file.fileName, "level",
                    $"the build is for the level {TextExcerpt.Quoted(file.level)}, not for {TextExcerpt.Quoted(m_LevelName)}.");
            source = $"the build file {TextExcerpt.Quoted(file.fileName)}";
            m_Steps = file.steps;
            return true;
        }
        catch (BuildFileException e)
        {
            Log.Error($"{k_Prefix}{e.Message} Nothing is bought.");
            return false;
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        var elapsed = Clock.time - m_Start;
        while (m_Next < m_Steps.Count && m_Steps[m_Next].time <= elapsed + 1e-4f)
            Buy(m_Steps[m_Next++]);
        if (m_Next >= m_Steps.Count)
            enabled = false;
    }

    /// <summary>Buys one step's tower now, or refuses it with a line in the log; true when bought.</summary>
    public bool Buy(DemoBuildStepData step)
    {
        var what = $"{Seconds(Clock.time - m_Start)} s: {TextExcerpt.Quoted(step.tower)} on {TextExcerpt.Quoted(step.placementArea)} at {step.cell}";
        if (m_Level.isGameOver)
            return Refuse(what, $"the level is over ({m_Level.levelState}).");
        var library = m_Level.towerLibrary;
        if (library is null || !library.TryGetValue(step.tower, out var template))
            return Refuse(what, "the tower is not in the level's tower library.");
        if (!m_Areas.TryGetValue(step.placementArea, out var area))
            return Refuse(what, "the level has no placement area of that name.");

        var cell = new IntVector2(step.cell.x, step.cell.y);
        var fit = area.Fits(cell, template.dimensions);
        if (fit != TowerFitStatus.Fits)
            return Refuse(what, fit == TowerFitStatus.Overlaps
                ? "it does not fit: another tower stands there."
                : $"it does not fit: its {template.dimensions.x} × {template.dimensions.y} cells reach outside the area.");

        var cost = template.purchaseCost;
        var currency = m_Level.currency;
        var before = currency.currentCurrency;
        if (!currency.TryPurchase(cost))
            return Refuse(what, $"it costs {cost} and the level has {before}.");

        var tower = Instantiate(template);
        tower.Initialize(area, cell);
        towersBuilt++;
        Log.Info($"{k_Prefix}{what}: bought for {cost}; {currency.currentCurrency} left.");
        built?.Invoke(tower);
        return true;
    }

    bool Refuse(string what, string why)
    {
        refused++;
        Log.Warning($"{k_Prefix}{what}: refused, {why}");
        return false;
    }

    /// <summary>Seconds as the log writes them.</summary>
    public static string Seconds(float s) => s.ToString("0.0", CultureInfo.InvariantCulture);
}
