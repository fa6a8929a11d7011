/*
 * Turns a Mood into one interleaved stereo loop of 16-bit samples. Render makes a composer per
 * track and runs them in parallel; the parts turn steps and scale degrees into sample positions
 * and pitches through At and Note, and the voices fill a scratch buffer that Put adds into left
 * and right. Render then sums the tracks into the first, and Master adds the echo and quantises. A
 * composer serves one render: its buffers only accumulate and its random stream moves on with use,
 * so running a part again would change the sound.
 */
using Art.Core;

namespace Art.Sound;

/// <summary>
/// Writes and renders a loop: pad chords, bass, arpeggio, a phrase-built melody and drums. Every note is
/// written into a circular stereo buffer, so a tail that runs past the end lands at the start and the loop
/// joins without a seam; the echo is run round the circle the same way.
/// </summary>
internal sealed class MusicComposer
{
    public const int Rate = 32000;
    public const float Peak = 0.6f;
    /// <summary>
    /// ToPcm uses the smaller of two gains. A mix with a peak of 0.9 and an RMS of 0.2 gets min(0.6
    /// / 0.9, 0.12 / 0.2) = 0.6, so Peak is a ceiling that need not be reached.
    /// </summary>
    public const float TargetRms = 0.12f;
    private const int StepsPerBar = 16;

    private readonly Mood mood;
    private readonly float[] left, right;
    private readonly double samplesPerStep;
    private readonly int length;
    private readonly Rng rng;

    private MusicComposer(Mood mood)
    {
        this.mood = mood;
        samplesPerStep = 60.0 / mood.Bpm / 4 * Rate;
        length = (int)Math.Round(samplesPerStep * StepsPerBar * mood.Bars);
        left = new float[length];
        right = new float[length];
        rng = new Rng(mood.Seed);
    }

    /// <summary>Renders the parts side by side (each into its own circle, with its own random stream so the
    /// result never depends on thread timing), then mixes and masters them.</summary>
    public static short[] Render(Mood mood)
    {
        // Each lambda works on the composer it is handed, so the tracks have separate buffers,
        // scratch space and random numbers. Bass and drums share a track. The streams all start
        // from the same seed, yet a change to the drums can't alter the melody.
        Action<MusicComposer>[] parts = [m => m.EachBar(m.Pad), m => { m.EachBar(m.Bass); if (mood.Drums > 0) m.EachBar((b, _) => m.Drums(b)); }, m => { if (mood.Arp) m.EachBar(m.Arp); }, m => m.Melody()];
        var tracks = parts.Select(_ => new MusicComposer(mood)).ToArray();
        Parallel.For(0, parts.Length, i => parts[i](tracks[i]));
        var mix = tracks[0];
        for (int t = 1; t < tracks.Length; t++)
            for (int i = 0; i < mix.length; i++)
            {
                mix.left[i] += tracks[t].left[i];
                mix.right[i] += tracks[t].right[i];
            }
        return mix.Master();
    }

    private void EachBar(Action<int, int> part)
    {
        for (int bar = 0; bar < mood.Bars; bar++) part(bar, ChordDegree(bar));
    }

    /// <summary>
    /// Rounds the whole distance from the start, so errors don't build up: at 112 BPM a step is
    /// 4285.71 samples, At(1) is 4286 and At(2) is 8571, not 8572. It also converts lengths in
    /// steps.
    /// </summary>
    private int At(int step) => (int)Math.Round(step * samplesPerStep);

    private int Note(int degree, int octave)
    {
        int len = mood.Scale.Length;
        // Floor, not integer division, lets degrees run below the root: in Lobby, degree -2 at
        // octave 5 gives oct -1 and idx 5, so 65 + 12 - 12 + 9 = 74. Plain division would give oct
        // 0 and a negative index.
        int oct = (int)Math.Floor(degree / (double)len);
        int idx = degree - oct * len;
        return mood.Root + (octave - 4) * 12 + oct * 12 + mood.Scale[idx];
    }

    private int ChordDegree(int bar) => mood.Progression[bar % mood.Progression.Length];

