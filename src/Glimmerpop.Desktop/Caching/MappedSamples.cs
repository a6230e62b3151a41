using System.Buffers;
using System.IO.MemoryMappedFiles;

namespace Glimmerpop.Desktop.Caching;

/// <summary>
/// 16-bit samples of a cache entry, mapped from its file rather than read: the system brings in only the parts
/// that are played, and can let them go again, so the effects that never sound in a run take no memory in it.
/// Entries are only ever replaced by renaming a whole new file over them, so a mapped file never shrinks under it.
/// </summary>
public sealed unsafe class MappedSamples : MemoryManager<short>
{
    readonly MemoryMappedFile _file;
    readonly MemoryMappedViewAccessor _view;
    readonly int _length;
    short* _samples;

    MappedSamples(MemoryMappedFile file, MemoryMappedViewAccessor view, int length)
    {
        _file = file;
        _view = view;
        _length = length;
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        _samples = (short*)(start + view.PointerOffset);
    }

    /// <summary>Maps <paramref name="payloadBytes"/> bytes of <paramref name="path"/> from <paramref name="offset"/> on.</summary>
    internal static MappedSamples Map(string path, long offset, int payloadBytes)
    {
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        try
        {
            var view = file.CreateViewAccessor(offset, payloadBytes, MemoryMappedFileAccess.Read);
            return new MappedSamples(file, view, payloadBytes / sizeof(short));
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public int Length => _length;

    public override Span<short> GetSpan() => _samples is null ? throw new ObjectDisposedException(nameof(MappedSamples)) : new Span<short>(_samples, _length);

    public override MemoryHandle Pin(int elementIndex = 0) => new(_samples + elementIndex);

    public override void Unpin() { }

    protected override void Dispose(bool disposing)
    {
        if (_samples is null) return;
        _samples = null;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }
}
