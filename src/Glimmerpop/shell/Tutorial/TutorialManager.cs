using System.Collections;
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// The first move of the first level, shown once per install: the board goes dark, the pieces of
/// the move the hint search finds are lifted above the dark, and a hand slides the piece to move
/// towards its goal. The first touch of the board ends it for good.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    /// <summary>The veil lies above the board's pieces (order 2) and obstacles (3)...</summary>
    public const int VeilOrder = 3;
    /// <summary>...and the lifted pieces above it: their cell at this order, the piece two above.</summary>
    public const int RaisedOrder = 4;
    public const int HandOrder = 10;

    /// <summary>The pieces of the move, the farthest from the first one first.</summary>
    public List<Item> items = new();
    /// <summary>The overlay: the veil, the hand and the text; hidden when not in use.</summary>
    public GameObject tutorial = null!;
    public GameObject? text, canvas;
    /// <summary>The tutorial has been completed while the app runs.</summary>
    public bool showed;

    /// <summary>The draw orders the lifted renderers had, to give them back.</summary>
    readonly Dictionary<SpriteRenderer, int> _loweredOrders = new();
    Routine? _waiting;

    public static bool isTutorialShowed() => Settings.GetInt(StoreKeys.TutorialShowed, 0) == 1;

    static LevelManager? session => LevelManager.Instance;

    static bool onFirstLevel => session is { isSingleMode: true, currentLevel: 1 };

    protected override void OnEnable()
    {
        LevelManager.OnLevelLoaded += CheckNewTarget;
        LevelManager.OnStartPlay += DisableTutorial;
    }

    protected override void OnDisable()
    {
        LevelManager.OnLevelLoaded -= CheckNewTarget;
        LevelManager.OnStartPlay -= DisableTutorial;
    }

    /// <summary>A board was built for level 1: show the tutorial once the hint search has found its move.</summary>
    public void CheckNewTarget()
    {
        if (!onFirstLevel || showed) return;
        // The level-loaded notice comes twice per start (and again after a reshuffle): one wait is enough.
        if (_waiting is { IsRunning: true }) StopCoroutine(_waiting);
        _waiting = StartCoroutine(WaitForMove());
    }

    IEnumerator WaitForMove()
    {
        if (AI.THIS is not { } ai) yield break;
        // A move found on an earlier board says nothing about this one.
        ai.nextMoveItems = null;
        while (AI.THIS == ai && ai.nextMoveItems is null) yield return null;
        if (ai.nextMoveItems is not { Count: > 0 } found) yield break;
        var first = found[0].transform.position;
        items = found.OrderByDescending(p => Vector2.Distance(p.transform.position, first)).ToList();
        if (onFirstLevel && !showed) ShowStarsTutorial();
    }

    /// <summary>Shows the overlay and lifts the move's pieces above it.</summary>
    public void ShowStarsTutorial()
    {
        tutorial.SetActive(true);
        RaiseItems();
    }

    /// <summary>Play has started on level 1: the tutorial goes and never comes back.</summary>
    public void DisableTutorial()
    {
        if (showed || !onFirstLevel) return;
        if (_waiting is { IsRunning: true }) StopCoroutine(_waiting);
        LowerItems();
        tutorial.SetActive(false);
        showed = true;
        Settings.SetInt(StoreKeys.TutorialShowed, 1);
        Settings.Save();
    }

    /// <summary>Every lifted piece's cell goes to <see cref="RaisedOrder"/> and the piece two above it.</summary>
    void RaiseItems()
    {
        foreach (var piece in items.Where(p => p.IsAlive))
        {
            if (piece.square?.GetComponent<SpriteRenderer>() is { } cell) Lift(cell, RaisedOrder);
            if (piece.sprRenderer is { } picture) Lift(picture, RaisedOrder + 2);
        }
    }

    void Lift(SpriteRenderer image, int order)
    {
        _loweredOrders.TryAdd(image, image.sortingOrder);
        image.sortingOrder = order;
    }

    /// <summary>The lifted pieces go back to the orders they had.</summary>
    void LowerItems()
    {
        foreach (var (image, order) in _loweredOrders)
            if (image.gameObject.IsAlive) image.sortingOrder = order;
        _loweredOrders.Clear();
    }

    /// <summary>Where the move's pieces are, for pointing at them.</summary>
    public List<Vector2> GetItemsPositions() => items.Where(p => p.IsAlive).Select(p => p.transform.position).ToList();

    // ---- Building -----------------------------------------------------------------------------

    /// <summary>Builds the tutorial object under the board screen <paramref name="level"/>; its overlay starts hidden.</summary>
    public static TutorialManager Build(Transform level)
    {
        var root = new GameObject("TutorialManager", level);
        var overlay = new GameObject("Tutorial", root.transform);

        var veil = new GameObject("Veil", overlay.transform);
        var shade = veil.AddComponent<ShapeRenderer>();
        shade.color = new Color(0.02f, 0f, 0.08f, 0.66f);
        shade.sortingOrder = VeilOrder;
        veil.AddComponent<CoverCameraView>();

        var hand = new GameObject("Hand", overlay.transform);
        var handImage = hand.AddComponent<SpriteRenderer>();
        handImage.sprite = "hand";
        handImage.size = new Vector2(HandTutorial.Size, HandTutorial.Size);
        handImage.sortingOrder = HandOrder;

        var canvasObject = new GameObject("Canvas", overlay.transform);
        canvasObject.AddComponent<Canvas>().sortingOrder = 2;
        var text = BuildCaption(canvasObject.transform);

        var manager = root.AddComponent<TutorialManager>();
        manager.tutorial = overlay;
        manager.canvas = canvasObject;
        manager.text = text;
        hand.AddComponent<HandTutorial>().tutorialManager = manager;
        overlay.SetActive(false);
        return manager;
    }

    /// <summary>The words beside the board, in a card at the window's left edge.</summary>
    static GameObject BuildCaption(Transform canvas)
    {
        var card = new GameObject("Text", canvas);
        card.transform.anchor = new Vector2(0, 0.5f);
        // Below the middle: clear of the score, which stands above it on a wide window.
        card.transform.localPosition = new Vector2(265, -40);
        var back = card.AddComponent<ShapeRenderer>();
        back.shape = ShapeKind.RoundedRectangle;
        back.size = new Vector2(440, 300);
        back.radius = 40;
        back.color = new Color(0.1f, 0.05f, 0.24f, 0.9f);
        back.outlineColor = new Color(1f, 0.84f, 0.45f, 0.9f);
        back.outlineWidth = 5;
        var label = new GameObject("Label", card.transform).AddComponent<TextRenderer>();
        label.fontSize = 48;
        label.bold = true;
        label.maxWidth = 380;
        label.outlineColor = new Color(0.1f, 0.05f, 0.2f);
        label.outlineWidth = 3;
        LocalizedText.On(label, "tutorial_first_move");
        return card;
    }
}

