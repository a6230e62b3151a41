using System.Buffers.Binary;
using Glimmerpop.Desktop.Audio.Synthesis;

namespace Glimmerpop.Desktop.Audio;

/// <summary>Writes sounds as plain 16-bit stereo PCM WAV files (for raylib's loaders and for listening to them).</summary>
public static class WavFile
{
    public const int HeaderLength = 44;

    public static byte[] Encode(Pcm pcm) => Encode(pcm.ToInterleaved16(), channels: 2);

    public static byte[] Encode(ReadOnlySpan<short> interleaved, int channels)
    {
        var bytes = new byte[LengthOf(interleaved)];
        Write(interleaved, channels, bytes);
        return bytes;
    }

    /// <summary>The length of the file the samples make.</summary>
    public static int LengthOf(ReadOnlySpan<short> interleaved) => checked(HeaderLength + interleaved.Length * 2);

    /// <summary>
    /// Whether the file is a whole WAV of ours: the header this class writes, with the length it declares, and
    /// some sound. A file cut short, or one of another format, fails; a changed sample inside would only be heard.
    /// </summary>
    public static bool IsWhole(string path, int channels)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            long length = stream.Length;
            if (length <= HeaderLength || length > int.MaxValue) return false; // no samples is no sound either
            Span<byte> header = stackalloc byte[HeaderLength];
            stream.ReadExactly(header);
            Span<byte> expected = stackalloc byte[HeaderLength];
            Write(ReadOnlySpan<short>.Empty, channels, expected);
            BinaryPrimitives.WriteInt32LittleEndian(expected[4..], (int)length - 8);
            BinaryPrimitives.WriteInt32LittleEndian(expected[40..], (int)length - HeaderLength);
            return (length - HeaderLength) % (2 * channels) == 0 && header.SequenceEqual(expected);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Writes the file into <paramref name="span"/>, which holds <see cref="LengthOf"/> bytes (memory of raylib's, say).</summary>
    public static void Write(ReadOnlySpan<short> interleaved, int channels, Span<byte> span)
    {
        int dataBytes = interleaved.Length * 2;
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderLength - 8 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Dsp.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Dsp.SampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < interleaved.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderLength + 2 * i)..], interleaved[i]);
    }
}
