namespace Glimmerpop.Online;

/// <summary>One unit of work of an <see cref="ActionQueue"/>: it must call <c>onComplete</c> exactly once when it is done.</summary>
public abstract class GeneralAction
{
    public abstract void start(Action onComplete);
}

/// <summary>Starts by calling the delegate it holds.</summary>
public sealed class DelegateAction : GeneralAction
{
    public delegate void DLG_Start(Action onComplete);

    public DLG_Start doStart;

    public DelegateAction(DLG_Start doStart) => this.doStart = doStart;

    public override void start(Action onComplete) => doStart(onComplete);
}

/// <summary>
/// A strictly sequential queue of asynchronous actions: the first enqueued runs first, the next
/// starts when the running one has called its completion. The list reads newest first, running last.
/// </summary>
public sealed class ActionQueue
{
    public readonly List<GeneralAction> actions = new();

    public void enqueue(GeneralAction action)
    {
        actions.Insert(0, action);
        if (actions.Count == 1) startLast();
    }

    /// <summary>The actions in the list, the running one included.</summary>
    public int count() => actions.Count;

    /// <summary>Takes a waiting action out; nothing starts because of it.</summary>
    public void remove(GeneralAction action) => actions.Remove(action);

    /// <summary>
    /// The running action has finished: it leaves the list and the oldest waiting one starts. The
    /// finished action itself is taken out, not merely the last one, so that a running action
    /// removed meanwhile cannot take a waiting one with it.
    /// </summary>
    void onActionCompleted(GeneralAction finished)
    {
        int index = actions.LastIndexOf(finished);
        if (index >= 0) actions.RemoveAt(index);
        if (actions.Count > 0) startLast();
    }

    void startLast()
    {
        var running = actions[^1];
        // A second call of one completion would finish the action behind it too early.
        bool completed = false;
        running.start(() =>
        {
            if (completed) return;
            completed = true;
            onActionCompleted(running);
        });
    }
}
