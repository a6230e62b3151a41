/*
 * Assembles the level map as one hidden object tree under a single canvas and hands the finished
 * root and its message line to the caller, who decides when to show it. Build creates the map
 * component first, then gives it the templates it will copy, the arrows and switches it will
 * steer, and its own methods as the press handlers. Badge is the shared body of the three level
 * looks, each of which adds the component that CloudBehaviour.refresh later searches for and fills
 * in. No state is kept between calls; the parts are tied together by the references stored on the
 * map and by child names such as "Icon", "Fill" and "Gems". Those names and the order of creation
 * both matter, since later steps look children up by name and later siblings draw over earlier
 * ones.
 */
using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// Builds the level map of the "Game" scene: its canvas, the strip with its swipe control, the
/// page arrows, the top bar and the templates of pages, level buttons and the player's marker.
/// The map is built hidden; it lays out its levels when it is first shown.
/// </summary>
public static class LevelMapBuilder
{
    /// <summary>
    /// Diameter of an opened level's badge, and the measure for the rest: the new look is 1.15
    /// times it (172.5), the closed look 0.88 times (132), and the player's pin floats 0.86 times
    /// it (129) above the level's centre.
    /// </summary>
    public const float BadgeSize = 150f;

    static readonly Color Ink = new(0.16f, 0.08f, 0.30f);
    /// <summary>
    /// These two only colour the opened template. CloudBehaviour.refresh repaints the fill and rim
    /// of each copy from its world's theme, while the new and closed looks keep the colours given
    /// here.
    /// </summary>
    static readonly Color OpenedFill = Color.FromHex("#4F8BFF");
    static readonly Color OpenedRim = Color.FromHex("#FFE27A");
    static readonly Color NewFill = Color.FromHex("#FF5C9A");
    static readonly Color NewRim = Color.FromHex("#FFF3B0");
    static readonly Color ClosedFill = Color.FromHex("#9A9AB4");
    static readonly Color ClosedRim = Color.FromHex("#6E6E88");
    static readonly Color BarFill = new(0.16f, 0.08f, 0.32f, 0.72f);

    /// <summary>The map, hidden, and the line at its foot where the game can tell the player something.</summary>
    public static (GameObject map, TextRenderer message) Build()
    {
        // The tree stays hidden throughout, and nothing below shows it, so the map component has
        // its templates, arrows and title before the caller makes it visible.
        var root = GameObject.CreateHidden("LevelsMap", null);
        root.AddComponent<Canvas>();
        var map = root.AddComponent<LevelScrollView>();

        var viewport = new GameObject("Viewport", root.transform);
        var strip = new GameObject("HorizLayout", viewport.transform);
        map.horizLayout = strip.transform;
        // The swipe control sits on the very strip it moves, and the map holds the same transform,
        // so both work on one position. It also keeps the map itself.
        var swipe = strip.AddComponent<MapSwipeController>();
        swipe.horizLayout = strip.transform;
        swipe.map = map;

        map.pageTemplate = PageTemplate();
        map.cloudTemplate = CloudTemplate();
        map.lookOpenedTemplate = OpenedLook();
        map.lookNewTemplate = NewLook();
        map.lookClosedTemplate = ClosedLook();
        map.avatarTemplate = AvatarTemplate();

        // The map's own methods are passed as handlers, so the arrows hold no paging logic. The
        // returned buttons are kept on the map.
        map.leftArrow = Arrow(root.transform, "LeftArrow", left: true, map.focusToPreviousPage);
        map.rightArrow = Arrow(root.transform, "RightArrow", left: false, map.focusToNextPage);
        map.textTitle = Title(root.transform);
        BuildTopBar(root.transform, map);
        BuildSoundSwitches(root.transform, map);
        BuildChallengeButton(root.transform, map);
        MapBoardButtons.Build(root.transform, map);
        // Must follow the controls above, because it finds them by name under the root and passes
        // over a name it can't find without any message. The message line and the title card are
        // not on its list and keep their size.
        GrowOnPortrait(root.transform);

        // Anchored to the middle of the bottom edge, 70 units up. It is given no text here; the
        // caller writes to the returned renderer. The width limit of 1700 leaves 110 units free on
        // each side of a 1920-unit view.
        var messageObject = new GameObject("Message", root.transform);
        messageObject.transform.anchor = new Vector2(0.5f, 0);
        messageObject.transform.localPosition = new Vector2(0, 70);
        var message = messageObject.AddComponent<TextRenderer>();
        message.fontSize = 40;
        message.bold = true;
        message.color = new Color(1f, 0.85f, 0.85f);
        message.outlineColor = Ink;
        message.outlineWidth = 4;
        message.maxWidth = 1700;
        // Last, so that it covers the whole map while it names a new world.
        map.titleCard = WorldTitleCard.Build(root.transform);
        return (root, message);
    }

