/*
 * Turns each agent type of the level file into a template carrying the file's values and records
 * it by id in m_Built.agentTypes. Require guards the components that an agent must have, so an
 * unsuitable template stops the build with an exception and Build undoes the scene. The alignments
 * must exist before this runs, and the pools, waves and towers that look types up must be made
 * after it.
 */
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Bastionfall.Engine.Navigation;
using Core.Utilities;
using TowerDefense.Agents;
using TowerDefense.Economy;
using TowerDefense.Level;

namespace Bastionfall.Content.LevelFiles;

// Agent types: a fresh template per type, given the level's values.
public sealed partial class LevelSceneBuilder
{
    void MakeAgentTypes()
    {
        foreach (var type in m_File.agentTypes)
        {
            var template = m_Templates(type.template) ??
                           throw new InvalidOperationException($"The agent template \"{type.template}\" could not be made.");
            template.name = type.agentName;
            var nav = Require<NavAgent>(template, type);
            var agent = Require<Agent>(template, type);
            Require<Poolable>(template, type);
            Require<Collider>(template, type);
            var body = Require<Body>(template, type);
            if (!body.isKinematic)
                throw new InvalidOperationException($"The agent template \"{type.template}\" needs a kinematic body.");

            // Speed comes from the file for each type; the optional values after it replace the
            // template's own only when the file gives them.
            nav.speed = type.speed;
            if (type.acceleration is float acceleration)
                nav.acceleration = acceleration;
            if (type.angularSpeed is float turn)
                nav.angularSpeed = turn;
            if (type.stoppingDistance is float stop)
                nav.stoppingDistance = stop;

            agent.configuration.SetMaxHealth(type.maxHealth, type.startingHealthOrMax);
            if (type.alignment is not null)
                agent.configuration.alignment = Alignment(type.alignment);
            if (template.TryGetComponent<Damager>(out var damager))
            {
                if (type.damage is float damage)
                    damager.SetDamage(damage);
                // Copied once the agent's own alignment is settled, so the damager fights on the
                // file's side if one is given and on the template's side otherwise, even when the
                // file sets no damage.
                damager.alignment = agent.configuration.alignment;
            }
            if (type.lootDropped is int loot && template.TryGetComponent<LootDrop>(out var drop))
                drop.lootDropped = loot;
            if (type.homeBaseAttackChargeTime is float charge && template.TryGetComponent<HomeBaseAttacker>(out var attacker))
                attacker.homeBaseAttackChargeTime = charge;

            // Pool entries and spawn instructions find the type by this id; a second type with the
            // same id would replace it.
            m_Built.agentTypes[type.id] = new AgentConfiguration
            {
                name = type.id,
                agentName = type.agentName,
                agentDescription = type.agentDescription ?? "",
                agentPrefab = template,
            };
        }
    }

    static T Require<T>(SceneObject template, AgentTypeData type)
    {
        var c = template.GetComponent<T>();
        if (c is null)
            throw new InvalidOperationException(
                $"The agent template \"{type.template}\" has no {typeof(T).Name} on its root object.");
        return c;
    }
}
