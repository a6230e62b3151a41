using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;

namespace Glimmerpop.Bench.Cases;

/// <summary>
/// The cost of one runtime frame on a busy screen: 2,000 shown objects, each with a per-frame
/// behaviour that moves it, a routine waking ten times a second, and a looping yoyo tween.
/// Headless (no drawing), so it measures the engine and nothing of the window.
/// </summary>
public sealed class BusyScreenFrame : IBenchmarkCase
{
    const int ObjectCount = 2_000;
    const double TargetMs = 1.0;

    public string Name => "frame";
    public string Description => $"Engine.StepFrame with {ObjectCount:N0} objects, each with an update, a routine and a tween";
    public bool OneCore => true;

    public void Run(TextWriter output)
    {
        var engine = new Engine();
        int errors = 0;
        void CountErrors(LogLevel level, string _) { if (level == LogLevel.Error) errors++; }
        Log.Written += CountErrors;
        try
        {
            var root = new GameObject("Board");
            for (int i = 0; i < ObjectCount; i++)
            {
                var piece = new GameObject($"Piece{i}", root.transform);
                piece.transform.localPosition = new Vector2(i % 50, i / 50);
                piece.AddComponent<Drifter>();
                piece.transform.DOLocalMove(piece.transform.localPosition + new Vector2(0.5f, 0.25f), 0.4f + i % 7 * 0.1f)
                    .SetLoops(-1, LoopType.Yoyo);
            }

            var figures = FrameTimer.Measure(engine.StepFrame, warmup: 600, frames: 6_000);

            figures.Print(output, TargetMs);
            if (errors > 0) output.WriteLine($"  note: {errors} errors were logged during the run; the figures are suspect");
        }
        finally
        {
            Log.Written -= CountErrors;
        }
    }

    /// <summary>A little work every frame and a routine that wakes every 0.1 s, as a busy piece would.</summary>
    sealed class Drifter : Behaviour
    {
        // One wait object for all: the figure shows what the engine allocates, not this test piece.
        static readonly WaitForSeconds Tenth = new(0.1f);
        Vector2 _velocity;
        int _wakes;

        protected override void Start()
        {
            _velocity = new Vector2(0.3f, -0.2f) * (1 + gameObject.name.Length % 3);
            StartCoroutine(Pulse());
        }

        protected override void Update()
        {
            var p = transform.localPosition + _velocity * Time.deltaTime;
            if (p.X < 0 || p.X > 50) _velocity.X = -_velocity.X;
            if (p.Y < 0 || p.Y > 40) _velocity.Y = -_velocity.Y;
            transform.localPosition = p;
        }

        System.Collections.IEnumerator Pulse()
        {
            while (true)
            {
                yield return Tenth;
                _wakes++;
                transform.localRotation = _wakes % 360;
            }
        }
    }
}