    private void Pad(int bar, int chord)
    {
        // Runs 0.25 s into the next bar, so the 0.3 s release overlaps the next chord's attack;
        // the last bar's tail wraps to the first.
        int start = At(bar * StepsPerBar), dur = At((bar + 1) * StepsPerBar) - start + (int)(0.25 * Rate);
        float gain = mood.Drums == 2 ? 0.05f : 0.07f;
        foreach (int k in new[] { 0, 2, 4 })
        {
            int n = Note(chord + k, 4);
            Voice(start, dur, Dsp.Midi(n), mood.Pad, Env.Pad(0.18f, 0.3f), gain, pan: k == 2 ? -0.3f : 0.3f, lowpass: 1400, detune: 0.004f);
        }
    }

    private void Bass(int bar, int chord)
    {
        int root = Note(chord, 2);
        int[] steps = mood.Drums == 2 ? [0, 2, 4, 6, 8, 10, 12, 14] : mood.Drums == 1 ? [0, 6, 8, 12] : [0, 8];
        foreach (int s in steps)
        {
            int n = mood.Drums == 2 && s % 4 == 2 ? root + 12 : root;
            if (mood.Drums == 1 && s == 12) n = Note(chord + 4, 2);
            int len = mood.Drums == 0 ? 8 : 2;
            Voice(At(bar * StepsPerBar + s), At(len) + 200, Dsp.Midi(n), mood.Drums == 0 ? Wave.Sine : Wave.Triangle,
                mood.Drums == 0 ? Env.Pad(0.05f, 0.4f) : Env.Pluck(0.16f), mood.Drums == 0 ? 0.11f : 0.19f, 0, lowpass: 900);
        }
    }

    private void Arp(int bar, int chord)
    {
        // Scale degrees above the chord, 7 being the octave in a seven-note scale. k starts afresh
        // each bar, so a bar of eight notes plays 0 2 4 7 4 2 0 2.
        int[] shape = [0, 2, 4, 7, 4, 2];
        int every = mood.Drums == 2 ? 1 : 2;
        for (int s = 0, k = 0; s < StepsPerBar; s += every, k++)
        {
            int n = Note(chord + shape[k % shape.Length], mood.Drums == 2 ? 4 : 5);
            float pan = (k % 2 == 0) ? -0.45f : 0.45f;
            if (mood.BellLead || mood.Drums == 0)
                Bell(At(bar * StepsPerBar + s), (int)(0.6 * Rate), Dsp.Midi(n), 0.05f, pan);
            else
                Voice(At(bar * StepsPerBar + s), At(every) + 400, Dsp.Midi(n), Wave.Square, Env.Pluck(0.06f), mood.Drums == 2 ? 0.035f : 0.045f, pan, lowpass: 2600);
        }
    }

    /// <summary>Two-bar motifs arranged A A' B A so the tune is memorable, not a random walk.</summary>
    private void Melody()
    {
        var motifA = Motif();
        var motifB = Motif();
        for (int phrase = 0; phrase < mood.Bars / 4; phrase++)
        {
            var motif = phrase == 2 ? motifB : motifA;
            for (int half = 0; half < 2; half++)
            {
                int firstBar = phrase * 4 + half * 2;
                bool cadence = half == 1;
                var notes = motif;
                for (int i = 0; i < notes.Count; i++)
                {
                    var (step, len, offset) = notes[i];
                    int bar = firstBar + step / StepsPerBar;
                    int chord = ChordDegree(bar);
                    int degree = chord + offset;
                    bool last = i == notes.Count - 1;
                    // Closes each four-bar phrase on the root of its last chord. A last note at
                    // step 28 grows from 4 steps to 6 and rings past the phrase; degree and len
                    // are copies, so the motif stays as it was.
                    if (cadence && last) { degree = ChordDegree(firstBar + 1); len = Math.Max(len, 6); }
                    int midi = Note(degree, 5);
                    int start = At(firstBar * StepsPerBar + step);
                    LeadNote(start, At(len), Dsp.Midi(midi));
                }
            }
        }
    }

    private List<(int Step, int Len, int Offset)> Motif()
    {
        int[][] rhythms =
        [
            [0, 4, 6, 8, 12, 16, 20, 24],
            [0, 3, 6, 8, 10, 12, 16, 22, 24],
            [0, 2, 4, 8, 12, 14, 16, 20, 24, 28],
            [0, 6, 8, 12, 14, 16, 18, 24],
        ];
        var onsets = rhythms[rng.Int(rhythms.Length)];
        var notes = new List<(int, int, int)>();
        int offset = new[] { 0, 2, 4 }[rng.Int(3)];
        for (int i = 0; i < onsets.Length; i++)
        {
            int next = i + 1 < onsets.Length ? onsets[i + 1] : 32;
            bool strong = onsets[i] % 8 == 0;
            if (strong) offset = NearestChordTone(offset);
            notes.Add((onsets[i], Math.Max(1, next - onsets[i]), offset));
            int move = rng.Int(5) - 2;
            offset = Math.Clamp(offset + (move == 0 ? 1 : move), -2, 7);
        }
        return notes;
    }

