/*
 * Builds a small demonstration scene of lit shapes, two text labels, extra widgets and the menu
 * music. Build places the shapes and sets the speeds; after that the scene runs by itself through
 * two behaviours. Spin adds a rotation each frame to whatever its object already has, while Orbit
 * computes the position anew from an accumulated angle, so it overrides where the object was
 * placed. Both scale by the frame time, which keeps their speed independent of the frame rate.
 */
using System.Numerics;
using Bastionfall.Content.Sounds;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Engine.UI;

namespace Bastionfall.Content.Scenes;

/// <summary>A few lit shapes kept moving by small behaviours: proof that the window is alive.</summary>
public static class ShowcaseScene
{
    public const string k_Name = "Showcase";

    public static void Build(Scene scene)
    {
        var cameraObj = new SceneObject("Camera");
        cameraObj.transform.position = new Vector3(0f, 6f, -10f);
        cameraObj.transform.LookAt(new Vector3(0f, 0.5f, 0f));
        cameraObj.AddComponent<Camera>();

        var sun = new SceneObject("Sun");
        sun.transform.rotation = MathUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();

        var ground = new SceneObject("Ground");
        var groundRenderer = ground.AddComponent<ShapeRenderer>();
        groundRenderer.shape = PrimitiveShape.Cube;
        groundRenderer.size = new Vector3(14f, 0.2f, 14f);
        // Lowers the 0.2-thick slab by half its height, so its top is at height 0 while the object
        // stays at the origin.
        groundRenderer.offset = new Vector3(0f, -0.1f, 0f);
        groundRenderer.material = new Material("Grass", new Color(0.32f, 0.55f, 0.28f));

        var stone = new Material("Stone", new Color(0.7f, 0.68f, 0.62f));
        var ember = new Material("Ember", new Color(0.95f, 0.45f, 0.15f));
        var water = new Material("Water", new Color(0.2f, 0.5f, 0.9f));

        var tower = Shape("Tower", PrimitiveShape.Cylinder, stone, new Vector3(-3f, 1f, 1f), new Vector3(1.2f, 2f, 1.2f));
        var spinner = Shape("Spinner", PrimitiveShape.Cube, ember, new Vector3(0f, 2.5f, 0f), new Vector3(0.6f, 0.6f, 0.6f),
            tower.transform);
        // Replaces the world position given just above. The spinner now sits 1.6 over the tower's
        // centre, at (-3, 2.6, 1), which leaves a gap of 0.3 between the tower's top at 2 and the
        // cube's underside at 2.3.
        spinner.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        spinner.AddComponent<Spin>().degreesPerSecond = new Vector3(0f, 90f, 0f);

        var orb = Shape("Orb", PrimitiveShape.Sphere, water, new Vector3(2f, 1f, 0f), new Vector3(1f, 1f, 1f));
        // Orbit takes over the orb's position from its first frame, so the position passed to
        // Shape holds only until then. At 45 degrees per second a lap takes 8 seconds.
        var bob = orb.AddComponent<Orbit>();
        bob.centre = new Vector3(1.5f, 0.8f, 0f);
        bob.radius = 2.5f;
        bob.degreesPerSecond = 45f;

        var crate = Shape("Crate", PrimitiveShape.Cube, ember, new Vector3(3f, 0.5f, 3f), Vector3.One);
        // Turning about two axes at different rates makes the crate tumble, where the spinner only
        // turns upright.
        crate.AddComponent<Spin>().degreesPerSecond = new Vector3(20f, 35f, 0f);

        var title = new SceneObject("Title").AddComponent<Label>();
        title.text = "Bastionfall";
        title.anchor = TextAnchor.UpperLeft;
        title.position = new Vector2(24f, -20f);
        title.fontSize = 40f;

        var hint = new SceneObject("Hint").AddComponent<Label>();
        hint.text = "The engine is running. F3 shows the debug view.";
        hint.anchor = TextAnchor.LowerLeft;
        hint.position = new Vector2(24f, 20f);
        hint.fontSize = 20f;
        hint.color = new Color(0.9f, 0.9f, 0.85f);

        ShowcaseWidgets.Build();
        // The first scene a player sees, until there is a menu of its own: the menu's music.
        GameAudio.AddMusic(GameMusic.menu);
    }

    static SceneObject Shape(string name, PrimitiveShape shape, Material material, Vector3 position, Vector3 size,
        Transform parent = null)
    {
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        // Sets the world position even when there is a parent; a caller who wants an offset from
        // the parent sets localPosition afterwards.
        obj.transform.position = position;
        var r = obj.AddComponent<ShapeRenderer>();
        r.shape = shape;
        r.material = material;
        r.size = size;
        return obj;
    }
}

/// <summary>Turns its object at a steady rate.</summary>
public sealed class Spin : Behaviour
{
    public Vector3 degreesPerSecond;

    protected override void OnFrame() => transform.Rotate(degreesPerSecond * Clock.deltaTime);
}

/// <summary>Moves its object round a circle, bobbing up and down.</summary>
public sealed class Orbit : Behaviour
{
    public Vector3 centre;
    public float radius = 2f;
    public float degreesPerSecond = 30f;
    /// <summary>
    /// In degrees, starting at 0, which is the point of the circle on the positive X side of the
    /// centre.
    /// </summary>
    float m_Angle;

    protected override void OnFrame()
    {
        m_Angle += degreesPerSecond * Clock.deltaTime;
        var a = m_Angle * MathUtil.Deg2Rad;
        // The doubled angle gives two rises and two dips per lap. With the orb's values, 45
        // degrees gives about (3.27, 1.2, 1.77): the full 0.4 above the centre's height of 0.8.
        transform.position = centre + new Vector3(FloatMath.Cos(a) * radius, 0.4f * FloatMath.Sin(a * 2f), FloatMath.Sin(a) * radius);
    }
}
