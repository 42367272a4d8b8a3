namespace TowerDefense.Agents;

/// <summary>
/// An agent that, when towers block its way, stops to attack them. Until towers exist it only
/// keeps its state in step with the path: blocked or clear.
/// </summary>
public class AttackingAgent : Agent
{
    protected override void PathUpdate()
    {
        switch (state)
        {
            case State.OnCompletePath:
                OnCompletePathUpdate();
                break;
            case State.OnPartialPath:
                OnPartialPathUpdate();
                break;
        }
    }

    protected override void OnPartialPathUpdate()
    {
        if (!isPathBlocked)
            state = State.OnCompletePath;
        // Looking for the blocking tower and attacking it come with the towers.
    }
}
