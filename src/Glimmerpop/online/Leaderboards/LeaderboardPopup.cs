using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Online;

/// <summary>
/// What both leaderboards share: a friends tab and a global tab, each loaded at most once while
/// the popup is open (an answer that comes after it closed is dropped), a scrolling list of rows,
/// a marker for an empty list, and on the friends tab a last row that invites friends (when the
/// social network is connected) or offers to connect it. A failed or empty answer shows the
/// board as it was last seen.
/// </summary>
public abstract class LeaderboardPopup : Popup
{
    public const int TAB_FRIEND = 1;
    public const int TAB_GLOBAL = 2;
    public static readonly Vector2 PanelSize = new(1360, 1110);
    public static readonly Vector2 ListSize = new(1220, 800);
    public const float ROW_SPACING = 12;

    public static readonly Color TabSelected = PopupLook.Ribbon;
    public static readonly Color TabUnselected = new(0.7f, 0.64f, 0.76f);

    public int currentTab;
    public Transform tabFriend = null!;
    public Transform tabGlobal = null!;
    public ShapeRenderer tabFriendFace = null!;
    public ShapeRenderer tabGlobalFace = null!;
    public bool isGlobalDataLoaded;
    public bool isFriendDataLoaded;
    public List<LeaderboardRecord> listRecordGlobal = new();
    public List<LeaderboardRecord> listRecordFriend = new();
    public GameObject loadingGroup = null!;
    public ScrollList list = null!;
    public GameObject emptyMarker = null!;
    public GameObject rowTemplate = null!;
    public GameObject inviteRow = null!;
    public GameObject connectRow = null!;
    public TextRenderer textTitle = null!;
    public Button buttonClose = null!;

    bool _globalRequested, _friendRequested;

    /// <summary>The rows the list shows now (the current tab's).</summary>
    public IReadOnlyList<LeaderboardRecord> shownRecords => currentTab == TAB_FRIEND ? listRecordFriend : currentTab == TAB_GLOBAL ? listRecordGlobal : [];

    /// <summary>Whether the list ends with the invite row (true), the connect row (false), or neither (null).</summary>
    public bool? endRowIsInvite { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        buttonClose.onClick.Add(Close);
        tabFriend.gameObject.GetComponent<Button>()!.onClick.Add(onClickTabFriend);
        tabGlobal.gameObject.GetComponent<Button>()!.onClick.Add(onClickTabGlobal);
        list.cellSize = LeaderboardRow.Size.Y;
        list.spacing = ROW_SPACING;
        list.templateFor = templateFor;
        list.bindCell = bindCell;
        list.viewportSize = ListSize;
    }

    // ---- What each board asks for --------------------------------------------------------------

    protected abstract void requestGlobal(Action<List<LeaderboardRecord>?> answer);
    protected abstract void requestFriend(List<string> ids, Action<List<LeaderboardRecord>?> answer);
    protected abstract List<LeaderboardRecord>? cachedGlobal();
    protected abstract List<LeaderboardRecord>? cachedFriend();

    // ---- Tabs -------------------------------------------------------------------------------------

    public void onClickTabGlobal()
    {
        if (currentTab == TAB_GLOBAL) return;
        currentTab = TAB_GLOBAL;
        tabGlobal.SetAsLastSibling();
        colourTabs();
        // The other tab's rows go: their pictures waiting to download would only hold this tab's back.
        Cosmetics.NetworkAvatar.cancelLoadAll();
        if (isGlobalDataLoaded) buildList();
        else
        {
            showLoading(true);
            if (_globalRequested) return; // its answer is on the way
            _globalRequested = true;
            requestGlobal(rows => onAnswer(TAB_GLOBAL, rows));
        }
    }

