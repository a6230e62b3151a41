using Glimmerpop.Platform.Audio;
using System.Collections;
using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// The level map: a strip of pages side by side, ten level buttons to a page. It is built once
/// when the "Game" scene first shows it and changes in place afterwards as levels open. Only the
/// shown page and its neighbours are kept visible, and only visible pages take part in the
/// strip's layout.
/// </summary>
public sealed partial class LevelScrollView : Behaviour, EventListener<UpdateCloudRecordEvent>, EventListener<ChangeCloudNormalEvent>, BackPressListener
{
    public const int CLOUDS_PER_PAGE = 10;
    public const float PAGE_MOVE_SECONDS = 0.25f;
    public const float MARKER_MOVE_SECONDS = 0.2f;
    public const float SHOW_DELAY_SECONDS = 0.2f;
    /// <summary>A disabled page arrow is drawn this faint.</summary>
    public const float DISABLED_ARROW_ALPHA = 0.15f;

    public static LevelScrollView? instance { get => GameContext.Current.Map; set => GameContext.Current.Map = value; }

    // Templates, set by the scene builder.
    public GameObject pageTemplate = null!;
    public GameObject cloudTemplate = null!;
    public GameObject lookOpenedTemplate = null!;
    public GameObject lookNewTemplate = null!;
    public GameObject lookClosedTemplate = null!;
    public GameObject avatarTemplate = null!;

    public Transform horizLayout = null!;
    public Button leftArrow = null!;
    public Button rightArrow = null!;
    public Button buttonMusic = null!;
    public Button buttonSound = null!;
    public TextRenderer textTitle = null!;
    /// <summary>The card that names a world when the player first reaches it.</summary>
    public WorldTitleCard titleCard = null!;
    public AudioClip audioSourceCloudSelect = new(SoundNames.CloudSelect);

    public bool lockScroll;
    public int currentPageNumber = 1;
    public Transform campaignAvatar = null!;
    public readonly List<Transform> listPage = new();
    public int highestOpenCloud;

    Tween? _pageMove;
    /// <summary>The page size the pages were painted for; the window may have changed shape since.</summary>
    Vector2 _pageSize;

    public static float pageWidth => Device.expandedWidth;

    /// <summary>The world of the page shown.</summary>
    public MapWorld currentWorld => MapWorld.of((currentPageNumber - 1) * CLOUDS_PER_PAGE + 1);

    /// <summary>
    /// The overlay the "Game" scene builds for its board, whose start popup plays the chosen level.
    /// It gives way to the shell's overlay once the level popups live there.
    /// </summary>
    static CanvasGlobal overlay => CanvasGlobal.instance!;

    // ---- Building ---------------------------------------------------------------------------------

    protected override void Awake()
    {
        Device.initialize();
        instance = this;
        currentPageNumber = getPageNumberOfCloud(GameProgress.getLastCloud());
        buildLevels();
        layoutPages();
        centreOn(currentPageNumber);
        createAvatar();
        createFriendAvatars();
    }

    void buildLevels()
    {
        _pageSize = new Vector2(pageWidth, Device.expandedHeight);
        int h = GameProgress.getHighestCloudNormal();
        highestOpenCloud = h;
        int last = lastLevelBuiltFor(h);
        Transform? page = null;
        for (int n = 1; n <= last; n++)
        {
            if (n % CLOUDS_PER_PAGE == 1)
            {
                int number = getPageNumberOfCloud(n);
                page = createPage(number, Math.Abs(number - currentPageNumber) < 2);
            }
            createCloud(page!, n, lookFor(n, h));
        }
        setArrowEnabled(leftArrow, currentPageNumber > 1);
        setArrowEnabled(rightArrow, currentPageNumber < getPageCount());
    }

    /// <summary>The last level of the page after the frontier's page.</summary>
    public static int lastLevelBuiltFor(int frontier) => frontier - (frontier - 1) % CLOUDS_PER_PAGE + 19;

    static CloudLook lookFor(int level, int frontier) =>
        level < frontier ? CloudLook.Opened : level == frontier ? CloudLook.New : CloudLook.Closed;

    Transform createPage(int number, bool visible)
    {
        var page = GameObject.Instantiate(pageTemplate, horizLayout);
        page.name = "Page" + number;
        page.GetComponent<MapPage>()!.build(number, pageWidth, Device.expandedHeight);
        page.SetActive(visible);
        listPage.Add(page.transform);
        return page.transform;
    }

