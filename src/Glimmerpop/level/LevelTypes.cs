using Glimmerpop.Board;
using Glimmerpop.Platform;

namespace Glimmerpop.Level;

/// <summary>What the player must achieve in a level (level file codes).</summary>
public enum Target { SCORE = 0, COLLECT = 1, INGREDIENT = 2, BLOCKS = 3, COMPETITION = 4 }

/// <summary>What the limit counts (level file codes).</summary>
public enum LIMIT { MOVES = 0, TIME = 1, COMPETITION = 2 }

/// <summary>Ingredient kinds; kind k is the piece whose colour is 1000 + k.</summary>
public enum Ingredients { None = 0, Ingredient1 = 1, Ingredient2 = 2 }

/// <summary>Colours to collect; value k names colour index k - 1.</summary>
public enum CollectItems { None = 0, Item1 = 1, Item2 = 2, Item3 = 3, Item4 = 4, Item5 = 5, Item6 = 6 }

public enum GameMode { Single = 0, Competition = 1 }

/// <summary>The play state of a level session.</summary>
public enum GameState
{
    Map = 0,
    PrepareGame = 1,
    Playing = 2,
    Highscore = 3,
    GameOver = 4,
    Pause = 5,
    PreWinAnimations = 6,
    Win = 7,
    WaitForPopup = 8,
    WaitAfterClose = 9,
    BlockedGame = 10,
    Tutorial = 11,
    PreTutorial = 12,
    WaitForPotion = 13,
    PreFailed = 14,
    RegenLevel = 15,
}

/// <summary>One cell of a level file's table: its kind and the obstacle on it.</summary>
public sealed class SquareBlocks
{
    public SquareTypes block = SquareTypes.EMPTY;
    public SquareTypes obstacle = SquareTypes.NONE;
}

/// <summary>A look of the board's cells: the two chessboard pictures and the colours that go with them.</summary>
public sealed class SquareSprite
{
    public string sprite1 = "";
    public string sprite2 = "";
    public Color colorOutline = Color.white;
    public Color cloudBgColor = Color.white;
}