    // ---- Templates --------------------------------------------------------------------------------

    static GameObject PageTemplate()
    {
        var page = GameObject.CreateTemplate("Page");
        var mapPage = page.AddComponent<MapPage>();
        // The page's own hit area lets a drag start anywhere on it.
        page.AddComponent<BoxCollider>().size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        // Scenery is made before the clouds, so the level buttons, as the later sibling's
        // children, draw over the landscape. Swapping the two would put the hills in front of the
        // levels.
        mapPage.scenery = new GameObject("Scenery", page.transform).transform;
        mapPage.clouds = new GameObject("Clouds", page.transform).transform;
        return page;
    }

    /// <summary>
    /// The holder is deliberately bare: CloudBehaviour.setLook puts a copy of one look in as its
    /// first child and can replace that look later, while the holder and its level number stay.
    /// </summary>
    static GameObject CloudTemplate()
    {
        var holder = GameObject.CreateTemplate("Cloud");
        holder.AddComponent<CloudBehaviour>();
        return holder;
    }

    /// <summary>A glossy round badge: a soft shadow, a rim, the face, a shine across its top; pressing it selects the level.</summary>
    static (GameObject look, Transform face) Badge(string name, float size, Color fill, Color rim)
    {
        var look = GameObject.CreateTemplate(name);
        // Lies flat at the badge's lower edge: for a size of 150 it is 142.5 by 48, centred 75
        // below the middle. It hangs on the look itself, outside the body that moves.
        MapScenery.Shape(look.transform, "Shadow", ShapeKind.Circle, new Vector2(size * 0.95f, size * 0.32f), new Vector2(0, -size * 0.5f), new Color(0, 0, 0, 0.22f));
        // The body carries the face, so that it can bounce while the shadow stays on the ground.
        var body = new GameObject("Body", look.transform);
        var faceObject = new GameObject("Face", body.transform);
        var rimShape = faceObject.AddComponent<ShapeRenderer>();
        rimShape.shape = ShapeKind.Circle;
        rimShape.size = new Vector2(size, size);
        rimShape.color = rim;
        rimShape.outlineColor = Ink.WithAlpha(0.55f);
        rimShape.outlineWidth = 5;
        // The name "Fill" is a contract: OpenedLook finds this shape by it to hand it to
        // LevelOpened. At 0.82 of the size it leaves a visible rim, 13.5 units wide on a badge of
        // 150.
        var face = MapScenery.Shape(faceObject.transform, "Fill", ShapeKind.Circle, new Vector2(size * 0.82f, size * 0.82f), Vector2.Zero, fill);
        face.outlineColor = Color.Lerp(fill, Color.black, 0.25f);
        face.outlineWidth = 3;
        MapScenery.Shape(faceObject.transform, "Depth", ShapeKind.Circle, new Vector2(size * 0.66f, size * 0.5f), new Vector2(0, -size * 0.12f), Color.Lerp(fill, Color.black, 0.12f).WithAlpha(0.6f));
        MapScenery.Shape(faceObject.transform, "Shine", ShapeKind.Circle, new Vector2(size * 0.5f, size * 0.22f), new Vector2(0, size * 0.22f), new Color(1, 1, 1, 0.42f));
        // The hit circle matches the rim's edge and sits on the face, so it moves along when the
        // body bounces.
        faceObject.AddComponent<CircleCollider>().radius = size / 2;
        // No handler is attached to the template. CloudBehaviour.setLook adds onSelected to the
        // buttons of each fresh copy, along with the focus order, because only the copy has a
        // level number.
        var button = faceObject.AddComponent<Button>();
        button.targetGraphic = rimShape;
        // The face is returned beside the look so that callers can hang numbers, stickers and
        // locks on it; whatever is put there moves with the badge.
        return (look, faceObject.transform);
    }

