/*
 * Checks that hit object spawners put copies of a template into the scene when told of a hit. The
 * templates carry Splat components, which record what SetHitInfo passes them, so a test can read
 * from a copy who was told and what. Each test opens its own GameTestWorld and looks for the
 * copies among the active scene's roots, where the spawner itself also appears.
 */
using System.Numerics;
using ActionGameFramework.Spawning;
using Bastionfall.Engine;
using Core.Health;
using Core.Utilities;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Spawning;

public sealed class HitObjectSpawnerTests
{
    sealed class Splat : HitObject
    {
        public readonly List<HitInfo> hits = new();
        public override void SetHitInfo(HitInfo hitInfo) => hits.Add(hitInfo);
    }

    /// <summary>
    /// Holds three Splats in a fixed order: root, active child, inactive child. The hit counts 1,
    /// 1, 0 asserted on the copy rely on it.
    /// </summary>
    static SceneObject SplatTemplate(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<Splat>();
        var child = new SceneObject("drop", template.transform);
        child.AddComponent<Splat>();
        var off = new SceneObject("hidden drop", template.transform);
        off.AddComponent<Splat>();
        off.SetActive(false);
        return template;
    }

    /// <summary>
    /// Health goes from 10 to 4, so the healthDifference read back is 4 - 10 = -6.
    /// </summary>
    static HitInfo Hit(Vector3 at) => new(new HealthChangeInfo(null, 10f, 4f, null), at);

    [Fact]
    public void A_copy_is_made_at_the_damage_point_and_every_active_hit_object_hears_the_hit()
    {
        using var w = new GameTestWorld();
        var spawner = new SceneObject("spawner").AddComponent<SingleHitObjectSpawner>();
        spawner.hitObjectPrefab = SplatTemplate("splat");
        // Turned so that the identity rotation asserted on the copy cannot come from the spawner.
        spawner.transform.rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);

        spawner.InstantiateHitObject(Hit(new Vector3(4, 1, 2)));

        var copy = w.world.scenes.activeScene.roots.Single(r => r.name == "splat");
        Assert.Equal(new Vector3(4, 1, 2), copy.transform.position);
        Assert.Equal(Quaternion.Identity, copy.transform.rotation);
        var splats = copy.GetComponentsInChildren<Splat>(includeInactive: true);
        Assert.Equal(new[] { 1, 1, 0 }, splats.Select(s => s.hits.Count));
        Assert.Equal(-6f, splats[0].hits[0].healthChangeInfo.healthDifference);
    }

    [Fact]
    public void A_random_spawner_picks_by_weight_and_spawns_nothing_from_an_empty_list()
    {
        using var w = new GameTestWorld();
        var spawner = new SceneObject("spawner").AddComponent<RandomHitObjectSpawner>();
        spawner.InstantiateHitObject(Hit(Vector3.Zero));
        // The single root is the spawner itself, so the empty list added nothing.
        Assert.Single(w.world.scenes.activeScene.roots);

        // Weights 0 and 3 give the second entry the whole total, which fixes the outcome of a
        // random pick.
        spawner.objectList.weightedItems = new[]
        {
            new WeightedObject { template = SplatTemplate("never"), weight = 0 },
            new WeightedObject { template = SplatTemplate("always"), weight = 3 },
        };
        spawner.InstantiateHitObject(Hit(Vector3.Zero));
        spawner.InstantiateHitObject(Hit(Vector3.Zero));
        Assert.Equal(new[] { "spawner", "always", "always" }, w.world.scenes.activeScene.roots.Select(r => r.name));
    }
}
