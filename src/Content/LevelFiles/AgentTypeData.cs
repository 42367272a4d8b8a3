namespace Bastionfall.Content.LevelFiles;

/// <summary>
/// One agent type: an agent template from Content with the values this level gives it. Null
/// optional values keep what the template has.
/// </summary>
public sealed class AgentTypeData
{
    public string id;
    public string agentName;
    public string agentDescription = "";

    /// <summary>Name of the agent template in Content.</summary>
    public string template;

    public float maxHealth;

    /// <summary>Null starts at <see cref="maxHealth"/>.</summary>
    public float? startingHealth;

    /// <summary>Walking speed, world units per second.</summary>
    public float speed;

    /// <summary>World units per second squared.</summary>
    public float? acceleration;

    /// <summary>Degrees per second.</summary>
    public float? angularSpeed;

    /// <summary>World units.</summary>
    public float? stoppingDistance;

    /// <summary>Id of an alignment of the level.</summary>
    public string alignment;

    /// <summary>Money paid when the agent is killed.</summary>
    public int? lootDropped;

    /// <summary>Damage dealt to a home base.</summary>
    public float? damage;

    /// <summary>Seconds the agent charges at a home base before it hits.</summary>
    public float? homeBaseAttackChargeTime;

    public float startingHealthOrMax => startingHealth ?? maxHealth;
}