    /// <summary>
    /// The "1" is only a starting text; CloudBehaviour.refresh writes the real level number into
    /// each copy. The closed look makes its own label instead, smaller and paler.
    /// </summary>
    static TextRenderer Number(Transform face, float size)
    {
        var text = UIFactory.Label("TextLevel", face, "1", size, bold: true);
        text.outlineColor = Ink;
        text.outlineWidth = 5;
        text.transform.localPosition = new Vector2(0, -2);
        return text;
    }

    /// <summary>
    /// LevelOpened's number and star counter must both be set here, since CloudBehaviour.refresh
    /// uses them without a null check. The fill and rim are optional there.
    /// </summary>
    static GameObject OpenedLook()
    {
        var (look, face) = Badge("LevelOpened", BadgeSize, OpenedFill, OpenedRim);
        var opened = look.AddComponent<LevelOpened>();
        opened.textLevel = Number(face, 60);
        // The rim is the face object's own shape, and the coloured fill is its child, so one comes
        // from the face directly and the other by name.
        opened.rim = face.gameObject.GetComponent<ShapeRenderer>();
        opened.fill = face.Find("Fill")!.gameObject.GetComponent<ShapeRenderer>();

        var starsObject = new GameObject("Stars", look.transform);
        starsObject.transform.localPosition = new Vector2(0, -BadgeSize * 0.58f);
        var counter = starsObject.AddComponent<CloudStars>();
        // Each entry is x, y, size and tilt. The outer stars are 46 across, raised and leaning by
        // 18 degrees either way; the middle one is 56 across and a little lower. Keep them left to
        // right, because CloudStars.setStars lights from the start of the list: a count of 2
        // lights the left and middle stars.
        var places = new[] { (-50f, 10f, 46f, 18f), (0f, -4f, 56f, 0f), (50f, 10f, 46f, -18f) };
        foreach (var (x, y, s, tilt) in places)
        {
            var star = MapScenery.Sprite(starsObject.transform, "Star", "star_empty", new Vector2(s, s), new Vector2(x, y));
            star.transform.localRotation = tilt;
            counter.stars.Add(star);
        }
        opened.starCounter = counter;
        return look;
    }

    static GameObject NewLook()
    {
        const float size = BadgeSize * 1.15f;
        var (look, face) = Badge("LevelNew", size, NewFill, NewRim);
        var glow = MapScenery.Sprite(look.transform, "Glow", "glow", new Vector2(size * 2.1f, size * 2.1f), Vector2.Zero);
        glow.color = new Color(1f, 0.9f, 0.55f, 0.8f);
        // Badge has already added the shadow and body, so the glow, made after them, would cover
        // the badge if it were not moved to the front of the child list.
        glow.transform.SetAsFirstSibling();
        glow.gameObject.AddComponent<Twinkle>().speed = 2.5f;

        var fresh = look.AddComponent<LevelNew>();
        fresh.textLevel = Number(face, 68);
        // The face's parent is the "Body" object that Badge always makes. Bouncing that one
        // carries the face, number and sticker together, while the shadow and glow stay in place.
        var bounce = face.parent!.gameObject.AddComponent<Bob>();
        bounce.height = 14;
        bounce.speed = 3.2f;
        bounce.pulse = 0.035f;

        // A child of the face, placed at its upper right, about 66 across and 69 up from the
        // centre. CloudBehaviour.refresh switches this whole object off on level 1, so the ribbon
        // and its text must stay inside it.
        var sticker = new GameObject("Sticker", face);
        sticker.transform.localPosition = new Vector2(size * 0.38f, size * 0.4f);
        sticker.transform.localRotation = -14;
        var ribbon = sticker.AddComponent<ShapeRenderer>();
        ribbon.shape = ShapeKind.RoundedRectangle;
        ribbon.size = new Vector2(104, 44);
        ribbon.radius = 22;
        ribbon.color = Color.FromHex("#FFD23F");
        ribbon.outlineColor = Ink;
        ribbon.outlineWidth = 4;
        var label = UIFactory.Label("Text", sticker.transform, Localization.Get("map_new"), 28, bold: true);
        label.color = Ink;
        fresh.sticker = sticker;
        return look;
    }

