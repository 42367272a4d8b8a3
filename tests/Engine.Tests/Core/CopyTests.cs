/*
 * Checks what Instantiate copies, shares, maps to the new tree or leaves out. The constructor
 * builds a template whose Turret has a field for each case: references into the tree and out of
 * it, an asset, collections, a record, a struct, delegates, events, and fields that are not
 * authored. Each test copies that template, or an object of its own, and compares the two. The
 * Journal records the creation and later steps as they happen; it is shared, so it is cleared
 * before each test and wherever earlier entries would get in the way.
 */
using System.Numerics;
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

/// <summary>
/// An asset, which a copy must share with the template and not duplicate.
/// </summary>
public sealed class TurretData : Asset
{
    public float range = 5f;
}

/// <summary>A plain serialisable record held by a component.</summary>
public sealed class Stats
{
    public int health;
    public List<int> levels = new();
    public Transform anchor;
    /// <summary>
    /// Can point back at the record itself, to test that copying a loop comes to an end.
    /// </summary>
    public Stats next;
}

/// <summary>A plain struct that holds references: it follows the same rules as a record.</summary>
public struct Slot
{
    public Transform where;
    public List<int> tags;
    public float weight;
}

/// <summary>
/// Holds one field for each rule of copying. A new kind of field needs a value in the CopyTests
/// constructor and a check in one of the tests, or its rule goes untested.
/// </summary>
public sealed class Turret : Behaviour
{
    public Transform barrel;
    public SceneObject outsider;
    public Turret self;
    public TurretData data;
    public List<Transform> points;
    public Transform[] pointArray;
    public Stats stats;
    public Slot slot;
    public Action fire;
    public event Action fired;
    public WiredEvent clicked = new();
    /// <summary>
    /// Declared as object, so the copier can learn only from the value that this is a reference
    /// into the tree.
    /// </summary>
    public object boxed;
    public int[,] grid;
    [NotAuthored] public int shots;

    /// <summary>
    /// Private, so it is copied only because of the mark; m_Runtime below has no mark and stays
    /// behind.
    /// </summary>
    [Authored] int m_Secret;
    int m_Runtime;
    readonly List<int> m_MadeEmpty = new();

    /// <summary>
    /// Gives m_Runtime a value that differs from the template's 99, so a test can tell a field left
    /// alone from one copied or set to zero.
    /// </summary>
    public Turret() => m_Runtime = 7;

    public int secret { get => m_Secret; set => m_Secret = value; }
    public int runtime { get => m_Runtime; set => m_Runtime = value; }
    public List<int> madeEmpty => m_MadeEmpty;
    /// <summary>
    /// An event can be compared with null only inside the class that declares it, so the tests ask
    /// here.
    /// </summary>
    public bool hasFiredListeners => fired is not null;

    /// <summary>What the creation step saw: the copy's own barrel, already copied in.</summary>
    public Transform barrelAtCreation;

    public void Subscribe(Action a) => fired += a;

    /// <summary>
    /// Called by name through the wired call that the CopyTests constructor adds.
    /// </summary>
    public void Press() => Journal.Add(sceneObject.name + ".pressed");

    protected internal override void OnCreate()
    {
        base.OnCreate();
        // Keeps the barrel as it is at this moment. If OnCreate ran before the fields were copied,
        // this would be null.
        barrelAtCreation = barrel;
        Journal.Add(sceneObject.name + ".create");
    }
}

/// <summary>Copies a template from its own constructor, so one copy is made in the middle of another.</summary>
public sealed class CopiesWhenMade : Behaviour
{
    /// <summary>
    /// The constructor takes no arguments, so the template comes in and the copy goes out through
    /// these two fields. Each thread has its own pair.
    /// </summary>
    [ThreadStatic] public static SceneObject template;
    [ThreadStatic] public static SceneObject made;

    public Transform own;

    public CopiesWhenMade()
    {
        var t = template;
        // Cleared before copying, so one setting of the field leads to one inner copy; components
        // made later find null and copy nothing.
        template = null;
        if (t is not null)
            made = EngineObject.Instantiate(t);
    }
}

