using System.Numerics;
using Glimmerpop.Platform;
using Raylib_cs;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>
/// Draws the screen tree each frame: first the world through the main camera, ordered by sorting
/// layer, order in layer and tree order; then each canvas (by its sorting order) in tree order on top.
/// The lists are kept between frames so drawing allocates nothing in the steady state.
/// </summary>
public sealed class TreeRenderer
{
    static readonly Platform.Color NoCameraBackground = new(0.08f, 0.06f, 0.12f);

    readonly record struct Entry<T>(T Item, int TreeOrder);

    static readonly Comparison<Entry<Renderer>> WorldOrder = (x, y) =>
    {
        int c = x.Item.sortingLayer.CompareTo(y.Item.sortingLayer);
        if (c == 0) c = x.Item.sortingOrder.CompareTo(y.Item.sortingOrder);
        return c != 0 ? c : x.TreeOrder.CompareTo(y.TreeOrder);
    };

    static readonly Comparison<Entry<Canvas>> CanvasOrder = (x, y) =>
    {
        int c = x.Item.sortingOrder.CompareTo(y.Item.sortingOrder);
        return c != 0 ? c : x.TreeOrder.CompareTo(y.TreeOrder);
    };

    readonly Engine _engine;
    readonly TextureStore _textures;
    readonly SpriteDrawer _sprites;
    readonly ShapeDrawer _shapes = new();
    readonly TextDrawer _texts;
    readonly List<Entry<Renderer>> _world = new();
    readonly List<Entry<Canvas>> _canvases = new();
    readonly List<Rect> _clips = new();
    readonly HashSet<Renderer> _faulty = new();
    int _treeOrder;

    public TreeRenderer(Engine engine, TextureStore textures, FontSet fonts)
    {
        _engine = engine;
        _textures = textures;
        _sprites = new SpriteDrawer(textures);
        _texts = new TextDrawer(fonts);
    }

    public void Draw()
    {
        var center = new Vector2(_engine.ScreenWidth / 2f, _engine.ScreenHeight / 2f);
        _textures.BeginFrame();
        _sprites.Screen = new Vector2(_engine.ScreenWidth, _engine.ScreenHeight);
        var camera = Camera.main;
        Raylib.ClearBackground((camera?.backgroundColor ?? NoCameraBackground).ToRaylib());

        _world.Clear();
        _canvases.Clear();
        _treeOrder = 0;
        var roots = _engine.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);

        if (camera is not null)
        {
            _world.Sort(WorldOrder);
            var view = new View(center, camera.transform.position, camera.PixelsPerUnit);
            foreach (var entry in _world) DrawOne(entry.Item, view, entry.Item.transform.LocalToWorld);
        }

        _canvases.Sort(CanvasOrder);
        foreach (var entry in _canvases)
        {
            var canvas = entry.Item;
            DrawCanvasSubtree(canvas, canvas.gameObject, new View(center, Vector2.Zero, canvas.ScaleFactor));
        }
    }

    /// <summary>Gathers the world's renderers in tree order; a canvas takes its subtree out of the world.</summary>
    void Collect(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        if (go.GetComponent<Canvas>() is { enabled: true } canvas)
        {
            _canvases.Add(new Entry<Canvas>(canvas, _treeOrder++));
            return;
        }
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Renderer { enabled: true } renderer) _world.Add(new Entry<Renderer>(renderer, _treeOrder++));
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject);
    }

    void DrawCanvasSubtree(Canvas canvas, GameObject go, in View view)
    {
        if (!go.activeInHierarchy) return;
        // A mask clips its object and everything below it; raylib's scissor box does not nest, so
        // the boxes in force are kept on a stack and intersected.
        bool clipped = go.GetComponent<RectMask>() is { enabled: true } mask && PushClip(mask.ScreenRect(canvas));
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Renderer { enabled: true } renderer) DrawOne(renderer, view, canvas.FrameOf(go.transform));
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) DrawCanvasSubtree(canvas, children[i].gameObject, view);
        if (clipped) PopClip();
    }

    bool PushClip(Rect box)
    {
        if (_clips.Count > 0) box = _clips[^1].Intersect(box);
        _clips.Add(box);
        ApplyClip(box);
        return true;
    }

    void PopClip()
    {
        Raylib.EndScissorMode();
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0) ApplyClip(_clips[^1]);
    }

    static void ApplyClip(Rect box)
    {
        Raylib.EndScissorMode();
        int x = (int)MathF.Floor(box.xMin), y = (int)MathF.Floor(box.yMin);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(box.xMax) - x), Math.Max(0, (int)MathF.Ceiling(box.yMax) - y));
    }

    void DrawOne(Renderer renderer, in View view, in Affine frame)
    {
        try
        {
            var place = view.Place(frame);
            switch (renderer)
            {
                case SpriteRenderer sprite:
                    _sprites.Draw(sprite, place);
                    break;
                case ShapeRenderer shape:
                    _shapes.Draw(shape, view, frame, place);
                    break;
                case TextRenderer text:
                    _texts.Draw(text, place);
                    break;
            }
        }
        catch (Exception e)
        {
            // Said once per renderer: a broken one must not flood the log at sixty lines a second.
            if (_faulty.Add(renderer)) Log.Error($"drawing {renderer} failed: {e}");
        }
    }
}
