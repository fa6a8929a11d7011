namespace Art.Sound;

internal enum Wave { Sine, Triangle, Square, Saw, Noise }

/// <summary>Amplitude shape over a note: attack, then either an exponential fall or a held level, then release.</summary>
internal readonly record struct Env(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Quick attack and an exponential fall with the given time constant.</summary>
    public static Env Pluck(float decay, float attack = 0.003f) => new(attack, decay, 0f, 0.02f);

    public static Env Pad(float attack, float release) => new(attack, 0f, 1f, release);

    public float At(float t, float duration)
    {
        if (t < 0 || t >= duration) return 0f;
        float a = Attack > 0 && t < Attack ? t / Attack : 1f;
        float body = Sustain >= 1f ? 1f : Sustain + (1f - Sustain) * MathF.Exp(-Math.Max(0, t - Attack) / Math.Max(1e-4f, Decay));
        float tail = duration - t;
        float r = Release > 0 && tail < Release ? tail / Release : 1f;
        return a * body * r;
    }
}

/// <summary>Oscillator with band-limited edges for saw and square, and a cheap white noise.</summary>
internal struct Osc(uint seed)
{
    private double phase;
    private uint noise = seed == 0 ? 1u : seed;

    public float Next(Wave wave, double freq, int rate)
    {
        double inc = freq / rate;
        float t = (float)phase, dt = (float)inc;
        float v = wave switch
        {
            Wave.Sine => MathF.Sin(t * MathF.Tau),
            Wave.Triangle => 1f - 4f * MathF.Abs(t - 0.5f),
            Wave.Square => (t < 0.5f ? 1f : -1f) + Blep(t, dt) - Blep((t + 0.5f) % 1f, dt),
            Wave.Saw => 2f * t - 1f - Blep(t, dt),
            _ => NextNoise(),
        };
        phase += inc;
        phase -= Math.Floor(phase);
        return v;
    }

    public void Reset() => phase = 0;

    private float NextNoise()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return (noise >> 8) / 8388608f - 1f;
    }

    private static float Blep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }
}

/// <summary>One-pole low-pass; the high-pass is its complement.</summary>
internal struct OnePole
{
    private float z, lastCutoff, a;

    public float Low(float x, float cutoff, int rate)
    {
        // The coefficient costs an exponential; most callers hold the cutoff still.
        if (cutoff != lastCutoff)
        {
            lastCutoff = cutoff;
            a = 1f - MathF.Exp(-MathF.Tau * Math.Clamp(cutoff, 10f, rate * 0.45f) / rate);
        }
        z += a * (x - z);
        return z;
    }

    public float High(float x, float cutoff, int rate) => x - Low(x, cutoff, rate);
}

internal static class Dsp
{
    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/> of full scale, then quantises.</summary>
    /// <summary>With a target RMS, pieces sit at an even loudness unless that would push a peak past <paramref name="peak"/>.</summary>
    public static short[] ToPcm(float[] samples, float peak, float targetRms = 0f)
    {
        float max = 1e-6f;
        double sum = 0;
        foreach (float s in samples)
        {
            max = Math.Max(max, MathF.Abs(s));
            sum += s * s;
        }
        float gain = peak / max;
        if (targetRms > 0 && samples.Length > 0)
        {
            float rms = (float)Math.Sqrt(sum / samples.Length);
            if (rms > 1e-6f) gain = Math.Min(gain, targetRms / rms);
        }
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * gain * 32767f), -32767f, 32767f);
        return pcm;
    }

    /// <summary>Short fades at both ends so a one-shot never starts or stops on a click.</summary>
    public static void Fades(float[] buf, int rate, float inSeconds = 0.002f, float outSeconds = 0.03f)
    {
        int fi = Math.Min(buf.Length, (int)(inSeconds * rate));
        for (int i = 0; i < fi; i++) buf[i] *= i / (float)fi;
        int fo = Math.Min(buf.Length, (int)(outSeconds * rate));
        for (int i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= i / (float)fo;
    }
}
