using Glimmerpop.Desktop.Audio;
using Glimmerpop.Desktop.Caching;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Desktop.Audio;

/// <summary>
/// With a cache the music is kept as WAV files the device streams from: made once, never read back into
/// memory, and made anew when a file is not whole.
/// </summary>
public sealed class SoundCacheTests(SoundBankFixture fixture) : IClassFixture<SoundBankFixture>, IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("glimmerpop-sounds-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_tracks_are_kept_as_whole_wav_files_and_a_later_start_holds_none_in_memory()
    {
        var cache = CacheFolder.Open("sounds", _root)!;
        var first = SoundBank.Render(cache);
        // A whole file stands as it is: a later start reads none of it and makes nothing again.
        var quiet = WavFile.Encode(new short[2000], channels: 2);
        File.WriteAllBytes(first.TrackFiles[MusicNames.Map], quiet);
        var later = SoundBank.Render(cache);

        foreach (var bank in new[] { first, later })
        {
            Assert.Empty(bank.Tracks);
            Assert.Equal(fixture.Bank.Tracks.Keys.Order(StringComparer.Ordinal), bank.TrackFiles.Keys.Order(StringComparer.Ordinal));
            Assert.Equal(fixture.Bank.Clips.Keys.Order(StringComparer.Ordinal), bank.Clips.Keys.Order(StringComparer.Ordinal));
        }
        foreach (var (name, file) in later.TrackFiles)
        {
            Assert.Equal(name == MusicNames.Map ? quiet : WavFile.Encode(fixture.Bank.Tracks[name].Samples.Span, channels: 2), File.ReadAllBytes(file));
        }
        Assert.Empty(Directory.GetFiles(cache.Path, "*.tmp"));
    }

    public static TheoryData<string> Damages() => new() { "cut short", "header only", "empty", "one byte longer", "not a wav" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_track_file_that_is_not_whole_is_made_anew(string damage)
    {
        var cache = CacheFolder.Open("sounds", _root)!;
        string file = SoundBank.Render(cache).TrackFiles[MusicNames.Map];
        var whole = File.ReadAllBytes(file);
        File.WriteAllBytes(file, damage switch
        {
            "cut short" => whole[..(whole.Length - 1001)],
            "header only" => whole[..WavFile.HeaderLength],
            "empty" => [],
            "one byte longer" => [.. whole, 0],
            _ => [.. "RIFX"u8, .. whole[4..]],
        });
        Assert.False(WavFile.IsWhole(file, channels: 2));

        Assert.Equal(file, SoundBank.Render(cache).TrackFiles[MusicNames.Map]);
        Assert.Equal(whole, File.ReadAllBytes(file));
    }
}
