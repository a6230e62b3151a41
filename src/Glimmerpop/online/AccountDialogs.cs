using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Online;

/// <summary>The two questions sign-up may put to the player; tests answer them themselves.</summary>
public interface IAccountDialogs
{
    /// <summary>The sign-up could not reach the server: the one-button dialog with the reason.</summary>
    void showSignupFailure(string reason);

    /// <summary>An account exists: asks whether it replaces the device's data (true: yes).</summary>
    void askReplaceDeviceData(Action<bool> answer);
}

/// <summary>The dialogs on the game's overlay; without one (a headless run) the device's data is kept.</summary>
public sealed class OverlayAccountDialogs : IAccountDialogs
{
    public void showSignupFailure(string reason)
    {
        if (CanvasGlobal.instance is { } overlay) overlay.showDialogOneButton(Localization.Get("oooh"), reason, Localization.Get("ok"));
        else Log.Warning($"sign-up failed: {reason}");
    }

    public void askReplaceDeviceData(Action<bool> answer)
    {
        if (CanvasGlobal.instance is not { } overlay)
        {
            answer(false);
            return;
        }
        // The answer comes once: closing the question (its close button, the back key) is a "no",
        // or the login would wait for an answer that never comes.
        bool answered = false;
        void Answer(bool yes)
        {
            if (answered) return;
            answered = true;
            answer(yes);
        }
        overlay.showDialogTwoButtons(Localization.Get("confirm"), Localization.Get("replace_user_data"), Localization.Get("no"), Localization.Get("yes"))
            .setOnButton1Click(() => Answer(false))
            .setOnButton2Click(() => Answer(true))
            .setOnDismissed(() => Answer(false));
    }
}
