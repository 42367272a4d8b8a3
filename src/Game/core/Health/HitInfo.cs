using System.Numerics;

namespace Core.Health;

/// <summary>One hit: the health change it caused (possibly none) and where it landed.</summary>
public readonly struct HitInfo
{
    readonly HealthChangeInfo m_HealthChangeInfo;
    readonly Vector3 m_DamagePoint;

    public HitInfo(HealthChangeInfo info, Vector3 damageLocation)
    {
        m_HealthChangeInfo = info;
        m_DamagePoint = damageLocation;
    }

    public HealthChangeInfo healthChangeInfo => m_HealthChangeInfo;

    public Vector3 damagePoint => m_DamagePoint;
}