    /// <summary>A grey badge with the level's number, a small padlock hanging at its lower right.</summary>
    static GameObject ClosedLook()
    {
        const float size = BadgeSize * 0.88f;
        var (look, face) = Badge("LevelClosed", size, ClosedFill, ClosedRim);
        var closed = look.AddComponent<LevelClosed>();
        var number = UIFactory.Label("TextLevel", face, "", 50, bold: true);
        number.color = Color.FromHex("#EEEEF6");
        number.outlineColor = Ink.WithAlpha(0.7f);
        number.outlineWidth = 4;
        number.transform.localPosition = new Vector2(0, 2);
        closed.textLevel = number;

        var locked = new GameObject("Lock", face);
        locked.transform.localPosition = new Vector2(size * 0.36f, -size * 0.3f);
        // The padlock is drawn in its own larger units and shrunk as a whole, so its 60-unit body
        // appears about 37 wide. Resize it here rather than in the separate shapes.
        locked.transform.localScale = new Vector2(0.62f, 0.62f);
        // The shackle spans heights -10 to 42 and the body -33 to 13. The body is made later and
        // covers the overlap, so the ring looks as if it goes into the lock.
        var shackle = MapScenery.Shape(locked.transform, "Shackle", ShapeKind.Ring, new Vector2(46, 52), new Vector2(0, 16), Color.FromHex("#E8E8F2"));
        shackle.radius = 9;
        shackle.outlineColor = Ink.WithAlpha(0.6f);
        shackle.outlineWidth = 2;
        var body = MapScenery.Shape(locked.transform, "Body", ShapeKind.RoundedRectangle, new Vector2(60, 46), new Vector2(0, -10), Color.FromHex("#FFD36B"));
        body.radius = 10;
        body.outlineColor = Ink.WithAlpha(0.7f);
        body.outlineWidth = 3;
        MapScenery.Shape(locked.transform, "Keyhole", ShapeKind.Circle, new Vector2(12, 12), new Vector2(0, -8), Ink.WithAlpha(0.8f));
        return look;
    }

    /// <summary>The player's marker: a round pin floating over the level, with a heart, bobbing gently.</summary>
    static GameObject AvatarTemplate()
    {
        var avatar = GameObject.CreateTemplate("CampaignAvatar");
        // The bobbing is on this child and not on the root, which leaves the marker's own position
        // free for placing it on a level.
        var pin = new GameObject("Pin", avatar.transform);
        pin.transform.localPosition = new Vector2(0, BadgeSize * 0.86f);
        var bob = pin.AddComponent<Bob>();
        bob.height = 12;
        bob.speed = 2.4f;
        // A square turned by 45 degrees, with the head drawn over its upper part. Its lowest
        // corner is about 62 below the pin's centre, so with the pin 129 up it ends some 67 above
        // the level's centre, just inside the rim's radius of 75.
        var tip = MapScenery.Shape(pin.transform, "Tip", ShapeKind.Rectangle, new Vector2(34, 34), new Vector2(0, -38), Color.white);
        tip.transform.localRotation = 45;
        tip.outlineColor = Ink.WithAlpha(0.6f);
        tip.outlineWidth = 3;
        var head = MapScenery.Shape(pin.transform, "Head", ShapeKind.Circle, new Vector2(96, 96), Vector2.Zero, Color.white);
        head.outlineColor = Ink.WithAlpha(0.6f);
        head.outlineWidth = 4;
        MapScenery.Shape(pin.transform, "Inner", ShapeKind.Circle, new Vector2(78, 78), Vector2.Zero, Color.FromHex("#FFB8D2"));
        MapScenery.Sprite(pin.transform, "Heart", "icon_heart", new Vector2(58, 58), new Vector2(0, -1));
        return avatar;
    }

