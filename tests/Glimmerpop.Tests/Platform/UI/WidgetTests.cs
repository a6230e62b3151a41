/*
 * Checks toggles, sliders and text fields by clicking, dragging and typing as a player would. A
 * Make method builds each widget under the scene's canvas, the tests attach listeners afterwards
 * so that the set-up is not recorded, and the pointer or Type supplies the input. Expectations
 * cover both the widget's value and what it shows: the checkmark, the handle's place, the label's
 * text and colour. They also cover how often listeners are told, since a value that does not
 * change must stay silent.
 */
using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Tests.Platform.UI;

public class WidgetTests
{
    readonly UIScene _scene = new();

    Toggle MakeToggle(string name, float x, ToggleGroup? group, bool on = false)
    {
        var go = new GameObject(name, _scene.Root);
        go.transform.localPosition = new Vector2(x, 0);
        go.AddComponent<ShapeRenderer>().size = new Vector2(100, 100);
        var mark = new GameObject("Check", go.transform);
        mark.AddComponent<ShapeRenderer>();
        var toggle = go.AddComponent<Toggle>();
        toggle.checkmark = mark;
        toggle.group = group;
        // Set after the checkmark and the group, so that switching on finds both in place.
        toggle.isOn = on;
        return toggle;
    }

    /// <summary>
    /// The toggles are 100 wide and 200 apart, so a click lands on just one. Pressing A while it is
    /// on changes nothing and tells no one, unless the group may be left with none on.
    /// </summary>
    [Theory]
    [InlineData(false, "B", "a:False b:True c:False", "A-off B-on")]
    [InlineData(false, "A", "a:True b:False c:False", "")]   // the one on stays on
    [InlineData(true, "A", "a:False b:False c:False", "A-off")] // unless the group allows none
    public void Clicking_a_toggle_of_a_group_turns_the_others_off(bool allowSwitchOff, string clicked, string expected, string changes)
    {
        var group = new GameObject("Tabs", _scene.Root).AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        var toggles = new[] { MakeToggle("A", -200, group, on: true), MakeToggle("B", 0, group), MakeToggle("C", 200, group) };
        var log = new List<string>();
        foreach (var t in toggles) t.onValueChanged.Add(on => log.Add($"{t.name}-{(on ? "on" : "off")}"));
        _scene.Frames(1);

        _scene.Click(new Vector2(clicked == "A" ? -200 : 0, 0));

        Assert.Equal(expected, string.Join(" ", toggles.Select(t => $"{t.name.ToLowerInvariant()}:{t.isOn}")));
        // Sorted by name, so the test does not depend on whether the toggle going off or the one
        // coming on reports first.
        Assert.Equal(changes, string.Join(" ", log.OrderBy(x => x)));
        Assert.All(toggles, t => Assert.Equal(t.isOn, t.checkmark!.activeSelf));
        // SingleOrDefault throws if two toggles are on and gives null if none is, so this also
        // holds the group to one active toggle at most, and to null when it is empty.
        Assert.Equal(toggles.SingleOrDefault(t => t.isOn), group.ActiveToggle);
    }

    /// <summary>
    /// Three clicks go on, off, on, so the toggle ends up on with three reports. The silent set
    /// leaves the count at 3 but must still hide the checkmark.
    /// </summary>
    [Fact]
    public void A_toggle_outside_a_group_flips_on_each_click_and_a_silent_set_tells_no_one()
    {
        var toggle = MakeToggle("Music", 0, null);
        int told = 0;
        toggle.onValueChanged.Add(_ => told++);
        _scene.Click(Vector2.Zero);
        _scene.Click(Vector2.Zero);
        _scene.Click(Vector2.Zero);
        Assert.True(toggle.isOn);
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(3, told);
        Assert.False(toggle.checkmark!.activeSelf);
    }

    /// <summary>
    /// The track is 400 long and centred on (100, 50). It runs from x = -100 to 300 when horizontal
    /// and from y = -150 to 250 when vertical.
    /// </summary>
    Slider MakeSlider(bool vertical = false)
    {
        var go = new GameObject("Volume", _scene.Root);
        go.transform.localPosition = new Vector2(100, 50);
        var slider = go.AddComponent<Slider>();
        slider.vertical = vertical;
        slider.length = 400;
        var handle = new GameObject("Handle", go.transform);
        slider.handle = handle.transform;
        return slider;
    }