    public void onClickTabFriend()
    {
        if (currentTab == TAB_FRIEND) return;
        currentTab = TAB_FRIEND;
        tabFriend.SetAsLastSibling();
        colourTabs();
        // The other tab's rows go: their pictures waiting to download would only hold this tab's back.
        Cosmetics.NetworkAvatar.cancelLoadAll();
        if (isFriendDataLoaded) buildList();
        else if (LeaderboardBackend.current.isSocialConnected())
        {
            showLoading(true);
            if (_friendRequested) return;
            _friendRequested = true;
            var ids = FriendProgress.getListFriendFacebookId();
            // The player ranks among the friends too.
            if (GlimmerpopUser.main is { facebookId.Length: > 0 } me) ids.Add(me.facebookId);
            requestFriend(ids, rows => onAnswer(TAB_FRIEND, rows));
        }
        else
        {
            // Nobody to ask: an empty list and the row that offers the connection.
            listRecordFriend = new();
            showLoading(false);
            buildList();
        }
    }

    void onAnswer(int tab, List<LeaderboardRecord>? rows)
    {
        // The board was closed meanwhile: the answer is kept in the cache and goes no further.
        if (!gameObject.IsAlive || isClosing) return;
        var shown = rows is { Count: > 0 } ? rows : (tab == TAB_GLOBAL ? cachedGlobal() : cachedFriend()) ?? new();
        if (tab == TAB_GLOBAL)
        {
            listRecordGlobal = shown;
            isGlobalDataLoaded = true;
        }
        else
        {
            listRecordFriend = shown;
            isFriendDataLoaded = true;
        }
        if (currentTab != tab) return;
        showLoading(false);
        buildList();
    }

    /// <summary>The current tab is selected; the other is not, except that the friends tab keeps its look for a player without an account.</summary>
    void colourTabs()
    {
        bool signedIn = GlimmerpopUser.isSignedIn();
        if (currentTab == TAB_GLOBAL)
        {
            tabGlobalFace.color = TabSelected;
            if (signedIn) tabFriendFace.color = TabUnselected;
        }
        else
        {
            tabFriendFace.color = TabSelected;
            tabGlobalFace.color = TabUnselected;
        }
    }

    void showLoading(bool loading)
    {
        loadingGroup.SetActive(loading);
        list.gameObject.SetActive(!loading);
        if (loading) emptyMarker.SetActive(false);
    }

    // ---- The list ---------------------------------------------------------------------------------

    void buildList()
    {
        var rows = shownRecords;
        emptyMarker.SetActive(rows.Count == 0);
        endRowIsInvite = currentTab == TAB_FRIEND ? LeaderboardBackend.current.isSocialConnected() : null;
        list.SetItemCount(rows.Count + (endRowIsInvite is null ? 0 : 1));
        list.scrollPosition = 0;
    }

    GameObject? templateFor(int index) =>
        index < shownRecords.Count ? rowTemplate : endRowIsInvite == true ? inviteRow : connectRow;

    void bindCell(GameObject cell, int index)
    {
        if (index < shownRecords.Count)
        {
            cell.GetComponent<LeaderboardRow>()?.setData(index, shownRecords[index]);
            return;
        }
        // The list's copies of the end rows are its own; their buttons are wired as they are placed.
        if (cell.GetComponentInChildren<Button>() is not { } button) return;
        button.onClick.Clear();
        button.onClick.Add(endRowIsInvite == true ? onClickButtonInvite : onClickButtonConnectFB);
    }

    /// <summary>The rows shown now, top to bottom.</summary>
    public IEnumerable<GameObject> visibleRows => list.VisibleCells.Select(c => c.cell);

    // ---- Invite and connect -----------------------------------------------------------------------

    public void onClickButtonInvite() => LeaderboardBackend.current.inviteFriends();

