using System.Numerics;
using Bastionfall.Engine;

namespace TowerDefense.UI;

/// <summary>Turns its object by a fixed number of degrees each frame.</summary>
public class Rotator : Behaviour
{
    public Vector3 rotationSpeed;

    protected override void OnFrame()
    {
        base.OnFrame();
        transform.localEulerAngles += rotationSpeed;
    }
}