    // ---- Fixed parts ------------------------------------------------------------------------------

    static Button Arrow(Transform parent, string name, bool left, Action onPress)
    {
        var go = new GameObject(name, parent);
        // Down in the corners, over the hills, where the road never runs.
        go.transform.anchor = new Vector2(left ? 0 : 1, 0);
        go.transform.localPosition = new Vector2(left ? 110 : -110, 120);
        var disc = go.AddComponent<ShapeRenderer>();
        disc.shape = ShapeKind.Circle;
        disc.size = new Vector2(120, 120);
        disc.color = Color.FromHex("#FFFFFF").WithAlpha(0.92f);
        disc.outlineColor = Ink.WithAlpha(0.6f);
        disc.outlineWidth = 5;
        go.AddComponent<CircleCollider>().radius = 60;
        // Points the chevron outwards. For the left arrow the strokes meet at x = -16 and end at x
        // = 14, 30 above and below the middle; for the right arrow the x values change sign.
        float dir = left ? -1 : 1;
        foreach (float side in new[] { 1f, -1f })
        {
            var stroke = MapScenery.Shape(go.transform, "Chevron", ShapeKind.Line, Vector2.One, new Vector2(dir * 16, 0), Color.FromHex("#7A4BE0"));
            // A line's end is measured from the line's own position, so the cap below adds the two
            // offsets to land on the same spot. Its 16 units match the stroke's 16, which rounds
            // the end.
            stroke.lineEnd = new Vector2(-dir * 30, side * 30);
            stroke.radius = 16;
            MapScenery.Shape(go.transform, "Cap", ShapeKind.Circle, new Vector2(16, 16), new Vector2(dir * 16 - dir * 30, side * 30), Color.FromHex("#7A4BE0"));
        }
        // Rounds the corner where the two strokes meet; one circle serves both, so it stands
        // outside the loop.
        MapScenery.Shape(go.transform, "Point", ShapeKind.Circle, new Vector2(16, 16), new Vector2(dir * 16, 0), Color.FromHex("#7A4BE0"));
        go.AddComponent<CanvasGroup>();
        var button = go.AddComponent<Button>();
        button.onClick.Add(onPress);
        return button;
    }

    /// <summary>
    /// Returns the label inside the ribbon, empty until the map writes to it. The ribbon's 460
    /// units are the 230 either side of the middle that MostGrowth counts on, so widening it means
    /// working that limit out again.
    /// </summary>
    static TextRenderer Title(Transform parent)
    {
        var ribbon = new GameObject("Title", parent);
        ribbon.transform.anchor = new Vector2(0.5f, 1);
        ribbon.transform.localPosition = new Vector2(0, -78);
        var shape = ribbon.AddComponent<ShapeRenderer>();
        shape.shape = ShapeKind.RoundedRectangle;
        shape.size = new Vector2(460, 104);
        shape.radius = 52;
        shape.color = Color.FromHex("#FF7AB0");
        shape.outlineColor = Color.white;
        shape.outlineWidth = 6;
        MapScenery.Shape(ribbon.transform, "Shine", ShapeKind.RoundedRectangle, new Vector2(400, 34), new Vector2(0, 24), new Color(1, 1, 1, 0.25f)).radius = 17;
        var text = UIFactory.Label("TextTitle", ribbon.transform, "", 58, bold: true);
        text.outlineColor = Ink;
        text.outlineWidth = 5;
        return text;
    }

    /// <summary>
    /// The controls along the map's edges grow on a portrait window. At most this much: the gem
    /// counter's icon, 470 units in from the window's edge, and the title ribbon, 230 either side
    /// of the middle, stay apart across the 1920 units such a window shows.
    /// </summary>
    const float MostGrowth = 1.34f;

    /// <summary>
    /// Worked through for MostGrowth: the gem icon's reach is 250 + 165 + 55 = 470, which becomes
    /// about 630 at 1.34, and the ribbon's 230 becomes about 308. Together that is 938 of the 960
    /// units from edge to middle, leaving 22. Moving the counter or enlarging its icon uses up that
    /// gap.
    /// </summary>
    static void GrowOnPortrait(Transform root)
    {
        foreach (var name in new[] { "Lives", "Title", "Gems", "ButtonLeaderboard", "ButtonLocate", "ButtonMusic", "ButtonSound", "ButtonChallenge", "LeftArrow", "RightArrow" })
            if (root.Find(name) is { } control) control.gameObject.AddComponent<PortraitGrowth>().most = MostGrowth;
    }

