using System.Collections;
using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Showcase;

/// <summary>
/// A scene that plays the game by itself with the engine's pointer, step by step, and photographs
/// the steps into a folder. A subclass writes its <see cref="Script"/> from the steps here: a wait
/// that does not come within <paramref name="stepSeconds"/> ends the whole run as failed.
/// </summary>
/// <param name="name">Starts the scene's lines in the log ("tour", "sign-in scene").</param>
public abstract class ScriptedTour(string folder, string name, float stepSeconds) : ShowcaseScene
{
    /// <summary>Time for a screen's entrance to finish before it is photographed.</summary>
    protected const float Settle = 1.2f;

    /// <summary>The screenshot to save at the end of this frame, if any.</summary>
    string? _pendingScreenshot;
    bool _finished;
    /// <summary>What went wrong, when the scene could not go on.</summary>
    string? _failure;

    public override bool Finished => _finished;
    public override string? Failure => _failure;
    /// <summary>The scene presses the buttons and drags the pieces itself.</summary>
    public override bool HoldsPointer => true;

    public override IReadOnlyList<string> PicturesDue()
    {
        if (_pendingScreenshot is not { } step) return [];
        _pendingScreenshot = null;
        return [step];
    }

    /// <summary>The steps, in order; a step may yield a nested step, which runs to its end first.</summary>
    protected abstract IEnumerator Script();

    /// <summary>Starts the script on the engine's routines; call from <see cref="ShowcaseScene.Open"/>.</summary>
    protected void Begin(Engine engine) => engine.Routines.Start(Run());

    IEnumerator Run()
    {
        // Nested steps are flattened here, so that a failing wait can end the whole scene.
        var stack = new Stack<IEnumerator>();
        stack.Push(Script());
        while (stack.Count > 0 && _failure is null)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail($"the {name} broke: {e}");
                break;
            }
            if (!more)
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested) stack.Push(nested);
            else yield return top.Current;
        }
        _finished = true;
        if (_failure is null) Log.Info($"{name}: finished");
    }

    /// <summary>Saves this frame as STEP.png in the scene's folder.</summary>
    protected virtual IEnumerator Shot(string step)
    {
        _pendingScreenshot = Path.Combine(folder, step + ".png");
        Log.Info($"{name}: {step}");
        yield return null;
    }

    /// <summary>A press and a release, a frame apart, at the middle of <paramref name="target"/>.</summary>
    protected static IEnumerator Click(GameObject target)
    {
        var at = ScreenPosition(target.transform);
        var input = Engine.Current.Input;
        input.SetPointer(at, true);
        yield return null;
        input.SetPointer(at, false);
        yield return null;
        yield return null;
    }

    /// <summary>Where an object shows in the window: through its canvas, or through the main camera.</summary>
    static Vector2 ScreenPosition(Transform t)
    {
        if (t.gameObject.GetComponentInParent<Canvas>() is { } canvas)
            return canvas.CanvasToScreen(canvas.FrameOf(t).Translation);
        return Camera.main?.WorldToScreenPoint(t.position) ?? Vector2.Zero;
    }

    /// <param name="seconds">How long to wait, when a step takes longer than the others (a season's end).</param>
    protected IEnumerator Until(string what, Func<bool> condition, float? seconds = null)
    {
        float limit = seconds ?? stepSeconds;
        float deadline = Time.realtimeSinceStartup + limit;
        while (!condition())
        {
            if (Time.realtimeSinceStartup > deadline)
            {
                Fail($"{what} did not come within {limit} s");
                yield break;
            }
            yield return null;
        }
    }

    protected static IEnumerator Wait(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
    }

    /// <summary>The live, shown behaviours of a kind, in every root of the engine.</summary>
    protected static IEnumerable<T> Find<T>() where T : Behaviour =>
        Engine.Current.Roots.Where(r => r.IsAlive).SelectMany(r => r.GetComponentsInChildren<T>())
            .Where(b => b.isActiveAndEnabled && !b.gameObject.IsDestroying);

    protected void Fail(string message)
    {
        _failure ??= message;
        Log.Error($"{name}: {message}");
    }
}
