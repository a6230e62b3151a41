using System.Globalization;
using Glimmerpop.Board;
using Glimmerpop.Challenge;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>Reading a level file into the session's fields.</summary>
public sealed partial class LevelManager
{
    /// <summary>The sizes a board can have: more would not fit the screen or would exhaust memory.</summary>
    public const int MaxBoardSide = LevelDefinition.MaxBoardSide;

    /// <summary>The level chosen on the map (or by the challenge) and its data; false when its file could not be read.</summary>
    public bool LoadLevel()
    {
        if (isCompetitionMode)
        {
            openingCloud = ChallengeScene.challengeData.cloud;
            currentLevel = openingCloud;
        }
        else
        {
            currentLevel = openingCloud;
            int testLevel = Settings.Store.GetInt("OpenLevelTest", 0);
            if (testLevel > 0)
            {
                currentLevel = testLevel;
                openingCloud = testLevel;
            }
        }
        if (currentLevel == 0) currentLevel = 1;
        bool loaded = LoadDataFromLocal(currentLevel);
        isItem5SecsEnabled = limitType == LIMIT.TIME ||
            (limitType == LIMIT.COMPETITION && ChallengeScene.challengeData.limitType == ChallengeLimitType.Time);
        return loaded;
    }

    /// <summary>How many level files are packaged: 1, 2, ... up to the first number without one.</summary>
    public static int CountLevelFiles()
    {
        // Counting asks the disk for every level file, and the progress reads it each time it is
        // asked for the frontier: the packaged files of a game's assets folder are counted once.
        // Texts given in place of the files may change at any moment, so those are counted each time.
        if (Engine.CurrentOrNull is not { } engine || Resources.TextOverride is not null) return countNow();
        var counted = engine.Slot(static _ => new LevelFileCount());
        string? folder = Resources.AssetsFolder;
        if (counted.count < 0 || counted.folder != folder) (counted.folder, counted.count) = (folder, countNow());
        return counted.count;

        static int countNow()
        {
            int n = 0;
            while (Resources.HasText("Levels/" + (n + 1).ToString(CultureInfo.InvariantCulture))) n++;
            return n;
        }
    }

    sealed class LevelFileCount
    {
        public string? folder;
        public int count = -1;
    }

    /// <summary>Reads and parses the file of a level; on failure <see cref="loadError"/> says why.</summary>
    public bool LoadDataFromLocal(int level)
    {
        string name = "Levels/" + level.ToString(CultureInfo.InvariantCulture);
        try
        {
            // Refused before it is read: a file of this size is no level and could take the game down.
            if (Resources.TextSize(name) is { } size) LevelDefinitionReader.CheckSize(size, level);
        }
        catch (LevelFileException e)
        {
            loadError = e.Message;
            Log.Error(loadError);
            return false;
        }
        // A resource that is still being unpacked can miss the first look-up.
        string? text = Resources.LoadText(name) ?? Resources.LoadText(name);
        if (text is null)
        {
            loadError = $"Level {level}: the level file \"{name}\" was not found";
            Log.Error(loadError);
            return false;
        }
        loadError = ProcessGameDataFromString(text);
        if (loadError is not null) Log.Error(loadError);
        return loadError is null;
    }

    /// <summary>
    /// Fills the level fields from a level file's text. Returns null when the level can be played,
    /// else why not, naming the level and the line; the lines before a faulty one keep their effect.
    /// </summary>
    public string? ProcessGameDataFromString(string mapText)
    {
        try
        {
            Apply(LevelDefinitionReader.Read(mapText, currentLevel, isCompetitionMode));
            return null;
        }
        catch (LevelFileException e)
        {
            Apply(e.ReadSoFar);
            return e.Message;
        }
    }

    /// <summary>Takes the level's values from what its file set; what the file did not set keeps its value.</summary>
    public void Apply(LevelDefinition level)
    {
        // Collection slots named before the file's target line fill the slots of the target held until then.
        for (int i = 0; i < 2; i++)
            if (level.KindsBeforeTarget[i] is { } kind) SetCollectSlot(i, kind);

        if (level.Has(LevelKeys.Mode))
        {
            if (isCompetitionMode) target = Target.COMPETITION;
            else if (level.Target is { } t) target = t;
        }
        if (level.Columns is { } cols && level.Rows is { } rows && level.Cells is { } cells)
        {
            maxCols = cols;
            maxRows = rows;
            squaresArray = new Square?[cols * rows];
            levelSquaresFile = new SquareBlocks[cells.Count];
            for (int i = 0; i < cells.Count; i++)
                levelSquaresFile[i] = new SquareBlocks { block = cells[i].Block, obstacle = cells[i].Obstacle };
        }
        if (level.Has(LevelKeys.Limit))
        {
            if (isCompetitionMode)
            {
                limitType = LIMIT.COMPETITION;
                var challenge = ChallengeScene.challengeData;
                Limit = challenge.limitType == ChallengeLimitType.Time ? challenge.target : 0;
            }
            else
            {
                if (level.LimitType is { } type) limitType = type;
                if (level.Limit is { } amount) Limit = amount;
            }
        }
        if (level.Has(LevelKeys.ColorLimit))
        {
            if (isCompetitionMode) colorLimit = 5;
            else if (level.ColorLimit is { } colours) colorLimit = colours;
        }
        if (level.Stars is var (one, two, three))
        {
            star1 = one;
            star2 = two;
            star3 = three;
        }
        if (level.CollectCounts is { } counts)
        {
            Log.Info("block ingredients = " + string.Join("/", counts));
            for (int i = 0; i < counts.Count; i++) Log.Info("ig " + i + " = " + counts[i]);
            ingrCountTarget.Load(counts);
        }
        for (int i = 0; i < 2; i++)
        {
            if (level.CollectItems[i] is { } colour) collectItems[i] = colour;
            if (level.Ingredients[i] is { } ingredient) ingrTarget[i] = ingredient;
        }
        // The target counters on screen show the new counts, once for every count line read.
        for (int n = 0; n < level.CollectCountLines; n++) ingrCountTarget.Announce();
    }

    void SetCollectSlot(int slot, int kind)
    {
        if (target == Target.COLLECT) collectItems[slot] = (CollectItems)kind;
        else if (target == Target.INGREDIENT) ingrTarget[slot] = (Ingredients)kind;
    }
}
