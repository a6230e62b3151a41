using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Tests.Platform.UI;

/// <summary>The mouse as a player works it: presses and releases on the screen, a frame apart.</summary>
public static class PointerClicks
{
    /// <summary>Where the middle of <paramref name="target"/> stands on the screen, through the canvas it lies on.</summary>
    public static Vector2 ScreenMiddleOf(GameObject target)
    {
        var canvas = target.GetComponentInParent<Canvas>()!;
        return canvas.CanvasToScreen(canvas.FrameOf(target.transform).Translation);
    }

    /// <summary>A press and a release a frame apart at <paramref name="screen"/>.</summary>
    public static void Tap(this Engine engine, Vector2 screen)
    {
        engine.Input.SetPointer(screen, true);
        engine.StepFrame();
        engine.Input.SetPointer(screen, false);
        engine.StepFrame();
    }

    /// <summary>A press and a release a frame apart at the middle of <paramref name="target"/>.</summary>
    public static void ClickOn(this Engine engine, GameObject target) => engine.Tap(ScreenMiddleOf(target));
}
