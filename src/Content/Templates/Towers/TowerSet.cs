using Bastionfall.Content.Sounds;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Health;
using Core.Utilities;
using TowerDefense.Towers;

namespace Bastionfall.Content.Templates.Towers;

/// <summary>
/// The tower templates one level builds from, made fresh for that level: its towers fight on the
/// level's side, and every template they pool (shells, missiles, hits, trails) is listed so the
/// level's pool manager can fill those pools before the first shot. Effects that several towers
/// show are made once per set, so each has one pool.
/// </summary>
public sealed class TowerSet
{
    static readonly string[] s_Names =
    {
        MissileTower.k_Name, Cannon.k_Name, LaserTower.k_Name, RocketPod.k_Name, FrostTower.k_Name, GoldMine.k_Name,
        SuperTower.k_Name,
    };

    readonly List<Poolable> m_Pooled = new();
    readonly Dictionary<string, Tower> m_Made = new();
    // What each kind pools, with the tower level that uses it (-1: every level).
    readonly Dictionary<string, List<(Poolable template, int level)>> m_PooledBy = new();
    string m_Making;
    ParticleSystem m_Wreck;

    /// <param name="alignment">The side the towers are on: whom their shots may hurt, and who may hurt them.</param>
    public TowerSet(SerializableIAlignmentProvider alignment) => this.alignment = alignment;

    /// <summary>Every tower this game can build, in the order the build sidebar would list them.</summary>
    public static IReadOnlyList<string> names => s_Names;

    public static bool Exists(string name) => Array.IndexOf(s_Names, name) >= 0;

    public SerializableIAlignmentProvider alignment { get; }

    /// <summary>Layers the towers' affectors look for enemies on.</summary>
    public int enemyMask { get; } = ContentLayers.enemiesMask;

    /// <summary>Every poolable template the towers made so far fire or show.</summary>
    public IReadOnlyList<Poolable> pooled => m_Pooled;

    /// <summary>
    /// The template of the named tower, made on the first request and the same one afterwards;
    /// an unknown name is an argument error that lists the towers there are.
    /// </summary>
    public Tower Get(string name)
    {
        if (m_Made.TryGetValue(name, out var made))
            return made;
        m_Making = name;
        m_PooledBy[name] = new List<(Poolable, int)>();
        Tower tower;
        try
        {
            tower = Make(name);
        }
        finally
        {
            m_Making = null;
        }
        TowerLooks.Add(tower);
        m_Made[name] = tower;
        return tower;
    }

    Tower Make(string name) =>
        name switch
        {
            MissileTower.k_Name => MissileTower.Create(this),
            Cannon.k_Name => Cannon.Create(this),
            LaserTower.k_Name => LaserTower.Create(this),
            RocketPod.k_Name => RocketPod.Create(this),
            FrostTower.k_Name => FrostTower.Create(this),
            GoldMine.k_Name => GoldMine.Create(this),
            SuperTower.k_Name => SuperTower.Create(this),
            _ => throw new ArgumentException(
                $"There is no tower named \"{name}\"; the towers are {string.Join(", ", s_Names.Select(n => $"\"{n}\""))}.",
                nameof(name)),
        };

    /// <summary>
    /// Grows the pools that <paramref name="towers"/> towers of the named kind, at the given
    /// level, fire and show, by what one tower of it keeps out at once.
    /// </summary>
    public void ReservePools(PoolManager pools, string name, int towers, int level = 0)
    {
        Get(name);
        foreach (var (template, at) in m_PooledBy[name])
        {
            if (at < 0 || at == level)
                pools.ReserveForUsers(template, towers);
        }
    }

    /// <summary>The dust and rubble a tower leaves when it falls, shared by every kind.</summary>
    internal ParticleSystem wreck => m_Wreck ??= Pool(GameAudio.WithSound(CombatEffects.Debris("Tower rubble", new Color(0.55f, 0.52f, 0.48f), 30, 0.35f), GameSounds.cannonHit, 0.8f));

    /// <summary>Lists a poolable template of these towers and hands it back.</summary>
    /// <param name="perTower">Copies one tower keeps out at once (measured in busy fields, with room to spare).</param>
    /// <param name="level">The tower level that uses it, or -1 for every level.</param>
    internal ParticleSystem Pool(ParticleSystem effect, float perTower = 0f, int level = -1)
    {
        Pool(effect.sceneObject, perTower, level);
        return effect;
    }

    internal SceneObject Pool(SceneObject template, float perTower = 0f, int level = -1)
    {
        var poolable = template.GetComponent<Poolable>() ??
                       throw new ArgumentException($"The template '{template.name}' is not poolable.", nameof(template));
        if (perTower > 0f)
            poolable.copiesPerUser = perTower;
        if (!m_Pooled.Contains(poolable))
            m_Pooled.Add(poolable);
        if (m_Making is not null)
            m_PooledBy[m_Making].Add((poolable, level));
        return template;
    }
}
