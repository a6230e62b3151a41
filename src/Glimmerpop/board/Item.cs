using System.Collections;
using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Board;

/// <summary>The two striped pictures of one colour.</summary>
public sealed class StripedItem
{
    public string horizontal = "";
    public string vertical = "";
}

/// <summary>
/// One piece on the board: a plain piece of a colour, a special piece or an ingredient. It picks
/// its colour when it starts, falls to its square, idles, and is moved by the player's drag.
/// </summary>
public sealed partial class Item : Behaviour
{
    /// <summary>Where the time bonus's clock sits on its piece, in the piece's units.</summary>
    public static readonly Vector2 TimeBonusCorner = new(0.48f, -0.46f);

    public const int ColorCount = 6;
    public const int BombColor = 555;
    public const int IngredientColorBase = 1000;

    public string[] items = Enumerable.Range(0, ColorCount).Select(i => $"piece_{i}").ToArray();
    public List<StripedItem> stripedItems = Enumerable.Range(0, ColorCount)
        .Select(i => new StripedItem { horizontal = $"piece_{i}_striped_h", vertical = $"piece_{i}_striped_v" }).ToList();
    public string[] packageItems = Enumerable.Range(0, ColorCount).Select(i => $"piece_{i}_package").ToArray();
    public string bombItems = "colorbomb";
    public string[] ingredientItems = { "ingredient_0", "ingredient_1" };

    public SpriteRenderer sprRenderer = null!;
    public PieceAnimator anim = null!;
    public Square square = null!;
    public int COLOR;
    public ItemsTypes currentType = ItemsTypes.NONE;
    public ItemsTypes nextType = ItemsTypes.NONE;
    public ItemsTypes debugType = ItemsTypes.NONE;
    public bool dragThis;
    public Vector2 mousePos;
    public Vector2 deltaPos;
    public Vector2 switchDirection;
    public Square? neighborSquare;
    public Item? switchItem;
    public Vector2 moveDirection;
    public bool falling;
    public bool justCreatedItem;
    public bool destroying;
    public bool appeared;
    public bool animationFinished;
    public float xScale, yScale;
    public float scoreMultiple = 1f;
    /// <summary>Whether the piece has a colour yet: pieces dealt together choose one after another.</summary>
    public bool hasColor;

    bool _breathing, _breathShrinking;
    float _breathUpper, _breathLower, _breathSpeed;
    Routine? _fall;

    static LevelManager Session => LevelManager.Instance!;

    public int color
    {
        get => COLOR;
        set => COLOR = value;
    }

    public ItemsTypes NextType
    {
        get => nextType;
        set => nextType = value;
    }

    /// <summary>Alive: not destroyed and not on its way out.</summary>
    public bool IsAlive => gameObject is { IsAlive: true };

    /// <summary>Where the piece is drawn, in the board's own units.</summary>
    public Vector2 Position
    {
        get => transform.localPosition;
        set => transform.localPosition = value;
    }

    protected override void Start()
    {
        falling = true;
        GenColor(-1, false);
        if (nextType != ItemsTypes.NONE)
        {
            // A special piece made in place of a destroyed one: it appears where it is.
            currentType = debugType = nextType;
            nextType = ItemsTypes.NONE;
            Position = square.Position;
            falling = false;
            justCreatedItem = false;
            SpecialMoments.RaisePieceCreated();
        }
        else if (Session.isItem5SecsEnabled && Session.template5Secs is { } marker && GameRandom.Range(0, Session.maxRandomItem5Secs) == 1)
        {
            var bonus = GameObject.Instantiate(marker, transform);
            bonus.name = "5sec";
            bonus.transform.localScale = new Vector2(2, 2);
            // On the piece's lower right corner, large enough that its "+5" reads, the piece still seen beside it.
            bonus.transform.localPosition = TimeBonusCorner;
        }
        xScale = transform.localScale.X;
        yScale = transform.localScale.Y;
    }

