using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// Grows a control anchored to the window's edge on a portrait window, where the canvas fits its
/// 1920-unit width and would draw it small though the window has height to spare: towards its size
/// at 1280 x 800, at most <see cref="most"/> times. Its distance from its anchor grows with it, so
/// controls along one edge keep their order and their room between them.
/// </summary>
public sealed class PortraitGrowth : Behaviour
{
    /// <summary>The most the control may grow; its builder knows how much room its neighbours leave.</summary>
    public float most = 1;

    Vector2 _rest;
    float _grown = 1;

    protected override void Awake() => _rest = transform.localPosition;

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    void Fit()
    {
        if (UIGeometry.CanvasOf(transform) is not { } canvas) return;
        float grow = Growth(canvas.ScaleFactor, canvas.VisibleSize, most);
        if (grow == _grown) return;
        _grown = grow;
        transform.layoutScale = new Vector2(grow, grow);
        transform.localPosition = _rest * grow;
    }

    /// <summary>How much a control grows on a canvas drawn at <paramref name="canvasScale"/> that shows <paramref name="visible"/> units.</summary>
    public static float Growth(float canvasScale, Vector2 visible, float most) =>
        visible.Y > visible.X ? Math.Clamp(Canvas.ReadableScale / canvasScale, 1, MathF.Max(1, most)) : 1;
}
