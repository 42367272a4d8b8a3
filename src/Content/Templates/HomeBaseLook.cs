using System.Numerics;
using Bastionfall.Content.Sounds;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Level;

namespace Bastionfall.Content.Templates;

/// <summary>
/// The player's keep: a walled block with corner towers and blue roofs. It is set back behind
/// its node, away from the way agents come, so that they halt in front of its gate rather than
/// disappear inside it.
/// </summary>
public static class HomeBaseLook
{
    const float k_SetBack = 1.6f;

    static readonly Material s_Stone = new("Keep stone", new Color(0.74f, 0.72f, 0.67f));
    static readonly Material s_Roof = new("Keep roof", new Color(0.2f, 0.36f, 0.82f));
    static readonly Material s_Gate = new("Keep gate", new Color(0.3f, 0.22f, 0.15f));

    /// <summary>A rising whine while attackers gather at the gate, and a heavy blow each time the keep is hurt.</summary>
    public static void AddSounds(PlayerHomeBase homeBase)
    {
        var charge = new SceneObject("Charge sound", homeBase.transform);
        homeBase.chargeSound = GameAudio.AddRandom(charge, GameAudio.fightGroup, false, 0.6f, GameSounds.baseCharge);
        var hit = new SceneObject("Hit sound", homeBase.transform);
        homeBase.attackSound = GameAudio.AddRandom(hit, GameAudio.fightGroup, false, 1f, GameSounds.baseHit);
    }

    /// <summary>
    /// Builds the look under <paramref name="parent"/>, centred <see cref="k_SetBack"/> beyond
    /// <paramref name="at"/> along <paramref name="approach"/> (the direction agents arrive in).
    /// </summary>
    public static SceneObject Build(Transform parent, Vector3 at, Vector3 approach)
    {
        var flat = Flat(approach);
        var keep = new SceneObject("Keep", parent);
        keep.transform.position = CentreOf(at, approach);
        // The keep's forward faces the agents, so its gate is towards them.
        keep.transform.rotation = MathUtil.LookRotation(-flat);
        var t = keep.transform;
        Shapes.Add(t, "Wall", PrimitiveShape.Cube, s_Stone, new Vector3(0f, 0.7f, 0f), new Vector3(2.6f, 1.4f, 2.6f));
        Shapes.Add(t, "Hall", PrimitiveShape.Cube, s_Stone, new Vector3(0f, 1.6f, -0.2f), new Vector3(1.5f, 1.6f, 1.5f));
        Shapes.Add(t, "Hall roof", PrimitiveShape.Cone, s_Roof, new Vector3(0f, 2.9f, -0.2f), new Vector3(1.9f, 1f, 1.9f));
        Shapes.Add(t, "Gate", PrimitiveShape.Cube, s_Gate, new Vector3(0f, 0.45f, 1.31f), new Vector3(0.8f, 0.9f, 0.04f));
        for (var i = 0; i < 4; i++)
        {
            var x = (i & 1) == 0 ? -1.3f : 1.3f;
            var z = (i & 2) == 0 ? -1.3f : 1.3f;
            Shapes.Add(t, "Tower", PrimitiveShape.Cylinder, s_Stone, new Vector3(x, 1f, z), new Vector3(0.8f, 2f, 0.8f));
            Shapes.Add(t, "Tower roof", PrimitiveShape.Cone, s_Roof, new Vector3(x, 2.4f, z), new Vector3(1f, 0.8f, 1f));
        }
        return keep;
    }

    /// <summary>Where the keep of a base at <paramref name="at"/>, reached along <paramref name="approach"/>, stands.</summary>
    public static Vector3 CentreOf(Vector3 at, Vector3 approach) => at + Flat(approach) * k_SetBack;

    static Vector3 Flat(Vector3 approach)
    {
        var flat = new Vector3(approach.X, 0f, approach.Z);
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }
}
