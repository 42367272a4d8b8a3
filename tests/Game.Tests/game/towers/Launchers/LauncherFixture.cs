using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.Towers.TowerLaunchers;

namespace Bastionfall.Game.Tests.Game.Towers.Launchers;

/// <summary>A launcher that only writes down what it was asked to fire, and from where.</summary>
public sealed class RecordingLauncher : Launcher
{
    public readonly List<(Targetable enemy, SceneObject attack, Transform point)> launches = new();

    public override void Launch(Targetable enemy, SceneObject attack, Transform firingPoint) =>
        launches.Add((enemy, attack, firingPoint));
}

public static class LauncherFixture
{
    /// <summary>A tower object with <paramref name="count"/> firing points spread along X, one unit up.</summary>
    public static Transform[] FiringPoints(SceneObject tower, int count)
    {
        var points = new Transform[count];
        for (var i = 0; i < count; i++)
        {
            var point = new SceneObject($"point {i}", tower.transform);
            point.transform.localPosition = new Vector3(i * 0.5f, 1f, 0f);
            points[i] = point.transform;
        }
        return points;
    }

    /// <summary>A poolable attack template carrying <typeparamref name="T"/> (and whatever <paramref name="configure"/> adds).</summary>
    public static SceneObject Attack<T>(string name = "attack", Action<SceneObject> configure = null)
        where T : Behaviour, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<Poolable>().initialPoolCapacity = 1;
        configure?.Invoke(template);
        template.AddComponent<T>();
        return template;
    }
}
