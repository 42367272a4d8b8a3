using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Targetting;

namespace Bastionfall.Content.Templates.Towers;

/// <summary>
/// Draws a hit-scan tower's beam: while its launcher's muzzle effect plays (the launcher has just
/// aimed it at the target and fired), a bright rod runs from the muzzle to the target the tower
/// tracks. An instant hit has nothing in flight to show, so without this a laser would read as a
/// tower that does nothing while enemies fall near it. It only reads the tower; it changes nothing.
/// </summary>
public sealed class BeamLook : Behaviour
{
    /// <summary>The launcher's muzzle effect: where the beam starts, and when.</summary>
    public ParticleSystem cue;

    public Targetter targetter;

    /// <summary>The rod, a unit-long shape along +Z of this object from its origin.</summary>
    public ShapeRenderer beam;

    public float width = 0.12f;

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        var target = targetter.GetTarget();
        var show = cue.isPlaying && IsAlive(target);
        if (beam.enabled != show)
            beam.enabled = show;
        if (!show)
            return;
        var from = cue.transform.position;
        var to = target.position;
        var length = Vector3.Distance(from, to);
        if (length < 1e-3f)
            return;
        transform.SetPositionAndRotation(from, MathUtil.LookRotation(to - from, Axes.up));
        beam.size = new Vector3(width, length, width);
        beam.offset = new Vector3(0f, 0f, length * 0.5f);
    }

    /// <summary>A beam object under <paramref name="parent"/> in <paramref name="material"/>, switched off until the first shot.</summary>
    public static BeamLook Add(Transform parent, ParticleSystem cue, Targetter targetter, Material material, float width)
    {
        var obj = new SceneObject("Beam", parent);
        var look = obj.AddComponent<BeamLook>();
        var rod = obj.AddComponent<ShapeRenderer>();
        rod.shape = PrimitiveShape.Cylinder;
        rod.material = material;
        // A cylinder stands along +Y; the beam runs along +Z.
        rod.localRotation = MathUtil.Euler(90f, 0f, 0f);
        rod.enabled = false;
        look.cue = cue;
        look.targetter = targetter;
        look.beam = rod;
        look.width = width;
        return look;
    }
}
