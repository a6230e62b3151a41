/*
 * Checks a particle burst frame by frame: how its particles move and fade, and how they return to
 * a pool for the next Emit. Each test adds a ParticleBurst to a new object, emits, steps the
 * engine and looks at the child transforms. The random source is shared, so it is seeded for the
 * test and put back afterwards.
 */
using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;

namespace Glimmerpop.Tests.Platform;

public sealed class ParticleBurstTests : IDisposable
{
    readonly Engine _engine = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the earlier source, not
    /// the seeded one.
    /// </summary>
    readonly IRandomSource _savedRandom = GameRandom.Source;

    public ParticleBurstTests() => GameRandom.Source = new SeededRandom(7);

    public void Dispose() => GameRandom.Source = _savedRandom;

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) _engine.StepFrame();
    }

    /// <summary>
    /// Pooled particles stay children of the burst and are only switched off, so childCount alone
    /// would count them too.
    /// </summary>
    static IEnumerable<Transform> Shown(ParticleBurst burst) =>
        burst.transform.children.Where(c => c.gameObject.activeSelf);

    [Fact]
    public void Particles_fly_out_all_around_fall_shrink_and_fade()
    {
        var burst = new GameObject("burst").AddComponent<ParticleBurst>();
        burst.gravity = 10f;
        burst.Emit(8, Color.red, "spark", speed: 3f, life: 0.6f);
        // Six frames are 0.1 s: at speed 3 a particle gets about 0.3 away, and a sixth of its 0.6
        // s life is gone.
        Frames(6);

        var particles = Shown(burst).ToList();
        Assert.Equal(8, particles.Count);
        Assert.All(particles, p => Assert.InRange(p.localPosition.Length(), 0.1f, 0.5f));
        // Spread evenly: some go right, some left, some up, some down.
        Assert.Contains(particles, p => p.localPosition.X > 0.1f);
        Assert.Contains(particles, p => p.localPosition.X < -0.1f);
        Assert.Contains(particles, p => p.localPosition.Y > 0.1f);
        Assert.Contains(particles, p => p.localPosition.Y < -0.1f);

        var sprite = particles[0].gameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal("spark", sprite.sprite);
        Assert.InRange(sprite.color.a, 0.7f, 0.9f);
        Assert.True(sprite.size.X < burst.size);

        // Summed because single particles may still be rising while the burst as a whole sinks.
        float heightBefore = particles.Sum(p => p.localPosition.Y);
        Frames(6);
        float heightAfter = particles.Sum(p => p.localPosition.Y);
        Assert.True(heightAfter < heightBefore, "gravity pulls the burst down on the whole");
    }

    [Fact]
    public void Finished_particles_go_back_to_the_pool_and_are_reused()
    {
        var burst = new GameObject("burst").AddComponent<ParticleBurst>();
        burst.Emit(5, Color.white, life: 0.5f);
        // A life of 0.5 s is 30 frames, so all five live through frame 29 and end on the next.
        Frames(29);
        Assert.Equal(5, burst.AliveCount);
        Frames(1);
        Assert.Equal(0, burst.AliveCount);
        Assert.Empty(Shown(burst));
        Assert.Equal(5, burst.PooledCount);

        burst.Emit(3, Color.blue);
        // Three of the five pooled particles are used again, so no child is added.
        Assert.Equal(5, burst.transform.childCount);
        Assert.Equal(3, Shown(burst).Count());
        // No frame has run since Emit, so a place left over from the last flight would show here.
        Assert.All(Shown(burst), p => Assert.Equal(Vector2.Zero, p.localPosition));
    }

    [Fact]
    public void Hiding_the_burst_puts_its_particles_away()
    {
        var go = new GameObject("burst");
        var burst = go.AddComponent<ParticleBurst>();
        burst.Emit(4, Color.green);
        Frames(3);
        go.SetActive(false);
        // Checked without stepping a frame: hiding puts the particles away at once.
        Assert.Equal((0, 4), (burst.AliveCount, burst.PooledCount));
        go.SetActive(true);
        Assert.Empty(Shown(burst));
    }
}