/// <summary>
/// The hand of the tutorial: its fingertip starts on the piece to move and slides one square the
/// way the move goes, at one world unit per second, again and again.
/// </summary>
public sealed class HandTutorial : Behaviour
{
    /// <summary>The hand's picture size in world units.</summary>
    public const float Size = 1.3f;
    /// <summary>Where the fingertip lies in the "hand" picture, as a share of its size from the centre.</summary>
    public static readonly Vector2 Fingertip = new(-0.12f, 0.42f);
    public const float Speed = 1f;

    public TutorialManager tutorialManager = null!;

    /// <summary>Where the fingertip is now, in the world.</summary>
    public Vector2 FingertipPosition => transform.position + Fingertip * Size;

    protected override void OnEnable() => StartCoroutine(Passes());

    IEnumerator Passes()
    {
        while (AI.THIS is { tipItem: { IsAlive: true } tip } ai && LevelManager.Instance is { } s)
        {
            float square = s.squareWidth * s.GameField.transform.localScale.X;
            var start = tip.transform.position - Fingertip * Size;
            var end = start + ai.vDirection * square;
            float distance = Math.Max(1e-3f, Vector2.Distance(start, end));
            transform.position = start;
            float elapsed = 0, fraction = 0;
            while (fraction < 1)
            {
                yield return WaitForFixedUpdate.Instance;
                elapsed += Time.fixedDeltaTime;
                fraction = Math.Min(1, elapsed * Speed / distance);
                transform.position = Vector2.Lerp(start, end, fraction);
            }
            yield return WaitForFixedUpdate.Instance;
        }
    }
}

/// <summary>Keeps a rectangle over everything the main camera sees, whatever the window's shape.</summary>
public sealed class CoverCameraView : Behaviour
{
    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    void Fit()
    {
        if (Camera.main is not { } camera || GetComponent<ShapeRenderer>() is not { } shape) return;
        shape.size = new Vector2(camera.HalfWidth * 2 + 1, camera.orthographicSize * 2 + 1);
        transform.position = camera.transform.position;
    }
}
