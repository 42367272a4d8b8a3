namespace Bastionfall.Engine;

/// <summary>
/// A shape on a scene object that takes part in contacts and queries. Triggers report overlaps;
/// solid colliders report collisions. (The collision world fills in the rest.)
/// </summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
