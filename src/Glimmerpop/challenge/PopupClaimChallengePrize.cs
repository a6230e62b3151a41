/*
 * Shows the result and prize of an ended season and pays the prize out once the server has
 * recorded the claim. CreateTemplate builds the panel and stores its texts and buttons on the
 * component, Awake wires the buttons, and OnEnable copies ChallengeScene.challengeData and works
 * out the rank and reward amounts. A claim goes through ChallengeClient, whose callback grants the
 * reward if it was still unclaimed, caches the ended season, puts the next one in ChallengeScene
 * and refreshes the visible screen. Sharing runs as a coroutine because the screen must be redrawn
 * before it is captured.
 */
using System.Collections;
using System.Numerics;
using Glimmerpop.Cosmetics;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Challenge;

/// <summary>
/// The prize of an ended season: where the player finished, with what, and the tier's gems and
/// magic boxes to claim, once. It can share a picture of itself and show the season's final
/// leaderboard. Leaving it leaves the challenge.
/// </summary>
public sealed class PopupClaimChallengePrize : Popup
{
    public static readonly Vector2 PanelSize = new(1240, 960);

    public TextRenderer textSeason = null!;
    public TextRenderer textRule = null!;
    public TextRenderer textRanking = null!;
    public TextRenderer textRewardGems = null!;
    public TextRenderer textRewardMagicBoxes = null!;
    public Button buttonClaim = null!;
    public Button buttonShare = null!;
    public Button buttonLeaderboard = null!;
    public Button buttonClose = null!;

    public ChallengeData challengeData = new();
    /// <summary>
    /// Set in OnEnable and paid out unchanged by grant, so the player receives exactly the amounts
    /// on display.
    /// </summary>
    public int rewardGemAmount;
    public int rewardMBAmount;
    public string ranking = "";
    /// <summary>
    /// True from the press of the claim button until the server's answer, so a second press cannot
    /// send a second claim.
    /// </summary>
    bool _claiming;

    /// <summary>Where the game goes when the popup is left without claiming (the home screen).</summary>
    public Action leave = () => SceneManager.LoadSceneAsync(ShellScenes.HOME);

    /// <summary>
    /// Awake dereferences the four buttons, so each must be assigned here before an instance wakes.
    /// </summary>
    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("PopupClaimChallengePrize");
        var t = root.transform;
        PopupParts.PlainPanel(t, PanelSize);
        LocalizedText.On(PopupLook.Title(t, PanelSize, ""), "claim_prize");
        var popup = root.AddComponent<PopupClaimChallengePrize>();
        popup.textSeason = PopupParts.Line(t, "TextSeason", new Vector2(0, 330), 54, bold: true);
        popup.textRule = PopupParts.Line(t, "TextRule", new Vector2(0, 262), 40, maxWidth: 1060);
        popup.textRanking = PopupParts.Line(t, "TextRanking", new Vector2(0, 170), 46, bold: true, maxWidth: 1060);
        popup.textRanking.color = PopupLook.Rim;

        var rewards = PopupParts.Well(t, "Rewards", new Vector2(0, -30), new Vector2(860, 230)).transform;
        // 820 x 190 inside the 860 x 230 well leaves a margin of 20 on every side.
        PopupLook.Shape(PopupLook.Child("Glow", rewards), ShapeKind.RoundedRectangle, new Vector2(820, 190), ChallengeLook.Gold.WithAlpha(0.25f), 26);
        PopupParts.Picture(rewards, "Gem", "icon_gem", new Vector2(-250, 0), 150);
        popup.textRewardGems = PopupParts.Label(rewards, "TextRewardGems", new Vector2(-100, 0), 72);
        ChallengeLook.MagicBox(rewards, "MagicBox", new Vector2(140, 4), 140);
        popup.textRewardMagicBoxes = PopupParts.Label(rewards, "TextRewardMagicBoxes", new Vector2(290, 0), 72);

