using Glimmerpop.Ads;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;
using Glimmerpop.Tests.Platform.UI;

namespace Glimmerpop.Tests.Level;

/// <summary>Ad networks whose ads are ready when a test says so, counting what was asked.</summary>
sealed class FakeAds : IAdNetwork
{
    public bool interstitialReady;
    public bool rewardedReady;
    public bool rewardEarned = true;
    public int interstitialsShown, interstitialsLoaded, rewardedShown;
    public Action? closeInterstitial;

    public bool isInterstitialReady => interstitialReady;
    public bool isRewardedReady => rewardedReady;
    public void loadInterstitial() => interstitialsLoaded++;
    public void loadRewarded() { }

    public void showInterstitial(Action onClosed)
    {
        interstitialsShown++;
        closeInterstitial = onClosed;
    }

    public void showRewarded(Action<bool> callback)
    {
        rewardedShown++;
        callback(rewardEarned);
    }
}

/// <summary>
/// A level on the virtual clock with the overlay of the run, for driving the popups as the player
/// would: clicks at the middle of a button, the back key.
/// </summary>
sealed class PopupBoard : IDisposable
{
    public const string Picture = "R Y P B\nY R B G\nR Y R B\nG P B G";
    public readonly BoardFixture board;
    public readonly FakeAds ads = new();

    public PopupBoard(BoardFixture.Rules? rules = null, EconomyConfig? config = null, Action? device = null)
    {
        board = BoardFixture.FromPicture(Picture, rules: rules, device: () =>
        {
            AdManager.network = ads;
            if (config is not null) InAppsIntegration.useConfig(config);
            device?.Invoke();
        });
    }

    /// <summary>Nothing to put back: the board is a game of its own.</summary>
    public void Dispose() { }

    public Engine engine => board.Engine;
    public LevelManager session => board.Session;
    public CanvasGlobal overlay => CanvasGlobal.instance!;

    public IEnumerable<T> Shown<T>() where T : Behaviour =>
        engine.Roots.Where(r => r.IsAlive).SelectMany(r => r.GetComponentsInChildren<T>()).Where(p => !p.gameObject.IsDestroying);

    public T Only<T>() where T : Behaviour => Assert.Single(Shown<T>());

    /// <summary>Lets a popup finish appearing.</summary>
    public void Settle(float seconds = 0.6f) => engine.Advance(seconds);

    public void Click(Behaviour button) => Click(button.gameObject);

    /// <summary>A press and a release a frame apart at the middle of <paramref name="target"/>.</summary>
    public void Click(GameObject target) => engine.ClickOn(target);

    public void PressBack()
    {
        engine.Input.PressBack();
        engine.StepFrame();
    }

    /// <summary>The newest dialog's right-hand ("yes") button.</summary>
    public void ConfirmDialog()
    {
        Settle();
        Click(Shown<BasicDialog>().Last(d => !d.isClosing).buttonRight);
    }

    /// <summary>Runs the limit out: the pre-fail banner drops in and waits.</summary>
    public PreFailed RunOutOfLimit()
    {
        session.Limit = 0;
        session.gameStatus = GameState.PreFailed;
        engine.Advance(PreFailed.DROP_SECONDS + 0.1f);
        var banner = Shown<PreFailed>().Single(p => p.isWaitingForContinue);
        return banner;
    }
}
