namespace ActionGameFramework.Audio;

/// <summary>Orders sound thresholds by their health change, smallest first.</summary>
public class HealthChangeSoundComparer : IComparer<HealthChangeSound>
{
    public int Compare(HealthChangeSound first, HealthChangeSound second)
    {
        if (first.healthChange == second.healthChange)
            return 0;
        return first.healthChange < second.healthChange ? -1 : 1;
    }
}
