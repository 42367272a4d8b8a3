using System.Numerics;
using Bastionfall.Content.Templates;
using Bastionfall.Content.Templates.Towers;
using Bastionfall.Content.Templates.Upgrades;
using Bastionfall.Engine;

namespace Bastionfall.Content.LevelFiles;

// The base upgrades bought on the upgrade page, standing beside the first keep.
public sealed partial class LevelSceneBuilder
{
    /// <summary>Room one upgrade takes on the ground, from its centre.</summary>
    public const float k_UpgradeRadius = 1.1f;

    /// <summary>Angles from the way agents arrive at which places are tried: the keep's flanks towards the agents first.</summary>
    static readonly float[] s_SlotAngles = 
    {
        120f, -120f, 105f, -105f, 135f, -135f, 90f, -90f, 150f, -150f, 75f, -75f, 165f, -165f, 60f, -60f, 45f, -45f, 30f, -30f,
        15f, -15f, 0f,
    };

    /// <summary>
    /// Where each of the eight upgrades stands in <paramref name="file"/>'s level, in upgrade order:
    /// on rings round the first keep, on walkable ground clear of the path, the nodes, the keeps and
    /// the placement areas, each place taken out of <paramref name="clearance"/>. A place that
    /// cannot be found is absent (null); the same file always gives the same places.
    /// </summary>
    public static (Vector3 position, Quaternion rotation)?[] UpgradeSlots(LevelFile file, LevelClearance clearance)
    {
        var slots = new (Vector3, Quaternion)?[BaseUpgrades.k_Count];
        var home = file.nodes.Find(n => n.homeBase is not null);
        if (home is null)
            return slots;
        var approach = LevelClearance.ApproachTo(file, home);
        approach = approach.LengthSquared() > 1e-6f ? Vector3.Normalize(approach) : Vector3.UnitZ;
        var keep = HomeBaseLook.CentreOf(home.position, approach);
        // They face the agents coming in.
        var facing = MathUtil.LookRotation(-approach);
        var found = 0;
        for (var r = 4.5f; r <= 18f && found < slots.Length; r += 1f)
        {
            foreach (var angle in s_SlotAngles)
            {
                if (found == slots.Length)
                    break;
                var turn = MathUtil.Euler(0f, angle, 0f);
                var p = keep + Vector3.Transform(approach, turn) * r;
                var flat = LevelClearance.Flat(p);
                if (!clearance.IsClear(flat, k_UpgradeRadius) || !clearance.WhollyOnGround(flat, k_UpgradeRadius))
                    continue;
                clearance.Reserve(flat, k_UpgradeRadius);
                slots[found++] = (new Vector3(p.X, file.ground.height, p.Z), facing);
            }
        }
        return slots;
    }

    /// <summary>Whether upgrade <paramref name="k"/> is bought: its stored flag is exactly 1.</summary>
    public static bool UpgradeBought(World world, int k) => PreferencesStore.Of(world).GetFloat(UpgradeBase.KeyOf(k)) == 1f;

    void MakeUpgrades(TowerSet towers)
    {
        var garrison = m_LevelRoot.AddComponent<BaseUpgradeGarrison>();
        m_Built.upgrades = garrison;
        for (var k = 0; k < BaseUpgrades.k_Count; k++)
        {
            if (!UpgradeBought(m_World, k))
                continue;
            if (m_UpgradeSlots[k] is not { } slot)
            {
                Log.Warning($"[LEVEL] {m_File.name}: there is no room beside the keep for \"{BaseUpgrades.NameOf(k)}\"; it stays away.");
                continue;
            }
            garrison.templates.Add(BaseUpgrades.Create(towers, k));
            garrison.positions.Add(slot.position);
            garrison.rotations.Add(slot.rotation);
        }
    }
}