    static void BuildTopBar(Transform parent, LevelScrollView map)
    {
        // This object carries only the components that run the bar. The two counters are made
        // directly under the parent instead, where GrowOnPortrait looks for "Lives" and "Gems".
        var bar = new GameObject("TopBar", parent);
        var counters = bar.AddComponent<MapTopBar>();
        bar.AddComponent<LifeCounter>();

        var lives = Counter(parent, "Lives", new Vector2(0, 1), new Vector2(250, -78), "icon_heart", map.openPopupLives);
        // The number of lives is written on the heart itself, which leaves the panel free for the
        // countdown. The gem count, with no countdown beside it, goes on its panel.
        counters.textLives = UIFactory.Label("Count", lives.Find("Icon")!, "5", 40, bold: true);
        counters.textLives.outlineColor = Ink;
        counters.textLives.outlineWidth = 4;
        counters.textCountdown = UIFactory.Label("Countdown", lives, "", 44, bold: true);
        counters.textCountdown.transform.localPosition = new Vector2(20, 0);
        counters.textCountdown.outlineColor = Ink;
        counters.textCountdown.outlineWidth = 4;
        var countdown = counters.textCountdown.gameObject.AddComponent<TextLifeCountdown>();
        countdown.textCountdown = counters.textCountdown;

        var gems = Counter(parent, "Gems", new Vector2(1, 1), new Vector2(-250, -78), "icon_gem", map.openPopupGems);
        counters.textGems = UIFactory.Label("Count", gems, "0", 48, bold: true);
        counters.textGems.transform.localPosition = new Vector2(20, 0);
        counters.textGems.outlineColor = Ink;
        counters.textGems.outlineWidth = 4;
    }

    /// <summary>
    /// The music and sound switches, under the gem counter as on the home screen: the road never
    /// climbs that high at the right, and the page arrows keep the lower corners.
    /// </summary>
    static void BuildSoundSwitches(Transform parent, LevelScrollView map)
    {
        // The two switches are 140 apart and 120 across, so 20 units lie between their discs.
        // Their tops, at -150, clear the gem icon, which reaches down to -129.
        map.buttonSound = SwitchButton(parent, "ButtonSound", new Vector2(-110, -210));
        HomeLook.Speaker(map.buttonSound.transform.Find("Icon")!, 80, Color.white);
        // SoundSwitch reads the button's circle collider to size the slash, 60 * 1.47 or about 88
        // here, so the button must be complete first. The slash is added after the "Icon" child
        // and so draws over the speaker.
        HomeLook.SoundSwitch<SoundButton>(map.buttonSound);
        map.buttonMusic = SwitchButton(parent, "ButtonMusic", new Vector2(-250, -210));
        HomeLook.Note(map.buttonMusic.transform.Find("Icon")!, 80, Color.white);
        HomeLook.SoundSwitch<MusicButton>(map.buttonMusic);
    }

    /// <summary>
    /// The way into the challenge, under the sound switches where the road never climbs, with the
    /// time left in the season under it.
    /// </summary>
    static void BuildChallengeButton(Transform parent, LevelScrollView map)
    {
        // Centred under the switches, since -180 is midway between -110 and -250. Its top is at
        // -295, 25 below their lower edge. The countdown is a child of this button and grows with
        // it on a portrait window.
        var button = HomeLook.RoundButton(parent, "ButtonChallenge", new Vector2(-180, -365), size: 140);
        button.transform.anchor = new Vector2(1, 1);
        Trophy(button.transform.Find("Icon")!, 84);
        button.onClick.Add(map.onClickButtonChallenge);
        var countdown = UIFactory.Label("ChallengeCountdown", button.transform, "", 36, bold: true);
        countdown.transform.localPosition = new Vector2(0, -100);
        countdown.color = HomeLook.Gold;
        countdown.outlineColor = Ink;
        countdown.outlineWidth = 4;
        var clock = countdown.gameObject.AddComponent<Challenge.ChallengeCountDown>();
        clock.text = countdown;
        clock.blankWhenOver = true;
    }

