using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;

namespace Glimmerpop.Shell;

/// <summary>
/// The base of every window shown over a screen. It scales in from 0 with its "Open" animation,
/// dims what lies behind with its own backdrop (unless it draws one itself), takes the back key
/// while it is the newest listener, and on <see cref="Close"/> scales out, fades the backdrop and
/// is destroyed half a second later. Its animations and the wait run on real time, so popups over
/// a paused game still come and go.
/// </summary>
public class Popup : Behaviour, BackPressListener
{
    public const string OpenState = "Open";
    public const string CloseState = "Close";
    public const float OPEN_SECONDS = 0.38f;
    public const float CLOSE_SECONDS = 0.22f;
    public const float DESTROY_DELAY = 0.5f;
    public const float BACKGROUND_FADE_IN = 0.4f;
    public const float BACKGROUND_FADE_OUT = 0.2f;

    public bool hasPrivateBackground;
    public Color backgroundColor = PopupLook.Backdrop;
    /// <summary>Run once the popup has been destroyed, whichever way it went.</summary>
    public Action? onPopupDestroyed;
    public GameObject? m_background;
    /// <summary>Where on the card the gem counter stands while this popup shows it (null: the popup shows none).</summary>
    public Transform? gemSlot;
    public Animator? animator;

    bool _closing;
    bool _destroyedTold;
    /// <summary>The popup this one opened over, faded out while this one is up.</summary>
    Popup? _covered;
    public const float COVER_FADE = 0.2f;

    public bool isClosing => _closing;

    protected override void Awake()
    {
        if (GetComponent<PopupFit>() is null) gameObject.AddComponent<PopupFit>();
        animator ??= GetComponent<Animator>();
        if (animator is null)
        {
            animator = gameObject.AddComponent<Animator>();
            animator.unscaledTime = true;
            animator.AddState(OpenState, ScaleClip(OpenState, OPEN_SECONDS, 0, 1, Ease.OutBack));
            animator.AddState(CloseState, ScaleClip(CloseState, CLOSE_SECONDS, 1, 0, Ease.InQuad));
        }
    }

    /// <summary>Eased scale from <paramref name="from"/> to <paramref name="to"/>.</summary>
    static AnimationClip ScaleClip(string name, float seconds, float from, float to, Ease ease)
    {
        var curve = PopupParts.Eased(seconds, from, to, ease);
        return new AnimationClip(name, seconds).SetCurve("", "localScale.x", curve).SetCurve("", "localScale.y", curve);
    }

    protected override void OnEnable()
    {
        if (!_closing) BackPressHandler.addListener(this);
    }

    protected override void OnDisable() => BackPressHandler.removeListener(this);

    protected override void OnDestroy()
    {
        Uncover();
        BackPressHandler.removeListener(this);
        if (m_background is not null) GameObject.Destroy(m_background);
        if (_destroyedTold) return;
        _destroyedTold = true;
        var action = onPopupDestroyed;
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"after closing '{name}': {e}");
        }
    }

    /// <summary>Adds the backdrop (unless the popup has its own) and puts the popup on top of its siblings.</summary>
    public virtual void Open()
    {
        Cover();
        if (!hasPrivateBackground) AddBackground();
        transform.SetAsLastSibling();
    }

    /// <summary>
    /// A popup opened over another (a question over the pause menu) stands alone: the one beneath
    /// fades out under the backdrop, so two cards, two title ribbons and their buttons never show
    /// through each other, and fades back when this one closes.
    /// </summary>
    void Cover()
    {
        _covered = transform.parent?.children
            .Select(c => c.gameObject.GetComponent<Popup>())
            .LastOrDefault(p => p is { isClosing: false } && p != this && p.gameObject.activeSelf);
        if (_covered is null) return;
        var group = _covered.gameObject.GetComponent<CanvasGroup>() ?? _covered.gameObject.AddComponent<CanvasGroup>();
        DOTween.To(() => group.alpha, a => group.alpha = a, 0f, COVER_FADE).SetUpdate(true).SetTarget(group);
    }

    void Uncover()
    {
        if (_covered is not { gameObject.IsAlive: true } covered) return;
        _covered = null;
        if (covered.gameObject.GetComponent<CanvasGroup>() is not { } group) return;
        DOTween.Kill(group);
        DOTween.To(() => group.alpha, a => group.alpha = a, 1f, COVER_FADE).SetUpdate(true).SetTarget(group);
    }

    public virtual void Close()
    {
        if (_closing) return;
        _closing = true;
        // A closing popup no longer answers the back key; the screen under it does.
        BackPressHandler.removeListener(this);
        if (animator is not null && animator.CurrentState == OpenState) animator.Play(CloseState);
        if (!hasPrivateBackground) FadeOutBackground();
        Uncover();
        DOVirtual.DelayedCall(DESTROY_DELAY, () => GameObject.Destroy(gameObject), unscaled: true).SetTarget(this);
    }

    public virtual bool onBackPress()
    {
        Close();
        return true;
    }

    /// <summary>
    /// The dimming backdrop: a full-screen rectangle in <see cref="backgroundColor"/>, fading in,
    /// placed directly under the popup. It swallows presses so the screen behind does not react.
    /// </summary>
    public void AddBackground()
    {
        if (m_background is { IsAlive: true }) return;
        var parent = CanvasGlobal.instance?.transform ?? transform.parent;
        var background = new GameObject("PopupBackground", parent);
        var fill = background.AddComponent<ShapeRenderer>();
        fill.shape = ShapeKind.Rectangle;
        fill.color = backgroundColor.WithAlpha(0);
        background.AddComponent<BoxCollider>();
        background.AddComponent<FillCanvas>();
        fill.DOFade(backgroundColor.a, BACKGROUND_FADE_IN).SetEase(Ease.Linear).SetUpdate(true);
        if (parent == transform.parent) background.transform.SetSiblingIndex(transform.GetSiblingIndex());
        m_background = background;
    }

    void FadeOutBackground()
    {
        if (m_background?.GetComponent<ShapeRenderer>() is not { } fill) return;
        DOTween.Kill(fill);
        fill.DOFade(0, BACKGROUND_FADE_OUT).SetEase(Ease.Linear).SetUpdate(true);
        if (m_background.GetComponent<BoxCollider>() is { } blocker) blocker.enabled = false;
    }
}

/// <summary>Keeps a rectangle (and its collider) the size of the whole visible canvas, whatever the window's shape.</summary>
public sealed class FillCanvas : Behaviour
{
    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    void Fit()
    {
        var canvas = gameObject.GetComponentInParent<Canvas>();
        var size = (canvas?.VisibleSize ?? new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight)) + new Vector2(8, 8);
        transform.localScale = Vector2.One;
        transform.localPosition = Vector2.Zero;
        if (GetComponent<ShapeRenderer>() is { } shape) shape.size = size;
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.size = size;
        if (GetComponent<BoxCollider>() is { } box) box.size = size;
    }
}
