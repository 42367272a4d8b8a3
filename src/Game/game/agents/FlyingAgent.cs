namespace TowerDefense.Agents;

/// <summary>
/// An agent that, when its way is blocked, leaves the grid and flies straight on. For now it
/// only keeps its state in step with the path: blocked or clear.
/// </summary>
public class FlyingAgent : Agent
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
        // Pushing through past the end of a partial path comes with the attacking agents' work.
    }
}
