using System.Collections;
using Glimmerpop.Board;
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Showcase;

/// <summary>
/// --challenge-tour DIR: a signed-in player with a season and its leaderboard on the device goes
/// from the home screen into the challenge, plays the season's level with the pointer, comes back
/// to a record and a glowing prize tier, opens the season leaderboards, and then meets the season
/// over with its prize to claim, its final leaderboard and a shared picture. A screenshot of each
/// step goes to DIR (see <see cref="Steps"/>).
/// <para>
/// From the server (--from-server), nothing is put on the device: the data folder's signed-in
/// account enters whatever season its server gives. A running season that can be played is
/// played and its leaderboard opened (01 to 05); one in its last minutes is waited on until it
/// ends (06), and an ended season's prize is shown with its final leaderboard and claimed (07,
/// 08, then 06 again: the season after it).
/// </para>
/// </summary>
public sealed class ChallengeTour(string folder, bool fromServer = false) : ScriptedTour(folder, "challenge tour", StepSeconds)
{
    public static readonly IReadOnlyList<string> Steps =
    [
        "01-home", "02-challenge", "03-level", "04-record", "05-leaderboard", "06-last-minutes",
        "07-ended-claim", "08-prize-leaderboard", "09-shared",
    ];

    const float StepSeconds = 40;
    /// <summary>From the server: the longest a season in its last minutes is waited on (its end and the grace the game adds).</summary>
    const float SeasonEndSeconds = 150;
    /// <summary>The season's clock: short, so the tour's level ends soon.</summary>
    const int LevelSeconds = 20;

    public override void Open(Engine engine)
    {
        if (!fromServer) SeedDevice();
        ShellScenes.StartGame();
        Begin(engine);
    }

    static readonly string[] Names =
    [
        "Aurora", "Bastian", "Chiara", "Dmitri", "Elif", "Farah", "Gustav", "Hana", "Ines", "Jonas",
        "Kemal", "Lotta", "Mateo", "Nadia", "Oskar", "Priya",
    ];

    /// <summary>A season of the Time kind on level 3, sixteen players ahead of this one, and the player signed in.</summary>
    static ChallengeData Season(int season, bool isCurrent)
    {
        var rows = Names.Select((name, i) => new ChallengeRecord
        {
            user = new ParseUser { objectId = "p" + i, dName = name, cloudN = 30 - i, stars = 80 - 3 * i },
            season = season,
            score = isCurrent ? 9000 - i * 420 : 8800 - i * 380,
        }).ToList();
        return new ChallengeData
        {
            cid = 100 + season, oldCID = 99 + season, season = season, isCurrent = isCurrent, cloud = 3,
            limitType = ChallengeLimitType.Time, target = LevelSeconds, remainingTime = 2L * 86400 * 1000 + 5 * 3600 * 1000,
            endTimeString = "2026-12-20 00:00",
            prizes =
            [
                new() { range = 1, gems = 100, mb = 3 }, new() { range = 2, gems = 60, mb = 2 }, new() { range = 3, gems = 40, mb = 1 },
                new() { range = 11, gems = 20, mb = 1 }, new() { range = 51, gems = 5, mb = 0 },
            ],
            records = rows,
        };
    }

    static void SeedDevice()
    {
        var store = Settings.Store;
        store.SetString(StoreKeys.UserId, "tour-player");
        store.SetString(StoreKeys.UserDisplayName, "You");
        store.SetString(StoreKeys.UserProviderId, GlimmerpopUser.GOOGLE_PROVIDER);
        store.SetString(StoreKeys.UserProviderUid, "tour-player");
        GlimmerpopUser.main = null;
        GlimmerpopUser.initMainUser();
        GemHelper.setGemsToLocal(Math.Max(GemHelper.getCurrentGems(), 30));
        var current = Season(4, isCurrent: true);
        ChallengeHelper.syncChallengeCaches(current.cid, current.oldCID);
        ChallengeHelper.cacheRemainingTimeSeconds(current.remainingTime / 1000);
        ChallengeHelper.cacheChallengeDataWithRecord(current);
        // The previous season is settled, so the current one is entered.
        var old = Season(3, isCurrent: false);
        old.isFinal = true;
        old.isClaimed = true;
        ChallengeHelper.cacheOldChallengeData(old);
        ChallengeHelper.cacheChallengeDataBySeason(3, old.toAnswerJson());
        store.Save();
    }

    protected override IEnumerator Script() => fromServer ? ServerScript() : LocalScript();

