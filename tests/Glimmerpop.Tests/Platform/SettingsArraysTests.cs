/*
 * Checks int and string arrays kept in a SettingsStore. An array is stored under its key as one
 * string, so a plain text, a number or an array of the other kind may sit where an array is asked
 * for, and such a key must read as empty. Only the round trip goes through a file; the other tests
 * work on stores opened without a path. Some calls are written on the store and some through
 * SettingsArrays, so both ways in are covered.
 */
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Platform;

public sealed class SettingsArraysTests : IDisposable
{
    readonly Engine _game = new(); // each test is a game of its own: its store, bus, language and files

    readonly TempFolder _folder = new();
    readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
        Settings.ResetToMemory();
    }

    [Fact]
    public void Arrays_round_trip_through_the_file_as_one_string_value()
    {
        var path = _folder.File("settings.json");
        var store = new SettingsStore(path);
        Assert.True(store.SetIntArray("avatars", [3, -1, int.MaxValue, 0]));
        // The entries would break a plain joined text: an empty one, one with a comma, quotes and
        // a non-ASCII letter, and one that looks like an array itself.
        Assert.True(SettingsArrays.SetStringArray(store, "friends", ["Ann", "", "Zoë, \"the\" best", "[1,2]"]));
        store.Save();

        // A second store on the same path, so the values must come from the file and not from
        // memory.
        var loaded = new SettingsStore(path);
        Assert.Equal([3, -1, int.MaxValue, 0], SettingsArrays.GetIntArray(loaded, "avatars"));
        Assert.Equal(["Ann", "", "Zoë, \"the\" best", "[1,2]"], loaded.GetStringArray("friends"));
        Assert.NotEqual("", loaded.GetString("avatars", "")); // kept under its own key, as a string
    }

    [Fact]
    public void A_missing_or_unreadable_array_reads_as_empty()
    {
        var store = new SettingsStore();
        store.SetString("text", "not an array");
        store.SetInt("number", 5);
        store.SetIntArray("ints", [1]);

        Assert.Empty(store.GetIntArray("missing"));
        Assert.Empty(store.GetStringArray("missing"));
        Assert.Empty(store.GetIntArray("text"));
        Assert.Empty(store.GetIntArray("number"));
        Assert.Empty(store.GetStringArray("ints")); // an int array is no string array
    }

    [Fact]
    public void Empty_arrays_are_stored_and_read_back()
    {
        var store = new SettingsStore();
        store.SetIntArray("a", []);
        store.SetStringArray("b", []);
        // An empty array and a missing key both read as empty; only HasKey tells them apart.
        Assert.True(store.HasKey("a"));
        Assert.Empty(store.GetIntArray("a"));
        Assert.Empty(store.GetStringArray("b"));
    }

    public static TheoryData<string?[]> RefusedArrays => new()
    {
        new string?[] { "fine", null, "fine" },
        new string?[] { "fine", new string('x', 256) },
        new string?[] { null },
    };

    [Theory]
    [MemberData(nameof(RefusedArrays))]
    public void A_string_array_with_a_null_or_an_overlong_entry_is_refused_whole(string?[] values)
    {
        var store = new SettingsStore();
        // The earlier value shows that a refused write leaves the old array alone, and "fresh"
        // shows that it creates no key.
        store.SetStringArray("names", ["kept"]);

        Assert.False(store.SetStringArray("names", values));
        Assert.False(store.SetStringArray("fresh", values));

        Assert.Equal(["kept"], store.GetStringArray("names"));
        Assert.False(store.HasKey("fresh"));
        // One error for each refused call, and two calls were refused.
        Assert.Equal(2, _log.Errors.Count(line => line.Contains("refused")));
    }

    [Fact]
    public void An_entry_of_exactly_255_characters_is_allowed()
    {
        var store = new SettingsStore();
        // Each "é" takes two bytes in UTF-8, so 255 of them make 510 bytes: the limit counts
        // characters, not bytes.
        var longest = new string('é', SettingsArrays.MaxStringLength);
        Assert.True(store.SetStringArray("names", [longest]));
        Assert.Equal([longest], store.GetStringArray("names"));
    }

    [Fact]
    public void The_facade_overloads_use_the_games_store()
    {
        // No store is passed here, so reading through Settings.Store proves which one the overload
        // wrote to.
        SettingsArrays.SetIntArray("levels", [1, 2]);
        Assert.Equal([1, 2], Settings.Store.GetIntArray("levels"));
    }
}
