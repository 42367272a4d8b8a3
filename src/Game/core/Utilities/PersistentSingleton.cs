using Bastionfall.Engine;

namespace Core.Utilities;

/// <summary>A <see cref="Singleton{T}"/> whose scene object survives scene loads.</summary>
public abstract class PersistentSingleton<T> : Singleton<T> where T : Singleton<T>
{
    protected override void OnCreate()
    {
        base.OnCreate();
        // A rejected duplicate is on its way out; keeping it would drag its whole root tree
        // (which may hold other scene content) across the next load.
        if (isRegisteredInstance)
            KeepAcrossLoads(sceneObject);
    }
}
