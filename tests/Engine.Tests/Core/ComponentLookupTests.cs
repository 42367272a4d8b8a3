/*
 * Pins down which components a search finds, and in what order, when parts of a tree are inactive.
 * The constructor builds one small tree in which each object carries a Marked whose id is the
 * object's name, so a search result can be read as a line of names. The tests search that tree
 * downwards, upwards and across the scene, by class and by interface, and compare the names.
 * Templates and objects with several components get objects of their own.
 */
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

/// <summary>
/// Lets the tests search by interface as well as by class.
/// </summary>
public interface IMarked
{
}

public sealed class Marked : Behaviour, IMarked
{
    public string id = "";
}

/// <summary>
/// Sits on only one object of the shared tree, Off, so finding it proves that the search went into
/// an inactive branch.
/// </summary>
public sealed class Other : Behaviour
{
}

public sealed class ComponentLookupTests : IDisposable
{
    readonly TestWorld m_World = new();

    // Root [R]
    //   On [On]
    //     OnOff (inactive) [OnOff]
    //   Off (inactive) [Off, Other]
    //     OffOn (active itself, inactive in the hierarchy) [OffOn]
    //   Last [Last]
    readonly SceneObject m_Root, m_On, m_OnOff, m_Off, m_OffOn, m_Last;

    /// <summary>
    /// Builds the tree while all of it is active and switches the two objects off last. OffOn is
    /// never switched off itself; it is inactive only through its parent.
    /// </summary>
    public ComponentLookupTests()
    {
        m_Root = Make("R", null);
        m_On = Make("On", m_Root);
        m_OnOff = Make("OnOff", m_On);
        m_Off = Make("Off", m_Root);
        m_Off.AddComponent<Other>();
        m_OffOn = Make("OffOn", m_Off);
        m_Last = Make("Last", m_Root);
        m_OnOff.SetActive(false);
        m_Off.SetActive(false);
    }

    public void Dispose() => m_World.Dispose();

    static SceneObject Make(string id, SceneObject parent)
    {
        var obj = parent is null ? new SceneObject(id) : new SceneObject(id, parent.transform);
        obj.AddComponent<Marked>().id = id;
        return obj;
    }

    /// <summary>
    /// Takes lists of Marked as well as of IMarked, since a sequence of a class can be read as one
    /// of its interface.
    /// </summary>
    static string Ids(IEnumerable<IMarked> found) => string.Join(" ", found.Select(m => ((Marked)m).id));

    [Fact]
    public void Children_are_searched_depth_first_in_order_and_inactive_ones_only_when_asked()
    {
        var results = new List<IMarked>();

        m_Root.GetComponentsInChildren(results);
        Assert.Equal("R On Last", Ids(results));

        // The list still holds the three results from above. The expected text has no repeats, so
        // the search replaces what was there and does not add to it.
        m_Root.GetComponentsInChildren(results, includeInactive: true);
        Assert.Equal("R On OnOff Off OffOn Last", Ids(results));

        Assert.Equal("R On OnOff Off OffOn Last", Ids(m_Root.GetComponentsInChildren<IMarked>(true)));
    }

    [Fact]
    public void An_object_that_is_active_itself_under_an_inactive_parent_counts_as_inactive()
    {
        var results = new List<Marked>();
        // The search starts at an object whose own flag is on, and still finds nothing because its
        // parent is off.
        m_OffOn.GetComponentsInChildren(results);
        Assert.Empty(results);
        Assert.Empty(m_OffOn.GetComponentsInChildren<Marked>());
        Assert.Null(m_OffOn.GetComponentInChildren<Marked>());

        m_OffOn.GetComponentsInChildren(results, includeInactive: true);
        Assert.Equal("OffOn", Ids(results));
        Assert.Equal("OffOn", ((Marked)m_OffOn.GetComponentInChildren<IMarked>(true)).id);
    }

    [Fact]
    public void The_first_component_in_children_skips_inactive_branches_unless_asked()
    {
        Assert.Null(m_Root.GetComponentInChildren<Other>());
        Assert.Same(m_Off.GetComponent<Other>(), m_Root.GetComponentInChildren<Other>(includeInactive: true));
        Assert.Equal("R", m_Root.GetComponentInChildren<Marked>().id);
        Assert.Equal("On", m_On.GetComponentInChildren<Marked>().id);
    }

