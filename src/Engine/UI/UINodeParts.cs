namespace Bastionfall.Engine.UI;

/// <summary>
/// The interface parts of one object (groups, layout groups, scroll views, canvases, widgets and
/// controls) in component order, so the layout pass does not test every component's type on every
/// object twice a frame. An object's list is kept on its rectangle and holds until any interface
/// part anywhere is made or destroyed, which moves <see cref="version"/> on.
/// </summary>
internal sealed class UINodeParts
{
    internal enum Kind : byte
    {
        Group,
        Layout,
        Scroll,
        Canvas,
        Widget,
        Control,
    }

    // One counter for every world: a change in one only makes the others look again.
    static int s_Version;

    internal static int version => Volatile.Read(ref s_Version);

    /// <summary>An interface part came or went.</summary>
    internal static void Changed() => Interlocked.Increment(ref s_Version);

    Component[] m_Parts = new Component[4];
    Kind[] m_Kinds = new Kind[4];
    internal int m_Version = -1;

    internal int count { get; private set; }

    /// <summary>The object's rectangle (the last one, as the layout pass has always taken), or null.</summary>
    internal UIRect rect { get; private set; }

    /// <summary>The first layout group, enabled or not (what a parent's layout asks about).</summary>
    internal UILayoutGroup firstLayout { get; private set; }

    internal Component Part(int i) => m_Parts[i];

    internal Kind KindOf(int i) => m_Kinds[i];

    internal bool current => m_Version == version;

    /// <summary>Finds the object's parts again.</summary>
    internal void Fill(SceneObject obj, UIRect rect, int atVersion)
    {
        Array.Clear(m_Parts, 0, count);
        count = 0;
        firstLayout = null;
        this.rect = rect;
        var components = obj.m_Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIGroup g:
                    Add(g, Kind.Group);
                    break;
                case UILayoutGroup l:
                    firstLayout ??= l;
                    Add(l, Kind.Layout);
                    break;
                case UIScrollView s:
                    Add(s, Kind.Scroll);
                    break;
                case UICanvas c:
                    Add(c, Kind.Canvas);
                    break;
                case Widget w:
                    Add(w, Kind.Widget);
                    break;
                case UIControl c:
                    Add(c, Kind.Control);
                    break;
            }
        }
        m_Version = atVersion;
    }

    void Add(Component c, Kind kind)
    {
        if (count == m_Parts.Length)
        {
            Array.Resize(ref m_Parts, count * 2);
            Array.Resize(ref m_Kinds, count * 2);
        }
        m_Parts[count] = c;
        m_Kinds[count] = kind;
        count++;
    }
}
