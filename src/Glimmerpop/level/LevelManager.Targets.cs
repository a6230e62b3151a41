using System.Collections;
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// The targets of a level, its score and its stars: counting what the board destroys, the flight
/// of each collected copy to its counter, floating scores and the star bar.
/// </summary>
public sealed partial class LevelManager
{
    /// <summary>The sorting layer of world objects drawn with the board screen's interface (flying copies).</summary>
    public const int SortingLayerUI = 5;

    // Target display (the scene builder fills these).
    public GameObject?[] ingrObjects = new GameObject?[2];
    public GameObject? blocksObject;
    public GameObject? scoreTargetObject;
    /// <summary>The first star's score under the target of a campaign level whose target is not the score itself.</summary>
    public GameObject? firstStarObject;
    public GameObject? competitionScoreObject;
    /// <summary>Pictures of the kinds: 1, 2 the ingredients; 3..8 the colours of <see cref="CollectItems"/> 1..6.</summary>
    public string[] ingrediendSprites =
    {
        "", "ingredient_0", "ingredient_1", "piece_0", "piece_1", "piece_2", "piece_3", "piece_4", "piece_5",
    };

    // Floating scores.
    public GameObject? popupScore;
    public bool showPopupScores = true;
    public Color[] scoresColors = Array.Empty<Color>();
    public Color[] scoresColorsOutline = Array.Empty<Color>();

    /// <summary>Where flying copies are drawn: above the interface, following the copy's world position.</summary>
    public FlightLayer? flightLayer;

    /// <summary>Sets up the target counters for the level just built.</summary>
    public void InitTargets()
    {
        var c = ingrCountTarget;
        if (c[0] > 0 || c[1] > 0)
        {
            SetShown(ingrObjects[0], true);
            SetShown(ingrObjects[1], true);
            SetShown(blocksObject, false);
            SetShown(scoreTargetObject, false);
            if (target == Target.INGREDIENT)
            {
                if (c[0] > 0 && c[1] > 0 && ingrTarget[0] == ingrTarget[1])
                {
                    c[0] += c[1];
                    c[1] = 0;
                    ingrTarget[1] = Ingredients.None;
                }
                RaiseTargetCounts();
                for (int i = 0; i < 2; i++) SetCounterImage(i, (int)ingrTarget[i]);
            }
            else if (target == Target.COLLECT)
            {
                if (c[0] > 0 && c[1] > 0 && collectItems[0] == collectItems[1])
                {
                    c[0] += c[1];
                    c[1] = 0;
                    collectItems[1] = CollectItems.None;
                }
                RaiseTargetCounts();
                for (int i = 0; i < 2; i++) SetCounterImage(i, (int)collectItems[i] + 2);
            }
            for (int i = 0; i < 2; i++)
                if (c[i] == 0) SetShown(ingrObjects[i], false);
        }
        else
        {
            SetShown(ingrObjects[0], false);
            SetShown(ingrObjects[1], false);
        }

        if (targetBlocks > 0)
        {
            SetShown(blocksObject, true);
            SetShown(scoreTargetObject, false);
        }
        else if (c[0] == 0 && c[1] == 0)
        {
            SetShown(blocksObject, false);
            SetShown(scoreTargetObject, true);
        }
        // Every campaign win needs the first star's score; the score counter says so already.
        SetShown(firstStarObject, scoreTargetObject is not { activeSelf: true });
    }

    /// <summary>
    /// A challenge shows its goal where a level shows its targets: the score to reach as fast as
    /// possible, or the player's record to beat in the time ("--" before the first).
    /// </summary>
    public void ShowChallengeGoal()
    {
        HideTargetObjects();
        if (competitionScoreObject is not { } goal) return;
        var season = Challenge.ChallengeScene.challengeData;
        bool scoreKind = season.limitType == Challenge.ChallengeLimitType.Score;
        var text = goal.transform.Find("Count")?.gameObject.GetComponent<TextRenderer>();
        if (text is not null)
            text.text = scoreKind ? Localization.FormatNumber(season.target)
                : season.myRecord > 0 ? Localization.Get("challenge_best", ("SCORE", Localization.FormatNumber(season.myRecord))) : Localization.Get("challenge_best", ("SCORE", "--"));
        if (goal.transform.Find("Image")?.gameObject is { } image) image.SetActive(scoreKind);
        goal.SetActive(true);
    }