    /// <summary>Chooses a colour unlike the neighbours' (or an ingredient) and starts the fall into the square.</summary>
    public void GenColor(int exceptColor = -1, bool onlyNONEType = false)
    {
        var s = Session;
        int row = square.row, col = square.col;
        // A neighbour that has not chosen its colour yet has none to avoid.
        var excluded = new HashSet<int> { exceptColor };
        if (col >= 2 && s.GetSquare(col - 1, row) is { } left && left.CanGoInto() && left.item is { hasColor: true } l) excluded.Add(l.COLOR);
        if (col < s.maxCols - 1 && s.GetSquare(col + 1, row) is { } right && right.CanGoOut() && right.item is { hasColor: true } r) excluded.Add(r.COLOR);
        if (s.GetSquare(col, row + 1) is { } below && below.CanGoOut() && below.item is { hasColor: true } b) excluded.Add(b.COLOR);
        var candidates = Enumerable.Range(0, s.colorLimit).Where(i => !excluded.Contains(i)).ToList();

        int c = GameRandom.Range(0, s.colorLimit);
        if (candidates.Count > 0) c = candidates[GameRandom.Range(0, candidates.Count)];
        hasColor = true;
        SetImage(items[Math.Clamp(c, 0, items.Length - 1)]);

        switch (nextType)
        {
            case ItemsTypes.VERTICAL_STRIPPED:
            case ItemsTypes.HORIZONTAL_STRIPPED:
                SetImage(StripedImage(COLOR, nextType));
                s.numStripesCreated++;
                return;
            case ItemsTypes.PACKAGE:
                SetImage(packageItems[ColorIndex(COLOR)]);
                s.numPackageCreated++;
                return;
            case ItemsTypes.BOMB:
                SetImage(bombItems);
                s.numColorBombCreated++;
                AddColorBombIdleEffect();
                return;
        }

        if (TryBecomeIngredient(0, onlyNONEType) || TryBecomeIngredient(1, onlyNONEType)) return;
        StartFallOnce();
        COLOR = c;
        // A special piece recoloured by the refill keeps its special look in the new colour.
        if (currentType.IsStriped()) SetImage(StripedImage(c, currentType));
        else if (currentType == ItemsTypes.PACKAGE) SetImage(packageItems[ColorIndex(c)]);
    }

    /// <summary>A new piece may be an ingredient while fewer of its kind are on the board than are still needed.</summary>
    bool TryBecomeIngredient(int slot, bool onlyNONEType)
    {
        var s = Session;
        if (s.target != Target.INGREDIENT) return false;
        var kind = s.ingrTarget[slot];
        if (kind is not (Ingredients.Ingredient1 or Ingredients.Ingredient2)) return false;
        if (GameRandom.Range(0, s.Limit) != 0) return false;
        if (square.row + 1 >= s.maxRows || onlyNONEType) return false;
        if (s.GetIngredients(slot).Count >= s.ingrCountTarget[slot]) return false;
        // Slot 1 holds the first kind and slot 2 the second; any other pairing deals a plain piece.
        var expected = slot == 0 ? Ingredients.Ingredient1 : Ingredients.Ingredient2;
        if (kind != expected || s.ingrCountTarget[slot] < 1) return false;

        StartFallOnce();
        currentType = ItemsTypes.INGREDIENT;
        COLOR = IngredientColorBase + (int)kind;
        SetImage(ingredientItems[slot]);
        gameObject.name = "ingredient_" + COLOR;
        return true;
    }

    void StartFallOnce()
    {
        // A piece recoloured on its way down keeps its one fall.
        if (_fall is { IsRunning: true }) return;
        _fall = StartCoroutine(FallingCor(square, true));
    }

    public void SetColor(int col)
    {
        COLOR = col;
        hasColor = true;
        if (col >= 0 && col < items.Length) SetImage(items[col]);
    }

