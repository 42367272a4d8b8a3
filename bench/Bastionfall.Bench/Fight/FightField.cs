/*
 * Builds a complete tower fight in its own world and steps it one frame at a time so that its cost
 * can be measured. The constructor lays out the field and makes the templates in an order where
 * later steps read fields set by earlier ones. Templates nest: a tower holds one tower level, the
 * level holds a gun or a frost part, and a gun refers to the projectile template it fires. From
 * then on the work happens in Frame, where the director tops up the enemies and the towers shoot
 * at them. Callers use WarmUp before measuring and Dispose when done.
 */
using System.Numerics;
using ActionGameFramework.Audio;
using ActionGameFramework.Health;
using ActionGameFramework.Projectiles;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.Navigation;
using Bastionfall.Engine.Rendering;
using Core.Health;
using Core.Utilities;
using TowerDefense.Affectors;
using TowerDefense.Agents;
using TowerDefense.Economy;
using TowerDefense.Effects;
using TowerDefense.Level;
using TowerDefense.MeshCreator;
using TowerDefense.Nodes;
using TowerDefense.Targetting;
using TowerDefense.Towers;
using TowerDefense.Towers.Data;
using TowerDefense.Towers.Projectiles;
using TowerDefense.Towers.TowerLaunchers;

namespace Bastionfall.Bench.Fight;

/// <summary>
/// A busy level built in code from the game's own components: lanes of path nodes on a flat
/// navigation grid, ten towers beside each lane (homing and weaving missiles, splash shells,
/// multi-target instant hits and slows) and an endless stream of pooled enemies that walk the lanes, take
/// hits, slow down, die with an effect and pay loot, or leave play at the end of their lane.
/// Everything that is fired or played comes from the pools.
/// </summary>
public sealed class FightField : IDisposable
{
    public const float k_Frame = 1f / 60f;

    /// <summary>
    /// These layers only take effect through SetUpLayers: a layer added here must also join its
    /// list and Meets, or its pairs keep the physics world's default setting.
    /// </summary>
    const int k_EnemyLayer = 8;
    const int k_RangeLayer = 9;
    const int k_ShotLayer = 10;
    const int k_NodeLayer = 11;

    /// <summary>
    /// Tied to the five tower kinds and the alternating sides in BuildTowers: with ten places, each
    /// kind stands twice beside a full lane, once on either side (places 0 and 5, 1 and 6, and so
    /// on).
    /// </summary>
    const int k_TowersPerLane = 10;
    /// <summary>
    /// Towers stand 6 units either side of a lane's centre line, so facing rows of neighbouring
    /// lanes are 16 - 12 = 4 units apart.
    /// </summary>
    const float k_LaneSpacing = 16f;
    const int k_NodesPerLane = 7;
    const float k_NodeStep = 14f;
    const float k_Zigzag = 3f;

    readonly SimpleAlignment m_Player = new() { name = "player" };
    /// <summary>
    /// Both clips hold only zeros, so they are silent; they give the audio components something to
    /// play.
    /// </summary>
    readonly AudioClip m_Thud = new() { name = "thud", samples = new float[441] };
    readonly AudioClip m_Crunch = new() { name = "crunch", samples = new float[882] };
    readonly Material m_EnemyLook = new("enemy", new Color(0.8f, 0.2f, 0.2f));
    readonly Material m_ShotLook = new("shot", new Color(1f, 0.9f, 0.4f), unlit: true);
    readonly SimpleAlignment m_Enemy = new() { name = "enemy" };
    readonly int m_Lanes;
    readonly int m_Towers;
    readonly int m_Enemies;
    readonly bool m_Slows;
    Collider m_Ground;
    SceneObject m_EnemyTemplate;
    Node[] m_StartNodes;

    /// <summary>
    /// Owned by this field and torn down in Dispose.
    /// </summary>
    public World world { get; }

    public LevelManager level { get; private set; }

    public FightDirector director { get; private set; }

