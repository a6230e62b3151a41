using System.Numerics;

namespace Glimmerpop.Platform;

public enum TextAlign { Left, Center, Right }

public enum ShapeKind { Rectangle, RoundedRectangle, Circle, Ring, Line }

/// <summary>
/// Something drawn at its object's place. World renderers are ordered by sorting layer, then
/// order in layer, then tree order; renderers on a canvas are drawn in tree order above the world.
/// Sizes are in world units, or in canvas units for objects on a canvas.
/// </summary>
public abstract class Renderer : Behaviour
{
    public Color color = Color.white;
    public int sortingLayer;
    public int sortingOrder;

    /// <summary>The colour actually drawn: this colour times the alpha of any <see cref="CanvasGroup"/> above.</summary>
    public Color EffectiveColor
    {
        get
        {
            float alpha = color.a;
            for (var t = transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<CanvasGroup>() is { } group) alpha *= group.alpha;
            return color.WithAlpha(alpha);
        }
    }
}

/// <summary>A picture by name (painted by the art module of the desktop), centred on its object.</summary>
public sealed class SpriteRenderer : Renderer
{
    public string sprite = "";
    public Vector2 size = Vector2.One;
    public bool flipX;
    public bool flipY;
}

/// <summary>A plain shape centred on its object.</summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind shape = ShapeKind.Rectangle;
    public Vector2 size = Vector2.One;
    /// <summary>Corner radius of a rounded rectangle; line width of a ring or a line.</summary>
    public float radius = 0.1f;
    /// <summary>For a line: where it ends, relative to its object (it starts at the object).</summary>
    public Vector2 lineEnd;
    public Color outlineColor = Color.clear;
    public float outlineWidth;
}

/// <summary>A line of text centred vertically on its object, aligned horizontally as set.</summary>
public sealed class TextRenderer : Renderer
{
    public string text = "";
    public float fontSize = 40;
    public TextAlign alignment = TextAlign.Center;
    public Color outlineColor = Color.clear;
    public float outlineWidth;
    public bool bold;
    /// <summary>Wrap into lines no wider than this (0: no wrapping).</summary>
    public float maxWidth;
}

/// <summary>Fades everything below it: its alpha multiplies the colours drawn in its subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    /// <summary>When false, pointer presses pass through this subtree.</summary>
    public bool blocksRaycasts = true;
}

/// <summary>
/// The root of a UI layer scaled from the 1920 x 1280 reference layout: the reference rectangle
/// fits the window and the visible area grows in the other direction. Units are reference
/// pixels, origin at the window's centre, y up. Children place themselves by <see cref="Transform.anchor"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1280f;
    /// <summary>
    /// Window pixels per canvas unit at 1280 x 800, the smallest shape the type was set for; a
    /// layout with room to grow on a window whose canvas comes out smaller grows to it.
    /// </summary>
    public const float ReadableScale = 0.625f;

    /// <summary>Canvases are drawn above the world in this order.</summary>
    public int sortingOrder;

    public static float ScaleFor(int screenWidth, int screenHeight) =>
        MathF.Max(1e-6f, MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight));

    public float ScaleFactor => ScaleFor(gameObject.Engine.ScreenWidth, gameObject.Engine.ScreenHeight);

    /// <summary>The visible area in canvas units.</summary>
    public Vector2 VisibleSize => new(gameObject.Engine.ScreenWidth / ScaleFactor, gameObject.Engine.ScreenHeight / ScaleFactor);

    /// <summary>Where the anchor point of the visible area lies, in canvas units from the centre.</summary>
    public Vector2 AnchorOffset(Vector2 anchor) => (anchor - new Vector2(0.5f, 0.5f)) * VisibleSize;

    /// <summary>From canvas units to window pixels (top-left origin, y down).</summary>
    public Vector2 CanvasToScreen(Vector2 p)
    {
        float s = ScaleFactor;
        return new Vector2(gameObject.Engine.ScreenWidth / 2f + p.X * s, gameObject.Engine.ScreenHeight / 2f - p.Y * s);
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = ScaleFactor;
        return new Vector2((screen.X - gameObject.Engine.ScreenWidth / 2f) / s, (gameObject.Engine.ScreenHeight / 2f - screen.Y) / s);
    }

    /// <summary>The frame of an object on this canvas, in canvas units, honouring the anchor of its top ancestor.</summary>
    public Affine FrameOf(Transform t)
    {
        // Walk up to the child of the canvas to find its anchor.
        Transform? top = t;
        while (top is not null && top.parent != transform) top = top.parent;
        var world = transform.LocalToWorld.Inverse() * t.LocalToWorld;
        if (top is null) return world;
        var offset = AnchorOffset(top.anchor);
        return new Affine(world.A, world.B, world.C, world.D, world.Tx + offset.X, world.Ty + offset.Y);
    }
}

/// <summary>The world camera: it looks at its position, showing orthographicSize world units above and below.</summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize = 4f;
    public Color backgroundColor = new(0.1f, 0.1f, 0.2f);

    /// <summary>The first shown camera of the engine being run.</summary>
    public static Camera? main
    {
        get
        {
            var engine = Engine.Current;
            if (engine.MainCamera is { isActiveAndEnabled: true } known) return known;
            return engine.MainCamera = engine.Roots.SelectMany(r => r.GetComponentsInChildren<Camera>()).FirstOrDefault();
        }
    }

    protected override void OnDisable()
    {
        if (gameObject.Engine.MainCamera == this) gameObject.Engine.MainCamera = null;
    }

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit => gameObject.Engine.ScreenHeight / (2f * MathF.Max(1e-6f, orthographicSize));

    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var e = gameObject.Engine;
        var d = world - transform.position;
        float ppu = PixelsPerUnit;
        return new Vector2(e.ScreenWidth / 2f + d.X * ppu, e.ScreenHeight / 2f - d.Y * ppu);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var e = gameObject.Engine;
        float ppu = PixelsPerUnit;
        return transform.position + new Vector2((screen.X - e.ScreenWidth / 2f) / ppu, (e.ScreenHeight / 2f - screen.Y) / ppu);
    }

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => orthographicSize * gameObject.Engine.ScreenWidth / MathF.Max(1, gameObject.Engine.ScreenHeight);
}
