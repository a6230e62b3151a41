using System.Numerics;
using System.Text;
using Glimmerpop.Board;
using Glimmerpop.Level;
using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Audio;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Board;

/// <summary>
/// A level played headless on the virtual clock. A board is given as a text picture, one row a
/// line, cells separated by blanks:
///   R Y P B G O   plain pieces of colours 0..5 (red, yellow, purple, blue, green, orange)
///   Rh Rv Rp      striped horizontal / vertical, package of that colour;  *  colour bomb
///   1 2           ingredients;  ?  whatever piece the refill dealt;  _  a cell left without a piece
///   .  hole   #  solid   X  undestroyable   T  thriving
///   prefixes on a piece cell: k  block layer, d  double block, w  wire (e.g. "kR", "wkG")
/// </summary>
public sealed class BoardFixture
{
    public Engine Engine { get; }
    public LevelManager Session { get; }

    BoardFixture(Engine engine, LevelManager session)
    {
        Engine = engine;
        Session = session;
    }

    /// <summary>The level settings a picture is played with.</summary>
    public sealed record Rules
    {
        public Target Mode { get; init; } = Target.SCORE;
        public LIMIT LimitType { get; init; } = LIMIT.MOVES;
        public int Limit { get; init; } = 20;
        public int Colors { get; init; } = 6;
        public int[] Stars { get; init; } = { 100, 200, 300 };
        public string ExtraLines { get; init; } = "";
        public bool HintSearch { get; init; }
    }

    /// <summary>What the sound players of this thread's game were asked to play.</summary>
    public static RecordingAudioDevice Sounds => (RecordingAudioDevice)SoundDevice.Current;

    /// <summary>Starts a fresh game on this thread (a new engine is a new game), seeded, recording its sounds.</summary>
    public static Engine FreshGame(int seed)
    {
        var engine = new Engine { Random = new SeededRandom(seed) };
        SoundDevice.Current = new RecordingAudioDevice();
        return engine;
    }

    /// <summary>Builds the scene for level files given by name (or the packaged ones) and opens <paramref name="level"/>.</summary>
    /// <param name="device">Runs on the fresh device before the scene is built (stored progress, flags).</param>
    public static BoardFixture OpenLevel(int level, int seed = 1, Func<string, string?>? files = null, bool hintSearch = false, bool waitForPlay = true,
        Action? device = null)
    {
        var engine = FreshGame(seed);
        device?.Invoke();
        if (files is not null) Resources.TextOverride = files;
        SoundBase.Create();
        MusicBase.Create();
        var session = GameSceneBuilder.Build(engine, new GameSceneOptions { Level = level, HintSearch = hintSearch });
        var fixture = new BoardFixture(engine, session);
        if (waitForPlay && !engine.RunUntil(() => session.gameStatus == GameState.Playing && !session.dragBlocked, 60 * 10))
            throw new InvalidOperationException($"level {level} did not start: {session.gameStatus}, {session.loadError}");
        return fixture;
    }

    /// <summary>Opens a board given as a picture (the level files up to <paramref name="level"/> all hold it); the pieces are set as drawn once play has begun.</summary>
    public static BoardFixture FromPicture(string picture, int seed = 1, Rules? rules = null, int level = 1, Action? device = null)
    {
        rules ??= new Rules();
        var rows = ParsePicture(picture);
        string text = LevelText(rows, rules);
        var fixture = OpenLevel(level, seed, name => Enumerable.Range(1, level).Any(n => name == "Levels/" + n) ? text : null, rules.HintSearch, device: device);
        fixture.Apply(rows);
        return fixture;
    }

    static List<string[]> ParsePicture(string picture) =>
        picture.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();

    public static string LevelText(List<string[]> rows, Rules rules)
    {
        var sb = new StringBuilder();
        sb.Append($"MODE {(int)rules.Mode}\nSIZE {rows[0].Length}/{rows.Count}\nLIMIT {(int)rules.LimitType}/{rules.Limit}\n");
        sb.Append($"COLOR LIMIT {rules.Colors}\nSTARS {rules.Stars[0]}/{rules.Stars[1]}/{rules.Stars[2]}\n");
        if (rules.ExtraLines.Length > 0) sb.Append(rules.ExtraLines.TrimEnd('\n')).Append('\n');
        foreach (var row in rows) sb.Append(string.Join(' ', row.Select(CellCode))).Append('\n');
        return sb.ToString();
    }

