/*
 * Closing runs as a chain: close stores the callback and plays "Close", the event at that clip's
 * end calls onCloseAnimCompleted, and only there is the callback run and the object destroyed. The
 * back key enters the same chain with no callback.
 */
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;

namespace Glimmerpop.Shell;

/// <summary>
/// The frame of the big end-of-level panels: it plays its own "Close" animation, whose end
/// (<see cref="onCloseAnimCompleted"/>) runs the close callback once and destroys the container.
/// </summary>
public sealed class PopupContainer : Behaviour, BackPressListener
{
    public const float CLOSE_SECONDS = 0.3f;

    public Animator? mainAnimator;
    public Action? onClosed;

    protected override void Awake()
    {
        mainAnimator ??= GetComponent<Animator>();
        // An animator already on the object is kept as it is, so its own "Close" state has to call
        // onCloseAnimCompleted or the container is never destroyed.
        if (mainAnimator is not null) return;
        mainAnimator = gameObject.AddComponent<Animator>();
        mainAnimator.unscaledTime = true;
        mainAnimator.AddState("Idle", new AnimationClip("Idle", 0.01f).SetCurve("", "localScale.x", Curve.Constant(1)).SetCurve("", "localScale.y", Curve.Constant(1)));
        // Scale falls from 1 at 0 s to 0 at 0.3 s, passing 0.5 at 0.15 s.
        var down = Curve.Line(0, 1, CLOSE_SECONDS, 0);
        mainAnimator.AddState("Close", new AnimationClip("Close", CLOSE_SECONDS)
            .SetCurve("", "localScale.x", down).SetCurve("", "localScale.y", down)
            .AddEvent(CLOSE_SECONDS, nameof(onCloseAnimCompleted)));
    }

    protected override void OnEnable() => BackPressHandler.addListener(this);

    protected override void OnDisable() => BackPressHandler.removeListener(this);

    public void close() => close(null);

    public void close(Action? onComplete)
    {
        onClosed = onComplete;
        mainAnimator?.Play("Close");
    }

    public void onCloseAnimCompleted()
    {
        var action = onClosed;
        // Cleared before the call, so a repeated event finds null.
        onClosed = null;
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            // A failing callback is only logged, so the destroy below still happens.
            Log.Error($"after closing '{name}': {e}");
        }
        GameObject.Destroy(gameObject);
    }

    public bool onBackPress()
    {
        close();
        return true;
    }
}
