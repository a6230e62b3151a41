using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Challenge;

/// <summary>
/// The season leaderboards: one tab per season up to the one shown, the shown season first. A
/// tab shows what the device has at once and asks the server only when that is missing or (for
/// the shown season) older than an hour; an answer that arrives after the player moved on to
/// another tab is kept for later but does not replace what that tab shows.
/// </summary>
public sealed class PopupChallengeLeaderboard : Popup
{
    public static readonly Vector2 PanelSize = new(1320, 1120);
    public const float TabWidth = 250;

    public int maxSeason;
    public int currentTab;
    public ScrollList tabList = null!;
    public GameObject tabTemplate = null!;
    public ScrollList list = null!;
    public GameObject emptyMarker = null!;
    public GameObject loadingGroup = null!;
    public Button buttonClose = null!;
    public Color selectedTabColor = PopupLook.Ribbon;
    public Color unselectedTabColor = new(0.8f, 0.7f, 0.88f);

    List<ChallengeRecord> _rows = new();
    bool _isTypeTime = true;
    /// <summary>The season whose answer is awaited, 0 for none.</summary>
    int _loading;

    /// <summary>The leaderboard popup open in this game, if any.</summary>
    public static PopupChallengeLeaderboard? instance => GameContext.Current.Engine.Slot(_ => new Holder()).popup is { gameObject.IsAlive: true } p ? p : null;

    sealed class Holder { public PopupChallengeLeaderboard? popup; }

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("PopupChallengeLeaderboard");
        var t = root.transform;
        PopupParts.PlainPanel(t, PanelSize);
        LocalizedText.On(PopupLook.Title(t, PanelSize, ""), "challenge_leaderboard");
        var popup = root.AddComponent<PopupChallengeLeaderboard>();

        var tabs = PopupLook.Child("Tabs", t, new Vector2(0, 390));
        popup.tabList = tabs.AddComponent<ScrollList>();
        popup.tabList.viewportSize = new Vector2(1180, 110);
        popup.tabList.cellSize = TabWidth;
        popup.tabList.spacing = 12;
        popup.tabTemplate = TabTemplate();
        popup.tabList.cellTemplate = popup.tabTemplate;

        PopupParts.Well(t, "ListWell", new Vector2(0, -90), new Vector2(1200, 800));
        var rows = PopupLook.Child("List", t, new Vector2(0, -90));
        popup.list = rows.AddComponent<ScrollList>();
        popup.list.axis = ScrollAxis.Vertical;
        popup.list.viewportSize = new Vector2(1160, 770);
        popup.list.cellSize = ILvPopupChallengeLeaderboard.Size.Y;
        popup.list.cellTemplate = ILvPopupChallengeLeaderboard.CreateTemplate();