public sealed class CopyTests : IDisposable
{
    readonly TestWorld m_World = new();
    readonly SceneObject m_Outsider;
    readonly TurretData m_Data = new() { name = "Data" };
    readonly SceneObject m_Template;
    readonly Turret m_Turret;
    readonly Transform m_Barrel;
    readonly SceneObject m_Hidden;

    public CopyTests()
    {
        // Entries from other tests may still be in the shared journal.
        Journal.Clear();
        // Lies outside the template, so references to it must come through a copy unchanged.
        m_Outsider = new SceneObject("Outsider");

        m_Template = SceneObject.CreateTemplate("Turret");
        m_Template.layer = 9;
        m_Template.transform.localPosition = new Vector3(1f, 2f, 3f);
        m_Template.transform.localScale = new Vector3(2f, 2f, 2f);
        m_Barrel = new SceneObject("Barrel", m_Template.transform).transform;
        m_Barrel.localPosition = new Vector3(0f, 1f, 0f);
        m_Hidden = new SceneObject("Hidden", m_Template.transform);
        m_Hidden.SetActive(false);
        m_Hidden.AddProbe();

        m_Turret = m_Template.AddComponent<Turret>();
        m_Turret.barrel = m_Barrel;
        m_Turret.outsider = m_Outsider;
        m_Turret.self = m_Turret;
        m_Turret.data = m_Data;
        // One reference into the tree and one out of it, so each element has to be mapped by
        // itself.
        m_Turret.points = new List<Transform> { m_Barrel, m_Outsider.transform };
        m_Turret.pointArray = new[] { m_Template.transform, m_Outsider.transform };
        m_Turret.stats = new Stats { health = 30, levels = { 1, 2 }, anchor = m_Barrel };
        m_Turret.slot = new Slot { where = m_Barrel, tags = new List<int> { 4 }, weight = 0.5f };
        m_Turret.fire = () => Journal.Add("template fire");
        m_Turret.Subscribe(() => Journal.Add("template fired"));
        // A wired call is stored data and is copied; the listener added on the next line exists
        // only at run time and is not.
        m_Turret.clicked.calls.Add(new WiredCall { target = m_Turret, method = nameof(Turret.Press) });
        m_Turret.clicked.AddListener(() => Journal.Add("template listener"));
        m_Turret.boxed = m_Barrel;
        m_Turret.grid = new int[2, 2];
        m_Turret.shots = 12;
        m_Turret.secret = 42;
        m_Turret.runtime = 99;
        m_Turret.madeEmpty.Add(5);
    }

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void A_copy_made_while_another_is_being_made_leaves_both_mapped_to_their_own_trees()
    {
        var outer = SceneObject.CreateTemplate("Outer");
        var part = new SceneObject("Part", outer.transform).transform;
        outer.AddComponent<CopiesWhenMade>().own = part;
        // Made now, with no template set, so only the copy below copies from its constructor.
        CopiesWhenMade.template = m_Template;

        // The component's constructor copies the turret template while this copy is still being
        // made. Each copy needs its own record of what maps to what, or one would point into the
        // other's tree.
        var copy = EngineObject.Instantiate(outer);
        var inner = CopiesWhenMade.made;

        Assert.Same(copy.transform.Find("Part"), copy.GetComponent<CopiesWhenMade>().own);
        Assert.NotNull(inner);
        Assert.Same(inner.transform.Find("Barrel"), inner.GetComponent<Turret>().barrel);
        Assert.Same(m_Outsider, inner.GetComponent<Turret>().outsider);
    }

    [Fact]
    public void References_inside_the_tree_point_into_the_copy_and_those_outside_are_kept()
    {
        var copy = EngineObject.Instantiate(m_Template);
        var t = copy.GetComponent<Turret>();
        var barrel = copy.transform.Find("Barrel");

        Assert.NotSame(m_Barrel, barrel);
        Assert.Same(barrel, t.barrel);
        Assert.Same(t, t.self);
        Assert.Same(m_Outsider, t.outsider);
        Assert.Same(m_Data, t.data);
        Assert.Same(barrel, t.boxed);
        // The order is kept: the first element now points into the copy and the second still at
        // the outsider.
        Assert.Equal(new[] { barrel, m_Outsider.transform }, t.points);
        Assert.Equal(new[] { copy.transform, m_Outsider.transform }, t.pointArray);
    }

