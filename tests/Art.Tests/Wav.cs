/*
 * Encodes a clip in memory as a 16-bit PCM WAV file: a 44-byte header, then the samples in their
 * existing interleaved order.
 */
using Engine.Resources;

namespace Art.Tests;

internal static class Wav
{
    public static byte[] Encode(PcmClip clip)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int bytes = clip.Samples.Length * 2;
        // The RIFF size excludes its own first 8 bytes, hence 36 plus the data.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)clip.Channels); w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * 2); w.Write((short)(clip.Channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (short s in clip.Samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}
