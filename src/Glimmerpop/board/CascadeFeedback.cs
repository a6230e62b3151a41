using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Shell;

namespace Glimmerpop.Board;

/// <summary>
/// What the board gives back as a move runs on: each further cascade of the move sounds its
/// matches a step higher, big blasts (a package, a colour bomb, two special pieces swapped
/// together) shake the board briefly and throw a burst, and so does every cascade from the
/// fourth on. None of it holds play up: the shake moves only the picture of the board, a
/// fraction of a square, for a fraction of a second. With reduced motion there is no shake and
/// no burst; the rising sounds stay.
/// </summary>
public sealed class CascadeFeedback : Behaviour
{
    /// <summary>The cascade from which every further one shakes the board and throws a burst.</summary>
    public const int ShakeFromCascade = 4;
    public const float ShakeSeconds = 0.3f;
    /// <summary>How far a big blast throws the board at first, in world units (a square is about 0.8).</summary>
    public const float BlastShake = 0.14f;
    /// <summary>The shake of the fourth cascade; each further one adds <see cref="CascadeShakeStep"/>.</summary>
    public const float CascadeShake = 0.07f, CascadeShakeStep = 0.025f;
    const int Emitters = 4;

    /// <summary>The object that holds the board's squares and pieces: the one that shakes.</summary>
    public Transform? board;
    /// <summary>The cascade the move has reached: 0 before its first match, then 1, 2, ...</summary>
    public int cascade;

    ParticleBurst[] _bursts = [];
    int _nextBurst;
    // The bursts have their own chance: the board's refills must come out the same with or without them.
    readonly IRandomSource _wobble = new SeededRandom(7);

    float _shakeLeft, _amplitude;
    Vector2 _rest, _offset;
    bool _shaking;

    public bool isShaking => _shaking;
    /// <summary>Particles of the bursts still flying.</summary>
    public int burstParticles => _bursts.Sum(b => b.AliveCount);
    /// <summary>How many shakes and bursts were started (a move with more cascades or blasts starts more).</summary>
    public int shakes { get; private set; }

    public static CascadeFeedback Create(Transform parent, Transform board)
    {
        var go = new GameObject("CascadeFeedback", parent);
        var feedback = go.AddComponent<CascadeFeedback>();
        feedback.board = board;
        feedback._bursts = new ParticleBurst[Emitters];
        for (int i = 0; i < Emitters; i++)
        {
            var burst = new GameObject($"Burst {i}", go.transform).AddComponent<ParticleBurst>();
            burst.size = 0.65f;
            burst.gravity = 3.5f;
            burst.sortingOrder = 12;
            burst.random = feedback._wobble;
            feedback._bursts[i] = burst;
        }
        return feedback;
    }

    /// <summary>A move begins: its first match will be cascade 1.</summary>
    public void StartMove() => cascade = 0;

    /// <summary>The move's next cascade found its matches; from the fourth on the board shakes a little more each time.</summary>
    public void NextCascade(Vector2 boardMiddle)
    {
        cascade++;
        if (cascade < ShakeFromCascade) return;
        float strength = CascadeShake + CascadeShakeStep * (cascade - ShakeFromCascade);
        Shake(strength, boardMiddle, 12 + 2 * (cascade - ShakeFromCascade), Color.white);
    }

    /// <summary>A package, a colour bomb or two special pieces together went off at <paramref name="at"/> (world position).</summary>
    public void BigBlast(Vector2 at) => Shake(BlastShake, at, 18, new Color(1f, 0.9f, 0.75f));

    /// <summary>The match sound of the cascade the move has reached: one step higher for each, up to the highest.</summary>
    public static int SoundStep(int cascade, int steps) => Math.Clamp(cascade - 1, 0, steps - 1);

    void Shake(float strength, Vector2 at, int particles, Color color)
    {
        if (MotionSettings.ReduceMotion) return;
        shakes++;
        var burst = _bursts[_nextBurst++ % _bursts.Length];
        burst.transform.position = at;
        burst.Emit(particles, color, "star", speed: 4f, life: 0.7f);
        if (board is null) return;
        if (!_shaking) _rest = board.position;
        _shaking = true;
        _amplitude = MathF.Max(_amplitude * _shakeLeft / ShakeSeconds, strength);
        _shakeLeft = ShakeSeconds;
    }

    protected override void Update()
    {
        if (!_shaking || board is null) return;
        // Someone else placed the board meanwhile (a new layout): shake about its new place.
        if (board.position != _rest + _offset) _rest = board.position - _offset;
        _shakeLeft -= Time.deltaTime;
        if (_shakeLeft <= 0)
        {
            StopShaking();
            return;
        }
        float k = _shakeLeft / ShakeSeconds;
        float t = (ShakeSeconds - _shakeLeft) * 60f;
        _offset = _amplitude * k * k * new Vector2(MathF.Sin(t * 1.7f), MathF.Cos(t * 2.3f) * 0.6f);
        board.position = _rest + _offset;
    }

    void StopShaking()
    {
        if (board is not null) board.position = _rest;
        _offset = Vector2.Zero;
        _shaking = false;
        _amplitude = 0;
    }

    protected override void OnDisable()
    {
        if (_shaking) StopShaking();
    }
}
