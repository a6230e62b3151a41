using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// Grows a popup's card on windows whose canvas comes out small. The canvas fits its 1920-unit
/// width into a narrow window, so on a tall one (720 x 1000) a card drawn at canvas size would
/// shrink its type to 10-15 px while the window has room to spare above and below. The card is
/// grown until it is drawn as large as at 1280 x 800, as far as the window's width and height
/// allow; it is never shrunk. The growth is the card's <see cref="Transform.layoutScale"/>, so the
/// popup's opening and closing animations still scale it from nothing to its full size.
/// </summary>
public sealed class PopupFit : Behaviour
{
    /// <summary>The share of the window's width and height a grown card may take, its ribbon, shadow and close button with it.</summary>
    public const float MostOfWindow = 0.97f;
    /// <summary>What stands beyond the card's edge: the ribbon above it, the shadow below, a close button at a corner.</summary>
    public static readonly Vector2 Overhang = new(40, 150);

    BoxCollider? _card;

    protected override void Update() => Fit();

    protected override void OnEnable() => Fit();

    void Fit()
    {
        // Looked up once it is there (a builder may add it after this): the card stays for the popup's life,
        // and this runs every frame.
        _card ??= transform.Find("Panel")?.gameObject.GetComponent<BoxCollider>();
        if (_card is null || UIGeometry.CanvasOf(transform) is not { } canvas) return;
        float grow = Growth(canvas.ScaleFactor, canvas.VisibleSize, _card.size);
        transform.layoutScale = new Vector2(grow, grow);
    }

    /// <summary>How much a card of <paramref name="cardSize"/> grows on a canvas drawn at <paramref name="canvasScale"/> that shows <paramref name="visible"/> units.</summary>
    public static float Growth(float canvasScale, Vector2 visible, Vector2 cardSize)
    {
        float wanted = Canvas.ReadableScale / canvasScale;
        var room = visible * MostOfWindow / (cardSize + Overhang);
        return MathF.Max(1, MathF.Min(wanted, MathF.Min(room.X, room.Y)));
    }
}
