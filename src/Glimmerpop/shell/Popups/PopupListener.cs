using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>Hooks a popup's animations call at their ends: the configured actions run in order.</summary>
public sealed class PopupListener : Behaviour
{
    public List<Action> onOpened = new();
    public List<Action> onClosed = new();

    public void doOnOpened() => RunAll(onOpened, "opened");

    public void doOnClosed() => RunAll(onClosed, "closed");

    void RunAll(List<Action> actions, string what)
    {
        foreach (var action in actions.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"an action for '{name}' {what} failed: {e}");
            }
        }
    }
}