    /// <summary>Hides every target counter until the next level's are set up.</summary>
    void HideTargetObjects()
    {
        SetShown(ingrObjects[0], false);
        SetShown(ingrObjects[1], false);
        SetShown(blocksObject, false);
        SetShown(scoreTargetObject, false);
        SetShown(firstStarObject, false);
        SetShown(competitionScoreObject, false);
    }

    static void SetShown(GameObject? counter, bool shown) => counter?.SetActive(shown);

    void RaiseTargetCounts() => ingrCountTarget.Announce();

    void SetCounterImage(int counter, int spriteIndex)
    {
        if (ingrObjects[counter] is not { } holder || spriteIndex <= 0 || spriteIndex >= ingrediendSprites.Length) return;
        if (holder.GetComponentsInChildren<SpriteRenderer>().FirstOrDefault() is { } image) image.sprite = ingrediendSprites[spriteIndex];
    }

    /// <summary>Counts a destroyed piece or block layer toward the target when it is one; each count flies a copy.</summary>
    public void CheckCollectedTarget(object destroyed)
    {
        if (destroyed is not GameObject obj) return;
        if (obj.GetComponent<Item>() is { } item)
        {
            for (int i = 0; i < 2; i++)
            {
                if (ingrCountTarget[i] <= 0) continue;
                if (item.currentType == ItemsTypes.NONE && collectItems[i] != CollectItems.None && item.COLOR == (int)collectItems[i] - 1)
                    LaunchCopy(obj, item.items[Math.Clamp(item.COLOR, 0, item.items.Length - 1)], 0.5f, i);
                else if (item.currentType == ItemsTypes.INGREDIENT && ingrTarget[i] != Ingredients.None &&
                    item.COLOR == (int)ingrTarget[i] + Item.IngredientColorBase)
                    LaunchCopy(obj, item.sprRenderer?.sprite ?? ingrediendSprites[(int)ingrTarget[i]], 0.5f, i);
            }
        }
        if (targetBlocks > 0 && obj.GetComponent<Square>() is not null)
            LaunchCopy(obj, obj.GetComponent<SpriteRenderer>()?.sprite ?? "block", 1f, 0);
    }

    /// <summary>A copy of the destroyed thing at its place, in the interface layer, sent to counter <paramref name="i"/>.</summary>
    void LaunchCopy(GameObject original, string sprite, float scale, int i)
    {
        var copy = new GameObject("TargetCopy");
        copy.transform.position = original.transform.position;
        copy.transform.localScale = new Vector2(scale, scale);
        var image = copy.AddComponent<SpriteRenderer>();
        image.sprite = sprite;
        image.size = WorldSizeOf(original);
        image.sortingLayer = SortingLayerUI;
        image.sortingOrder = 1;
        flightLayer?.Follow(copy, image);
        StartCoroutine(StartAnimateIngredient(copy, i));
    }

    /// <summary>The drawn size of an object's picture in world units (its picture child's, for a piece).</summary>
    static Vector2 WorldSizeOf(GameObject obj)
    {
        var image = obj.GetComponent<SpriteRenderer>() ?? obj.GetComponentsInChildren<SpriteRenderer>().FirstOrDefault();
        if (image is null) return Vector2.One;
        var frame = image.transform.LocalToWorld;
        float scale = MathF.Sqrt(MathF.Abs(frame.A * frame.D - frame.B * frame.C));
        return image.size * scale;
    }

    /// <summary>The flight of a collected copy to counter <paramref name="i"/>; the count falls as it starts.</summary>
    public IEnumerator StartAnimateIngredient(GameObject copy, int i)
    {
        if (ingrCountTarget[i] > 0)
        {
            ingrCountTarget[i]--;
        }
        ingredientFly = true;

        var destination = isCompetitionMode ? competitionScoreObject : targetBlocks > 0 ? blocksObject : ingrObjects[i];
        var start = copy.transform.position;
        var end = destination is null ? start : WorldPositionOf(destination);
        var path = new FlightPath(start, end, GameRandom.Range(-2f, 0.5f));
        float speed = GameRandom.Range(0.4f, 0.6f);
        float startTime = Time.time;

        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            float t = (Time.time - startTime) * speed;
            copy.transform.position = path.At(t);
            copy.transform.localRotation -= 1000f * Time.deltaTime;
            if (t >= FlightPath.End) break;
        }