    /// <param name="slows">Build the frost towers; without them their place goes to missile towers.</param>
    public FightField(int towers, int enemies, bool slows = true, int seed = 7)
    {
        m_Towers = towers;
        m_Enemies = enemies;
        m_Slows = slows;
        // Rounds up, so a part-filled lane still gets its path: 10 towers give 1 lane, 11 give 2
        // and 150 give 15. With no towers there is still one lane for the enemies.
        m_Lanes = Math.Max(1, (towers + k_TowersPerLane - 1) / k_TowersPerLane);
        // The hostility is entered on both sides, because each alignment holds its own list of
        // opponents.
        m_Player.opponents.Add(m_Enemy);
        m_Enemy.opponents.Add(m_Player);

        // The order below matters: BuildLevel needs the collider from BuildGround, and
        // BuildDirector needs the start nodes and the enemy template. The tower, enemy and lane
        // counts are set above because the builders size the ground and the pools from them.
        world = new World(seed);
        world.scenes.NewEmptyScene("Fight");
        SetUpLayers();
        BuildGround();
        BuildCamera();
        BuildPools();
        BuildLevel();
        m_StartNodes = new Node[m_Lanes];
        for (var lane = 0; lane < m_Lanes; lane++)
            m_StartNodes[lane] = BuildLane(lane);
        m_EnemyTemplate = EnemyTemplate();
        BuildTowers();
        BuildDirector();
        // Comes last, when lanes, towers and director are in place. EndlessWaves starts nothing
        // itself, so the enemies come from the director alone.
        level.BuildingCompleted();
    }

    /// <summary>
    /// Runs the fight until the lanes are full and the pools and listener lists have grown to their
    /// working size. That takes minutes of game time: the last copies in a pool first come out, and
    /// a list first needs its room, only when the fight is at its busiest so far.
    /// </summary>
    public void WarmUp(float seconds = 180f)
    {
        // Compared with the count after the loop, so errors logged earlier, by another field for
        // instance, do not fail this warm-up.
        var errors = Log.errorCount;
        // The cast drops any fraction of a frame. The default 180 seconds come to about 10,800
        // frames; zero or negative seconds run none.
        var frames = (int)(seconds / k_Frame);
        for (var i = 0; i < frames; i++)
            Frame();
        if (Log.errorCount != errors)
            throw new InvalidOperationException("The fight logged errors while warming up; it would measure a broken game.");
        // The counters are static and have been counting shots and arrivals through the warm-up,
        // so they are cleared here. The director's spawned count and the money are not cleared;
        // callers compare two readings of those.
        FightCounters.Reset();
    }

    /// <summary>
    /// Uses the same fixed step for warm-up and measured frames, so game time depends on the number
    /// of calls and not on how long they take.
    /// </summary>
    public void Frame() => world.Frame(k_Frame);

    public int money => level.currency.currentCurrency;

    public void Dispose()
    {
        // Destroy is static and is not told which world it works on, so this world is made the
        // current one first.
        world.MakeCurrent();
        foreach (var scene in world.scenes.loadedScenes)
        {
            // Walks from the end so that the remaining indexes stay valid if destroying a root
            // shortens the list.
            for (var i = scene.rootCount - 1; i >= 0; i--)
                EngineObject.Destroy(scene.roots[i]);
        }
        // Carries out the queued destroys while the world still exists; after Dispose there would
        // be no world for them to run in.
        world.FlushDestroyed();
        world.Dispose();
    }

    // ---- the level ------------------------------------------------------------------------

    /// <summary>Ranges and path nodes see only enemies; shots hit enemies and the ground; enemies pass each other.</summary>
    void SetUpLayers()
    {
        int[] used = { Layers.Default, k_EnemyLayer, k_RangeLayer, k_ShotLayer, k_NodeLayer };
        foreach (var a in used)
        {
            // Visits each pair in both orders, and a layer with itself. Meets states a pair one
            // way round only, so it is asked both ways; otherwise the second visit would undo the
            // first. Enemy with enemy matches neither way and is ignored, as is enemy with ground.
            foreach (var b in used)
                PhysicsWorld.Of(world).IgnoreLayerCollision(a, b, !Meets(a, b) && !Meets(b, a));
        }
    }

