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
    public const int MaxBoardSide = 30;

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
        int n = 0;
        while (Resources.HasText("Levels/" + (n + 1).ToString(CultureInfo.InvariantCulture))) n++;
        return n;
    }

    /// <summary>Reads and parses the file of a level; on failure <see cref="loadError"/> says why.</summary>
    public bool LoadDataFromLocal(int level)
    {
        string name = "Levels/" + level.ToString(CultureInfo.InvariantCulture);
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
    /// Fills the level fields from a level file's text, line by line. Returns null when every line
    /// was read, else the message of the first line that could not be, naming the level and the line;
    /// the lines before it keep their effect.
    /// </summary>
    public string? ProcessGameDataFromString(string mapText)
    {
        int row = 0;
        int lineNumber = 0;
        // Empty pieces are dropped, but the line number counts every line of the file.
        foreach (var line in mapText.Split('\n'))
        {
            lineNumber++;
            if (line.Length == 0) continue;
            string? problem = ParseLine(line, ref row);
            if (problem is not null)
                return problem.StartsWith("Level ", StringComparison.Ordinal)
                    ? $"{problem} (line {lineNumber})"
                    : $"Level {currentLevel}, line {lineNumber}: {problem} (\"{line.TrimEnd('\r')}\")";
        }
        return null;
    }

    string? ParseLine(string line, ref int row)
    {
        if (line.StartsWith("MODE", StringComparison.Ordinal)) return ReadTarget(ValueText(line, "MODE"));
        if (line.StartsWith("SIZE ", StringComparison.Ordinal)) return ReadSize(ValueText(line, "SIZE"));
        if (line.StartsWith("LIMIT", StringComparison.Ordinal)) return ReadLimit(ValueText(line, "LIMIT"));
        if (line.StartsWith("COLOR LIMIT ", StringComparison.Ordinal)) return ReadColorLimit(ValueText(line, "COLOR LIMIT"));
        if (line.StartsWith("STARS", StringComparison.Ordinal)) return ReadStars(ValueText(line, "STARS"));
        if (line.StartsWith("COLLECT COUNT ", StringComparison.Ordinal)) return ReadCollectCount(ValueText(line, "COLLECT COUNT"));
        if (line.StartsWith("COLLECT ITEMS ", StringComparison.Ordinal)) return ReadCollectItems(ValueText(line, "COLLECT ITEMS"));
        string? problem = ReadGridRow(line, row);
        row++;
        return problem;
    }

    static string ValueText(string line, string key) => line.Replace(key, "", StringComparison.Ordinal).Trim();

    string? ReadTarget(string text)
    {
        if (isCompetitionMode)
        {
            target = Target.COMPETITION;
            return null;
        }
        if (!TryReadNumber(text, out int value)) return $"the target \"{text}\" is not a number";
        target = (Target)value;
        return null;
    }

    string? ReadSize(string text)
    {
        if (!TryReadNumbers(text, 2, out var numbers, out var problem)) return problem;
        int cols = numbers[0], rows = numbers[1];
        if (cols < 1 || rows < 1 || cols > MaxBoardSide || rows > MaxBoardSide)
            return $"a board of {cols} x {rows} cells is not possible (1 to {MaxBoardSide} each way)";
        maxCols = cols;
        maxRows = rows;
        squaresArray = new Square?[maxCols * maxRows];
        levelSquaresFile = NewCellTable(maxRows * maxCols);
        return null;
    }

    string? ReadLimit(string text)
    {
        if (isCompetitionMode)
        {
            limitType = LIMIT.COMPETITION;
            var challenge = ChallengeScene.challengeData;
            Limit = challenge.limitType == ChallengeLimitType.Time ? challenge.target : 0;
            return null;
        }
        if (!TryReadNumbers(text, 2, out var numbers, out var problem)) return problem;
        limitType = (LIMIT)numbers[0];
        if (limitType == LIMIT.COMPETITION) return $"Level {currentLevel}: limitType is competition";
        Limit = numbers[1];
        return null;
    }

    string? ReadColorLimit(string text)
    {
        if (isCompetitionMode)
        {
            colorLimit = 5;
            return null;
        }
        if (!TryReadNumber(text, out int value)) return $"the colour count \"{text}\" is not a number";
        // Fewer than three colours can never be dealt without ready lines; there are six pictures.
        if (value < 3 || value > Item.ColorCount) return $"a colour count of {value} is not possible (3 to {Item.ColorCount})";
        colorLimit = value;
        return null;
    }

    string? ReadStars(string text)
    {
        if (isCompetitionMode) return null;
        if (!TryReadNumbers(text, 3, out var numbers, out var problem)) return problem;
        star1 = numbers[0];
        star2 = numbers[1];
        star3 = numbers[2];
        return null;
    }

    string? ReadCollectCount(string text)
    {
        if (isCompetitionMode) return null;
        Log.Info("block ingredients = " + text);
        if (!TryReadList(text, out var numbers, out var problem)) return problem;
        for (int i = 0; i < numbers.Count; i++)
        {
            ingrCountTarget[i] = numbers[i];
            Log.Info("ig " + i + " = " + ingrCountTarget[i]);
        }
        EventManager.TriggerEvent(new GameEvent(GameEventType.TargetIngredient1));
        EventManager.TriggerEvent(new GameEvent(GameEventType.TargetIngredient2));
        return null;
    }

    string? ReadCollectItems(string text)
    {
        if (isCompetitionMode) return null;
        if (!TryReadList(text, out var numbers, out var problem)) return problem;
        for (int i = 0; i < numbers.Count; i++)
        {
            if (target == Target.COLLECT) collectItems[i] = (CollectItems)numbers[i];
            else if (target == Target.INGREDIENT) ingrTarget[i] = (Ingredients)numbers[i];
        }
        return null;
    }

    string? ReadGridRow(string line, int row)
    {
        var tokens = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int j = 0; j < tokens.Length; j++)
        {
            string token = tokens[j];
            if (token.Length < 2 || !char.IsAsciiDigit(token[0]) || !char.IsAsciiDigit(token[1]))
                return $"the cell \"{token.TrimEnd('\r')}\" is not two digits";
            // A long row runs on into the next row's cells; only the end of the table stops it.
            int index = row * maxCols + j;
            if (index >= levelSquaresFile.Length)
                return $"cell {j + 1} of grid row {row + 1} lies beyond the {maxCols} x {maxRows} board";
            levelSquaresFile[index].block = (SquareTypes)(token[0] - '0');
            levelSquaresFile[index].obstacle = (SquareTypes)(token[1] - '0');
        }
        return null;
    }

    static bool TryReadNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Reads at least <paramref name="count"/> "/"-separated numbers (further ones are ignored).</summary>
    static bool TryReadNumbers(string text, int count, out int[] numbers, out string? problem)
    {
        var pieces = text.Split('/', StringSplitOptions.RemoveEmptyEntries);
        numbers = new int[count];
        problem = null;
        if (pieces.Length < count)
        {
            problem = $"{count} numbers separated by \"/\" are needed";
            return false;
        }
        for (int i = 0; i < count; i++)
        {
            if (TryReadNumber(pieces[i], out numbers[i])) continue;
            problem = $"\"{pieces[i].Trim()}\" is not a number";
            return false;
        }
        return true;
    }

    /// <summary>Reads the one or two numbers of a collection line.</summary>
    static bool TryReadList(string text, out List<int> numbers, out string? problem)
    {
        var pieces = text.Split('/', StringSplitOptions.RemoveEmptyEntries);
        numbers = new List<int>();
        problem = null;
        if (pieces.Length > 2)
        {
            problem = "at most two numbers are allowed";
            return false;
        }
        foreach (var piece in pieces)
        {
            if (!TryReadNumber(piece, out int value))
            {
                problem = $"\"{piece.Trim()}\" is not a number";
                return false;
            }
            numbers.Add(value);
        }
        return true;
    }
}
