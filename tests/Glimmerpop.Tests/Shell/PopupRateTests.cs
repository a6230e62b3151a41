/*
 * Checks when the rating question may be asked and what each answer stores.
 * PopupRate.canShowPopupRate both decides and records: a true answer writes the level and raises
 * the request count in Settings, so the order of the calls matters in each test. The other tests
 * open the question through the overlay, click its buttons and read the count back.
 */
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell;

public sealed class PopupRateTests : IDisposable
{
    readonly ShellFixture _shell = new();

    public void Dispose() => _shell.Dispose();

    [Fact]
    public void The_question_comes_at_most_twice_first_at_level_four_and_four_levels_apart()
    {
        // Level 3 is too early; 4 is granted and stored as (4, 1). Level 7 is only three on from
        // 4, while 8 is four on and stores (8, 2). From then on the count of two refuses every
        // level tried, however far on.
        Assert.False(PopupRate.canShowPopupRate(3));
        Assert.True(PopupRate.canShowPopupRate(4));
        Assert.Equal((4, 1), (Settings.GetInt(StoreKeys.LastConfirm), Settings.GetInt(StoreKeys.RateRequest)));
        Assert.False(PopupRate.canShowPopupRate(7));
        Assert.True(PopupRate.canShowPopupRate(8));
        Assert.Equal((8, 2), (Settings.GetInt(StoreKeys.LastConfirm), Settings.GetInt(StoreKeys.RateRequest)));
        foreach (int level in new[] { 12, 20, 100 }) Assert.False(PopupRate.canShowPopupRate(level));
        Assert.True(Settings.Store.SaveCount >= 2);
    }

    [Theory]
    [InlineData("ButtonRate")]
    [InlineData("ButtonNo")]
    public void After_rating_or_declining_the_question_never_comes_again(string button)
    {
        _shell.Show(ShellScenes.CHALLENGE);
        // Called for what it stores: with level 4 recorded once, level 8 would be granted next, so
        // the refusals below come from the button's DONE.
        Assert.True(PopupRate.canShowPopupRate(4));
        _shell.overlay.showPopupRate();
        var popup = _shell.Shown<PopupRate>().Single();
        _shell.engine.Advance(0.5f);

        _shell.ClickOn(popup.transform.Find(button)!.gameObject);

        Assert.True(popup.isClosing);
        Assert.Equal(PopupRate.DONE, Settings.GetInt(StoreKeys.RateRequest));
        foreach (int level in new[] { 8, 50, 1000 }) Assert.False(PopupRate.canShowPopupRate(level));
    }

    [Fact]
    public void Later_only_closes_and_the_liking_question_leads_on_to_the_rating()
    {
        _shell.Show(ShellScenes.CHALLENGE);
        _shell.overlay.showDialogConfirmRate();
        var question = _shell.Shown<DialogConfirmRate>().Single();
        _shell.engine.Advance(0.5f);

        _shell.ClickOn(question.buttonYes.gameObject);
        Assert.True(question.isClosing);
        var rate = _shell.Shown<PopupRate>().Single();
        _shell.engine.Advance(0.5f);

        _shell.ClickOn(rate.buttonLater.gameObject);
        Assert.True(rate.isClosing);
        // The count is still 0 because this test never calls canShowPopupRate and neither click
        // wrote to it.
        Assert.Equal(0, Settings.GetInt(StoreKeys.RateRequest));
    }
}