        GameObject.Destroy(copy);
        if (gameStatus == GameState.Playing && !IsIngredientFalling()) CheckWinLose();
        ingredientFly = false;
        if (destination is not null)
        {
            // The counter bounces as the copy lands in it.
            DOTween.Kill(destination.transform, complete: true);
            destination.transform.DOPunchScale(new Vector2(0.25f, 0.25f), 0.25f);
        }
    }

    /// <summary>Where an object is in the world; an object on a canvas is taken from its place on screen.</summary>
    public static Vector2 WorldPositionOf(GameObject obj)
    {
        var canvas = obj.GetComponentInParent<Canvas>();
        var camera = Camera.main;
        if (canvas is null || camera is null) return obj.transform.position;
        var frame = canvas.FrameOf(obj.transform);
        return camera.ScreenToWorldPoint(canvas.CanvasToScreen(new Vector2(frame.Tx, frame.Ty)));
    }

    /// <summary>Adds points: the score, the star bar, the stars, and a floating text in the piece's colour.</summary>
    public void PopupScore(int value, Vector2 pos, int color)
    {
        Score += value;
        if (isSingleMode)
        {
            UpdateBar();
            CheckStars();
        }
        if (!showPopupScores || popupScore is null) return;

        var parent = Level.transform.Find("CanvasScore") ?? Level.transform;
        var popup = GameObject.Instantiate(popupScore, parent);
        popup.transform.position = pos;
        popup.transform.localScale = new Vector2(1 / 1.5f, 1 / 1.5f);
        if (popup.GetComponent<TextRenderer>() is { } text)
        {
            text.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (color >= 0 && color < scoresColors.Length)
            {
                text.color = scoresColors[color];
                if (color < scoresColorsOutline.Length) text.outlineColor = scoresColorsOutline[color];
            }
        }
        popup.SetActive(true);
        Later.Destroy(popup, FloatingScore.Seconds);
    }

    /// <summary>Fills the star bar as far as the score has gone towards the third star.</summary>
    public void UpdateBar()
    {
        float f = star3 > 0 ? Math.Clamp((float)Score / star3, 0, 1) : 1;
        ProgressBarScript.Instance?.updateProgressValue(f);
    }

    /// <summary>Awards every star whose threshold the score has passed; each one plays the star sound.</summary>
    public void CheckStars()
    {
        if (Score >= star1 && stars < 1) AwardStar(1);
        if (Score >= star2 && stars < 2) AwardStar(2);
        if (Score >= star3 && stars < 3) AwardStar(3);
    }

    void AwardStar(int count)
    {
        stars = count;
        SoundBase.Instance.PlayOneShot(SoundBase.Instance.starProgressBar);
        ProgressBarScript.Instance?.starCounter?.setNumStars(count);
    }
}

/// <summary>
/// The path of a collected copy over its parameter t: x goes from the start to the end by t = 0.4;
/// y goes through a random offset from the start at t = 0.2 to the end at t = 0.5. Each stretch
/// eases in and out, so the copy hops before it flies.
/// </summary>
public readonly struct FlightPath
{
    public const float End = 0.5f;

    readonly Vector2 _start, _end;
    readonly float _hop;

    public FlightPath(Vector2 start, Vector2 end, float hop)
    {
        _start = start;
        _end = end;
        _hop = hop;
    }

    public Vector2 At(float t)
    {
        float x = Ease(_start.X, _end.X, t / 0.4f);
        float y = t < 0.2f
            ? Ease(_start.Y, _start.Y + _hop, t / 0.2f)
            : Ease(_start.Y + _hop, _end.Y, (t - 0.2f) / 0.3f);
        return new Vector2(x, y);
    }

    static float Ease(float from, float to, float u)
    {
        u = Math.Clamp(u, 0, 1);
        return from + (to - from) * u * u * (3 - 2 * u);
    }
}
