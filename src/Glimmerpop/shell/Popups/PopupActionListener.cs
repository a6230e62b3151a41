namespace Glimmerpop.Shell;

/// <summary>
/// What a dialog's buttons do, set by the caller after the dialog is open (the dialog reads the
/// actions when a button is pressed). Each setter returns the listener so calls chain.
/// </summary>
public sealed class PopupActionListener
{
    public Action? button1Action;
    public Action? button2Action;
    public Action? button3Action;
    public Action? onDismissed;

    public PopupActionListener setOnButton1Click(Action? action)
    {
        button1Action = action;
        return this;
    }

    public PopupActionListener setOnButton2Click(Action? action)
    {
        button2Action = action;
        return this;
    }

    public PopupActionListener setOnButton3Click(Action? action)
    {
        button3Action = action;
        return this;
    }

    public PopupActionListener setOnDismissed(Action? action)
    {
        onDismissed = action;
        return this;
    }
}