    CloudBehaviour createCloud(Transform page, int level, CloudLook look)
    {
        var mapPage = page.gameObject.GetComponent<MapPage>()!;
        var holder = GameObject.Instantiate(cloudTemplate, mapPage.clouds);
        holder.name = "Cloud" + level;
        holder.transform.localPosition = mapPage.cloudPosition((level - 1) % CLOUDS_PER_PAGE);
        holder.transform.localScale = new Vector2(mapPage.buttonScale, mapPage.buttonScale);
        var cloud = holder.GetComponent<CloudBehaviour>()!;
        cloud.levelNumber = level;
        setLook(cloud, look);
        return cloud;
    }

    void setLook(CloudBehaviour cloud, CloudLook look) => cloud.setLook(look, look switch
    {
        CloudLook.Opened => lookOpenedTemplate,
        CloudLook.New => lookNewTemplate,
        _ => lookClosedTemplate,
    });

    void createAvatar()
    {
        var holder = getCloudTransform(GameProgress.getLastCloud()) ?? getCloudTransform(highestOpenCloud);
        if (holder is null) return;
        campaignAvatar = GameObject.Instantiate(avatarTemplate, holder).transform;
        campaignAvatar.gameObject.name = "CampaignAvatar";
        campaignAvatar.localPosition = Vector2.Zero;
    }

    // ---- Following the window ----------------------------------------------------------------------

    /// <summary>
    /// A window that changes shape (a resize, full screen) gets pages of its new size: each page is
    /// painted again and its levels placed along the new road, and the shown page is centred. A
    /// page move under way finishes first.
    /// </summary>
    protected override void Update()
    {
        Device.follow();
        if (lockScroll || new Vector2(pageWidth, Device.expandedHeight) == _pageSize) return;
        _pageSize = new Vector2(pageWidth, Device.expandedHeight);
        foreach (var page in listPage)
        {
            var mapPage = page.gameObject.GetComponent<MapPage>()!;
            foreach (var old in mapPage.scenery.children.ToList()) GameObject.Destroy(old.gameObject);
            mapPage.build(mapPage.pageNumber, _pageSize.X, _pageSize.Y);
            for (int i = 0; i < mapPage.clouds.childCount; i++)
            {
                var holder = mapPage.clouds.GetChild(i);
                holder.localPosition = mapPage.cloudPosition(i);
                holder.localScale = new Vector2(mapPage.buttonScale, mapPage.buttonScale);
            }
        }
        layoutPages();
        centreOn(currentPageNumber);
    }

    // ---- Looking things up ------------------------------------------------------------------------

    public static int getPageNumberOfCloud(int level) => (level - 1) / CLOUDS_PER_PAGE + 1;

    public int getPageCount() => listPage.Count;

    /// <summary>The holder of a level, or null when its page is not built.</summary>
    public Transform? getCloudTransform(int cloudNumber)
    {
        if (cloudNumber < 1) return null;
        int page = (cloudNumber - 1) / CLOUDS_PER_PAGE;
        if (page >= listPage.Count) return null;
        var clouds = listPage[page].gameObject.GetComponent<MapPage>()!.clouds;
        int index = (cloudNumber - 1) % CLOUDS_PER_PAGE;
        return index < clouds.childCount ? clouds.GetChild(index) : null;
    }

    public CloudBehaviour? getCloud(int cloudNumber) => getCloudTransform(cloudNumber)?.gameObject.GetComponent<CloudBehaviour>();

    public static bool IsLevelUnlocked(int number) =>
        number <= GameProgress.getHighestCloudNormal() && LevelManager.Instance is { } s && number <= s.maxCloud;

    // ---- Page positions -----------------------------------------------------------------------------

    /// <summary>Places the visible pages side by side, each one page wide, from x = 0.</summary>
    public void layoutPages()
    {
        int k = 0;
        foreach (var page in listPage)
        {
            if (!page.gameObject.activeSelf) continue;
            k++;
            page.localPosition = new Vector2((k - 0.5f) * pageWidth, 0);
        }
    }

    /// <summary>Where page <paramref name="pageNumber"/> lies on the strip: (visible pages up to it − 0.5) × page width.</summary>
    public float pagePosition(int pageNumber)
    {
        int k = 0;
        for (int i = 0; i < Math.Min(pageNumber, listPage.Count); i++)
            if (listPage[i].gameObject.activeSelf) k++;
        return (k - 0.5f) * pageWidth;
    }

    /// <summary>The strip's width: the visible pages side by side.</summary>
    public float stripWidth => listPage.Count(p => p.gameObject.activeSelf) * pageWidth;

    void centreOn(int pageNumber) => horizLayout.localPosition = new Vector2(-pagePosition(pageNumber), horizLayout.localPosition.Y);

    // ---- Paging -----------------------------------------------------------------------------------