    private static int NearestChordTone(int offset)
    {
        // Ties keep the earlier choice, so 3 becomes 2 and not 4, while -2 becomes -3, the chord's
        // fifth an octave down.
        int best = 0;
        foreach (int t in new[] { -3, 0, 2, 4, 7 })
            if (Math.Abs(t - offset) < Math.Abs(best - offset)) best = t;
        return best;
    }

    private void LeadNote(int start, int dur, double freq)
    {
        if (mood.BellLead)
        {
            Bell(start, Math.Min(dur + (int)(0.3 * Rate), Rate), freq, 0.15f, 0.1f);
            Voice(start, dur, freq, Wave.Sine, Env.Pad(0.04f, 0.12f), 0.07f, 0.1f, vibrato: 0.004f);
            return;
        }
        float gain = mood.Drums == 2 ? 0.11f : 0.13f;
        Voice(start, dur, freq, mood.Lead, new Env(0.01f, 0.25f, 0.6f, 0.06f), gain, 0.05f, lowpass: mood.Drums == 2 ? 3600 : 2800, vibrato: 0.004f, detune: 0.003f);
    }

    private void Drums(int bar)
    {
        int b = bar * StepsPerBar;
        bool fill = bar % 4 == 3;
        int[] kicks = mood.Drums == 2 ? [0, 6, 8, 10] : [0, 8];
        foreach (int s in kicks) Kick(At(b + s));
        // Light moods get a snare in odd bars only. Snare and Hat each draw a noise seed, so an
        // added hit changes the noise of later ones.
        if (mood.Drums == 2 || bar % 2 == 1) { Snare(At(b + 4)); Snare(At(b + 12)); }
        if (fill && mood.Drums == 2) { Snare(At(b + 14), 0.6f); Snare(At(b + 15), 0.8f); }
        int hatEvery = mood.Drums == 2 ? 1 : 2;
        for (int s = 0; s < StepsPerBar; s += hatEvery)
            Hat(At(b + s), s % 4 == 2 ? 0.05f : 0.03f);
    }

    // ---- voices, all writing round the circle ----

    /// <summary>Adds one voice's mono samples round the circle with a constant-power pan.</summary>
    private void Put(int start, ReadOnlySpan<float> samples, float pan)
    {
        // The squares of l and r add up to 1, so power holds across the pan: -0.3 gives 0.81 and
        // 0.59. Pan must stay within -1 to 1, or a root turns NaN.
        float l = MathF.Sqrt(0.5f * (1 - pan)), r = MathF.Sqrt(0.5f * (1 + pan));
        int i = ((start % length) + length) % length;
        foreach (float v in samples)
        {
            left[i] += v * l;
            right[i] += v * r;
            if (++i == length) i = 0;
        }
    }

    private float[] scratch = new float[Rate * 4];

    private Span<float> Scratch(int n)
    {
        // The span keeps old samples, so a voice must write all n of them and call Put before the
        // next Scratch call reuses the space.
        if (scratch.Length < n) scratch = new float[n];
        return scratch.AsSpan(0, n);
    }

    private void Voice(int start, int dur, double freq, Wave wave, Env env, float gain, float pan,
        float lowpass = 0, float vibrato = 0, float detune = 0)
    {
        var a = new Osc(1);
        var b = new Osc(2);
        var lp = new OnePole();
        float seconds = dur / (float)Rate;
        var buf = Scratch(dur);
        for (int i = 0; i < dur; i++)
        {
            float t = i / (float)Rate;
            double f = vibrato > 0 ? freq * (1 + vibrato * MathF.Sin(MathF.Tau * 5f * t)) : freq;
            float v = a.Next(wave, f * (1 + detune), Rate);
            // Averaging keeps two oscillators within the range of one; at 440 Hz a detune of 0.004
            // gives 441.76 and 438.24 Hz, which beat about 3.5 times a second.
            if (detune > 0) v = 0.5f * (v + b.Next(wave, f * (1 - detune), Rate));
            if (lowpass > 0) v = lp.Low(v, lowpass, Rate);
            buf[i] = v * env.At(t, seconds) * gain;
        }
        Put(start, buf, pan);
    }

