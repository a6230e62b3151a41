/*
 * Keeps two objects in step with one state value: Awake and both setters end in Apply, which
 * activates one object and deactivates the other.
 */
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>Two visuals of which one is shown: on/off switches, bought/not bought marks.</summary>
public sealed class TwoStateObject : Behaviour
{
    public enum StateEnum { State1 = 0, State2 = 1 }

    public GameObject? obj1;
    public GameObject? obj2;
    /// <summary>
    /// Assigning this directly leaves the visuals as they were until Apply next runs.
    /// </summary>
    public StateEnum state = StateEnum.State1;

    protected override void Awake() => Apply();

    public void setState1()
    {
        state = StateEnum.State1;
        Apply();
    }

    public void setState2()
    {
        state = StateEnum.State2;
        Apply();
    }

    public bool isState1() => state == StateEnum.State1;

    void Apply()
    {
        // Either object may be null and is then skipped.
        obj1?.SetActive(state == StateEnum.State1);
        obj2?.SetActive(state == StateEnum.State2);
    }
}
