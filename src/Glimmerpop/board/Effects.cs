using System.Collections;
using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;

namespace Glimmerpop.Board;

/// <summary>Small timed helpers that need no behaviour of their own.</summary>
public static class Later
{
    /// <summary>Destroys the object after <paramref name="seconds"/> of game time.</summary>
    public static void Destroy(GameObject gameObject, float seconds) =>
        Engine.Current.Routines.Start(DestroyAfter(gameObject, seconds));

    static IEnumerator DestroyAfter(GameObject gameObject, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        GameObject.Destroy(gameObject);
    }
}

/// <summary>Marks an object as belonging to a pool.</summary>
public sealed class PooledObject : Behaviour
{
    public ObjectPool? pool;
}

/// <summary>A pool of reusable effect objects, copies of one template kept under the pool's object.</summary>
public sealed class ObjectPool : Behaviour
{
    public GameObject template = null!;
    public int initialSize = 4;
    public readonly Stack<GameObject> instances = new();

    protected override void Start()
    {
        for (int i = instances.Count; i < initialSize; i++) ReturnObject(CreateInstance());
    }

    GameObject CreateInstance()
    {
        var copy = GameObject.Instantiate(template, transform);
        (copy.GetComponent<PooledObject>() ?? copy.AddComponent<PooledObject>()).pool = this;
        return copy;
    }

    public GameObject GetObject()
    {
        var obj = instances.Count > 0 ? instances.Pop() : CreateInstance();
        obj.SetActive(true);
        return obj;
    }

    public void ReturnObject(GameObject obj)
    {
        obj.SetActive(false);
        if (!instances.Contains(obj)) instances.Push(obj);
    }

    /// <summary>Takes back every instance that is out.</summary>
    public void Reset()
    {
        foreach (var child in transform.children.ToArray())
            if (child.gameObject.activeSelf && child.gameObject.GetComponent<PooledObject>() is not null) ReturnObject(child.gameObject);
    }
}

/// <summary>Returns its object to its pool a fixed time after it was taken out.</summary>
public sealed class AutoKillPooled : Behaviour
{
    public float time = 1f;
    public PooledObject? pooledObject;
    public float accTime;

    protected override void OnEnable() => accTime = 0;

    protected override void Update()
    {
        accTime += Time.deltaTime;
        if (accTime < time) return;
        pooledObject ??= GetComponent<PooledObject>();
        if (pooledObject?.pool is { } pool) pool.ReturnObject(gameObject);
        else gameObject.SetActive(false);
    }
}

/// <summary>The pools of the board's effects: one explosion per piece colour and the spawn of a thriving obstacle.</summary>
public sealed class FxPool : Behaviour
{
    public ObjectPool? redGlimmerpopExplosion, yellowGlimmerpopExplosion, purpleGlimmerpopExplosion,
        blueGlimmerpopExplosion, greenGlimmerpopExplosion, orangeGlimmerpopExplosion, spawnParticles;
    public List<ObjectPool> glimmerpopExplosions = new();

    protected override void Awake()
    {
        glimmerpopExplosions.Clear();
        foreach (var pool in new[] { redGlimmerpopExplosion, yellowGlimmerpopExplosion, purpleGlimmerpopExplosion,
                     blueGlimmerpopExplosion, greenGlimmerpopExplosion, orangeGlimmerpopExplosion })
            if (pool is not null) glimmerpopExplosions.Add(pool);
    }

    /// <summary>The explosion pool of a colour index; none for colours without one (bombs, ingredients).</summary>
    public ObjectPool? GetGlimmerpopExplosionPool(int color) =>
        color >= 0 && color < glimmerpopExplosions.Count ? glimmerpopExplosions[color] : null;

    public void ResetAll()
    {
        foreach (var pool in GetComponentsInChildren<ObjectPool>(includeInactive: true)) pool.Reset();
    }
}

/// <summary>
/// The burst of a destroyed piece, shown each time the object is shown (pooled effects are shown
/// when taken out): particles in shades between two colours and a quick pop of light.
/// </summary>
public sealed class PieceExplosion : Behaviour
{
    public int count = 10;
    public Color minColor = Color.white;
    public Color maxColor = Color.white;
    public string sprite = "particle";
    public float speed = 3f;
    public float life = 0.6f;
    public float size = 0.35f;

    ParticleBurst? _burst;
    SpriteRenderer? _pop;

