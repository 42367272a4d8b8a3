using System.Numerics;
using Bastionfall.Engine.UI;

namespace Bastionfall.Engine.Tests.UI;

/// <summary>A world with a 1280×720 screen canvas, and the pointer moves a host would make.</summary>
public sealed class UIFixture : IDisposable
{
    public readonly TestWorld test = new();
    public readonly UICanvas canvas;

    public UIFixture()
    {
        input.screenWidth = 1280;
        input.screenHeight = 720;
        canvas = new SceneObject("Canvas").AddComponent<UICanvas>();
        canvas.sceneObject.AddComponent<UIRect>();
    }

    public World world => test.world;
    public InputState input => world.input;
    public UISystem ui => UISystem.Of(world);

    /// <summary>An object with a rectangle placed by its top-left... or any anchor, under a parent (the canvas by default).</summary>
    public UIRect Rect(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform parent = null)
    {
        var obj = new SceneObject(name, parent ?? canvas.transform);
        return obj.AddComponent<UIRect>().Place(anchor, position, size);
    }

    public UIImage Image(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform parent = null) =>
        Rect(name, anchor, position, size, parent).sceneObject.AddComponent<UIImage>();

    public UIButton Button(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform parent = null)
    {
        var image = Image(name, anchor, position, size, parent);
        return image.sceneObject.AddComponent<UIButton>();
    }

    /// <summary>One frame in which the host saw <paramref name="write"/> happen.</summary>
    public void Frame(Action<InputState> write = null)
    {
        input.NextFrame();
        write?.Invoke(input);
        test.Step();
    }

    public void Layout()
    {
        input.NextFrame();
        test.Step();
    }

    /// <summary>A left click at a point, pressed and released inside one frame.</summary>
    public void Click(Vector2 at, int button = 0) => Frame(i =>
    {
        i.MoveMouse(at);
        i.PressMouseButton(button);
        i.ReleaseMouseButton(button);
    });

    public void Dispose() => test.Dispose();
}
