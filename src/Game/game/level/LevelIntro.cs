using Bastionfall.Engine;

namespace TowerDefense.Level;

/// <summary>The opening of a level. A subclass decides when it is over and says so once.</summary>
public abstract class LevelIntro : Behaviour
{
    public event Action introCompleted;

    public void SafelyCallIntroCompleted() => introCompleted?.Invoke();
}