    /// <summary>
    /// The value is the pointer's distance from the track's start divided by its length. For x =
    /// 200 that is (200 + 100) / 400 = 0.75, and for y = 150 on the vertical track (150 + 150) /
    /// 400 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(false, 100f, 50f, 0.5f)]   // the middle of the track
    [InlineData(false, -100f, 50f, 0f)]    // its left end
    [InlineData(false, 200f, 70f, 0.75f)]  // off the track's line but within its thickness
    [InlineData(true, 100f, 150f, 0.75f)]  // vertical: from bottom to top
    public void A_press_on_a_slider_sets_the_value_under_the_pointer(bool vertical, float x, float y, float expected)
    {
        var slider = MakeSlider(vertical);
        _scene.Frames(1);
        var values = new List<float>();
        slider.onValueChanged.Add(values.Add);
        _scene.Click(new Vector2(x, y));
        Assert.Equal(expected, slider.value, 3);
        var axisPosition = vertical ? slider.handle!.localPosition.Y : slider.handle!.localPosition.X;
        // The handle's position is local to the slider, whose origin is the middle of the track:
        // 0.75 puts it at -200 + 300 = 100.
        Assert.Equal(-200 + 400 * expected, axisPosition, 2);
        Assert.Equal(expected == 0 ? 0 : 1, values.Count); // 0 was already the value
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_and_stops_at_the_ends()
    {
        var slider = MakeSlider();
        _scene.Frames(1);
        _scene.Press(new Vector2(100, 50));
        // 280 units from the left end at -100, so 280 / 400 = 0.7.
        _scene.MoveTo(new Vector2(180, 50));
        Assert.Equal(0.7f, slider.value, 3);
        _scene.MoveTo(new Vector2(900, 50)); // far past the right end
        Assert.Equal(1f, slider.value);
        _scene.Release(new Vector2(900, 50));
        // Limiting to a range does not stop NaN, because every ordering comparison with it is
        // false. It has to be turned away separately, and the old value stays.
        slider.value = float.NaN; // ignored with a warning
        Assert.Equal(1f, slider.value);
    }

    /// <summary>
    /// The field's label is not assigned here although the tests read it, so the field has to find
    /// the text child by itself. A maxLength of 0 sets no limit.
    /// </summary>
    TextInput MakeInput(int maxLength)
    {
        var go = new GameObject("Nickname", _scene.Root);
        go.AddComponent<ShapeRenderer>().size = new Vector2(500, 80);
        UIFactory.Label("Text", go.transform, "");
        var input = go.AddComponent<TextInput>();
        input.placeholder = "Your name";
        input.maxLength = maxLength;
        return input;
    }

    /// <summary>
    /// Text and keys are queued for the same frame. Type("Pip", Key.Enter) therefore relies on the
    /// field taking the text in before it acts on Enter.
    /// </summary>
    void Type(string text, params Key[] keys)
    {
        _scene.Engine.Input.TypeText(text);
        foreach (var k in keys) _scene.Engine.Input.PressKey(k);
        _scene.Frames(1);
    }

    /// <summary>
    /// Length is counted in whole characters, not UTF-16 units: the emoji takes two units, yet
    /// "a😀b" exactly fills a limit of 3. The c is then refused, and one backspace removes only the
    /// b.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "Gl", "immer" }, 0, "Glimmer")]
    [InlineData(5, new[] { "Glimmerpop" }, 0, "Glimm")]         // cut at the limit
    [InlineData(5, new[] { "Glimm", "er" }, 2, "Gli")]          // nothing past the limit, backspaces after
    [InlineData(3, new[] { "a😀b", "c" }, 1, "a😀")]             // an emoji is one character
    [InlineData(0, new[] { "ab\u0007\n" }, 5, "")]              // control characters are dropped; backspace stops at empty
    public void A_focused_field_takes_typed_text_and_backspace_within_its_length(int maxLength, string[] typing, int backspaces, string expected)
    {
        var input = MakeInput(maxLength);
        _scene.Frames(1);
        // Text typed without focus must be dropped, not kept for later, or it would turn up in the
        // final comparison after the click.
        Type("ignored while not focused");
        Assert.Equal("", input.text);
        Assert.Equal("Your name", input.label!.text);

        _scene.Click(Vector2.Zero);
        Assert.True(input.isFocused);
        foreach (var chunk in typing) Type(chunk);
        for (int i = 0; i < backspaces; i++) Type("", Key.Backspace);
        Assert.Equal(expected, input.text);
    }

    /// <summary>
    /// The field is left in two ways, by Enter and by a press at y = 400, far outside its height of
    /// 80. The last x would fit within the limit of 12, so only the lost focus can keep it out.
    /// </summary>
    [Fact]
    public void Enter_submits_and_releases_the_keyboard_and_a_press_elsewhere_releases_it_too()
    {
        var input = MakeInput(12);
        var submitted = new List<string>();
        input.onSubmit.Add(submitted.Add);
        _scene.Frames(1);

        _scene.Click(Vector2.Zero);
        Type("Pip", Key.Enter);
        Assert.Equal(new[] { "Pip" }, submitted);
        Assert.False(input.isFocused);
        Assert.Equal("Pip", input.label!.text); // no caret once it lost the keyboard

        _scene.Click(Vector2.Zero);
        _scene.Click(new Vector2(0, 400)); // nothing there
        Assert.False(input.isFocused);
        Type("x");
        Assert.Equal("Pip", input.text);
    }

    /// <summary>
    /// Showing the placeholder paints the label in the placeholder's colour. If the field first
    /// noted the label's own colour on waking, a placeholder set earlier would make it remember the
    /// faded one, and typed text would stay faded.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Typed_text_is_in_the_labels_own_colour_even_when_the_placeholder_was_shown_before_the_field_woke(bool placeholderFirst)
    {
        var ink = new Color(0.3f, 0.1f, 0.4f);
        var holder = new GameObject("Hidden", _scene.Root);
        // Components added below an inactive object do not wake until it is activated, which lets
        // the test set the placeholder before or after that moment.
        holder.SetActive(false);
        var go = new GameObject("Nickname", holder.transform);
        go.AddComponent<ShapeRenderer>().size = new Vector2(500, 80);
        var label = UIFactory.Label("Text", go.transform, "");
        label.color = ink;
        var input = go.AddComponent<TextInput>();
        input.label = label;
        input.placeholderColor = Color.white.WithAlpha(0.4f);
        // A group that names the placeholder as it is shown may do so before the field is awake.
        if (placeholderFirst) input.placeholder = "Your name";
        holder.SetActive(true);
        if (!placeholderFirst) input.placeholder = "Your name";
        _scene.Frames(1);
        Assert.Equal(("Your name", input.placeholderColor), (label.text, label.color));

        input.text = "Ada";
        Assert.Equal(("Ada", ink), (label.text, label.color));
    }
}
