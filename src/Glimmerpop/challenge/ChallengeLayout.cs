using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Challenge;

/// <summary>
/// Places the challenge screen's two cards for the window's shape: side by side, or on a window
/// tall enough to hold them one above the other, the season's card over the prizes', both grown
/// as far as the window allows towards their size at 1280 x 800. Side by side on a portrait
/// window, they would be drawn at the canvas's width and their small print at 12-14 px.
/// The layout follows the window when it changes shape.
/// </summary>
public sealed class ChallengeLayout : Behaviour
{
    /// <summary>The band along the top the back button and the gem counter keep.</summary>
    const float TopBand = 240;
    /// <summary>The room under the stacked cards, their shadow included.</summary>
    const float BottomMargin = 60;
    /// <summary>The room between stacked cards, their ribbons included.</summary>
    const float Gap = 90;
    /// <summary>The share of the window's width a stacked card may take.</summary>
    const float MostOfWidth = 0.96f;

    public Transform seasonCard = null!;
    public Transform prizeCard = null!;
    public Vector2 seasonAt, prizeAt;

    /// <summary>Whether the last layout put the cards one above the other.</summary>
    public bool stacked { get; private set; }
    Vector2 _laidOutFor;

    protected override void Update()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas is null || canvas.VisibleSize == _laidOutFor) return;
        _laidOutFor = canvas.VisibleSize;
        LayOut(canvas.ScaleFactor, canvas.VisibleSize);
    }

    void LayOut(float canvasScale, Vector2 visible)
    {
        var stack = Stacked(canvasScale, visible);
        stacked = stack is not null;
        if (stack is not { } grow)
        {
            Place(seasonCard, seasonAt, 1);
            Place(prizeCard, prizeAt, 1);
            return;
        }
        float season = ChallengeSceneBuilder.SeasonCardSize.Y * grow, prizes = ChallengeSceneBuilder.PrizeCardSize.Y * grow;
        // The pair stands in the middle of the room between the top band and the bottom margin.
        float top = (BottomMargin - TopBand) / 2 + (season + Gap * grow + prizes) / 2;
        Place(seasonCard, new Vector2(0, top - season / 2), grow);
        Place(prizeCard, new Vector2(0, top - season - Gap * grow - prizes / 2), grow);
    }

    /// <summary>
    /// How much stacked cards grow on a canvas drawn at <paramref name="canvasScale"/> showing
    /// <paramref name="visible"/> units; null where they do not fit one above the other.
    /// </summary>
    public static float? Stacked(float canvasScale, Vector2 visible)
    {
        var season = ChallengeSceneBuilder.SeasonCardSize;
        var prizes = ChallengeSceneBuilder.PrizeCardSize;
        float byHeight = (visible.Y - TopBand - BottomMargin) / (season.Y + Gap + prizes.Y);
        if (byHeight < 1) return null;
        float byWidth = visible.X * MostOfWidth / MathF.Max(season.X, prizes.X);
        return MathF.Max(1, MathF.Min(Canvas.ReadableScale / canvasScale, MathF.Min(byHeight, byWidth)));
    }

    static void Place(Transform card, Vector2 at, float grow)
    {
        card.localPosition = at;
        card.layoutScale = new Vector2(grow, grow);
    }
}