    /// <summary>
    /// The "or" parts belong to the "is" pattern, so the enemy test applies to all three layers
    /// after it.
    /// </summary>
    static bool Meets(int a, int b) =>
        (a == k_EnemyLayer && b is k_RangeLayer or k_ShotLayer or k_NodeLayer) ||
        (a == k_ShotLayer && b == Layers.Default);

    /// <summary>
    /// Distance from the first node to the last: six gaps of 14 units make 84.
    /// </summary>
    float fieldLength => (k_NodesPerLane - 1) * k_NodeStep;

    void BuildGround()
    {
        // These vectors lie in the ground plane, so their Y is world Z. The margin is 8 units
        // beyond the end nodes and beyond the outer lanes' centre lines: one lane gives 100 by 16
        // units, with Z from -8 to 8.
        var min = new Vector2(-8f, -k_LaneSpacing * 0.5f);
        var max = new Vector2(fieldLength + 8f, (m_Lanes - 0.5f) * k_LaneSpacing);
        NavigationWorld.Of(world).Build(new NavGridDescription { cellSize = 0.5f, agentRadius = 0.3f }
            .AddRectangle(min, max));

        var ground = new SceneObject("ground");
        var centre = (min + max) * 0.5f;
        // The box is 1 unit thick and centred at -0.5, which puts its top at height 0, where nodes
        // and towers stand.
        ground.transform.position = new Vector3(centre.X, -0.5f, centre.Y);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(max.X - min.X, 1f, max.Y - min.Y);
        m_Ground = box;
    }

    /// <summary>The health bars turn to face it.</summary>
    void BuildCamera()
    {
        var obj = new SceneObject("camera");
        obj.transform.position = new Vector3(fieldLength * 0.5f, 60f, -30f);
        obj.transform.LookAt(new Vector3(fieldLength * 0.5f, 0f, m_Lanes * k_LaneSpacing * 0.5f));
        obj.AddComponent<Camera>();
    }

    void BuildPools()
    {
        var obj = new SceneObject("pools");
        obj.transform.position = new Vector3(0f, -20f, 0f);
        obj.AddComponent<PoolManager>();
    }

    void BuildLevel()
    {
        var obj = new SceneObject("level");
        // Stays inactive until the currency and the ground collider are set, so that nothing run
        // on activation finds them missing.
        obj.SetActive(false);
        obj.AddComponent<EndlessWaves>();
        level = obj.AddComponent<LevelManager>();
        level.startingCurrency = 100;
        level.environmentColliders = new[] { m_Ground };
        obj.SetActive(true);
    }

    /// <summary>A zigzag of nodes along +X at the lane's Z; the last one ends the path. Returns the first.</summary>
    Node BuildLane(int lane)
    {
        var z = lane * k_LaneSpacing;
        Node next = null;
        // Runs from the last node back to the first, because a node needs its successor when it is
        // made. After the loop, next holds node 0, where enemies enter.
        for (var i = k_NodesPerLane - 1; i >= 0; i--)
        {
            // Even nodes lie 3 units below the centre line and odd ones 3 above: in lane 1 (Z 16),
            // node 0 is at Z 13 and node 1 at Z 19.
            var at = new Vector3(i * k_NodeStep, 0f, z + (i % 2 == 0 ? -k_Zigzag : k_Zigzag));
            next = PathNode($"lane {lane} node {i}", at, next);
        }
        return next;
    }