    void SetImage(string picture)
    {
        if (sprRenderer is not null) sprRenderer.sprite = picture;
    }

    static int ColorIndex(int color) => Math.Clamp(color, 0, ColorCount - 1);

    string StripedImage(int color, ItemsTypes type) =>
        type == ItemsTypes.VERTICAL_STRIPPED ? stripedItems[ColorIndex(color)].vertical : stripedItems[ColorIndex(color)].horizontal;

    void AddColorBombIdleEffect()
    {
        if (InitScript.Instance?.templateEffectColorBombIdle is { } idle) GameObject.Instantiate(idle, transform);
    }

    /// <summary>Turns the piece into its <see cref="nextType"/> once it has appeared.</summary>
    public void ChangeType()
    {
        if (destroying || !IsAlive || !gameObject.activeInHierarchy) return;
        StartCoroutine(ChangeTypeCor());
    }

    IEnumerator ChangeTypeCor()
    {
        switch (nextType)
        {
            case ItemsTypes.PACKAGE:
                anim.SetTrigger("appear");
                SoundBase.Instance.playOneTime(SoundBase.Instance.appearPackage);
                break;
            case ItemsTypes.BOMB:
                anim.SetTrigger("appear");
                SoundBase.Instance.playOneTime(SoundBase.Instance.appearStipedColorBomb);
                COLOR = BombColor;
                break;
            case ItemsTypes.VERTICAL_STRIPPED:
            case ItemsTypes.HORIZONTAL_STRIPPED:
                anim.SetTrigger("appear");
                SoundBase.Instance.playOneTime(SoundBase.Instance.appearStipedColorBomb);
                break;
        }
        while (!appeared) yield return WaitForFixedUpdate.Instance;

        switch (nextType)
        {
            case ItemsTypes.VERTICAL_STRIPPED:
            case ItemsTypes.HORIZONTAL_STRIPPED:
                SetImage(StripedImage(COLOR, nextType));
                break;
            case ItemsTypes.PACKAGE:
                SetImage(packageItems[ColorIndex(COLOR)]);
                break;
            case ItemsTypes.BOMB:
                SetImage(bombItems);
                AddColorBombIdleEffect();
                break;
            case ItemsTypes.NONE:
                yield break;
        }
        currentType = debugType = nextType;
        nextType = ItemsTypes.NONE;
        SpecialMoments.RaisePieceCreated();
    }

    /// <summary>Called when the "appear" animation ends.</summary>
    public void SetAppeared()
    {
        appeared = true;
        StartIdleAnim();
        if (currentType == ItemsTypes.PACKAGE) anim.SetBool("package_idle", true);
    }

    /// <summary>Called when the "destroy" animation ends.</summary>
    public void SetAnimationDestroyingFinished() => animationFinished = true;

    public void StartIdleAnim()
    {
        if (_breathing || destroying) return;
        _breathing = true;
        _breathUpper = xScale;
        _breathLower = xScale - 0.05f;
        _breathSpeed = GameRandom.Range(0.02f, 0.07f);
        _breathShrinking = true;
        Breathe();
    }

    internal void StopIdleAnim() => _breathing = false;

    // Hidden, the piece stops breathing until it is told to start again, as a routine would.
    protected override void OnDisable() => _breathing = false;

    /// <summary>
    /// A slow breathing: narrower and taller, then back, at a speed of its own. One step a frame
    /// from the piece's own update: a board's worth of routines waking on every physics step
    /// cost more than the rest of a move.
    /// </summary>
    void Breathe()
    {
        float dt = Time.deltaTime;
        if (_breathShrinking)
        {
            if (xScale > _breathLower) { xScale -= dt * _breathSpeed; yScale += dt * _breathSpeed; }
            else _breathShrinking = false;
        }
        else
        {
            if (xScale < _breathUpper) { xScale += dt * _breathSpeed; yScale -= dt * _breathSpeed; }
            else _breathShrinking = true;
        }
        transform.localScale = new Vector2(xScale, yScale);
    }

