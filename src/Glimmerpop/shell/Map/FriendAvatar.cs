using System.Collections;
using System.Numerics;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// A friend's marker on the level map, above the level the friend has reached: the friend's
/// picture on a small pin, and the name, hidden until the marker is tapped. A tap grows the
/// marker and shows the name for a moment.
/// </summary>
public sealed class FriendAvatar : Behaviour
{
    public const float TAP_SCALE = 1.5f;
    public const float TAP_SECONDS = 0.3f;
    public const float HOLD_SECONDS = 2f;
    /// <summary>The marker's head, across, in canvas units; markers on one level stand this far apart and a little more.</summary>
    public const float SIZE = 78f;
    public const float SPACING = SIZE + 8f;

    public TextRenderer textName = null!;
    public CanvasGroup nameGroup = null!;
    public AvatarPicture picture = null!;
    public ShapeRenderer namePill = null!;
    public Button headButton = null!;
    public LevelScrollView? map;
    public GlimmerpopUser? friend;

    /// <summary>True from a tap until the marker is back at rest; taps meanwhile are ignored.</summary>
    public bool isAnimating { get; private set; }

    protected override void Awake() => headButton.onClick.Add(onClick);

    public void setData(LevelScrollView context, GlimmerpopUser user)
    {
        map = context;
        friend = user;
        textName.text = user.displayName;
        namePill.size = namePill.size with { X = MathF.Max(120, TextMetrics.LineWidth(textName.text, textName.fontSize, true) + 40) };
        picture.show(user);
        nameGroup.alpha = 0;
    }

    public void onClick()
    {
        if (isAnimating) return;
        isAnimating = true;
        // Grown, it stands in front of its neighbours on the same level.
        transform.SetAsLastSibling();
        StartCoroutine(Greet());
    }

    IEnumerator Greet()
    {
        nameGroup.DOFade(1, TAP_SECONDS).SetUpdate(true).SetTarget(this);
        transform.DOScale(TAP_SCALE, TAP_SECONDS).SetUpdate(true).SetTarget(this);
        yield return new WaitForSecondsRealtime(TAP_SECONDS + HOLD_SECONDS);
        nameGroup.DOFade(0, TAP_SECONDS).SetUpdate(true).SetTarget(this);
        transform.DOScale(1, TAP_SECONDS).SetUpdate(true).SetTarget(this);
        yield return new WaitForSecondsRealtime(TAP_SECONDS);
        isAnimating = false;
    }

    protected override void OnDisable()
    {
        // A page hidden mid-greeting comes back with the marker at rest.
        DOTween.Kill(this);
        if (!isAnimating) return;
        isAnimating = false;
        transform.localScale = Vector2.One;
        nameGroup.alpha = 0;
    }

    /// <summary>The marker: a pin with the picture in its head, the name on a dark pill above it.</summary>
    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("FriendAvatar");
        var marker = root.AddComponent<FriendAvatar>();
        var tip = PopupLook.Shape(PopupLook.Child("Tip", root.transform, new Vector2(0, -SIZE * 0.42f)), ShapeKind.Rectangle, new Vector2(SIZE * 0.3f), Color.white);
        tip.transform.localRotation = 45;
        tip.outlineColor = PopupLook.Ink.WithAlpha(0.6f);
        tip.outlineWidth = 3;
        var head = PopupLook.Shape(PopupLook.Child("Head", root.transform), ShapeKind.Circle, new Vector2(SIZE), Color.white);
        head.outlineColor = PopupLook.Ink.WithAlpha(0.6f);
        head.outlineWidth = 4;
        marker.picture = LeaderboardLook.Picture(root.transform, "Picture", Vector2.Zero, SIZE * 0.86f);

        var name = PopupLook.Child("Name", root.transform, new Vector2(0, SIZE * 0.92f));
        marker.nameGroup = name.AddComponent<CanvasGroup>();
        marker.nameGroup.alpha = 0;
        marker.nameGroup.blocksRaycasts = false;
        marker.namePill = PopupLook.Shape(PopupLook.Child("Pill", name.transform), ShapeKind.RoundedRectangle, new Vector2(260, 52), new Color(0.16f, 0.07f, 0.26f, 0.88f), 26);
        marker.textName = PopupLook.Text(PopupLook.Child("Text", name.transform), "", 32, Color.white, bold: true);
        marker.textName.maxWidth = 0;

        // The press is the head's, so its little press bounce never fights the marker's own growing.
        head.gameObject.AddComponent<CircleCollider>().radius = SIZE / 2 + 6;
        marker.headButton = head.gameObject.AddComponent<Button>();
        return root;
    }
}
