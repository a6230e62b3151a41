/*
 * Pins down an order within the engine: an object made by a routine gets its Start before that
 * routine resumes from WaitForFixedUpdate. Runner hosts the routine and Probe records that Start
 * ran.
 */
using System.Collections;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Platform;

public class StartOrderTests
{
    sealed class Runner : Behaviour { }

    sealed class Probe : Behaviour
    {
        public bool StartedUp;
        protected override void Start() => StartedUp = true;
    }

    [Fact]
    public void An_object_created_by_a_routine_has_started_before_the_routine_resumes_at_the_next_physics_step()
    {
        var engine = new Engine();
        var runner = new GameObject("runner").AddComponent<Runner>();
        // Null means the routine has not resumed yet, which keeps that case apart from a probe
        // found unstarted.
        bool? seenStarted = null;
        IEnumerator CreateThenWaitForStep()
        {
            var probe = new GameObject("probe").AddComponent<Probe>();
            yield return WaitForFixedUpdate.Instance;
            seenStarted = probe.StartedUp;
        }
        engine.StepFrame();
        runner.StartCoroutine(CreateThenWaitForStep());
        engine.RunUntil(() => seenStarted is not null, 10);

        Assert.True(seenStarted);
    }
}
