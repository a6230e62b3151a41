using System.Numerics;

namespace Glimmerpop.Platform;

/// <summary>An area that the pointer can hit, on its object's place.</summary>
public abstract class Collider : Behaviour
{
    public Vector2 offset;

    /// <summary>Whether a point in the object's own (local) units lies inside.</summary>
    public abstract bool ContainsLocal(Vector2 local);
}

public sealed class BoxCollider : Collider
{
    public Vector2 size = Vector2.One;

    public override bool ContainsLocal(Vector2 p)
    {
        var d = p - offset;
        return MathF.Abs(d.X) <= size.X / 2 && MathF.Abs(d.Y) <= size.Y / 2;
    }
}

public sealed class CircleCollider : Collider
{
    public float radius = 0.5f;

    public override bool ContainsLocal(Vector2 p) => Vector2.DistanceSquared(p, offset) <= radius * radius;
}

/// <summary>Pointer picking: which collider is on top at a point.</summary>
public static class Physics2D
{
    /// <summary>
    /// The topmost shown collider at a world point: highest sorting layer and order of a renderer
    /// on the same object, then the later one in the tree. Colliders on canvases are not considered.
    /// </summary>
    public static Collider? OverlapPoint(Vector2 world) => OverlapPoint(Engine.Current, world);

    public static Collider? OverlapPoint(Engine engine, Vector2 world)
    {
        Collider? best = null;
        (int layer, int order, int index) bestKey = (int.MinValue, int.MinValue, int.MinValue);
        int index = 0;
        var colliders = ColliderScratch;
        foreach (var root in engine.Roots)
        {
            if (!root.activeInHierarchy || root.GetComponent<Canvas>() is not null) continue;
            colliders.Clear();
            root.GetComponentsInChildren(colliders);
            foreach (var c in colliders)
            {
                index++;
                if (!c.enabled) continue;
                var local = c.transform.LocalToWorld.Inverse().Apply(world);
                if (!c.ContainsLocal(local)) continue;
                var r = c.GetComponent<Renderer>();
                var key = (r?.sortingLayer ?? 0, r?.sortingOrder ?? 0, index);
                if (key.CompareTo(bestKey) > 0) { best = c; bestKey = key; }
            }
        }
        colliders.Clear();
        return best;
    }

    /// <summary>
    /// The topmost collider at a window point: the last one drawn on the top canvas, else the world's.
    /// A collider is skipped under a <see cref="CanvasGroup"/> that lets presses through, and where
    /// a <see cref="RectMask"/> above it clips the point away.
    /// </summary>
    public static Collider? PickScreen(Engine engine, Vector2 screen)
    {
        // A screen may keep its canvas below its root (the board screen does), so every shown canvas counts.
        // The UI asks every frame, so the lists are kept and reused rather than made anew.
        var canvases = CanvasScratch;
        canvases.Clear();
        foreach (var root in engine.Roots)
            if (root.activeInHierarchy) root.GetComponentsInChildren(canvases);
        canvases.RemoveAll(c => !c.enabled);
        // Highest sorting order first; among equals, the earlier in the tree first (a stable sort).
        for (int i = 1; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].sortingOrder < canvas.sortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = canvas;
        }
        Collider? hit = null;
        var colliders = ColliderScratch;
        foreach (var canvas in canvases)
        {
            var p = canvas.ScreenToCanvas(screen);
            colliders.Clear();
            canvas.gameObject.GetComponentsInChildren(colliders);
            foreach (var c in colliders)
            {
                if (!c.enabled || !RaycastsAllowed(c.transform)) continue;
                var local = canvas.FrameOf(c.transform).Inverse().Apply(p);
                if (!c.ContainsLocal(local) || RectMask.ClipsAway(canvas, c.transform, p)) continue;
                hit = c; // later in the tree is drawn on top
            }
            if (hit is not null) break;
        }
        colliders.Clear();
        canvases.Clear();
        if (hit is not null) return hit;
        var camera = Camera.main;
        return camera is null ? null : OverlapPoint(engine, camera.ScreenToWorldPoint(screen));
    }

    [ThreadStatic] static List<Canvas>? _canvasScratch;
    [ThreadStatic] static List<Collider>? _colliderScratch;
    static List<Canvas> CanvasScratch => _canvasScratch ??= new();
    static List<Collider> ColliderScratch => _colliderScratch ??= new();

    static bool RaycastsAllowed(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<CanvasGroup>() is { blocksRaycasts: false }) return false;
        return true;
    }
}