    /// <summary>
    /// Connects the social network from the connect row: login, the profile's id stored and sent
    /// to the account, then the friends fetched and the friends tab loaded afresh. A player
    /// without an account signs in first, through the login popup.
    /// </summary>
    public void onClickButtonConnectFB()
    {
        if (!GlimmerpopUser.isSignedIn())
        {
            CanvasGlobal.instance?.openPopupLogin();
            return;
        }
        var backend = LeaderboardBackend.current;
        backend.loginFacebook(ok =>
        {
            if (!ok)
            {
                CanvasGlobal.instance?.showDialogUnknownError();
                return;
            }
            if (gameObject.IsAlive)
                foreach (var row in visibleRows.Where(r => r.name == connectRow.name)) row.SetActive(false);
            backend.fetchFacebookId(id =>
            {
                if (string.IsNullOrEmpty(id))
                {
                    CanvasGlobal.instance?.showDialogUnknownError();
                    return;
                }
                Settings.Store.SetInt(Economy.StoreKeys.FacebookConnected, 1);
                var me = GlimmerpopUser.mainUser();
                me.facebookId = id;
                Settings.Store.SetString(Economy.StoreKeys.UserFacebookId, id);
                Settings.Store.Save();
                backend.updateUserFacebookId(id, sent =>
                {
                    if (!sent)
                    {
                        CanvasGlobal.instance?.showDialogUnknownError();
                        return;
                    }
                    FriendProgress.syncFriendData(() =>
                    {
                        if (!gameObject.IsAlive || isClosing) return;
                        currentTab = 0;
                        isFriendDataLoaded = false;
                        _friendRequested = false;
                        onClickTabFriend();
                    });
                });
            });
        });
    }

    // ---- Building ---------------------------------------------------------------------------------

    /// <summary>The card, title, tabs, list area and the rows every board has; <typeparamref name="T"/> is the board.</summary>
    protected static T Build<T>(string name, string title, GameObject rowTemplate) where T : LeaderboardPopup, new()
    {
        var root = GameObject.CreateTemplate(name);
        var t = root.transform;
        PopupParts.PlainPanel(t, PanelSize);
        var popup = root.AddComponent<T>();
        popup.textTitle = PopupLook.Title(t, PanelSize, title);
        popup.rowTemplate = rowTemplate;

        var tabs = PopupLook.Child("Tabs", t, new Vector2(0, 395));
        (popup.tabFriend, popup.tabFriendFace) = Tab(tabs.transform, "TabFriend", new Vector2(-240, 0), Localization.Get("tab_friends"));
        (popup.tabGlobal, popup.tabGlobalFace) = Tab(tabs.transform, "TabGlobal", new Vector2(240, 0), Localization.Get("tab_global"));

        var area = PopupLook.Child("ListArea", t, new Vector2(0, -92));
        PopupParts.Well(area.transform, "Well", Vector2.Zero, ListSize + new Vector2(40, 40));
        var listObject = PopupLook.Child("List", area.transform);
        popup.list = listObject.AddComponent<ScrollList>();
        popup.list.axis = ScrollAxis.Vertical;
        popup.list.margin = 140;

        popup.emptyMarker = EmptyMarker(area.transform);
        popup.loadingGroup = LoadingGroup(area.transform);
        popup.inviteRow = EndRow("InviteRow", Localization.Get("invite_friends_text"), Localization.Get("invite_friends"), "button_green");
        popup.connectRow = EndRow("ConnectRow", Localization.Get("connect_facebook_text"), Localization.Get("connect_facebook"), "button");

        popup.buttonClose = PopupLook.CloseButton(t, new Vector2(PanelSize.X / 2 - 34, PanelSize.Y / 2 - 34));
        return popup;
    }