    public void goToPage(int pageNumber)
    {
        if (lockScroll || listPage.Count == 0) return;
        pageNumber = Math.Clamp(pageNumber, 1, getPageCount());
        int old = currentPageNumber;

        // The neighbours of the new page appear before the move; the strip keeps its place on the
        // screen (a drag may have left it off centre) while the layout changes under it.
        float offset = horizLayout.localPosition.X + pagePosition(old);
        for (int p = pageNumber - 1; p <= pageNumber + 1; p++) setPageVisible(p, true);
        layoutPages();
        horizLayout.localPosition = new Vector2(-pagePosition(old) + offset, horizLayout.localPosition.Y);

        lockScroll = true;
        currentPageNumber = pageNumber;
        _pageMove = horizLayout.DOLocalMoveX(-pagePosition(pageNumber), PAGE_MOVE_SECONDS)
            .SetEase(Ease.OutQuad)
            .SetUpdate(true)
            .OnComplete(() => finishPageMove(old, pageNumber));
    }

    void finishPageMove(int old, int pageNumber)
    {
        _pageMove = null;
        // Crossing into another world changes the tune to that world's.
        if (MapWorld.of((old - 1) * CLOUDS_PER_PAGE + 1) != currentWorld) MusicBase.Instance.followMapWorld(currentWorld);
        lockScroll = false;
        setArrowEnabled(leftArrow, pageNumber > 1);
        setArrowEnabled(rightArrow, pageNumber < getPageCount());
        for (int p = old - 1; p <= old + 1; p++)
            if (Math.Abs(p - pageNumber) > 1) setPageVisible(p, false);
        layoutPages();
        centreOn(pageNumber);
    }

    void setPageVisible(int pageNumber, bool visible)
    {
        if (pageNumber >= 1 && pageNumber <= listPage.Count) listPage[pageNumber - 1].gameObject.SetActive(visible);
    }

    public void focusToNextPage()
    {
        if (!lockScroll) goToPage(Math.Min(currentPageNumber + 1, getPageCount()));
    }

    public void focusToPreviousPage()
    {
        if (!lockScroll) goToPage(Math.Max(currentPageNumber - 1, 1));
    }

    public void locateThePlayer()
    {
        int page = getPageNumberOfCloud(GameProgress.getLastCloud());
        if (page != currentPageNumber) goToPage(page);
    }

    /// <summary>A disabled arrow ignores presses and is drawn faint.</summary>
    public static void setArrowEnabled(Button? arrow, bool enabled)
    {
        if (arrow is null) return;
        arrow.interactable = enabled;
        var group = arrow.gameObject.GetComponent<CanvasGroup>() ?? arrow.gameObject.AddComponent<CanvasGroup>();
        group.alpha = enabled ? 1f : DISABLED_ARROW_ALPHA;
    }

    // ---- Choosing a level -------------------------------------------------------------------------

    public void onLevelSelected(int number)
    {
        SoundBase.Instance.PlayOneShot(audioSourceCloudSelect);
        if (IsLevelUnlocked(number))
        {
            if (getCloudTransform(number) is not { } holder) return;
            DOTween.Kill(campaignAvatar);
            campaignAvatar.SetParent(holder, worldPositionStays: true);
            campaignAvatar.DOLocalMove(Vector2.Zero, MARKER_MOVE_SECONDS).SetEase(Ease.OutQuad).SetUpdate(true)
                .OnComplete(() => openLevel(number));
        }
        else if (LevelManager.Instance is { } s && number <= s.maxCloud)
        {
            overlay.openPopupCloudClosed();
        }
        else
        {
            overlay.showDialogOneButton(Localization.Get("awsome"), Localization.Get("reached_highest_level"),
                Localization.Get("ok").ToUpperInvariant());
        }
    }

    static void openLevel(int number)
    {
        LevelManager.openingCloud = number;
        GameProgress.setLastCloud(number);
        LevelManager.Instance?.LoadLevel();
        overlay.openPopupStartGame();
    }

    // ---- New progress -----------------------------------------------------------------------------

    /// <summary>The frontier moved on to <paramref name="cloudIndex"/> after a first win.</summary>
    public void openNewCloud(int cloudIndex)
    {
        if (cloudIndex > 1 && getCloud(cloudIndex - 1) is { } won) setLook(won, CloudLook.Opened);
        highestOpenCloud = cloudIndex;
        setTitle(cloudIndex);
        if (MapWorld.opensWorld(cloudIndex)) titleCard.show(MapWorld.of(cloudIndex));
        if (getCloud(cloudIndex) is { } frontier) setLook(frontier, CloudLook.New);
        else Log.Warning($"map: level {cloudIndex} opened but its page is not built");

        int nextPage = (cloudIndex - 1) / CLOUDS_PER_PAGE + 2;
        if (cloudIndex % CLOUDS_PER_PAGE == 1 && nextPage > listPage.Count)
        {
            // The map always reaches to the end of the page after the frontier's page.
            keepPlaceWhile(() =>
            {
                var page = createPage(nextPage, true);
                for (int n = cloudIndex + 10; n <= cloudIndex + 19; n++) createCloud(page, n, CloudLook.Closed);
            });
            setArrowEnabled(rightArrow, currentPageNumber < getPageCount());
        }
    }