        var (claim, claimLabel) = PopupLook.PillButton(t, "ButtonClaim", "button_green", new Vector2(0, -320), "");
        LocalizedText.On(claimLabel, "challenge_claim");
        claim.transform.localScale = new Vector2(1.15f);
        popup.buttonClaim = claim;
        var (share, shareLabel) = PopupLook.PillButton(t, "ButtonShare", "button", new Vector2(-420, -320), "");
        LocalizedText.On(shareLabel, "share");
        shareLabel.fontSize = 44;
        Narrow(share, 270);
        popup.buttonShare = share;
        var (leaderboard, leaderboardLabel) = PopupLook.PillButton(t, "ButtonLeaderboard", "button", new Vector2(420, -320), "");
        LocalizedText.On(leaderboardLabel, "leaderboard");
        leaderboardLabel.fontSize = 40;
        Narrow(leaderboard, 270);
        popup.buttonLeaderboard = leaderboard;
        // Half the panel less 34 each way puts the centre at (586, 446), just inside the top right
        // corner.
        popup.buttonClose = PopupLook.CloseButton(t, new Vector2(PanelSize.X / 2 - 34, PanelSize.Y / 2 - 34));
        return root;
    }

    /// <summary>
    /// Sprite and collider are resized together so that the area taking presses matches the button
    /// drawn.
    /// </summary>
    static void Narrow(Button button, float width)
    {
        button.GetComponent<SpriteRenderer>()!.size = new Vector2(width, PopupLook.ButtonHeight);
        button.GetComponent<BoxCollider>()!.size = new Vector2(width, PopupLook.ButtonHeight);
    }

    protected override void Awake()
    {
        base.Awake();
        buttonClaim.onClick.Add(onClickButtonClaim);
        buttonShare.onClick.Add(onClickButtonShare);
        buttonLeaderboard.onClick.Add(onClickButtonLeaderboard);
        buttonClose.onClick.Add(() => onBackPress());
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        challengeData = ChallengeScene.challengeData;
        var data = challengeData;
        LocalizedText.On(textSeason, "challenge_season", ("NUM_SEASON", data.season));
        // The lambda holds the local variable, so the text keeps describing this season even after
        // a claim replaces ChallengeScene.challengeData.
        LocalizedText.Compose(textRule, () => ChallengeScene.ruleText(data));
        ranking = ChallengeHelper.rankText(ChallengeScene.getMyPosition(0));
        LocalizedText.Compose(textRanking, () =>
            Localization.Get("challenge_ranking", ("RANK", ranking), ("SCORE", ChallengeHelper.recordText(data.limitType, data.myRecord))));
        int tier = ChallengeScene.calculatePrizeIndex();
        // With three prizes, tiers 0 to 2 pick one; a tier of -1 or 3, or a missing list, falls
        // back to a new ChallengeReward with its default amounts.
        var prize = data.prizes is { } prizes && tier >= 0 && tier < prizes.Count ? prizes[tier] : new ChallengeReward();
        rewardGemAmount = prize.gems;
        rewardMBAmount = prize.mb;
        textRewardGems.text = "x" + rewardGemAmount;
        textRewardMagicBoxes.text = "x" + rewardMBAmount;
    }

    public void onClickButtonClaim()
    {
        if (isClosing || _claiming) return;
        _claiming = true;
        var overlay = CanvasGlobal.instance;
        overlay?.showIndicator(Localization.Get("please_wait"));
        // Kept in a local because the answer comes later and must be applied to the season that
        // was claimed, whatever the field holds by then.
        var ended = challengeData;
        ChallengeClient.setClaimedToRecord(ended.season, next =>
        {
            _claiming = false;
            CanvasGlobal.instance?.hideIndicator();
            // Without a record nothing is granted or marked, and the popup stays open with
            // _claiming cleared, so the player can try again.
            if (next is null)
            {
                if (!ChallengeClient.server.isReachable)
                    CanvasGlobal.instance?.showDialogOneButton(Localization.Get("error").ToUpperInvariant(),
                        Localization.Get("msg_require_internet"), Localization.Get("ok").ToUpperInvariant());
                else CanvasGlobal.instance?.showDialogUnknownError();
                return;
            }
            // The server had this season down as claimed already, so nothing is paid, but the
            // steps below still run and the device catches up.
            if (next.isOldRecordClaimed)
            {
                CanvasGlobal.instance?.showDialogOneButton(Localization.Get("oooh").ToUpperInvariant(),
                    Localization.Get("already_claimed"), Localization.Get("ok").ToUpperInvariant());
            }
            else grant();
            // Marked before caching, so the cached season carries the claim.
            ended.isClaimed = true;
            ChallengeHelper.cacheOldChallengeData(ended);
            ChallengeScene.challengeData = next;
            // The popup may have been destroyed while the request ran. Closing here does not call
            // leave: the player stays and sees the next season.
            if (gameObject.IsAlive) Close();
            showOnScreen();
        });
    }

    void grant()
    {
        Log.Info($"challenge: prize of season {challengeData.season} claimed: {rewardGemAmount} gems, {rewardMBAmount} magic boxes");
        if (SoundBase.HasInstance) SoundBase.Instance.PlayOneShot(SoundBase.Instance.claimReward);
        MagicBoxHelper.updateToATTL(rewardMBAmount);
        // The counter counts the gems up as they land, rather than jumping at once.
        GemHelper.updateWithoutTriggerEvent(rewardGemAmount);
        CanvasGlobal.instance?.showGemRewardEffect();
    }

    /// <summary>
    /// Needs ChallengeScene.challengeData replaced first. Where no enabled ChallengeScene is found,
    /// nothing happens.
    /// </summary>
    static void showOnScreen()
    {
        foreach (var root in Engine.Current.Roots)
            if (root.IsAlive && root.GetComponentInChildren<ChallengeScene>() is { isActiveAndEnabled: true } screen)
                screen.updateUI();
    }

    public void onClickButtonShare()
    {
        // The hidden share button doubles as the sign that a share is under way.
        if (isClosing || !buttonShare.gameObject.activeSelf) return;
        StartCoroutine(Share());
    }

    IEnumerator Share()
    {
        // Hidden, with the watermark up, before waiting for the end of the frame, so the captured
        // picture has the watermark and no share button.
        buttonShare.gameObject.SetActive(false);
        CanvasGlobal.instance?.showWatermark();
        yield return WaitForEndOfFrame.Instance;
        string text = Localization.Get("msg_share_rank", ("NUM_RANK", ranking), ("NUM_SEASON", challengeData.season));
        string? path = GameContext.Current.Sharer.shareScreenshot("share_screenshot", text, "Glimmerpop");
        yield return null;
        buttonShare.gameObject.SetActive(true);
        CanvasGlobal.instance?.hideWatermark();
        var notice = CanvasGlobal.instance?.notice;
        if (path is not null) notice?.Show(() => Localization.Get("share_saved", ("PATH", path)));
        else notice?.Show(() => Localization.Get("share_failed"));
    }

    public void onClickButtonLeaderboard()
    {
        if (!isClosing) CanvasGlobal.instance?.openPopupChallengePrizeLeaderboard();
    }

    public override bool onBackPress()
    {
        // A press during closing is still reported as handled, but does not call leave again.
        if (isClosing) return true;
        Close();
        leave();
        return true;
    }
}