    static (Transform tab, ShapeRenderer face) Tab(Transform parent, string name, Vector2 at, string text)
    {
        var go = PopupLook.Child(name, parent, at);
        var size = new Vector2(440, 100);
        PopupLook.Shape(PopupLook.Child("Shadow", go.transform, new Vector2(0, -7)), ShapeKind.RoundedRectangle, size, PopupLook.Shadow, 50);
        var face = PopupLook.Shape(PopupLook.Child("Face", go.transform), ShapeKind.RoundedRectangle, size, TabUnselected, 50);
        face.outlineColor = Color.white;
        face.outlineWidth = 6;
        var label = PopupLook.Text(PopupLook.Child("Label", go.transform, new Vector2(0, 2)), text, 48, Color.white, bold: true, maxWidth: 400);
        label.outlineColor = PopupLook.LabelOutline;
        label.outlineWidth = 4;
        go.AddComponent<BoxCollider>().size = size;
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        return (go.transform, face);
    }

    static GameObject EmptyMarker(Transform parent)
    {
        var go = PopupLook.Child("EmptyMarker", parent, new Vector2(0, -110));
        var star = PopupLook.Child("Star", go.transform, new Vector2(0, 60)).AddComponent<SpriteRenderer>();
        star.sprite = "star_empty";
        star.size = new Vector2(110);
        PopupLook.Text(PopupLook.Child("Text", go.transform, new Vector2(0, -40)), Localization.Get("leaderboard_empty"), 44, PopupParts.Muted, bold: true, maxWidth: 1000);
        go.SetActive(false);
        return go;
    }

    static GameObject LoadingGroup(Transform parent)
    {
        var go = PopupLook.Child("Loading", parent);
        var spinner = PopupLook.Child("Spinner", go.transform, new Vector2(0, 50));
        var ring = PopupLook.Shape(spinner, ShapeKind.Ring, new Vector2(100), PopupLook.Ribbon.WithAlpha(0.3f), 12);
        ring.radius = 12;
        PopupLook.Shape(PopupLook.Child("Dot", spinner.transform, new Vector2(0, 44)), ShapeKind.Circle, new Vector2(26), PopupLook.Ribbon);
        spinner.AddComponent<Spin>();
        PopupLook.Text(PopupLook.Child("Text", go.transform, new Vector2(0, -60)), Localization.Get("loading"), 44, PopupParts.Muted, bold: true);
        go.SetActive(false);
        return go;
    }

    /// <summary>The row after the friends: a line of text and a button, on a lighter background.</summary>
    static GameObject EndRow(string name, string text, string buttonText, string picture)
    {
        var root = GameObject.CreateTemplate(name);
        var background = PopupLook.Shape(PopupLook.Child("Background", root.transform), ShapeKind.RoundedRectangle, LeaderboardRow.Size, Color.white.WithAlpha(0.7f), 34);
        background.outlineColor = PopupLook.Ribbon.WithAlpha(0.5f);
        background.outlineWidth = 4;
        var line = PopupLook.Text(PopupLook.Child("Text", root.transform, new Vector2(-LeaderboardRow.Size.X / 2 + 40, 0)), text, 38, PopupLook.Ink, maxWidth: 740);
        line.alignment = TextAlign.Left;
        var (button, _) = PopupLook.PillButton(root.transform, "Button", picture, new Vector2(LeaderboardRow.Size.X / 2 - 200, 0), buttonText);
        button.transform.localScale = new Vector2(0.92f);
        return root;
    }
}

/// <summary>The leaderboards open in a game, one of each kind (their static <c>instance</c>).</summary>
static class OpenBoards
{
    sealed class Shown
    {
        public readonly Dictionary<Type, LeaderboardPopup> popups = new();
    }

    public static T? Of<T>() where T : LeaderboardPopup =>
        Engine.Current.Slot(_ => new Shown()).popups.GetValueOrDefault(typeof(T)) is T { gameObject.IsAlive: true, isClosing: false } popup ? popup : null;

    public static void Set(LeaderboardPopup popup) => Engine.Current.Slot(_ => new Shown()).popups[popup.GetType()] = popup;
}

/// <summary>Turns its object steadily, on real time (the loading ring).</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = -300;

    protected override void Update() => transform.localRotation += degreesPerSecond * Time.unscaledDeltaTime;
}
