using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Towers;

namespace TowerDefense.UI;

/// <summary>
/// Draws the reach of a tower's parts as rings around it (or around its ghost). Rings are pooled:
/// made on demand, never thrown away, and always handed back here before their holder goes.
/// </summary>
public class RadiusVisualizerController : Behaviour
{
    /// <summary>A ring of diameter 1; it is scaled to the reach.</summary>
    public SceneObject radiusVisualizerPrefab;

    public float radiusVisualizerHeight = 0.02f;

    public Vector3 localEuler;

    readonly List<SceneObject> m_RadiusVisualizers = new();
    readonly List<ITowerRadiusProvider> m_Providers = new();

    public IReadOnlyList<SceneObject> rings => m_RadiusVisualizers;

    public void SetupRadiusVisualizers(Tower tower, Transform ghost = null)
    {
        if (tower is null || radiusVisualizerPrefab is null)
            return;
        // A placed tower shows its live level; a template (under a ghost) its level template.
        var level = EngineObject.IsAlive(tower.currentTowerLevel) ? tower.currentTowerLevel : tower.levels[tower.currentLevel];
        m_Providers.Clear();
        foreach (var affector in level.Affectors)
        {
            if (affector is ITowerRadiusProvider provider)
                m_Providers.Add(provider);
        }
        for (var i = 0; i < m_Providers.Count; i++)
        {
            if (m_RadiusVisualizers.Count < i + 1)
                m_RadiusVisualizers.Add(EngineObject.Instantiate(radiusVisualizerPrefab, transform));
            var ring = m_RadiusVisualizers[i];
            ring.SetActive(true);
            ring.transform.SetParent(ghost ?? tower.transform, true);
            ring.transform.localPosition = new Vector3(0f, radiusVisualizerHeight, 0f);
            ring.transform.localScale = new Vector3(m_Providers[i].effectRadius * 2f);
            ring.transform.localRotation = MathUtil.Euler(localEuler);
            if (ring.TryGetComponent<ShapeRenderer>(out var r))
                r.SetColor(m_Providers[i].effectColor);
        }
    }

    public void HideRadiusVisualizers()
    {
        foreach (var ring in m_RadiusVisualizers)
        {
            if (!EngineObject.IsAlive(ring))
                continue;
            ring.transform.SetParent(transform, true);
            ring.SetActive(false);
        }
    }
}