    [Fact]
    public void Collections_and_records_are_new_while_assets_are_shared()
    {
        var t = EngineObject.Instantiate(m_Template).GetComponent<Turret>();

        Assert.NotSame(m_Turret.points, t.points);
        Assert.NotSame(m_Turret.pointArray, t.pointArray);
        Assert.NotSame(m_Turret.stats, t.stats);
        Assert.Equal(30, t.stats.health);
        Assert.NotSame(m_Turret.stats.levels, t.stats.levels);
        Assert.Equal(new[] { 1, 2 }, t.stats.levels);
        // The anchor inside the record is mapped to the same new barrel as the component's own
        // field.
        Assert.Same(t.barrel, t.stats.anchor);

        // A struct with references inside is copied by the same rules as a record.
        Assert.Same(t.barrel, t.slot.where);
        Assert.NotSame(m_Turret.slot.tags, t.slot.tags);
        Assert.Equal(new[] { 4 }, t.slot.tags);
        Assert.Equal(0.5f, t.slot.weight);

        // Changes the copy and then looks at the template, to prove that the lists are separate
        // all the way down.
        t.stats.levels.Add(3);
        t.slot.tags.Add(5);
        Assert.Equal(new[] { 1, 2 }, m_Turret.stats.levels);
        Assert.Equal(new[] { 4 }, m_Turret.slot.tags);
    }

    [Fact]
    public void A_record_that_refers_to_itself_is_copied_once_and_keeps_the_loop()
    {
        // The record now points to itself. A copier that did not remember the records already
        // copied would never finish.
        m_Turret.stats.next = m_Turret.stats;
        var t = EngineObject.Instantiate(m_Template).GetComponent<Turret>();

        Assert.NotSame(m_Turret.stats, t.stats);
        Assert.Same(t.stats, t.stats.next);
    }

    [Fact]
    public void Only_authored_fields_are_copied_and_delegates_and_events_start_empty()
    {
        var t = EngineObject.Instantiate(m_Template).GetComponent<Turret>();

        Assert.Equal(42, t.secret);       // private and marked
        Assert.Equal(7, t.runtime);       // private and unmarked: as the constructor left it
        Assert.Empty(t.madeEmpty);        // made with the component
        Assert.Equal(0, t.shots);         // public but marked as not authored
        Assert.Null(t.fire);
        Assert.False(t.hasFiredListeners);
        Assert.Null(t.grid);              // grids are not authored data: left as the constructor made them
    }

    [Fact]
    public void Wired_event_calls_are_copied_with_their_targets_mapped_but_run_time_listeners_are_not()
    {
        var t = EngineObject.Instantiate(m_Template).GetComponent<Turret>();
        // Making the copy has already logged its creation, which would otherwise stand before the
        // press.
        Journal.Clear();

        Assert.NotSame(m_Turret.clicked, t.clicked);
        // The copy has the template's name, so the journal text cannot tell the two apart; this
        // check shows that the copy is the one called.
        Assert.Same(t, t.clicked.calls.Single().target);
        t.clicked.Invoke();

        // One entry alone: the template's run-time listener would have added a second.
        Assert.Equal("Turret.pressed", Journal.Text);
        Assert.Single(m_Turret.clicked.calls);
    }

    [Fact]
    public void Flags_names_layers_and_placement_are_copied_and_the_copy_is_created_only_after_its_fields()
    {
        // A disabled component is still created with its object, as the journal below shows, but
        // it is not enabled.
        m_Turret.enabled = false;
        var copy = EngineObject.Instantiate(m_Template);
        var t = copy.GetComponent<Turret>();
        var hidden = copy.transform.Find("Hidden").sceneObject;

        Assert.Equal("Turret", copy.name);
        Assert.Equal(9, copy.layer);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.transform.position);
        Assert.Equal(new Vector3(2f, 2f, 2f), copy.transform.localScale);
        // The barrel's local height of 1 is doubled by the parent's scale and added to its height
        // of 2, which gives 4.
        Assert.Equal(new Vector3(1f, 4f, 3f), copy.transform.Find("Barrel").position);
        Assert.True(copy.activeInHierarchy);
        Assert.False(copy.isTemplate);
        Assert.Same(m_World.world.scenes.activeScene, copy.scene);
        Assert.False(hidden.activeSelf);
        Assert.False(t.enabled);
        Assert.False(t.isActiveAndEnabled);
        Assert.Same(t.barrel, t.barrelAtCreation);
        // The hidden child's probe waits for its first activation.
        Assert.Equal("Turret.create", Journal.Text);

