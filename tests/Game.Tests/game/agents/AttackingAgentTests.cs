/*
 * Follows an attacking agent along a corridor that a tower cuts off: it walks up to the blockage,
 * stops and attacks the tower, then walks on once the tower is gone. Most cases place a tower
 * first and then call Scene, which builds the grid, the two nodes and the agent; the test then
 * steps the world until the agent reaches a state. Attacker builds the unarmed template and Arm
 * adds a weapon that really hits, so a test can choose whether the tower falls by the agent's hand
 * or by its own call.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Navigation;
using Core.Health;
using TowerDefense.Affectors;
using TowerDefense.Agents;
using ActionGameFramework.Health;
using Core.Utilities;
using TowerDefense.Nodes;
using TowerDefense.Towers.Projectiles;
using TowerDefense.Towers.TowerLaunchers;
using TowerDefense.Targetting;
using TowerDefense.Towers;
using Xunit;
using static Bastionfall.Game.Tests.Game.Agents.AgentFixture;

namespace Bastionfall.Game.Tests.Game.Agents;

public sealed class AttackingAgentTests : IDisposable
{
    readonly GameTestWorld m_Tw = new(seed: 17);

    public void Dispose() => m_Tw.Dispose();

    /// <summary>
    /// Both sides are shared by the tests of this class, so a test must not change them.
    /// </summary>
    static readonly SimpleAlignment s_Player = new() { name = "player" };
    static readonly SimpleAlignment s_Enemy = new() { name = "enemy" };

    /// <summary>
    /// Runs once for the type, after the two fields above are set, so the opponent is added a
    /// single time however many tests run.
    /// </summary>
    static AttackingAgentTests() => s_Enemy.opponents.Add(s_Player);

    static SerializableIAlignmentProvider Side(SimpleAlignment a) => new() { objectReference = a };

    /// <summary>A corridor four units wide along X, from x −20 to 20.</summary>
    static void Corridor() =>
        NavigationWorld.Of(World.current).Build(new NavGridDescription { cellSize = 0.5f, agentRadius = 0.3f }
            .AddRectangle(new Vector2(-20f, -2f), new Vector2(20f, 2f)));

    /// <summary>
    /// A built tower at <paramref name="at"/>: a solid box of <paramref name="size"/> that also
    /// carves the grid, as tower templates make them.
    /// </summary>
    static Tower Tower(Vector3 at, Vector3 size, Vector3 centre = default)
    {
        // The object stays inactive while it is put together and is activated last, so the tower
        // comes into play with its health, side, box and obstacle already set.
        var obj = new SceneObject("tower");
        obj.transform.position = at;
        obj.SetActive(false);
        var tower = obj.AddComponent<Tower>();
        tower.configuration = new Damageable { maxHealth = 50f, startingHealth = 50f, alignment = Side(s_Player) };
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.centre = centre;
        var obstacle = obj.AddComponent<NavObstacle>();
        obstacle.size = size;
        obstacle.center = centre;
        obj.SetActive(true);
        return tower;
    }

    /// <summary>An attacking agent whose weapon (affector and targetter of <paramref name="reach"/>) sits on a child.</summary>
    static SceneObject Attacker(float reach = 3f)
    {
        // The weapon goes on a child because the targetter has to stand elsewhere than the agent
        // at times, for example at the point where a path is cut off.
        var t = Template(speed: 6f);
        t.GetComponent<Agent>().configuration.alignment = Side(s_Enemy);
        var weapon = new SceneObject("weapon", t.transform);
        var range = weapon.AddComponent<SphereCollider>();
        range.radius = reach;
        range.isTrigger = true;
        var targetter = weapon.AddComponent<Targetter>();
        targetter.attachedCollider = range;
        weapon.AddComponent<AttackAffector>().towerTargetter = targetter;
        return t;
    }

    /// <summary>Arms the attacker's weapon: instant hits of <paramref name="damage"/>, <paramref name="fireRate"/> a second.</summary>
    static void Arm(SceneObject attacker, float damage, float fireRate)
    {
        // Inactive objects are included so that the weapon is found on a template that is not in
        // play.
        var weapon = attacker.GetComponentInChildren<AttackAffector>(includeInactive: true);
        weapon.sceneObject.AddComponent<HitscanLauncher>();
        weapon.fireRate = fireRate;
        weapon.projectilePoints = new[] { weapon.transform };
        var shot = SceneObject.CreateTemplate("shot");
        shot.AddComponent<Damager>().damage = damage;
        shot.AddComponent<HitscanAttack>();
        shot.AddComponent<Poolable>();
        weapon.projectile = shot;
    }

    (AttackingAgent agent, Node end) Scene(float reach = 3f, Action<SceneObject> arm = null)
    {
        // The grid and both nodes must exist before the agent is spawned, since it sets off from
        // the start node towards the end. Arming happens on the template, before the spawn, so
        // that the spawned agent carries the launcher too.
        Corridor();
        var end = Node("end", new Vector3(10f, 0f, 0f), 3f);
        end.Area(1f);
        end.Activate();
        var start = Node("start", new Vector3(-10f, 0f, 0f), 2f, end).Activate();
        var template = Attacker(reach);
        arm?.Invoke(template);
        return ((AttackingAgent)Spawn(template, start), end);
    }

    [Theory]
    [InlineData("sold")]
    [InlineData("destroyed in combat")]
    public void A_blocked_attacker_attacks_the_tower_in_its_way_and_walks_on_once_it_is_gone(string how)
    {
        // The tower covers z −2.5 to 2.5 and the corridor −2 to 2, so no gap is left on either
        // side. Its centre is within the weapon's reach of 3 from where the agent has to stop.
        var tower = Tower(Vector3.Zero, new Vector3(1f, 2f, 5f));
        var (agent, end) = Scene();
        var affector = agent.attackAffector;
        var targetter = affector.towerTargetter;
        Assert.False(affector.enabled, "the weapon is off while the way is clear");

        Assert.True(m_Tw.StepUntil(() => agent.state == Agent.State.Attacking, 5f));

        Assert.Same(tower, agent.targetTower);
        Assert.Same(tower, agent.GetClosestTower());
        Assert.True(affector.enabled);
        Assert.True(agent.navMeshNavMeshAgent.isStopped);
        // While attacking, the targetter is back on the agent itself, not out at the end of the
        // cut path.
        Assert.Equal(agent.transform.position, targetter.transform.position);
        Assert.True(Vector3.Distance(agent.transform.position, tower.transform.position) < 3f);

        // It stands while the tower stands.
        m_Tw.StepSeconds(1f);
        Assert.Equal(Agent.State.Attacking, agent.state);
        var standing = agent.transform.position;
        // Kept to show further down that the agent picks a new destination once the tower is gone,
        // instead of resuming the one it had while blocked.
        var aimedAt = agent.destination;

        if (how == "sold")
            tower.Sell();
        else
            tower.KillTower();
        // The target is dropped within the call that removes the tower, before the world steps;
        // the state, the weapon and the movement follow in the next step.
        Assert.Null(agent.targetTower);
        m_Tw.Step();

        Assert.NotEqual(Agent.State.Attacking, agent.state);
        Assert.False(agent.navMeshNavMeshAgent.isStopped);
        Assert.False(affector.enabled);
        Assert.NotEqual(aimedAt, agent.destination);
        Assert.Same(end, agent.currentNode);
        Assert.InRange(agent.destination.X, 9f, 11f);
        Assert.InRange(agent.destination.Z, -1f, 1f);
        // One step after the tower goes, the agent is still near where it stood, so it walks on
        // and does not jump ahead.
        Assert.True(Vector3.Distance(standing, agent.transform.position) < 0.5f);

        Assert.True(m_Tw.StepUntil(() => agent.state == Agent.State.PathComplete, 8f));
        // The destination may lie up to 1 from the node on both axes, about 1.41 away, so the
        // limit leaves room for that and for stopping short.
        Assert.True(Vector3.Distance(agent.transform.position, end.transform.position) < 2.5f);
    }

    [Fact]
    public void An_attacker_whose_weapon_destroys_the_blocking_tower_walks_on_to_the_end_of_its_path()
    {
        var tower = Tower(Vector3.Zero, new Vector3(1f, 2f, 5f));
        // The tower has 50 health, so hits of 10 destroy it with the fifth. At 4 a second that
        // takes little more than a second, well inside the 4 seconds allowed below.
        var (agent, end) = Scene(arm: t => Arm(t, damage: 10f, fireRate: 4f));
        var towerHits = 0;
        var towerDied = false;
        tower.hit += _ => towerHits++;
        tower.died += _ => towerDied = true;
        using var log = Log.Capture();

        Assert.True(m_Tw.StepUntil(() => agent.state == Agent.State.Attacking, 5f));
        Assert.True(m_Tw.StepUntil(() => towerDied, 4f), $"the tower took {towerHits} hits");

        Assert.Equal(5, towerHits);
        Assert.True(m_Tw.StepUntil(() => agent.state == Agent.State.PathComplete, 8f));
        Assert.False(agent.attackAffector.enabled);
        Assert.True(Vector3.Distance(agent.transform.position, end.transform.position) < 2.5f);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_blocking_tower_farther_than_the_reach_is_targeted_but_never_attacked()
    {
        // A long tower across the corridor, centred far off to the side: its box is within reach
        // of where the way ends, its centre is not.
        var tower = Tower(new Vector3(0f, 0f, 8f), new Vector3(1f, 2f, 24f));
        var (agent, _) = Scene(reach: 3f);

        Assert.True(m_Tw.StepUntil(() => agent.state == Agent.State.OnPartialPath, 2f));
        // At speed 6 the agent needs under 2 seconds for the 10 units to the tower, so after this
        // wait it has long arrived and had time to attack if it were going to.
        m_Tw.StepSeconds(4f);

        Assert.Equal(Agent.State.OnPartialPath, agent.state);
        Assert.Same(tower, agent.targetTower);
        Assert.False(agent.attackAffector.enabled);
        Assert.False(agent.navMeshNavMeshAgent.isStopped);
        // The targetter searches where the way is cut off, and the agent waits there.
        var end = agent.navMeshNavMeshAgent.pathEndPosition;
        Assert.Equal(end.X, agent.attackAffector.towerTargetter.transform.position.X, 3);
        // The tower's near face is at x −0.5.
        Assert.True(agent.transform.position.X < -0.5f);
        Assert.True(Vector3.Distance(agent.transform.position, end) < 0.5f);
    }

    [Fact]
    public void An_attacker_taken_out_of_play_lets_go_of_its_tower()
    {
        var tower = Tower(Vector3.Zero, new Vector3(1f, 2f, 5f));
        var (agent, _) = Scene();
        var removedListeners = 0;
        // This counts the test's own listener, to show that the event still fires after the agent
        // has let go.
        tower.removed += _ => removedListeners++;
        Assert.True(m_Tw.StepUntil(() => agent.state == Agent.State.Attacking, 5f));

        agent.Remove();

        Assert.Null(agent.targetTower);
        Assert.False(agent.attackAffector.enabled);
        // The tower going later reaches nobody but its own listener.
        tower.Sell();
        Assert.Equal(1, removedListeners);
        Assert.Null(agent.targetTower);
    }

    [Fact]
    public void An_attacker_with_its_targetter_on_its_own_object_is_refused()
    {
        var t = Template();
        var range = t.AddComponent<SphereCollider>();
        range.isTrigger = true;
        var targetter = t.AddComponent<Targetter>();
        targetter.attachedCollider = range;
        t.AddComponent<AttackAffector>().towerTargetter = targetter;

        // Instantiating is what brings the copy to life, so the bad setup is refused here and not
        // when the weapon is first used. The full message is compared because it names the object
        // to correct.
        var e = Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(t));
        Assert.Equal("The attacking agent 'walker' needs its attack affector's targetter on a child object, not its own.", e.Message);
    }
}