        popup.emptyMarker = PopupLook.Child("Empty", t, new Vector2(0, -90));
        LocalizedText.On(PopupParts.Line(popup.emptyMarker.transform, "Text", Vector2.Zero, 46, maxWidth: 1000), "challenge_no_records");
        popup.loadingGroup = PopupLook.Child("Loading", t, new Vector2(0, -90));
        LocalizedText.On(PopupParts.Line(popup.loadingGroup.transform, "Text", Vector2.Zero, 46), "loading");
        popup.buttonClose = PopupLook.CloseButton(t, new Vector2(PanelSize.X / 2 - 34, PanelSize.Y / 2 - 34));
        return root;
    }

    static GameObject TabTemplate()
    {
        var root = GameObject.CreateTemplate("Tab");
        var face = PopupLook.Shape(PopupLook.Child("Face", root.transform), ShapeKind.RoundedRectangle, new Vector2(TabWidth - 10, 92), PopupLook.Ribbon, 46);
        face.outlineColor = PopupLook.Rim;
        face.outlineWidth = 5;
        PopupParts.Label(root.transform, "Label", new Vector2(0, 2), 40);
        root.AddComponent<BoxCollider>().size = new Vector2(TabWidth - 10, 92);
        root.AddComponent<Button>();
        return root;
    }

    protected override void Awake()
    {
        base.Awake();
        buttonClose.onClick.Add(Close);
        tabList.bindCell = bindTab;
        list.bindCell = bindRow;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        GameContext.Current.Engine.Slot(_ => new Holder()).popup = this;
        var shown = ChallengeScene.challengeData;
        maxSeason = Math.Max(1, shown.season);
        loadingGroup.SetActive(false);
        currentTab = 0;
        tabList.SetItemCount(maxSeason);
        tabList.ScrollToIndex(maxSeason - 1, animated: false);
        selectSeason(maxSeason);
    }

    protected override void OnDestroy()
    {
        var holder = GameContext.Current.Engine.Slot(_ => new Holder());
        if (holder.popup == this) holder.popup = null;
        base.OnDestroy();
    }

    /// <summary>Tab index i is season i + 1.</summary>
    void bindTab(GameObject cell, int index)
    {
        int season = index + 1;
        cell.transform.Find("Label")!.gameObject.GetComponent<TextRenderer>()!.text = Localization.Get("challenge_season", ("NUM_SEASON", season));
        cell.transform.Find("Face")!.gameObject.GetComponent<ShapeRenderer>()!.color = season == currentTab ? selectedTabColor : unselectedTabColor;
        var button = cell.GetComponent<Button>()!;
        button.onClick.Clear();
        button.onClick.Add(() => selectSeason(season));
    }

    void bindRow(GameObject cell, int index)
    {
        if (index < _rows.Count) cell.GetComponent<ILvPopupChallengeLeaderboard>()!.setData(this, _isTypeTime, index, _rows[index]);
    }

    public void selectSeason(int season)
    {
        if (season < 1 || season > maxSeason || season == currentTab) return;
        // The other season's rows go: their pictures waiting to download would only hold this tab's back.
        if (currentTab != 0) Cosmetics.NetworkAvatar.cancelLoadAll();
        currentTab = season;
        foreach (var (index, cell) in tabList.VisibleCells) bindTab(cell, index);
        showRows(null);
        // The note belongs to the tab that asked: an answer for a tab left behind no longer clears it.
        loadingGroup.SetActive(false);

        var shown = ChallengeScene.challengeData;
        bool isShown = season == shown.season;
        var data = isShown ? shown : ChallengeHelper.getChallengeDataBySeason(season);
        bool refresh = isShown ? !ChallengeHelper.isChallengeRecordCacheValid() : data is null;
        emptyMarker.SetActive(false);
        if (data is { hasLeaderboard: true }) showRows(data);
        if (!refresh)
        {
            if (data is not { hasLeaderboard: true }) emptyMarker.SetActive(true);
            return;
        }
        if (data is not { hasLeaderboard: true })
        {
            emptyMarker.SetActive(false);
            loadingGroup.SetActive(true);
        }
        fetch(season);
    }

    void fetch(int season)
    {
        _loading = season;
        ChallengeClient.getChallengeRecordBySeason(season, answer =>
        {
            if (_loading == season) _loading = 0;
            if (answer is not null && answer.cid == ChallengeScene.challengeData.cid)
            {
                answer.myRecord = ChallengeScene.challengeData.myRecord;
                ChallengeScene.challengeData = answer;
                EventManager.TriggerEvent(new UpdateChallengeLBEvent());
            }
            if (!gameObject.IsAlive || currentTab != season) return;
            loadingGroup.SetActive(false);
            showRows(answer);
            emptyMarker.SetActive(answer is not { hasLeaderboard: true });
        });
    }

    /// <summary>Lists the season's rows (none for null); the empty marker is left as it is.</summary>
    void showRows(ChallengeData? data)
    {
        _rows = data?.records ?? new List<ChallengeRecord>();
        _isTypeTime = data?.limitType != ChallengeLimitType.Score;
        list.SetItemCount(_rows.Count);
        list.scrollPosition = 0;
        list.Reload();
    }

    /// <summary>Whether an answer is awaited.</summary>
    public bool isLoading => _loading != 0;
}
