namespace Glimmerpop.Desktop;

/// <summary>What of a run's flags could not be done: each failure is said in the log, which echoes it on the console; the first one's code is the exit code.</summary>
public sealed class RunOutcome
{
    public int Code { get; private set; } = ExitCode.Done;

    public bool Failed => Code != ExitCode.Done;

    public void Fail(int code, string why)
    {
        Platform.Log.Error(why); // the log echoes errors to the console
        if (!Failed) Code = code;
    }
}
