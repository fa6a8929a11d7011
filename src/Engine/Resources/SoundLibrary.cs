/*
 * Resolves sound names to decoded PCM clips and remembers each outcome. Get asks Load for a WAV
 * file first and turns to the registered generators only when that gives null. WavReader walks the
 * file's chunks and throws on data it can't use; Load catches that and logs it, so a bad file
 * counts as not found.
 */
using Engine.Platform;

namespace Engine.Resources;

/// <summary>
/// Sound clips by name: content/Sound/{name}.wav (also under Sound/FX and Sound/BGM), then the generators.
/// A missing clip gives null and is logged once.
/// </summary>
public sealed class SoundLibrary
{
    private readonly ResourceStore _files;
    /// <summary>
    /// A null value records a failed lookup, so a generator added after a miss isn't asked for that
    /// name again.
    /// </summary>
    private readonly Dictionary<string, PcmClip?> _clips = new(StringComparer.Ordinal);
    private readonly List<ISoundGenerator> _generators = new();

    public SoundLibrary(ResourceStore files) => _files = files;

    public void AddGenerator(ISoundGenerator generator) => _generators.Add(generator);

    public PcmClip? Get(string name)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        var clip = Load(name) ?? Generate(name);
        if (clip == null) GameLog.Warning("Missing sound: " + name);
        _clips[name] = clip;
        return clip;
    }

    private PcmClip? Load(string name)
    {
        // The first readable file wins in this order. A file that fails to decode is logged and
        // the next folder is tried.
        foreach (var folder in new[] { "Sound/", "Sound/FX/", "Sound/BGM/" })
        {
            var file = _files.ContentFile(folder + name, ".wav");
            if (file == null || !File.Exists(file)) continue;
            try { return WavReader.Read(File.ReadAllBytes(file), loop: name.EndsWith("_BGM", StringComparison.Ordinal)); }
            catch (Exception e) { GameLog.Error($"Sound {name} could not be read: {e.Message}"); }
        }
        return null;
    }

    private PcmClip? Generate(string name)
    {
        foreach (var g in _generators)
        {
            try { if (g.TryGenerate(name, out var clip) && clip != null) return clip; }
            catch (Exception e) { GameLog.Error($"Sound generator failed for {name}: {e.Message}"); }
        }
        return null;
    }
}

/// <summary>Reads 8- or 16-bit PCM WAV data.</summary>
public static class WavReader
{
    public static PcmClip Read(byte[] data, bool loop)
    {
        if (data.Length < 12 || data[0] != 'R' || data[1] != 'I' || data[2] != 'F' || data[3] != 'F' || data[8] != 'W' || data[9] != 'A')
            throw new InvalidDataException("not a WAV file");
        int pos = 12, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= data.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BitConverter.ToInt32(data, pos + 4);
            int body = pos + 8;
            // A negative size or one past the end becomes the bytes that remain: with 50 bytes and
            // body at 44, a size of 100 becomes 6.
            if (size < 0 || body + size > data.Length) size = data.Length - body;
            if (id == "fmt ")
            {
                if (BitConverter.ToInt16(data, body) != 1) throw new InvalidDataException("only PCM WAV is supported");
                channels = BitConverter.ToInt16(data, body + 2);
                rate = BitConverter.ToInt32(data, body + 4);
                bits = BitConverter.ToInt16(data, body + 14);
            }
            else if (id == "data")
            {
                // The format chunk must come before the data chunk; otherwise channels is still 0
                // and this throws.
                if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException("bad WAV format");
                short[] samples;
                if (bits == 16)
                {
                    samples = new short[size / 2];
                    Buffer.BlockCopy(data, body, samples, 0, samples.Length * 2);
                }
                else if (bits == 8)
                {
                    samples = new short[size];
                    // 8-bit samples are unsigned around 128, so 0 becomes -32768, 128 becomes 0
                    // and 255 becomes 32512.
                    for (int i = 0; i < size; i++) samples[i] = (short)((data[body + i] - 128) << 8);
                }
                else throw new InvalidDataException("only 8 and 16 bit WAV is supported");
                return new PcmClip(rate, channels, samples, loop);
            }
            // Chunks start on even offsets, so an odd size is followed by one padding byte.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("WAV has no data");
    }
}