    public void updateCloudStarCount(int openingCloud)
    {
        if (getCloud(openingCloud) is { look: CloudLook.Opened } cloud) cloud.refresh();
    }

    public void OnEvent(UpdateCloudRecordEvent e) => updateCloudStarCount(e.cloud);

    /// <summary>A server reply raised the frontier: extend the map to the player's record.</summary>
    public void OnEvent(ChangeCloudNormalEvent e)
    {
        int c = GlimmerpopUser.main?.cloudNormal ?? GameProgress.getHighestCloudNormal();
        if (highestOpenCloud >= c) return;
        setTitle(c);
        int pagesBefore = listPage.Count;
        keepPlaceWhile(() =>
        {
            for (int n = highestOpenCloud; n <= lastLevelBuiltFor(c); n++)
            {
                int pageNumber = getPageNumberOfCloud(n);
                var page = pageNumber <= listPage.Count
                    ? listPage[pageNumber - 1]
                    : createPage(pageNumber, Math.Abs(pageNumber - currentPageNumber) < 2);
                if (n > CLOUDS_PER_PAGE * pagesBefore) createCloud(page, n, lookFor(n, c));
                else if (getCloud(n) is { } cloud && n <= c) setLook(cloud, lookFor(n, c));
            }
        });
        highestOpenCloud = c;
        setArrowEnabled(rightArrow, currentPageNumber < getPageCount());
    }

    /// <summary>Runs a change of the pages and lays the strip out again without moving what is shown.</summary>
    void keepPlaceWhile(Action change)
    {
        float offset = horizLayout.localPosition.X + pagePosition(currentPageNumber);
        change();
        layoutPages();
        if (_pageMove is null) horizLayout.localPosition = new Vector2(-pagePosition(currentPageNumber) + offset, horizLayout.localPosition.Y);
    }

    void setTitle(int level) => textTitle.text = Localization.Get("level_number", ("NUM_LEVEL", level));

    // ---- Shown and hidden -------------------------------------------------------------------------

    protected override void OnEnable()
    {
        instance = this;
        setTitle(GameProgress.getHighestCloudNormal());
        EventManager.AddListener<UpdateCloudRecordEvent>(this);
        EventManager.AddListener<ChangeCloudNormalEvent>(this);
        BackPressHandler.addListener(this);

        if (LevelManager.Instance is { focusToCloud: > 0 } session)
        {
            int level = session.focusToCloud;
            StartCoroutine(AfterShown(() =>
            {
                session.focusToCloud = 0;
                int page = getPageNumberOfCloud(level);
                if (page != currentPageNumber) goToPage(page);
                onLevelSelected(level);
            }));
        }
        else if (PopupRate.canShowPopupRate(LevelManager.openingCloud))
        {
            StartCoroutine(AfterShown(() => overlay.showDialogConfirmRate()));
        }
    }

    static IEnumerator AfterShown(Action then)
    {
        yield return new WaitForSecondsRealtime(SHOW_DELAY_SECONDS);
        then();
    }

    protected override void OnDisable()
    {
        EventManager.RemoveListener<UpdateCloudRecordEvent>(this);
        EventManager.RemoveListener<ChangeCloudNormalEvent>(this);
        BackPressHandler.removeListener(this);
    }

    protected override void OnDestroy()
    {
        LevelManager.openingCloud = 0;
        if (instance == this) instance = null;
    }

    /// <summary>The back button on the map leads home.</summary>
    public bool onBackPress()
    {
        SceneManager.LoadSceneAsync(ShellScenes.HOME);
        return true;
    }

    public void openPopupGems() => overlay.openPopupGems();

    /// <summary>The challenge button: the season to show is chosen, then the challenge fades in.</summary>
    public void onClickButtonChallenge() =>
        Challenge.ChallengeEntry.enter(scene =>
        {
            var transition = gameObject.GetComponent<SceneTransition>() ?? gameObject.AddComponent<SceneTransition>();
            transition.PerformTransition(scene);
        });

    public void openPopupLives() => overlay.openPopupLives();
}