    static Node PathNode(string name, Vector3 at, Node next)
    {
        var obj = new SceneObject(name);
        obj.layer = k_NodeLayer;
        obj.transform.position = at;
        obj.SetActive(false);
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3f, 2f, 3f);
        box.centre = new Vector3(0f, 1f, 0f);
        var node = obj.AddComponent<Node>();
        // The last node gets no selector and so has no onward link; that is where EndOfPath takes
        // the enemy out of play.
        if (next is not null)
            obj.AddComponent<FixedNodeSelector>().linkedNodes = new List<Node> { next };
        var area = obj.AddComponent<AreaMeshCreator>();
        const float half = 1.2f;
        // The corners are in world space, unlike the box centre above, which is relative to the
        // node. The square is 2.4 units wide inside a 3-unit trigger, so a point in the area has
        // at least 0.3 units of trigger around it.
        area.SetOutline(new[]
        {
            at + new Vector3(-half, 0f, -half), at + new Vector3(half, 0f, -half),
            at + new Vector3(half, 0f, half), at + new Vector3(-half, 0f, half),
        });
        node.areaMesh = area;
        obj.SetActive(true);
        return node;
    }

    void BuildDirector()
    {
        var obj = new SceneObject("director");
        director = obj.AddComponent<FightDirector>();
        director.enemyTemplate = m_EnemyTemplate;
        director.startNodes = m_StartNodes;
        director.enemies = m_Enemies;
    }

    // ---- enemies --------------------------------------------------------------------------

    /// <summary>
    /// A walking enemy as an enemy template holds it: navigation, the agent, a solid ball on a
    /// kinematic body that projectiles hurt, loot, a death effect and a health bar.
    /// </summary>
    SceneObject EnemyTemplate()
    {
        // References between parts, such as the listener's target or the bar's agent, point at
        // components of this same template.
        var t = SceneObject.CreateTemplate("enemy");
        t.layer = k_EnemyLayer;
        var nav = t.AddComponent<NavAgent>();
        nav.speed = 3f;
        nav.acceleration = 20f;
        nav.radius = 0.3f;
        var agent = t.AddComponent<AttackingAgent>();
        agent.configuration = new Damageable { maxHealth = 60f, startingHealth = 60f, alignment = Side(m_Enemy) };
        agent.appliedEffectOffset = new Vector3(0f, 1f, 0f);
        var ball = t.AddComponent<SphereCollider>();
        ball.radius = 0.4f;
        ball.centre = new Vector3(0f, 0.5f, 0f);
        var body = t.AddComponent<Body>();
        body.isKinematic = true;
        body.useGravity = false;
        Look(t, PrimitiveShape.Capsule, m_EnemyLook, 0.8f);
        t.AddComponent<DamageCollider>();
        t.AddComponent<LootDrop>().lootDropped = 1;
        var death = t.AddComponent<DeathEffect>();
        death.damageableBehaviour = agent;
        death.deathParticleSystemPrefab = Burst("death puff", 16, 0.8f);
        death.deathEffectOffset = new Vector3(0f, 0.5f, 0f);
        t.AddComponent<EndOfPath>();

        // Hits and deaths are heard through a listener wired in the template, as scene data does it.
        t.AddComponent<AudioSource>();
        var sound = t.AddComponent<HealthChangeAudioSource>();
        sound.soundSelector.healthChangeSounds.Add(new HealthChangeSound { healthChange = 10f, sound = m_Thud });
        sound.soundSelector.healthChangeSounds.Add(new HealthChangeSound { healthChange = 1000f, sound = m_Crunch });
        var listener = t.AddComponent<DamageableListener>();
        listener.damageableBehaviour = agent;
        // The call is wired by method name, and nameof keeps that name in step if the method is
        // renamed.
        listener.damaged.calls.Add(new WiredCall { target = sound, method = nameof(HealthChangeAudioSource.PlayHealthChangeSound) });
        listener.died.calls.Add(new WiredCall { target = sound, method = nameof(HealthChangeAudioSource.PlaySound) });

        var bar = new SceneObject("health bar", t.transform);
        bar.transform.localPosition = new Vector3(0f, 1.4f, 0f);
        var visualizer = bar.AddComponent<HealthVisualizer>();
        visualizer.damageableBehaviour = agent;
        visualizer.healthBar = new SceneObject("fill", bar.transform).transform;
        visualizer.backgroundBar = new SceneObject("background", bar.transform).transform;

        // The director stops spawning at m_Enemies in play, so this leaves 16 copies to spare:
        // 1016 for 1000 enemies.
        t.AddComponent<Poolable>().initialPoolCapacity = m_Enemies + 16;
        return t;
    }

    // ---- towers ---------------------------------------------------------------------------

    void BuildTowers()
    {
        var missile = Missile<HomingLinearProjectile>("missile");
        var wobbler = Missile<WobblingHomingProjectile>("wobbling missile");
        var shell = Shell();
        var hitscan = Hitscan();
        // Inside these lambdas, level is the tower level's template object and hides the property
        // of the same name. Without frost the fifth place gets a second missile tower template, so
        // the number of kinds and the layout stay the same.
        Tower[] kinds =
        {
            TowerTemplate("missile tower", level => AttackPart<HomingLauncher>(level, missile, 7f, 1.5f, false)),
            TowerTemplate("mortar", level => AttackPart<BallisticLauncher>(level, shell, 9f, 0.8f, false)),
            TowerTemplate("super tower", level => AttackPart<SuperTowerLauncher>(level, wobbler, 8f, 1.5f, true)),
            TowerTemplate("zapper", level => AttackPart<HitscanLauncher>(level, hitscan, 6f, 1f, true)),
            m_Slows
                ? TowerTemplate("frost", SlowPart)
                : TowerTemplate("missile tower", level => AttackPart<HomingLauncher>(level, missile, 7f, 1.5f, false)),
        };
        for (var i = 0; i < m_Towers; i++)
        {
            var lane = i / k_TowersPerLane;
            var k = i % k_TowersPerLane;
            // Alternate sides of the lane, spread along it.
            var x = 4f + k * (fieldLength - 8f) / (k_TowersPerLane - 1);
            // Lanes are not isolated from each other: the mortar at place 6 stands at X 54.7, Z 6,
            // about 7.1 units from the next lane's node 4 at (56, 13), within its range of 9.
            var z = lane * k_LaneSpacing + (k % 2 == 0 ? 6f : -6f);
            var tower = EngineObject.Instantiate(kinds[k % kinds.Length]);
            tower.transform.position = new Vector3(x, 0f, z);
            tower.Initialize(null, default);
        }
    }

    /// <summary>
    /// Makes two templates, the tower itself and its only level, and lets the parts callback fill
    /// the level with a gun or a frost part.
    /// </summary>
    Tower TowerTemplate(string name, Action<SceneObject> parts)
    {
        var root = SceneObject.CreateTemplate(name);
        var tower = root.AddComponent<Tower>();
        tower.towerName = name;
        tower.dimensions = new IntVector2(2, 2);
        tower.enemyLayerMask = 1 << k_EnemyLayer;
        tower.configuration = new Damageable { maxHealth = 100f, startingHealth = 100f, alignment = Side(m_Player) };

        var levelRoot = SceneObject.CreateTemplate(name + " 0");
        var towerLevel = levelRoot.AddComponent<TowerLevel>();
        towerLevel.levelData = new TowerLevelData { name = name + " 0", cost = 10, sell = 5, maxHealth = 100, startingHealth = 100 };
        parts(levelRoot);
        tower.levels = new[] { towerLevel };
        return tower;
    }

    /// <summary>
    /// Shared by guns and frost parts. The sensor needs its own child object because its layer
    /// differs from its owner's: on the range layer the trigger meets enemies only.
    /// </summary>
    static Targetter RangeSensor(SceneObject owner, float radius)
    {
        var obj = new SceneObject("range", owner.transform);
        obj.layer = k_RangeLayer;
        var range = obj.AddComponent<SphereCollider>();
        range.radius = radius;
        range.isTrigger = true;
        var targetter = obj.AddComponent<Targetter>();
        targetter.attachedCollider = range;
        targetter.searchRate = 0.25f;
        var turret = new SceneObject("turret", owner.transform);
        turret.transform.localPosition = new Vector3(0f, 2f, 0f);
        targetter.turret = turret.transform;
        return targetter;
    }

    /// <summary>
    /// The launcher type decides how shots leave the gun, while the projectile template decides
    /// what they do, so the two must suit each other: a ballistic launcher is paired with the
    /// shell.
    /// </summary>
    void AttackPart<TLauncher>(SceneObject level, SceneObject projectile, float radius, float fireRate,
        bool multi) where TLauncher : Launcher, new()
    {
        var gun = new SceneObject("gun", level.transform);
        var affector = gun.AddComponent<AttackAffector>();
        gun.AddComponent<TLauncher>();
        affector.towerTargetter = RangeSensor(gun, radius);
        affector.fireRate = fireRate;
        affector.isMultiAttack = multi;
        affector.projectile = projectile;
        var a = new SceneObject("muzzle a", gun.transform);
        a.transform.localPosition = new Vector3(-0.3f, 2.2f, 0f);
        var b = new SceneObject("muzzle b", gun.transform);
        b.transform.localPosition = new Vector3(0.3f, 2.2f, 0f);
        affector.projectilePoints = new[] { a.transform, b.transform };
        affector.epicenter = gun.transform;
        gun.AddComponent<AudioSource>();
        var shot = gun.AddComponent<RandomAudioSource>();
        shot.clips.weightedItems = new[]
        {
            new WeightedAudioClip { clip = m_Thud, weight = 2 },
            new WeightedAudioClip { clip = m_Crunch, weight = 1 },
        };
        affector.randomAudioSource = shot;
    }

    void SlowPart(SceneObject level)
    {
        var obj = new SceneObject("frost", level.transform);
        var slow = obj.AddComponent<SlowAffector>();
        slow.towerTargetter = RangeSensor(obj, 6f);
        slow.slowFactor = 0.5f;
        slow.slowFxPrefab = Looping("frost fx");
        slow.audioSource = obj.AddComponent<AudioSource>();
        slow.audioSource.clip = m_Thud;
        slow.enterParticleSystem = obj.AddComponent<ParticleSystem>();
        // Neither plays on enabling nor emits over time, so it shows nothing until something plays
        // it. The limit of 24 leaves room for four bursts of 6 at once.
        slow.enterParticleSystem.playOnEnable = false;
        slow.enterParticleSystem.looping = false;
        slow.enterParticleSystem.emissionRate = 0f;
        slow.enterParticleSystem.bursts = new[] { new ParticleBurst(0f, 6) };
        slow.enterParticleSystem.maxParticles = 24;
    }

    // ---- what towers fire -----------------------------------------------------------------

    SceneObject Missile<TMissile>(string name) where TMissile : HomingLinearProjectile, new()
    {
        // Room for 8 copies per tower of any kind, 1200 for 150 towers, although only some of the
        // towers fire this template.
        var t = Shot(name, 0.15f, gravity: false, capacity: 8 * m_Towers);
        t.AddComponent<Damager>().damage = 20f;
        t.GetComponent<Damager>().alignment = Side(m_Player);
        t.GetComponent<Damager>().collisionParticles = Burst("spark", 6, 0.3f);
        var missile = t.AddComponent<TMissile>();
        missile.startSpeed = 14f;
        missile.acceleration = 4f;
        t.AddComponent<ContactDestroyer>();
        // Limits the life of a missile that hits nothing, so that it does not hold on to its
        // pooled copy.
        t.AddComponent<SelfDestroyTimer>().time = 4f;
        var trail = t.AddComponent<ProjectileEffect>();
        trail.effectPrefab = Trail("missile trail");
        return t;
    }

    SceneObject Shell()
    {
        var t = Shot("shell", 0.2f, gravity: true, capacity: 8 * m_Towers);
        var damager = t.AddComponent<Damager>();
        damager.damage = 10f;
        damager.alignment = Side(m_Player);
        var splash = t.AddComponent<SplashDamager>();
        splash.attackRange = 1.8f;
        splash.damageAmount = 15f;
        splash.alignment = Side(m_Player);
        // The splash has its own mask, which names enemies only, so the ground is not among its
        // targets.
        splash.mask = 1 << k_EnemyLayer;
        var shell = t.AddComponent<BallisticProjectile>();
        shell.fireMode = BallisticFireMode.UseLaunchAngle;
        shell.firingAngle = 45f;
        shell.arcPreference = BallisticArcHeight.UseLow;
        t.AddComponent<ContactDestroyer>();
        t.AddComponent<SelfDestroyTimer>().time = 5f;
        return t;
    }

    SceneObject Shot(string name, float radius, bool gravity, int capacity)
    {
        var t = SceneObject.CreateTemplate(name);
        t.layer = k_ShotLayer;
        t.AddComponent<Poolable>().initialPoolCapacity = capacity;
        t.AddComponent<SphereCollider>().radius = radius;
        t.AddComponent<Body>().useGravity = gravity;
        t.AddComponent<ShotCounter>();
        // The drawn size is a diameter, twice the collider's radius, so the ball looks as large as
        // what it hits with.
        Look(t, PrimitiveShape.Sphere, m_ShotLook, radius * 2f);
        return t;
    }

    /// <summary>
    /// Has no collider or body, unlike the templates from Shot, so it adds its own pool and shot
    /// counter.
    /// </summary>
    SceneObject Hitscan()
    {
        var t = SceneObject.CreateTemplate("zap");
        t.AddComponent<Poolable>().initialPoolCapacity = 16 * m_Towers;
        var damager = t.AddComponent<Damager>();
        damager.damage = 6f;
        damager.alignment = Side(m_Player);
        damager.collisionParticles = Burst("zap spark", 4, 0.2f);
        t.AddComponent<HitscanAttack>().delay = 0.15f;
        t.AddComponent<ShotCounter>();
        return t;
    }

    /// <summary>A one-shot burst that goes back to its pool when it has played.</summary>
    ParticleSystem Burst(string name, int count, float life)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<Poolable>().initialPoolCapacity = 4 * m_Towers;
        var ps = t.AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.duration = life;
        ps.emissionRate = 0f;
        ps.bursts = new[] { new ParticleBurst(0f, count) };
        ps.startLifetime = new FloatRange(life);
        // Exactly one burst fits, and the timer below equals the particles' lifetime, so the copy
        // is released as they end.
        ps.maxParticles = count;
        t.AddComponent<SelfDestroyTimer>().time = life;
        return ps;
    }

    /// <summary>A looping effect carried by slowed enemies.</summary>
    SceneObject Looping(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        // Enough for half the enemies to be slowed at once: 50 copies for 100 enemies.
        t.AddComponent<Poolable>().initialPoolCapacity = m_Enemies / 2;
        var ps = t.AddComponent<ParticleSystem>();
        ps.emissionRate = 8f;
        ps.startLifetime = new FloatRange(0.5f);
        // 8 particles a second living 0.5 seconds keep about 4 alive, so the limit is not reached
        // in steady emission.
        ps.maxParticles = 8;
        return t;
    }

    /// <summary>A trail that follows a missile and fades out after it is gone.</summary>
    SceneObject Trail(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<PoolableEffect>().initialPoolCapacity = 8 * m_Towers;
        var ps = t.AddComponent<ParticleSystem>();
        ps.emissionRate = 30f;
        ps.startLifetime = new FloatRange(0.4f);
        ps.startSpeed = new FloatRange(0.5f);
        ps.maxParticles = 16;
        t.AddComponent<TrailRenderer>().time = 0.3f;
        // Outlasts both the 0.4-second particles and the 0.3-second ribbon; a shorter time would
        // cut the fade off.
        t.AddComponent<SelfDestroyTimer>().time = 0.5f;
        return t;
    }

    static void Look(SceneObject obj, PrimitiveShape shape, Material material, float size)
    {
        var look = obj.AddComponent<ShapeRenderer>();
        look.shape = shape;
        look.material = material;
        look.size = new Vector3(size);
    }

    /// <summary>
    /// Wraps the shared alignment object afresh on each call, so templates of one side refer to the
    /// same alignment and its one list of opponents.
    /// </summary>
    static SerializableIAlignmentProvider Side(SimpleAlignment alignment) => new() { objectReference = alignment };
}
