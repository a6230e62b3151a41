using System.Numerics;
using Glimmerpop.Analytics;
using Glimmerpop.Board;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>Preparing a level and building its board.</summary>
public sealed partial class LevelManager
{
    /// <summary>Resets the session and prepares the board of the chosen level.</summary>
    public void PrepareGame()
    {
        // Disarmed without spending: the state is no longer Playing.
        ActivatedBoost = null;
        ScoreValue.Write(0);
        stars = moveID = numStripesCreated = numPackageCreated = numColorBombCreated = 0;
        challengeResult = null;
        ClearTargets();
        if (isSingleMode)
        {
            HideTargetObjects();
            ingrCountTarget.Announce();
            AnalyticHelper.logEventStartLevel(openingCloud);
        }
        fxPool?.ResetAll();

        if (!LoadLevel())
        {
            // The level cannot be played: stay on the map and say why.
            CanvasGlobal.instance?.showLevelError(loadError ?? $"Level {currentLevel} could not be loaded");
            return;
        }
        // Before the first draw of chance: the level's chance gets a seed of its own, and the level its recording.
        ReplayRecorder.Of(Engine.Current).LevelPrepared(this, Resources.LoadText("Levels/" + currentLevel) ?? "");

        if (isCompetitionMode)
        {
            ClearTargets();
            ShowChallengeGoal();
            AnalyticHelper.logEventStartCompetition();
        }
        squareSpriteIndex = openingCloud == 1 && isSingleMode
            ? 2
            : GameRandom.Range(0, Math.Max(1, squareSprites.Count));
        EnableMap(false);
        GameField.transform.position = Vector2.Zero;
        firstSquarePosition = GameField.transform.position;
        squaresArray = new Square?[maxCols * maxRows];
        foreach (var cell in levelSquaresFile)
        {
            if (cell.block == SquareTypes.DOUBLEBLOCK) TargetBlocks += 2;
            else if (cell.block == SquareTypes.BLOCK) TargetBlocks += 1;
        }
        Level.transform.Find("Canvas/PrePlay")?.gameObject.SetActive(true);
        if (isCompetitionMode) return;
        ShowLimitBoosters(limitType == LIMIT.MOVES);
        ProgressBarScript.Instance?.PrepareStars();
        ProgressBarScript.Instance?.ResetBar();
    }

    void ClearTargets()
    {
        for (int i = 0; i < 2; i++)
        {
            collectItems[i] = CollectItems.None;
            ingrTarget[i] = Ingredients.None;
            ingrCountTarget[i] = 0;
        }
        TargetBlocks = 0;
    }

    /// <summary>Builds the board, fills it and starts the clock of a timed level.</summary>
    public void InitLevel()
    {
        GenerateLevel();
        ReGenLevel();
        if (limitType is LIMIT.TIME or LIMIT.COMPETITION)
        {
            stopTimeTickRoutine();
            _timeTickRoutine = StartCoroutine(TimeTick());
        }
        if (isSingleMode) InitTargets();
        GameField.SetActive(true);
    }

    /// <summary>Where the board's first cell comes to rest once it has slid in.</summary>
    public Vector2 BoardRestingPosition() => new(-maxCols / 2.75f + 0.1f, maxRows / 2.75f);

    /// <summary>The centre and size of the board at rest, in world units.</summary>
    public (Vector2 centre, Vector2 size) BoardRestingBounds()
    {
        var scale = GameField.transform.localScale;
        var cell = new Vector2(squareWidth * scale.X, squareHeight * scale.Y);
        var first = BoardRestingPosition();
        var centre = new Vector2(first.X + (maxCols - 1) * cell.X / 2, first.Y - (maxRows - 1) * cell.Y / 2);
        return (centre, new Vector2(maxCols * cell.X, maxRows * cell.Y));
    }

    /// <summary>The board's entrance: it slides in from the right and play begins 1 s later.</summary>
    public void AnimateField(Vector2 pos)
    {
        float yOffset = limitType == LIMIT.COMPETITION ? 0.15f : 0f;
        var anim = GameField.GetComponent<GameFieldAnim>()!;
        GameField.transform.localPosition = new Vector2(pos.X + 15, pos.Y + yOffset);
        anim.PlayAppear(pos, yOffset);
    }

    /// <summary>Switches between the level map and the board; either way the old board goes.</summary>
    public void EnableMap(bool enable)
    {
        var camera = Camera.main;
        if (enable)
        {
            if (camera is not null)
            {
                camera.orthographicSize = 4.0f;
                camera.transform.position = Vector2.Zero;
            }
            Level.SetActive(false);
            GameField.SetActive(false);
            canvasLevelsMap?.SetActive(true);
        }
        else
        {
            Level.SetActive(true);
            canvasLevelsMap?.SetActive(false);
            // The board camera (BoardCamera) then frames the board between the top strip and the booster bar.
            if (camera is not null) camera.orthographicSize = maxRows <= 7 ? 3.38f : 4.0f;
        }
        foreach (var child in GameField.transform.children.ToArray()) GameObject.Destroy(child.gameObject);
    }
}