    static string CellCode(string token)
    {
        char block = token switch
        {
            "." => '0',
            _ when token.StartsWith('d') || token.StartsWith("wd") => '5',
            _ when token.StartsWith('k') || token.StartsWith("wk") => '2',
            _ => '1',
        };
        char obstacle = token switch
        {
            "#" => '4',
            "X" => '6',
            "T" => '7',
            _ when token.StartsWith('w') => '3',
            _ => '0',
        };
        return $"{block}{obstacle}";
    }

    const string Colours = BoardPicture.Colours;

    void Apply(List<string[]> rows)
    {
        for (int row = 0; row < rows.Count; row++)
            for (int col = 0; col < rows[row].Length; col++)
            {
                var square = Square(col, row);
                string piece = rows[row][col].TrimStart('k', 'd', 'w');
                if (piece is "?" or "." or "#" or "X" or "T" || piece.Length == 0) continue;
                if (piece == "_")
                {
                    if (square.item is { } extra) GameObject.DestroyImmediate(extra.gameObject);
                    square.item = null;
                    continue;
                }
                var item = square.item ?? throw new InvalidOperationException($"no piece at ({col}, {row})");
                var (color, type) = Decode(piece);
                item.SetLook(color, type);
            }
    }

    static (int color, ItemsTypes type) Decode(string piece) => piece switch
    {
        "*" => (Item.BombColor, ItemsTypes.BOMB),
        "1" => (Item.IngredientColorBase + 1, ItemsTypes.INGREDIENT),
        "2" => (Item.IngredientColorBase + 2, ItemsTypes.INGREDIENT),
        _ => (Colours.IndexOf(piece[0]), piece.Length > 1
            ? piece[1] switch
            {
                'h' => ItemsTypes.HORIZONTAL_STRIPPED,
                'v' => ItemsTypes.VERTICAL_STRIPPED,
                'p' => ItemsTypes.PACKAGE,
                _ => throw new ArgumentException($"unknown piece \"{piece}\""),
            }
            : ItemsTypes.NONE),
    };

    public Square Square(int col, int row) => Session.GetSquare(col, row) ?? throw new ArgumentException($"no square ({col}, {row})");

    public Item? Piece(int col, int row) => Square(col, row).item;

    /// <summary>Drags the piece at (col, row) one square along (dc, dr) with the pointer, then lets the board settle.</summary>
    public void Swap(int col, int row, int dc, int dr, bool settle = true)
    {
        var drag = Engine.Routines.Start(PointerDrag.Drag(Square(col, row), Square(col + dc, row + dr)));
        Engine.RunUntil(() => !drag.IsRunning, 60);
        if (settle) RunUntilStable();
    }

    /// <summary>At rest: nothing moving, nothing on its way out, no collected copy still flying to its counter.</summary>
    public bool IsStable =>
        !Session.dragBlocked && !Session.ingredientFly && Session.IsAllItemsFallDown() &&
        !Session.AllPieces().Any(p => p.destroying || p.gameObject.IsDestroying);

    /// <summary>Runs frames until the board has been at rest for a few frames.</summary>
    public void RunUntilStable(float maxSeconds = 60)
    {
        int quiet = 0;
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames && quiet < 5; i++)
        {
            Engine.StepFrame();
            quiet = IsStable ? quiet + 1 : 0;
        }
        if (quiet < 5) throw new TimeoutException("the board did not come to rest");
    }

    /// <summary>The board as a picture in the same codes (pieces only: layers are read through <see cref="Square"/>).</summary>
    public string Picture() => BoardPicture.Of(Session);

    /// <summary>The pieces of the board, for counting colours and kinds.</summary>
    public List<Item> Pieces => Session.GetItems().Where(i => i is not null).Select(i => i!).ToList();

    public Vector2 ScreenOf(int col, int row) => Camera.main!.WorldToScreenPoint(Square(col, row).transform.position);
}
