/*
 * Exercises the helpers that put text and pictures on screen: labels driven by game events,
 * localized labels, names that scroll when too long, and the size at which an image covers its
 * area. The labels read static settings, language and level state, so the constructor clears the
 * language and the level in play, and Dispose puts the level back. The label tests change the
 * stored state first and then raise an event or switch the language, which shows what makes a text
 * refresh.
 */
using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell;

public sealed class DisplayHelperTests : IDisposable
{
    readonly ShellFixture _shell = new();

    /// <summary>
    /// Read while the fields are initialized, so it holds the level that was set before the
    /// constructor body clears it.
    /// </summary>
    readonly LevelManager? _level = LevelManager.Instance;

    public DisplayHelperTests()
    {
        Localization.Reset();
        LevelManager.Instance = null; // no level in play
    }

    public void Dispose()
    {
        LevelManager.Instance = _level;
        Localization.Reset();
        _shell.Dispose();
    }

    EventReceiverText Label(GameEventType kind)
    {
        // Created hidden so that the kind and the text are in place before activation, which is
        // when the receiver first writes its value.
        var go = GameObject.CreateHidden("Label", null);
        var text = go.AddComponent<TextRenderer>();
        text.text = "-";
        var receiver = go.AddComponent<EventReceiverText>();
        receiver.eventType = kind;
        receiver.textDisplay = text;
        go.SetActive(true);
        return receiver;
    }

    [Fact]
    public void A_gem_label_shows_the_grouped_balance_follows_gem_events_and_ignores_lives()
    {
        var label = Label(GameEventType.Gems);
        // The placeholder "-" is already gone: activation alone wrote the balance, 0 with nothing
        // stored.
        Assert.Equal("0", label.textDisplay.text);

        Settings.SetInt(StoreKeys.Gems, 1234567);
        EventManager.TriggerEvent(new GameEvent(GameEventType.Lives));
        Assert.Equal("0", label.textDisplay.text);

        EventManager.TriggerEvent(new GameEvent(GameEventType.Gems));
        Assert.Equal("1,234,567", label.textDisplay.text);

        // No gem event follows, so the switch of language must itself rewrite the number with
        // German separators.
        Localization.SetLanguage("de");
        Assert.Equal("1.234.567", label.textDisplay.text);
    }

    [Theory]
    [InlineData(GameEventType.TargetBlocks)]
    [InlineData(GameEventType.TargetScore)]
    [InlineData(GameEventType.Sound)]
    [InlineData(GameEventType.ShopBooster)]
    public void Kinds_without_a_value_at_hand_leave_the_text_alone(GameEventType kind)
    {
        var label = Label(kind);
        EventManager.TriggerEvent(new GameEvent(kind));
        Assert.Equal("-", label.textDisplay.text);
    }

    [Fact]
    public void A_localized_label_keeps_its_parameters_across_a_language_switch()
    {
        var text = new GameObject("Level").AddComponent<TextRenderer>();
        var label = LocalizedText.On(text, "level_number", ("NUM_LEVEL", 12));
        Assert.Equal("Level 12", text.text);

        Localization.SetLanguage("de");
        Assert.Equal(Localization.Get("level_number", ("NUM_LEVEL", 12)), text.text);
        // The line above compares with whatever Localization gives; this one makes sure the number
        // itself is in the text.
        Assert.Contains("12", text.text);

        label.gameObject.SetActive(false);
        // The language changes while the label is hidden, so the label has to catch up when it is
        // shown again.
        Localization.SetLanguage("en");
        label.gameObject.SetActive(true);
        Assert.Equal("Level 12", text.text);
    }

    [Theory]
    [InlineData(300, false)]   // exactly as wide as its box
    [InlineData(301, true)]
    public void A_name_scrolls_in_a_mask_only_when_wider_than_its_box(float width, bool scrolls)
    {
        // The measuring function is static, so the finally block restores it even when an
        // assertion fails or the test returns early.
        var previous = TextMetrics.measure;
        TextMetrics.measure = (text, size, bold) => text == "Long name" ? width : 0;
        try
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var text = new GameObject("Name", canvas.transform).AddComponent<TextRenderer>();
            text.text = "Long name";
            text.maxWidth = 300;
            var align = text.gameObject.AddComponent<MagicAlign>();
            align.minFontSize = text.fontSize; // the stub measures the same at any size

            align.applyAlignment();
            _shell.engine.Advance(0.1f);

            Assert.Equal(scrolls, align.isScrolling);
            Assert.Equal(scrolls, text.transform.parent?.gameObject.name == MagicAlign.MaskName);
            if (!scrolls) return;
            _shell.engine.Advance(1.5f); // a second's pause, then it glides left at 20 per second
            // Only 1 unit overflows (301 - 300), while half a second at 20 per second would cover
            // 10, so the range also demands that the glide does not run on.
            Assert.InRange(text.transform.localPosition.X, -0.5f, -0.01f);
        }
        finally
        {
            TextMetrics.measure = previous;
        }
    }

    [Theory]
    [InlineData(1.5f, 1920, 1280, 1920, 1280)]   // same shape: exactly the area
    [InlineData(1.6f, 1000, 1000, 1600, 1000)]   // a square area: as high, wider
    [InlineData(1.6f, 2560, 1080, 2560, 1600)]   // wider than the picture: as wide, taller
    public void The_fitted_image_covers_its_area_with_its_aspect(float aspect, float w, float h, float fitW, float fitH)
    {
        // For aspect 1.6 and an area of 2560 x 1080, full height would give a width of only 1728,
        // so the width is kept and the height becomes 2560 / 1.6 = 1600.
        var size = ImageFitter.CoverSize(aspect, new Vector2(w, h));
        Assert.Equal(fitW, size.X, 2);
        Assert.Equal(fitH, size.Y, 2);
    }
}
