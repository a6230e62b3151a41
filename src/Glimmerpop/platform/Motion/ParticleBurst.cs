using System.Numerics;

namespace Glimmerpop.Platform.Motion;

/// <summary>
/// A burst of little sprites that fly out from the object's centre, fall, shrink and fade. The
/// sprites are child objects kept in a pool: a finished one is hidden and reused by the next burst.
/// Directions are spread evenly around the circle with a random wobble (from
/// <see cref="GameRandom"/>, or from <see cref="random"/> when one is given), and each speed
/// varies by up to <see cref="speedSpread"/>.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    struct Particle
    {
        public GameObject Object;
        public SpriteRenderer Renderer;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public Color Color;
    }

    List<Particle> _live = new();
    Stack<(GameObject obj, SpriteRenderer renderer)> _pool = new();

    /// <summary>Downward pull, in units per second squared (world units, or canvas units on a canvas).</summary>
    public float gravity = 6f;
    /// <summary>How much each particle's speed may differ from the given speed, as a fraction.</summary>
    public float speedSpread = 0.35f;
    /// <summary>Size of a particle at its birth; it shrinks to nothing over its life.</summary>
    public float size = 0.3f;
    public int sortingLayer;
    public int sortingOrder = 10;
    /// <summary>
    /// The chance of the wobble, when it must not be the game's: a burst that is only there to be
    /// seen takes nothing from the stream the board's refills come from.
    /// </summary>
    public IRandomSource? random;

    /// <summary>Particles still flying.</summary>
    public int AliveCount => _live.Count;
    /// <summary>Hidden particle objects waiting to be reused.</summary>
    public int PooledCount => _pool.Count;

    protected override void Awake()
    {
        // A clone of a burst starts with its own, empty, pool.
        _live = new();
        _pool = new();
    }

    /// <summary>Sends <paramref name="count"/> particles flying out at about <paramref name="speed"/> units per second.</summary>
    public void Emit(int count, Color color, string sprite = "particle", float speed = 3, float life = 0.6f)
    {
        if (count <= 0 || life <= 0) return;
        float sector = 2f * MathF.PI / count;
        for (int i = 0; i < count; i++)
        {
            float angle = sector * (i + Wobble(-0.5f, 0.5f));
            float v = speed * (1f + Wobble(-speedSpread, speedSpread));
            var (obj, renderer) = Take();
            renderer.sprite = sprite;
            renderer.color = color;
            renderer.size = new Vector2(size, size);
            renderer.sortingLayer = sortingLayer;
            renderer.sortingOrder = sortingOrder;
            obj.transform.localPosition = Vector2.Zero;
            obj.transform.localScale = Vector2.One;
            obj.SetActive(true);
            _live.Add(new Particle
            {
                Object = obj,
                Renderer = renderer,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * v,
                Life = life,
                Color = color,
            });
        }
    }

    float Wobble(float min, float max) => random?.Range(min, max) ?? GameRandom.Range(min, max);

    protected override void Update()
    {
        float dt = gameObject.Engine.Clock.DeltaTime;
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                Recycle(p);
                _live.RemoveAt(i);
                continue;
            }
            p.Velocity.Y -= gravity * dt;
            var t = p.Object.transform;
            t.localPosition += p.Velocity * dt;
            float remaining = 1f - p.Age / p.Life;
            p.Renderer.size = new Vector2(size * remaining, size * remaining);
            p.Renderer.color = p.Color.WithAlpha(p.Color.a * remaining);
            _live[i] = p;
        }
    }

    protected override void OnDisable()
    {
        foreach (var p in _live) Recycle(p);
        _live.Clear();
    }

    (GameObject, SpriteRenderer) Take()
    {
        while (_pool.Count > 0)
        {
            var pooled = _pool.Pop();
            if (pooled.obj.IsAlive) return pooled;
        }
        var obj = new GameObject("particle", transform);
        return (obj, obj.AddComponent<SpriteRenderer>());
    }

    void Recycle(Particle p)
    {
        if (!p.Object.IsAlive) return;
        p.Object.SetActive(false);
        _pool.Push((p.Object, p.Renderer));
    }
}
