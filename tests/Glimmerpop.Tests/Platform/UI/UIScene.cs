using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Tests.Platform.UI;

/// <summary>
/// A headless engine with one canvas at the reference size (one canvas unit is one pixel) and a
/// scripted pointer that speaks canvas units.
/// </summary>
sealed class UIScene
{
    public readonly Engine Engine = new() { ScreenWidth = 1920, ScreenHeight = 1280 };
    public readonly Canvas Canvas;

    public UIScene()
    {
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public Transform Root => Canvas.transform;

    public Button Button(string name, Vector2 at, Vector2 size, Transform? parent = null)
    {
        var button = UIFactory.Button(name, parent ?? Root, size, name);
        button.transform.localPosition = at;
        return button;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.StepFrame();
    }

    Vector2 Screen(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint);

    public void Press(Vector2 at)
    {
        Engine.Input.SetPointer(Screen(at), true);
        Engine.StepFrame();
    }

    public void MoveTo(Vector2 at)
    {
        Engine.Input.SetPointer(Screen(at), true);
        Engine.StepFrame();
    }

    public void Release(Vector2 at)
    {
        Engine.Input.SetPointer(Screen(at), false);
        Engine.StepFrame();
    }

    public void Hover(Vector2 at)
    {
        Engine.Input.SetPointer(Screen(at), false);
        Engine.StepFrame();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>Presses, moves in equal steps one frame each, holds still, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps, int holdFrames = 0)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        for (int i = 0; i < holdFrames; i++) MoveTo(to);
        Release(to);
    }
}
