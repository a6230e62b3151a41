using System.Collections;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Platform;

public class RoutineTimingTests
{
    sealed class Runner : Behaviour { }

    static (Engine engine, Runner runner) NewRunner()
    {
        var engine = new Engine();
        var runner = new GameObject("runner").AddComponent<Runner>();
        return (engine, runner);
    }

    [Fact]
    public void A_wait_resumes_on_the_first_frame_at_or_after_its_end_without_drift()
    {
        var (engine, runner) = NewRunner();
        var resumedAtFrames = new List<int>();
        IEnumerator Loop()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.15f);
                resumedAtFrames.Add(Time.frameCount);
            }
        }
        engine.StepFrame(); // frame 1: start from here
        runner.StartCoroutine(Loop());
        for (int i = 0; i < 60 * 100; i++) engine.StepFrame();

        // 0.15 s is exactly 9 frames at 60 Hz, every time, even after 100 seconds.
        Assert.Equal(Enumerable.Range(1, resumedAtFrames.Count).Select(k => 1 + 9 * k), resumedAtFrames);
        Assert.Equal(666, resumedAtFrames.Count);
    }

    [Theory]
    [InlineData(0.1f, 6)]   // frames a little longer than 1/60 s: the 6th ends just past 0.1 s
    [InlineData(0.05f, 3)]
    public void Uneven_frames_resume_on_the_first_frame_past_the_wait(float wait, int expectedFrame)
    {
        var (engine, runner) = NewRunner();
        int resumedAt = -1;
        IEnumerator Once()
        {
            yield return new WaitForSeconds(wait);
            resumedAt = Time.frameCount;
        }
        runner.StartCoroutine(Once());
        for (int i = 0; i < 20; i++) engine.Step(1f / 60f + 0.0001f);
        Assert.Equal(expectedFrame, resumedAt);
    }
}