    [Fact]
    public void Parents_are_searched_nearest_first_skipping_inactive_ones_unless_asked()
    {
        // OffOn is passed over through its parent and Off through its own flag, so R is the
        // nearest that counts. With inactive ones included, the search begins at the object
        // itself.
        Assert.Equal("R", m_OffOn.GetComponentInParent<Marked>().id);
        Assert.Equal("OffOn", m_OffOn.GetComponentInParent<Marked>(includeInactive: true).id);
        Assert.Equal("On", m_OnOff.GetComponentInParent<Marked>().id);
        Assert.Null(m_OffOn.GetComponentInParent<Other>());
        Assert.Same(m_Off.GetComponent<Other>(), m_OffOn.GetComponentInParent<Other>(includeInactive: true));

        var results = new List<Marked>();
        m_OffOn.GetComponentsInParent(results, includeInactive: true);
        Assert.Equal("OffOn Off R", Ids(results));
        m_OffOn.GetComponentsInParent(results);
        Assert.Equal("R", Ids(results));
    }

    [Fact]
    public void Components_on_one_object_are_found_by_class_or_interface_in_the_order_they_were_added()
    {
        var obj = new SceneObject("Many");
        var first = obj.AddComponent<Marked>();
        obj.AddComponent<Other>();
        var second = obj.AddComponent<Marked>();

        Assert.Same(first, obj.GetComponent<IMarked>());
        Assert.Same(obj.transform, obj.GetComponent<Transform>());
        // Both components of the same class are returned, while GetComponent gives the first one
        // added.
        Assert.Equal(new[] { first, second }, obj.GetComponents<Marked>());
        Assert.True(obj.TryGetComponent<Other>(out var other));
        Assert.NotNull(other);
        Assert.False(obj.TryGetComponent<FrameOnly>(out _));
        Assert.Same(first, second.GetComponent<Marked>()); // a component asks its object
    }

    [Fact]
    public void A_destroyed_component_is_found_until_the_end_of_the_frame_and_then_not()
    {
        var marked = m_On.GetComponent<Marked>();
        EngineObject.Destroy(marked);
        // Destroy has been called but the frame has not ended, so On is still in the result; the
        // step below removes it.
        Assert.Equal("R On Last", Ids(m_Root.GetComponentsInChildren<IMarked>()));
        m_World.Step();
        Assert.Equal("R Last", Ids(m_Root.GetComponentsInChildren<IMarked>()));
        Assert.Null(m_On.GetComponent<Marked>());
    }

    [Fact]
    public void Finding_in_the_scene_covers_active_objects_of_the_scene_and_those_kept_across_loads()
    {
        var kept = new SceneObject("Kept");
        kept.AddComponent<Marked>().id = "Kept";
        EngineObject.KeepAcrossLoads(kept);

        Assert.Equal("R", SceneObject.FindFirst<Marked>().id);
        var all = new List<Marked>();
        SceneObject.FindAll(all);
        // The kept object comes after those of the scene, and OnOff, Off and OffOn are left out as
        // inactive.
        Assert.Equal("R On Last Kept", Ids(all));
    }

    [Fact]
    public void Templates_are_searched_by_their_own_active_flags()
    {
        // A template is never active in the hierarchy, so the usual rule would find nothing in it.
        // Here only the flags set on the template and its children decide, and TH alone is left
        // out.
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<Marked>().id = "T";
        var child = new SceneObject("TC", template.transform);
        child.AddComponent<Marked>().id = "TC";
        var hidden = new SceneObject("TH", template.transform);
        hidden.AddComponent<Marked>().id = "TH";
        hidden.SetActive(false);

        Assert.Equal("T TC", Ids(template.GetComponentsInChildren<Marked>()));
        Assert.Equal("T TC TH", Ids(template.GetComponentsInChildren<Marked>(true)));
        Assert.Equal("TC", child.GetComponentInChildren<Marked>().id);
    }
}
