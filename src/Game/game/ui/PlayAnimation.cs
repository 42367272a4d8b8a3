using Bastionfall.Engine;
using Bastionfall.Engine.Animation;

namespace TowerDefense.UI;

/// <summary>Plays a clip by name on the clip player found when it starts.</summary>
public class PlayAnimation : Behaviour
{
    protected ClipPlayer m_Animation;

    protected override void OnStart()
    {
        base.OnStart();
        m_Animation = GetComponent<ClipPlayer>();
    }

    public void Play(string animationName) => m_Animation?.Play(animationName);
}
