using System.Numerics;
using ActionGameFramework.Audio;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.Rendering;
using Core.Health;
using TowerDefense.Agents;
using TowerDefense.Level;
using static Bastionfall.Game.Tests.Game.Agents.AgentFixture;

namespace Bastionfall.Game.Tests.Game.Level;

/// <summary>A home base standing on the last node of a path, with its effects and sounds.</summary>
public sealed class BaseParts
{
    public PlayerHomeBase homeBase;
    public ParticleSystem chargePfx;
    public ParticleSystem attackPfx;
    public AudioSource chargeSource;
    public AudioSource attackSource;

    public TowerDefense.Nodes.Node node => homeBase.GetComponent<TowerDefense.Nodes.Node>();
}

public static class HomeBaseFixture
{
    public static readonly SimpleAlignment s_Player = new() { name = "player" };
    public static readonly SimpleAlignment s_Enemy = new() { name = "enemy" };
    public static readonly SimpleAlignment s_Neutral = new() { name = "neutral" };

    static HomeBaseFixture() => s_Enemy.opponents.Add(s_Player);

    public static SerializableIAlignmentProvider Side(SimpleAlignment alignment) =>
        alignment is null ? null : new SerializableIAlignmentProvider { objectReference = alignment };

    /// <summary>
    /// An end node at <paramref name="at"/> (a box trigger of side <paramref name="size"/>, no
    /// selector) that carries a home base of <paramref name="health"/>, with or without its effects.
    /// </summary>
    public static BaseParts Base(Vector3 at, float health = 100f, SimpleAlignment alignment = null,
        bool effects = true, float size = 2f, string name = "base")
    {
        var node = Node(name, at, size);
        var parts = new BaseParts { homeBase = node.sceneObject.AddComponent<PlayerHomeBase>() };
        parts.homeBase.configuration = new Damageable
        {
            maxHealth = health, startingHealth = health, alignment = Side(alignment),
        };
        if (effects)
        {
            parts.chargePfx = parts.homeBase.chargePfx = Effect("charge effect", node.transform);
            parts.attackPfx = parts.homeBase.attackPfx = Effect("hit effect", node.transform);
            (parts.homeBase.chargeSound, parts.chargeSource) = Sound("charge sound", node.transform);
            (parts.homeBase.attackSound, parts.attackSource) = Sound("hit sound", node.transform);
        }
        node.Activate();
        return parts;
    }

    static ParticleSystem Effect(string name, Transform parent)
    {
        var effect = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        effect.playOnEnable = false;
        return effect;
    }

    static (RandomAudioSource, AudioSource) Sound(string name, Transform parent)
    {
        var obj = new SceneObject(name, parent);
        var source = obj.AddComponent<AudioSource>();
        var random = obj.AddComponent<RandomAudioSource>();
        random.clips.weightedItems = new[] { new WeightedAudioClip { clip = new AudioClip { name = name } } };
        return (random, source);
    }

    /// <summary>
    /// An agent template that attacks home bases: <paramref name="damage"/> from its damager
    /// (none when null), charging for <paramref name="chargeTime"/>.
    /// </summary>
    public static SceneObject Attacker(float? damage = 3f, float chargeTime = 0.5f, SimpleAlignment alignment = null,
        bool poolable = false, float health = 10f, float speed = 6f)
    {
        var t = Template(health, speed, poolable);
        t.GetComponent<Agent>().configuration.alignment = Side(alignment);
        t.AddComponent<HomeBaseAttacker>().homeBaseAttackChargeTime = chargeTime;
        if (damage is { } d)
            t.AddComponent<Damager>().damage = d;
        return t;
    }

    /// <summary>A copy of <paramref name="template"/> standing still (navigation off) at <paramref name="at"/>.</summary>
    public static Agent Standing(SceneObject template, Vector3 at)
    {
        var agent = EngineObject.Instantiate(template).GetComponent<Agent>();
        agent.GetComponent<Body>().position = at;
        return agent;
    }
}