    private void Bell(int start, int dur, double freq, float gain, float pan)
    {
        float seconds = dur / (float)Rate;
        var env = Env.Pluck(Math.Min(0.5f, seconds * 0.4f), 0.002f);
        var buf = Scratch(dur);
        for (int i = 0; i < dur; i++)
        {
            float t = i / (float)Rate;
            float mod = MathF.Sin((float)(MathF.Tau * freq * 2 * t)) * 1.3f * MathF.Exp(-t * 5);
            buf[i] = MathF.Sin((float)(MathF.Tau * freq * t) + mod) * env.At(t, seconds) * gain;
        }
        Put(start, buf, pan);
    }

    private void Kick(int start)
    {
        int dur = (int)(0.28 * Rate);
        double phase = 0;
        var buf = Scratch(dur);
        for (int i = 0; i < dur; i++)
        {
            float t = i / (float)Rate;
            double f = 48 + 110 * Math.Exp(-t * 30);
            // Adds up phase sample by sample because the pitch falls from 158 Hz towards 48; a
            // sine of f * t would not follow a moving f.
            phase += f / Rate;
            buf[i] = MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-t * 11) * 0.32f;
        }
        Put(start, buf, 0);
    }

    private void Snare(int start, float level = 1f)
    {
        int dur = (int)(0.18 * Rate);
        var noise = new Osc(rngSeed());
        var hp = new OnePole();
        var buf = Scratch(dur);
        for (int i = 0; i < dur; i++)
        {
            float t = i / (float)Rate;
            float n = hp.High(noise.Next(Wave.Noise, 0, Rate), 1200, Rate) * MathF.Exp(-t * 22);
            float tone = MathF.Sin(MathF.Tau * 190 * t) * MathF.Exp(-t * 30);
            buf[i] = (n * 0.16f + tone * 0.1f) * level;
        }
        Put(start, buf, 0.1f);
    }

    private void Hat(int start, float gain)
    {
        int dur = (int)(0.05 * Rate);
        var noise = new Osc(rngSeed());
        var hp = new OnePole();
        var buf = Scratch(dur);
        for (int i = 0; i < dur; i++)
        {
            float t = i / (float)Rate;
            buf[i] = hp.High(noise.Next(Wave.Noise, 0, Rate), 7000, Rate) * MathF.Exp(-t * 70) * gain;
        }
        Put(start, buf, -0.2f);
    }

    private uint rngSeed() => rng.Next() | 1;

    private short[] Master()
    {
        // The delay is three steps, so the echo falls in rhythm. It has to run on the separate
        // sides before they are interleaved and scaled.
        EchoRound(left, right, (int)(At(3)), 0.28f, 0.22f);
        var mixed = new float[length * 2];
        for (int i = 0; i < length; i++)
        {
            mixed[2 * i] = left[i];
            mixed[2 * i + 1] = right[i];
        }
        return Dsp.ToPcm(mixed, Peak, TargetRms);
    }

    /// <summary>Ping-pong echo computed round the loop twice, so its tail at the end feeds the start.</summary>
    private void EchoRound(float[] l, float[] r, int delay, float feedback, float mix)
    {
        var wl = new float[length];
        var wr = new float[length];
        // In the first pass the opening samples look back past the start and find wl and wr still
        // zero there; each later pass reads what the one before left at the end.
        for (int pass = 0; pass < 3; pass++)
        {
            for (int i = 0; i < length; i++)
            {
                int j = ((i - delay) % length + length) % length;
                // Each side is fed from the other: a left sample of 1 gives 0.5 on the right one
                // delay later, then 0.14 on the left, before mix. l and r change only in the loop
                // below, so the source stays dry.
                wl[i] = r[j] * 0.5f + wr[j] * feedback;
                wr[i] = l[j] * 0.5f + wl[j] * feedback;
            }
        }
        for (int i = 0; i < length; i++)
        {
            l[i] += wl[i] * mix;
            r[i] += wr[i] * mix;
        }
    }
}