    /// <summary>A gold cup with two handles on a plinth.</summary>
    static void Trophy(Transform icon, float size)
    {
        var gold = HomeLook.Gold;
        foreach (float side in new[] { -1f, 1f })
        {
            // At a size of 84 each ring is about 29 across and centred 25 from the middle, while
            // the cup reaches about 24.5 to 23.5 of that span. The cup is made afterwards and
            // hides the inner parts, leaving only the outer curves as handles.
            var handle = MapScenery.Shape(icon, "Handle", ShapeKind.Ring, new Vector2(size * 0.34f), new Vector2(side * size * 0.3f, size * 0.12f), gold);
            handle.radius = size * 0.07f;
        }
        var cup = MapScenery.Shape(icon, "Cup", ShapeKind.RoundedRectangle, new Vector2(size * 0.56f, size * 0.5f), new Vector2(0, size * 0.1f), gold);
        cup.radius = size * 0.2f;
        // Overlaps the cup above and the plinth below by a few units, so no gap shows between the
        // three gold pieces at any size.
        MapScenery.Shape(icon, "Stem", ShapeKind.Rectangle, new Vector2(size * 0.12f, size * 0.22f), new Vector2(0, -size * 0.22f), gold);
        var plinth = MapScenery.Shape(icon, "Plinth", ShapeKind.RoundedRectangle, new Vector2(size * 0.46f, size * 0.14f), new Vector2(0, -size * 0.36f), gold);
        plinth.radius = size * 0.05f;
        MapScenery.Shape(icon, "Shine", ShapeKind.Circle, new Vector2(size * 0.12f), new Vector2(-size * 0.12f, size * 0.2f), Color.white.WithAlpha(0.6f));
    }

    static Button SwitchButton(Transform parent, string name, Vector2 at)
    {
        var button = HomeLook.RoundButton(parent, name, at, size: 120);
        // RoundButton only sets an offset, so the anchor chosen here is what makes it count from
        // the top right corner; negative values lead left and down.
        button.transform.anchor = new Vector2(1, 1);
        return button;
    }

    /// <summary>A rounded counter with an icon at its left end and a "+" at its right; pressing it opens its shop.</summary>
    static Transform Counter(Transform parent, string name, Vector2 anchor, Vector2 at, string icon, Action onPress)
    {
        var go = new GameObject(name, parent);
        go.transform.anchor = anchor;
        go.transform.localPosition = at;
        var panel = go.AddComponent<ShapeRenderer>();
        panel.shape = ShapeKind.RoundedRectangle;
        panel.size = new Vector2(330, 84);
        panel.radius = 42;
        panel.color = BarFill;
        panel.outlineColor = Color.white.WithAlpha(0.85f);
        panel.outlineWidth = 5;
        // Wider and taller than the 330 by 84 panel, so presses on most of the icon that hangs
        // over the left end count as well.
        go.AddComponent<BoxCollider>().size = new Vector2(400, 110);
        // Centred on the panel's left edge, as 165 is half of 330, so half of it stands outside.
        // BuildTopBar finds it by the name "Icon" to put the number of lives on it.
        MapScenery.Sprite(go.transform, "Icon", icon, new Vector2(110, 110), new Vector2(-165, 4));
        // Only a picture: the button belongs to the whole counter, so a press anywhere on it has
        // the same effect as one on the plus.
        var plus = MapScenery.Shape(go.transform, "Plus", ShapeKind.Circle, new Vector2(62, 62), new Vector2(150, 0), UIFactory.ButtonColor);
        plus.outlineColor = Color.white;
        plus.outlineWidth = 4;
        var plusText = UIFactory.Label("Text", plus.transform, "+", 50, bold: true);
        plusText.transform.localPosition = new Vector2(0, 3);
        var button = go.AddComponent<Button>();
        button.onClick.Add(onPress);
        return go.transform;
    }
}
