using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Platform;

namespace Glimmerpop.Tests.Shell;

/// <summary>What the player is told about their saved data: in the notice banner, once, in their language.</summary>
public sealed class StoreNoticesTests : IDisposable
{
    readonly ShellFixture _shell = new();
    readonly TempFolder _folder = new();

    public void Dispose()
    {
        Localization.Reset();
        _shell.Dispose();
        _folder.Dispose();
    }

    string SettingsPath => _folder.File("settings.json");
    NoticeBanner banner => _shell.overlay.notice;

    /// <summary>A store with a value of the wrong type: it opens, but part of it was damaged.</summary>
    const string PartlyDamaged = "{\"version\":1,\"ints\":{\"Cloud.Last\":\"five\"}}";

    /// <summary>Opens the store (written as <paramref name="content"/> first, when given) and shows the home screen over it.</summary>
    void HomeOverStore(string? content = null)
    {
        if (content is not null) File.WriteAllText(SettingsPath, content);
        Settings.Store = new SettingsStore(SettingsPath);
        _shell.Show(ShellScenes.HOME);
    }

    [Fact]
    public void A_save_that_fails_is_told_once_per_run_and_the_next_save_tries_again()
    {
        Directory.CreateDirectory(SettingsPath + ".tmp"); // a folder named like the save's temporary file
        HomeOverStore();
        Assert.False(banner.gameObject.activeSelf);

        GemHelper.update(5);
        _shell.engine.Advance(1);

        Assert.True(banner.gameObject.activeSelf);
        Assert.Contains("Your progress cannot be saved", banner.Shown);
        Assert.Contains(SettingsPath + ".tmp", banner.Shown);

        // It leaves by itself, and further failures in this run say nothing more.
        _shell.engine.Advance(NoticeBanner.SHOWN_SECONDS);
        Assert.False(banner.gameObject.activeSelf);
        GemHelper.update(5);
        _shell.engine.Advance(1);
        Assert.False(banner.gameObject.activeSelf);

        // Once the way is clear, the next save writes everything, the gems of the failed saves too.
        Directory.Delete(SettingsPath + ".tmp");
        GemHelper.update(1);
        Assert.Equal(11, new SettingsStore(SettingsPath).GetInt(StoreKeys.Gems));
        Assert.Null(Settings.Store.LastSaveFailure);
    }

    [Fact]
    public void A_save_that_failed_before_the_overlay_existed_is_told_when_it_comes()
    {
        Directory.CreateDirectory(SettingsPath + ".tmp");
        Settings.Store = new SettingsStore(SettingsPath);
        Settings.Store.SetInt("x", 1);
        Assert.False(Settings.Store.Save());

        _shell.Show(ShellScenes.HOME);
        _shell.engine.Advance(1);

        Assert.Contains("Your progress cannot be saved", banner.Shown);
    }

    [Theory]
    [InlineData("{\"version\":1,\"ints\":{\"Cloud.Last\":\"five\",\"gems\":77}}", "Some of your saved data was damaged")]
    [InlineData("{\"version\":\"1\"}", "Your saved data could not be read")]
    public void A_store_found_damaged_is_told_once_at_start(string content, string told)
    {
        HomeOverStore(content);
        _shell.engine.Advance(1);
        Assert.Contains(told, banner.Shown);

        _shell.engine.Advance(NoticeBanner.SHOWN_SECONDS);
        _shell.Show(ShellScenes.GAME);
        _shell.Show(ShellScenes.HOME);
        _shell.engine.Advance(1);
        Assert.False(banner.gameObject.activeSelf);
    }

    [Fact]
    public void Two_notices_take_turns_and_neither_takes_the_presses_under_it()
    {
        Directory.CreateDirectory(SettingsPath + ".tmp");
        HomeOverStore(PartlyDamaged);
        GemHelper.update(5);
        _shell.engine.Advance(1);
        Assert.Contains("damaged", banner.Shown);
        Assert.False(banner.group.blocksRaycasts);

        _shell.engine.Advance(NoticeBanner.SHOWN_SECONDS);

        Assert.Contains("cannot be saved", banner.Shown);
    }

    [Fact]
    public void The_notice_follows_a_change_of_language()
    {
        HomeOverStore(PartlyDamaged);
        _shell.engine.Advance(1);

        Localization.SetLanguage("de");

        Assert.Contains("Ein Teil deiner gespeicherten Daten", banner.Shown);
    }

    [Fact]
    public void The_notice_lies_above_the_overlay_so_clearing_the_overlay_leaves_it()
    {
        HomeOverStore(PartlyDamaged);

        foreach (var child in _shell.overlay.transform.children) child.gameObject.SetActive(false);
        _shell.engine.Advance(1);

        Assert.True(banner.gameObject.activeInHierarchy);
        Assert.True(banner.gameObject.GetComponentInParent<Canvas>()!.sortingOrder > CanvasGlobal.SORTING_ORDER);
    }
}