    protected override void Update()
    {
        if (_breathing) Breathe();
        if (currentType != ItemsTypes.INGREDIENT && currentType != debugType)
        {
            nextType = debugType;
            ChangeType();
        }
        if (dragThis)
        {
            deltaPos = mousePos - GetMousePosition();
            if (switchDirection == Vector2.Zero) SwitchDirection(deltaPos);
        }
    }

    public void CheckNeedToFall(Square target)
    {
        target.item = this;
        if (square.item == this) square.item = null;
        square = target;
    }

    public void StartFalling()
    {
        if (!falling) _fall = StartCoroutine(FallingCor(square, true));
    }

    /// <summary>Moves the piece to its square, faster and faster; a long fall ends in a little squash.</summary>
    public IEnumerator FallingCor(Square target, bool animate)
    {
        falling = true;
        float startTime = Time.time;
        var start = Position;
        float speed = 11;
        float distance = Vector2.Distance(start, target.Position);
        if (distance > 0.5f)
        {
            float t;
            do
            {
                yield return WaitForFixedUpdate.Instance;
                speed += 0.2f;
                t = Math.Clamp((Time.time - startTime) * speed / distance, 0, 1);
                Position = Vector2.Lerp(start, target.Position, t);
            } while (t < 1);
        }
        Position = target.Position;
        if (distance > 0.5f && animate)
        {
            anim.SetTrigger("stop");
            SoundBase.Instance.playOneTime(SoundBase.Instance.land);
        }
        falling = false;
        justCreatedItem = false;
    }

    public Item? GetLeftItem() => square.GetNeighborLeft()?.item;
    public Item? GetTopItem() => square.GetNeighborTop()?.item;

    /// <summary>Removes the piece without effects or points: it fades and goes 1 s later.</summary>
    public void SmoothDestroy()
    {
        if (square.item == this) square.item = null;
        anim.SetTrigger("disAppear");
        Later.Destroy(gameObject, 1f);
    }

    /// <summary>One diagonal slide into an empty square below, down-right first; true when the piece slid.</summary>
    public bool GetNearEmptySquares()
    {
        var s = Session;
        bool slid = false;
        if (TrySlideTo(s.GetSquare(square.col + 1, square.row + 1), square.row < s.maxRows - 1 && square.col < s.maxCols - 1)) slid = true;
        if (TrySlideTo(s.GetSquare(square.col - 1, square.row + 1), square.row < s.maxRows - 1 && square.col > 0)) return true;
        return slid;
    }

    bool TrySlideTo(Square? target, bool inBounds)
    {
        if (!inBounds || target is null || !target.CanGoInto() || target.item is not null || falling) return false;
        if (square.item == this) square.item = null;
        target.item = this;
        square = target;
        StartFalling();
        return true;
    }

    /// <summary>Makes the piece this colour and kind at once, look included (board set-ups and tools).</summary>
    public void SetLook(int color, ItemsTypes type)
    {
        bool hasIdle = gameObject.GetComponentsInChildren<ColorBombIdle>(includeInactive: true).Any();
        if (type == ItemsTypes.BOMB && !hasIdle) AddColorBombIdleEffect();
        currentType = type;
        debugType = type == ItemsTypes.INGREDIENT ? ItemsTypes.NONE : type;
        nextType = ItemsTypes.NONE;
        COLOR = color;
        hasColor = true;
        SetImage(type switch
        {
            ItemsTypes.BOMB => bombItems,
            ItemsTypes.INGREDIENT => ingredientItems[Math.Clamp(color - IngredientColorBase - 1, 0, ingredientItems.Length - 1)],
            ItemsTypes.PACKAGE => packageItems[ColorIndex(color)],
            ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED => StripedImage(color, type),
            _ => items[ColorIndex(color)],
        });
    }
}