    /// <summary>On the seeded device: every step, the season's end brought about by the tour itself.</summary>
    IEnumerator LocalScript()
    {
        yield return EnterFromHome();
        var screen = Find<ChallengeScene>().First();
        yield return Shot("02-challenge");
        yield return PlaySeason(screen);
        yield return SeasonLeaderboards(screen);

        // The season's last minutes: both play buttons grey.
        ChallengeHelper.cacheRemainingTimeSeconds(299);
        screen.countDown.startCountDown();
        yield return Wait(1.5f);
        yield return Shot("06-last-minutes");

        // The season is over: the screen shows its end and the prize to claim.
        var ended = ChallengeScene.challengeData.copy();
        ended.isCurrent = false;
        ended.isFinal = true;
        ChallengeScene.challengeData = ended;
        screen.updateUI();
        yield return Until("the prize to claim", () => Find<PopupClaimChallengePrize>().Any());
        yield return Wait(Settle);
        yield return PrizeOfEndedSeason();

        yield return Click(Find<PopupClaimChallengePrize>().First().buttonShare.gameObject);
        yield return Until("the note where the picture went", () => CanvasGlobal.instance?.notice.Shown is not null);
        yield return Wait(0.8f);
        yield return Shot("09-shared");
    }

    IEnumerator ServerScript()
    {
        yield return EnterFromHome();
        var screen = Find<ChallengeScene>().First();
        bool ClaimShown() => Find<PopupClaimChallengePrize>().Any();
        if (!ClaimShown() && ChallengeScene.challengeData.isCurrent && !ChallengeScene.isClickable(screen.buttonRetryGems))
        {
            // Too late to play: the screen waits for the season's end, which brings its prize.
            yield return Shot("06-last-minutes");
            yield return Until("the end of the season", ClaimShown, SeasonEndSeconds);
            yield return Wait(Settle);
        }
        if (!ClaimShown())
        {
            yield return Shot("02-challenge");
            yield return PlaySeason(screen);
            yield return SeasonLeaderboards(screen);
            yield return AllSent();
            yield break;
        }
        yield return PrizeOfEndedSeason();
        yield return Click(Find<PopupClaimChallengePrize>().First().buttonClaim.gameObject);
        yield return Until("the season after the claimed one", () => !ClaimShown() && ChallengeScene.challengeData.isCurrent);
        yield return Wait(Settle + 1);
        yield return Shot("06-last-minutes");
        yield return AllSent();
    }

    /// <summary>What the tour changed travels to the server (the record, the prize's gems) before the tour lets the game quit.</summary>
    IEnumerator AllSent()
    {
        yield return Until("the changes sent to the server", () =>
            ParseClient.sendingQueue.count() == 0 && ParseCloud.instance.pendingRequests == 0 && ParseCloud.waitingDeliveries == 0);
    }

    IEnumerator EnterFromHome()
    {
        yield return Until("the home screen", () => SceneManager.activeScene.name == ShellScenes.HOME && !SceneManager.isLoading);
        yield return Wait(Settle);
        yield return Shot("01-home");
        var card = Find<HSSvButtonCompetition>().OrderBy(c => MathF.Abs(c.transform.position.X)).First();
        yield return Click(card.button.gameObject);
        yield return Until("the challenge screen", () => Find<ChallengeScene>().Any() && !SceneManager.isLoading);
        yield return Wait(Settle);
    }

    IEnumerator PlaySeason(ChallengeScene screen)
    {
        yield return Click(screen.buttonRetryGems.gameObject);
        var session = LevelManager.Instance!;
        yield return Until("the challenge level", () => session.gameStatus == GameState.Playing);
        for (int move = 0; move < 3; move++) yield return Move(session);
        yield return Shot("03-level");
        while (session.gameStatus is GameState.Playing)
        {
            yield return Move(session);
            if (Failure is not null) yield break;
        }
        yield return Until("the challenge screen after the level", () => session.gameStatus == GameState.Map && Find<ChallengeScene>().Any());
        yield return Wait(Settle + 0.5f);
        yield return Shot("04-record");
    }

    IEnumerator SeasonLeaderboards(ChallengeScene screen)
    {
        yield return Click(screen.buttonLeaderboard.gameObject);
        yield return Until("the season leaderboards", () => Find<PopupChallengeLeaderboard>().Any());
        yield return Wait(Settle);
        yield return Shot("05-leaderboard");
        yield return Click(Find<PopupChallengeLeaderboard>().First().buttonClose.gameObject);
        yield return Wait(0.8f);
    }

    /// <summary>With the claim popup open: its picture, and the season's final leaderboard opened and closed.</summary>
    IEnumerator PrizeOfEndedSeason()
    {
        yield return Shot("07-ended-claim");
        yield return Click(Find<PopupClaimChallengePrize>().First().buttonLeaderboard.gameObject);
        yield return Until("the final leaderboard", () => Find<PopupChallengePrizeLeaderboard>().Any());
        yield return Wait(Settle);
        yield return Shot("08-prize-leaderboard");
        yield return Click(Find<PopupChallengePrizeLeaderboard>().First().buttonClose.gameObject);
        yield return Wait(0.8f);
    }

    IEnumerator Move(LevelManager session)
    {
        bool AtRest() => session.gameStatus != GameState.Playing || (!session.dragBlocked && session.IsAllItemsFallDown());
        yield return Until("a board at rest", AtRest);
        if (session.gameStatus != GameState.Playing) yield break;
        var move = AI.FindMove(session);
        if (move is null)
        {
            yield return Wait(0.5f);
            yield break;
        }
        yield return PointerDrag.Drag(move.piece.square, move.target);
        yield return Wait(0.4f);
    }
}