        // The first activation creates the probe and then enables it, in that order.
        hidden.SetActive(true);
        Assert.Equal("Turret.create Hidden.create Hidden.enable", Journal.Text);
    }

    [Fact]
    public void Templates_never_start_and_copies_do()
    {
        var probe = m_Template.AddProbe();
        probe.enabled = true;
        // Neither enabling the probe nor switching the template on may wake it: three steps later
        // the journal is still empty.
        m_Template.SetActive(true);
        m_World.Step(3);
        Assert.Empty(Journal.entries);
        Assert.False(m_Template.activeInHierarchy);

        var copy = EngineObject.Instantiate(m_Template);
        m_World.Step();
        // The first create comes from the Turret component and the second from the probe; Turret
        // writes no further steps to the journal.
        Assert.Equal("Turret.create Turret.create Turret.enable Turret.start Turret.frame Turret.late",
            Journal.TextWithoutPhysics);
        Assert.DoesNotContain(Journal.entries, e => e.StartsWith("Hidden", StringComparison.Ordinal));
        Assert.NotSame(probe, copy.GetComponent<Probe>());
    }

    [Fact]
    public void A_copy_can_be_placed_parented_and_asked_for_by_component()
    {
        var parent = new SceneObject("Parent");
        parent.transform.position = new Vector3(10f, 0f, 0f);

        // With only a parent given, the template's placement is kept as local: the parent's 10
        // plus 1 gives 11.
        var under = EngineObject.Instantiate(m_Template, parent.transform);
        Assert.Same(parent.transform, under.transform.parent);
        Assert.Equal(new Vector3(11f, 2f, 3f), under.transform.position);

        var rot = MathUtil.Euler(0f, 90f, 0f);
        // A position and rotation given here are in world space, so the parent at 10 does not
        // shift them.
        var placed = EngineObject.Instantiate(m_Template, new Vector3(5f, 0f, 5f), rot, parent.transform);
        Assert.Equal(new Vector3(5f, 0f, 5f), placed.transform.position);
        // The dot product of two equal unit rotations is 1, so this allows only for rounding.
        Assert.True(Quaternion.Dot(rot, placed.transform.rotation) > 0.99999f);

        // Asking by component copies the whole object it sits on, with both children, and returns
        // the matching component of the copy.
        var turret = EngineObject.Instantiate(m_Turret);
        Assert.NotSame(m_Turret, turret);
        Assert.Same(turret, turret.sceneObject.GetComponent<Turret>());
        Assert.Equal("Turret", turret.sceneObject.name);
        Assert.Equal(2, turret.transform.childCount);
    }

    [Fact]
    public void Copying_a_live_object_makes_a_fresh_copy_that_is_started_on_its_own()
    {
        var live = new SceneObject("Live");
        var probe = live.AddProbe();
        probe.label = "Live";
        // Lets the live probe run through its first frame, so the copy is made from an object
        // already started.
        m_World.Step();
        Journal.Clear();

        var copy = EngineObject.Instantiate(live);
        // Creation and enabling happen within Instantiate; the start would come only with a later
        // step.
        Assert.Equal("Live.create Live.enable", Journal.Text);
        Assert.NotSame(probe, copy.GetComponent<Probe>());
        Assert.Equal("Live", copy.GetComponent<Probe>().label);
    }

    [Fact]
    public void A_destroyed_object_cannot_be_copied()
    {
        var live = new SceneObject("Gone");
        EngineObject.Destroy(live);
        // The step ends the frame, which completes the destruction. The name is still readable
        // afterwards, as the message shows.
        m_World.Step();

        var e = Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(live));
        Assert.Equal("Cannot copy 'Gone': it has been destroyed.", e.Message);
    }
}
