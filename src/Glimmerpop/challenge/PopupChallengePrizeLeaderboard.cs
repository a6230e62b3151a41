/*
 * Lists the records already held in ChallengeScene.challengeData, without asking the server
 * itself. CreateTemplate builds the panel, Awake connects the close button and the row binder, and
 * OnEnable reads season, rows and record type from the shared data. If challengeData is replaced
 * while the popup is open, the list keeps the earlier rows until the next OnEnable.
 */
using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Challenge;

/// <summary>The final leaderboard of the ended season, opened from its prize popup.</summary>
public sealed class PopupChallengePrizeLeaderboard : Popup
{
    public static readonly Vector2 PanelSize = new(1320, 1060);

    public TextRenderer textSeason = null!;
    public ScrollList list = null!;
    public GameObject emptyMarker = null!;
    public Button buttonClose = null!;
    List<ChallengeRecord> _rows = new();
    bool _isTypeTime = true;

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("PopupChallengePrizeLeaderboard");
        var t = root.transform;
        PopupParts.PlainPanel(t, PanelSize);
        var popup = root.AddComponent<PopupChallengePrizeLeaderboard>();
        // The title starts empty because the season number is only known in OnEnable.
        popup.textSeason = PopupLook.Title(t, PanelSize, "");
        PopupParts.Well(t, "ListWell", new Vector2(0, -40), new Vector2(1200, 860));
        popup.list = PopupLook.Child("List", t, new Vector2(0, -40)).AddComponent<ScrollList>();
        popup.list.axis = ScrollAxis.Vertical;
        popup.list.viewportSize = new Vector2(1160, 830);
        popup.list.cellSize = ILvPopupChallengeLeaderboard.Size.Y;
        popup.list.cellTemplate = ILvPopupChallengeLeaderboard.CreateTemplate();
        popup.emptyMarker = PopupLook.Child("Empty", t, new Vector2(0, -40));
        LocalizedText.On(PopupParts.Line(popup.emptyMarker.transform, "Text", Vector2.Zero, 46, maxWidth: 1000), "challenge_no_records");
        popup.buttonClose = PopupLook.CloseButton(t, new Vector2(PanelSize.X / 2 - 34, PanelSize.Y / 2 - 34));
        return root;
    }

    protected override void Awake()
    {
        base.Awake();
        buttonClose.onClick.Add(Close);
        list.bindCell = (cell, index) =>
        {
            // An index past the end of the rows leaves the cell as it is instead of throwing.
            if (index < _rows.Count) cell.GetComponent<ILvPopupChallengeLeaderboard>()!.setData(this, _isTypeTime, index, _rows[index]);
        };
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var data = ChallengeScene.challengeData;
        LocalizedText.On(textSeason, "challenge_season", ("NUM_SEASON", data.season));
        // Missing records become an empty list, so the count is 0 and the empty marker shows.
        _rows = data.records ?? new List<ChallengeRecord>();
        // Any limit type other than Score is displayed as a time.
        _isTypeTime = data.limitType != ChallengeLimitType.Score;
        list.SetItemCount(_rows.Count);
        emptyMarker.SetActive(_rows.Count == 0);
    }
}
