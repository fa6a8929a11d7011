using Engine.Platform;

namespace Engine.Resources;

/// <summary>
/// Sound clips by name: content/Sound/{name}.wav (also under Sound/FX and Sound/BGM), then the generators.
/// A missing clip gives null and is logged once. Clips are kept once made.
/// Music takes a few hundred milliseconds to synthesise, so <see cref="Request"/> makes a clip on a worker
/// thread and hands it over on the main thread in a later frame; <see cref="Get"/> stays synchronous for
/// short effects. Safe to call from any thread; the generators must be too (they render from workers).
/// </summary>
public sealed class SoundLibrary
{
    private readonly ResourceStore _files;
    private readonly IMainThread? _mainThread;
    private readonly object _gate = new();
    private readonly Dictionary<string, PcmClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<PcmClip?>> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<PcmClip?>>> _waiting = new(StringComparer.Ordinal);
    private readonly List<ISoundGenerator> _generators = new();

    /// <param name="mainThread">Where finished background loads are handed over; without one every load is inline.</param>
    public SoundLibrary(ResourceStore files, IMainThread? mainThread = null)
    {
        _files = files;
        _mainThread = mainThread;
        LoadInBackground = mainThread != null;
    }

    /// <summary>
    /// On, <see cref="Request"/> loads on a worker thread. Off, it loads at once on the caller's thread and
    /// <see cref="Warm"/> does nothing (the test host runs this way so a test sees its track start at once).
    /// </summary>
    /// <summary>How many clips are kept and the bytes of their samples.</summary>
    public (int Clips, long Bytes) Footprint()
    {
        lock (_gate)
        {
            long bytes = 0;
            foreach (var c in _clips.Values) if (c != null) bytes += c.Samples.LongLength * sizeof(short);
            return (_clips.Count, bytes);
        }
    }

    public bool LoadInBackground { get; set; }

    public void AddGenerator(ISoundGenerator generator) { lock (_gate) _generators.Add(generator); }

    /// <summary>The clip now, made on this thread if needed (waits for a background load of the same name).</summary>
    public PcmClip? Get(string name)
    {
        Task<PcmClip?>? loading;
        lock (_gate)
        {
            if (_clips.TryGetValue(name, out var c)) return c;
            _loading.TryGetValue(name, out loading);
        }
        if (loading != null) return loading.GetAwaiter().GetResult();
        var clip = Make(name);
        lock (_gate)
        {
            // Two threads may make the same clip at once; both hand out the one kept.
            _clips.TryAdd(name, clip);
            return _clips[name];
        }
    }

    /// <summary>Drops a kept clip (music no longer playing); asking for its name again makes it anew.</summary>
    public void Forget(PcmClip clip)
    {
        lock (_gate)
        {
            foreach (var (name, kept) in _clips)
                if (ReferenceEquals(kept, clip)) { _clips.Remove(name); return; }
        }
    }

    /// <summary>True when the clip (or its absence) is already known; never loads.</summary>
    public bool TryGetLoaded(string name, out PcmClip? clip)
    {
        lock (_gate) return _clips.TryGetValue(name, out clip);
    }

    /// <summary>
    /// Calls <paramref name="ready"/> with the clip (null when there is none) on the main thread: at once when it
    /// is known or loading is inline, otherwise in a later frame once a worker has made it. Asking again while it
    /// loads joins the same load.
    /// </summary>
    public void Request(string name, Action<PcmClip?> ready)
    {
        ArgumentNullException.ThrowIfNull(ready);
        if (!LoadInBackground || _mainThread == null)
        {
            ready(Get(name));
            return;
        }
        PcmClip? known;
        lock (_gate)
        {
            if (!_clips.TryGetValue(name, out known))
            {
                if (!_waiting.TryGetValue(name, out var list)) _waiting[name] = list = new List<Action<PcmClip?>>();
                list.Add(ready);
                StartLoad(name);
                return;
            }
        }
        ready(known);
    }

    /// <summary>Starts loading clips in the background ahead of need (the title and lobby music).</summary>
    public void Warm(params string[] names)
    {
        if (!LoadInBackground || _mainThread == null) return;
        lock (_gate)
            foreach (var n in names)
                if (!_clips.ContainsKey(n)) StartLoad(n);
    }

    /// <summary>Completes when the background load of <paramref name="name"/> (if any) has queued its hand-over.</summary>
    public Task WhenLoaded(string name)
    {
        lock (_gate) return _loading.TryGetValue(name, out var t) ? t : Task.CompletedTask;
    }

    /// <summary>Completes when no background load is running (tests and the benchmark wait on it).</summary>
    public Task WhenIdle()
    {
        Task[] running;
        lock (_gate) running = _loading.Values.ToArray<Task>();
        return running.Length == 0 ? Task.CompletedTask : Task.WhenAll(running).ContinueWith(_ => WhenIdle()).Unwrap();
    }

    // Under _gate.
    private void StartLoad(string name)
    {
        if (_loading.ContainsKey(name)) return;
        _loading[name] = Task.Run(() => LoadInBackgroundNow(name));
    }

    private PcmClip? LoadInBackgroundNow(string name)
    {
        PcmClip? clip = null;
        try { clip = Make(name); }
        catch (Exception e) { GameLog.Error($"Sound {name} could not be made: {e.Message}"); }
        List<Action<PcmClip?>>? waiting;
        lock (_gate)
        {
            _clips.TryAdd(name, clip);
            clip = _clips[name];
            _waiting.Remove(name, out waiting);
        }
        if (waiting != null)
            _mainThread!.Post(() => { foreach (var w in waiting) w(clip); });
        // Only now, so whoever sees no load running also sees its hand-over queued.
        lock (_gate) _loading.Remove(name);
        return clip;
    }

    private PcmClip? Make(string name)
    {
        var clip = Load(name) ?? Generate(name);
        if (clip == null) GameLog.Warning("Missing sound: " + name);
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
        ISoundGenerator[] generators;
        lock (_gate) generators = _generators.ToArray();
        foreach (var g in generators)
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