    protected override void OnEnable()
    {
        if (_burst is null)
        {
            _burst = new GameObject("Particles", transform).AddComponent<ParticleBurst>();
            _burst.sortingOrder = 6;
            _burst.gravity = 5f;
            _pop = new GameObject("Pop", transform).AddComponent<SpriteRenderer>();
            _pop.sprite = "glow";
            _pop.sortingOrder = 5;
        }
        _burst.size = size;
        // Three shades, each a third of the particles.
        for (int shade = 0; shade < 3; shade++)
            _burst.Emit(Math.Max(1, count / 3), Color.Lerp(minColor, maxColor, shade / 2f), sprite, speed, life);
        var pop = _pop!;
        DOTween.Kill(pop);
        pop.color = Color.Lerp(maxColor, Color.white, 0.5f).WithAlpha(0.8f);
        pop.size = new Vector2(0.5f, 0.5f);
        DOTween.To(() => pop.size.X, v => pop.size = new Vector2(v, v), 1.3f, 0.22f).SetEase(Ease.OutQuad).SetTarget(pop);
        pop.DOFade(0, 0.22f).SetEase(Ease.InQuad);
    }
}

/// <summary>A destroyed obstacle layer tumbles off the board and is removed.</summary>
public sealed class FlyingLayer : Behaviour
{
    Vector2 _velocity;
    float _spin;

    public static void Launch(GameObject layer)
    {
        // A push of random strength, sideways at random and always upwards, then gravity.
        float side = GameRandom.Range(-1f, 1f);
        float k1 = GameRandom.Range(30, 200), k2 = GameRandom.Range(100, 150);
        var fly = layer.AddComponent<FlyingLayer>();
        fly._velocity = new Vector2(side * k1, k2) / 25f;
        fly._spin = GameRandom.Range(-360f, 360f);
        if (layer.GetComponent<SpriteRenderer>() is { } image) image.sortingOrder = 4;
        Later.Destroy(layer, 1.5f);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _velocity.Y -= 20f * dt;
        transform.localPosition += _velocity * dt;
        transform.localRotation += _spin * dt;
    }
}

/// <summary>
/// The piece's animations, played on its picture child by trigger: "appear", "destroy", "stop"
/// (the squash of a landing), "disAppear", "tip". Their ends call back into the piece.
/// </summary>
public sealed class PieceAnimator : Behaviour
{
    public const float AppearSeconds = 0.2f;
    public const float DestroySeconds = 0.25f;

    public Item item = null!;
    public Transform picture = null!;
    public string CurrentState { get; private set; } = "";
    readonly Dictionary<string, bool> _flags = new();
    Routine? _playing;

    protected override void Start()
    {
        if (CurrentState == "") SetTrigger("appear");
    }

    public void SetBool(string name, bool value) => _flags[name] = value;

    public bool GetBool(string name) => _flags.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name)
    {
        if (!gameObject.activeInHierarchy) return;
        // Nothing interrupts the destruction.
        if (CurrentState == "destroy" && _playing is { IsRunning: true }) return;
        IEnumerator? clip = name switch
        {
            "appear" => Appear(),
            "destroy" => Destroy(),
            "stop" => Land(),
            "disAppear" => Fade(),
            "tip" => Tip(),
            _ => null,
        };
        if (clip is null) return;
        // An appearance cut short still counts as over, so nothing waits for it forever.
        if (CurrentState == "appear" && _playing is { IsRunning: true } && !item.appeared) item.SetAppeared();
        _playing?.Stop();
        CurrentState = name;
        _playing = StartCoroutine(clip);
    }

    IEnumerator Over(float seconds, Action<float> apply)
    {
        float start = Time.time;
        while (true)
        {
            float t = Math.Clamp((Time.time - start) / seconds, 0, 1);
            apply(t);
            if (t >= 1) yield break;
            yield return null;
        }
    }

    IEnumerator Appear()
    {
        yield return Over(AppearSeconds, t =>
        {
            // Grows past its size and settles back.
            float s = t < 0.7f ? t / 0.7f * 1.15f : 1.15f - (t - 0.7f) / 0.3f * 0.15f;
            picture.localScale = new Vector2(s, s);
        });
        CurrentState = "idle";
        item.SetAppeared();
    }

    IEnumerator Destroy()
    {
        var image = picture.gameObject.GetComponent<SpriteRenderer>();
        yield return Over(DestroySeconds, t =>
        {
            float s = 1 + 0.4f * t;
            picture.localScale = new Vector2(s, s);
            if (image is not null) image.color = image.color.WithAlpha(1 - t);
        });
        item.SetAnimationDestroyingFinished();
    }

    IEnumerator Land()
    {
        yield return Over(0.15f, t =>
        {
            float squash = 0.18f * MathF.Sin(t * MathF.PI);
            picture.localScale = new Vector2(1 + squash, 1 - squash);
        });
        CurrentState = "idle";
    }

    IEnumerator Fade()
    {
        var image = picture.gameObject.GetComponent<SpriteRenderer>();
        yield return Over(1f, t =>
        {
            if (image is not null) image.color = image.color.WithAlpha(1 - t);
            picture.localScale = new Vector2(1 - 0.5f * t, 1 - 0.5f * t);
        });
    }

    IEnumerator Tip()
    {
        yield return Over(0.5f, t =>
        {
            float s = 1 + 0.2f * MathF.Sin(t * MathF.PI * 2);
            picture.localScale = new Vector2(s, s);
        });
        CurrentState = "idle";
    }
}
