namespace Bastionfall.Engine;

/// <summary>
/// Base of everything that lives in a world and can be destroyed: scene objects and components.
/// A destroyed object stays a valid C# reference; <see cref="IsAlive"/> is the one test for
/// "absent or destroyed" that game code uses.
/// </summary>
public abstract class EngineObject
{
    internal bool m_DestroyRequested;
    internal bool m_Destroyed;

    /// <summary>True once the object's destruction has taken effect (at the end of a frame).</summary>
    public bool isDestroyed => m_Destroyed;

    /// <summary>The object's name; scene objects carry their own, components report their object's.</summary>
    public abstract string name { get; set; }

    /// <summary>True when <paramref name="obj"/> is set and not destroyed.</summary>
    public static bool IsAlive(EngineObject obj) => obj is not null && !obj.m_Destroyed;

    /// <summary>Destroys a scene object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject obj)
    {
        if (obj is null || obj.m_Destroyed || obj.m_DestroyRequested)
            return;
        obj.m_DestroyRequested = true;
        World.current.QueueDestroy(obj);
    }

    /// <summary>Destroys a scene object after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject obj, float delay)
    {
        if (delay <= 0f)
        {
            Destroy(obj);
            return;
        }
        World.current.QueueDelayedDestroy(obj, delay);
    }

    /// <summary>Copies a template or live object tree; see <see cref="ObjectCopier"/> for the rules.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => ObjectCopier.Copy(original, null, null, null);

    public static T Instantiate<T>(T original, Transform parent) where T : EngineObject =>
        ObjectCopier.Copy(original, parent, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        where T : EngineObject => ObjectCopier.Copy(original, null, position, rotation);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation,
        Transform parent) where T : EngineObject => ObjectCopier.Copy(original, parent, position, rotation);

    /// <summary>Keeps a root scene object (and its tree) alive across scene loads.</summary>
    public static void KeepAcrossLoads(EngineObject obj)
    {
        var so = obj switch
        {
            SceneObject s => s,
            Component c => c.sceneObject,
            _ => null
        };
        if (so is null)
            return;
        World.current.scenes.MakePersistent(so.transform.root.sceneObject);
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>Extension form of the alive test, for call sites that read better with it.</summary>
public static class EngineObjectExtensions
{
    public static bool IsAlive(this EngineObject obj) => EngineObject.IsAlive(obj);
    public static bool IsGone(this EngineObject obj) => !EngineObject.IsAlive(obj);
}
