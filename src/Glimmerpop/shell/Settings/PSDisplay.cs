using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// The display group of the settings: window, borderless window or full screen, one button each,
/// the chosen one ticked. A choice is stored at once and the window follows it; a switch made
/// with F11 while the group is open shows here too. Below them, "reduce motion" ticks on and off.
/// </summary>
public sealed class PSDisplay : Behaviour
{
    static readonly (DisplayMode mode, string term)[] Choices =
    [
        (DisplayMode.Window, "display_window"),
        (DisplayMode.Borderless, "display_borderless"),
        (DisplayMode.FullScreen, "display_fullscreen"),
    ];

    /// <summary>The choices' buttons and ticks, in the order the group shows them.</summary>
    public List<Button> buttons = new();
    public List<TwoStateObject> ticks = new();
    public Button buttonReduceMotion = null!;
    public TwoStateObject tickReduceMotion = null!;

    public Button buttonFor(DisplayMode mode) => buttons[Array.FindIndex(Choices, c => c.mode == mode)];

    protected override void Awake()
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var mode = Choices[i].mode;
            buttons[i].onClick.Add(() => DisplaySettings.SetMode(mode));
        }
        buttonReduceMotion.onClick.Add(() =>
        {
            MotionSettings.SetReduceMotion(!MotionSettings.ReduceMotion);
            ShowReduceMotion();
        });
    }

    void ShowReduceMotion() => PopupParts.Mark(tickReduceMotion, MotionSettings.ReduceMotion);

    protected override void OnEnable()
    {
        DisplaySettings.Changed += Show;
        Show(DisplaySettings.Mode);
        ShowReduceMotion();
    }

    protected override void OnDisable() => DisplaySettings.Changed -= Show;

    void Show(DisplayMode chosen)
    {
        for (int i = 0; i < ticks.Count; i++)
            if (Choices[i].mode == chosen) ticks[i].setState2();
            else ticks[i].setState1();
    }

    /// <summary>The mode whose tick shows.</summary>
    public DisplayMode shown => Choices[Math.Max(0, ticks.FindIndex(t => !t.isState1()))].mode;

    // ---- The look ------------------------------------------------------------------------------

    public static PSDisplay Create(Transform parent)
    {
        var go = PopupLook.Child("GroupDisplay", parent);
        var group = go.AddComponent<PSDisplay>();
        for (int i = 0; i < Choices.Length; i++)
        {
            var (mode, term) = Choices[i];
            var (button, tick) = Row(go.transform, mode.ToString(), new Vector2(0, 245 - i * 165), term);
            group.buttons.Add(button);
            group.ticks.Add(tick);
        }
        (group.buttonReduceMotion, group.tickReduceMotion) = Row(go.transform, "ReduceMotion", new Vector2(0, 245 - 3 * 165 - 25), "reduce_motion");
        return group;
    }

    static (Button button, TwoStateObject tick) Row(Transform parent, string name, Vector2 position, string term)
    {
        var size = new Vector2(760, 140);
        var row = PopupLook.Child(name, parent, position);
        var face = row.AddComponent<SpriteRenderer>();
        face.sprite = "button";
        face.size = size;
        var label = PopupLook.Text(PopupLook.Child("Label", row.transform, new Vector2(40, 4)), "", 48, Color.white, bold: true, maxWidth: 560);
        label.outlineColor = PopupLook.LabelOutline;
        label.outlineWidth = 5;
        LocalizedText.On(label, term);
        var tick = PopupParts.Checker(row.transform, "Tick", new Vector2(-300, 4));
        row.AddComponent<BoxCollider>().size = size;
        return (row.AddComponent<Button>(), tick);
    }
}
