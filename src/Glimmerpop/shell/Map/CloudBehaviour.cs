using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>The three looks of a level button.</summary>
public enum CloudLook { Opened, New, Closed }

/// <summary>
/// The holder of one level button ("Cloud" + its level number). Its first child is the current
/// look; the player's marker, when it stands here, is a later child.
/// </summary>
public sealed class CloudBehaviour : Behaviour
{
    public int levelNumber;

    /// <summary>Below every other button's order, so Tab visits the levels first.</summary>
    const int FirstFocusOrder = -100_000;

    /// <summary>The look the holder shows now.</summary>
    public CloudLook look { get; private set; } = CloudLook.Closed;

    /// <summary>The object of the current look, or null before the first one is given.</summary>
    public GameObject? currentLook => transform.childCount > 0 && transform.GetChild(0).gameObject.IsAlive
        ? transform.GetChild(0).gameObject
        : null;

    /// <summary>Replaces the current look with a fresh copy of <paramref name="template"/> and fills in the level's number and stars.</summary>
    public void setLook(CloudLook kind, GameObject template)
    {
        if (currentLook is { } old) GameObject.DestroyImmediate(old);
        var made = GameObject.Instantiate(template, transform);
        made.transform.localPosition = Vector2.Zero;
        made.transform.SetAsFirstSibling();
        look = kind;
        foreach (var button in made.GetComponentsInChildren<Button>(true))
        {
            button.onClick.Add(onSelected);
            // The keyboard walks the levels in their order, before the map's other buttons, and starts at the newest.
            button.focusOrder = FirstFocusOrder + levelNumber;
            button.prefersFocus = kind == CloudLook.New;
        }
        refresh();
    }

    /// <summary>Writes the number and, for an opened level, its stored stars into the look.</summary>
    public void refresh()
    {
        var shown = currentLook;
        if (shown is null) return;
        if (shown.GetComponent<LevelOpened>() is { } opened)
        {
            opened.textLevel.text = levelNumber.ToString();
            opened.starCounter.setStars(GameProgress.getCloudStars(levelNumber));
            // An open level wears its world's colours.
            var theme = MapWorld.of(levelNumber).theme;
            if (opened.fill is { } fill)
            {
                fill.color = theme.badge;
                fill.outlineColor = Color.Lerp(theme.badge, Color.black, 0.25f);
            }
            if (opened.rim is { } rim) rim.color = theme.badgeRim;
        }
        else if (shown.GetComponent<LevelClosed>() is { textLevel: { } closedNumber })
        {
            closedNumber.text = levelNumber.ToString();
        }
        else if (shown.GetComponent<LevelNew>() is { } fresh)
        {
            fresh.textLevel.text = levelNumber.ToString();
            // The first level needs no invitation: it is all there is.
            fresh.sticker.SetActive(levelNumber > 1);
        }
    }

    public void onSelected() => LevelScrollView.instance?.onLevelSelected(levelNumber);
}

/// <summary>An open level below the frontier: its number and its stars.</summary>
public sealed class LevelOpened : Behaviour
{
    public TextRenderer textLevel = null!;
    public CloudStars starCounter = null!;
    /// <summary>The badge's face and rim, painted in the level's world's colours.</summary>
    public ShapeRenderer? fill;
    public ShapeRenderer? rim;
}

/// <summary>The frontier level: its number and a "new" badge (not on level 1).</summary>
public sealed class LevelNew : Behaviour
{
    public TextRenderer textLevel = null!;
    public GameObject sticker = null!;
}

/// <summary>A level not open yet: its number, greyed, over a small padlock.</summary>
public sealed class LevelClosed : Behaviour
{
    public TextRenderer? textLevel;
}

/// <summary>Three stars under a level button, lit for the stars won.</summary>
public sealed class CloudStars : Behaviour
{
    public List<SpriteRenderer> stars = new();

    public int shown { get; private set; }

    public void setStars(int count)
    {
        shown = Math.Clamp(count, 0, stars.Count);
        for (int i = 0; i < stars.Count; i++)
        {
            bool lit = i < shown;
            stars[i].sprite = lit ? "star" : "star_empty";
            stars[i].color = lit ? Color.white : new Color(1, 1, 1, 0.85f);
        }
    }
}

/// <summary>Shows the level being opened: <see cref="prefix"/> + the level + <see cref="suffix"/>.</summary>
public sealed class CloudNumber : Behaviour
{
    public TextRenderer textCloudNumber = null!;
    public string prefix = "";
    public string suffix = "";

    protected override void OnEnable() => textCloudNumber.text = prefix + Level.LevelManager.openingCloud + suffix;
}
