namespace Art.Sound;

/// <summary>A mono scratch buffer that effect recipes layer tones and noise into.</summary>
internal sealed class FxBuffer(float seconds, int rate)
{
    public int Rate { get; } = rate;
    public float[] Data { get; } = new float[(int)(seconds * rate)];

    /// <summary>A pitched layer; <paramref name="freq"/> maps time since the start (s) to Hz.</summary>
    public void Tone(float start, float duration, Func<float, double> freq, Wave wave, Env env, float gain,
        float lowpass = 0f, float vibrato = 0f)
    {
        var osc = new Osc(7);
        var lp = new OnePole();
        int s0 = (int)(start * Rate), n = (int)(duration * Rate);
        for (int i = 0; i < n && s0 + i < Data.Length; i++)
        {
            float t = i / (float)Rate;
            double f = freq(t) * (1 + vibrato * MathF.Sin(MathF.Tau * 5.5f * t));
            float v = osc.Next(wave, f, Rate);
            if (lowpass > 0) v = lp.Low(v, lowpass, Rate);
            Data[s0 + i] += v * env.At(t, duration) * gain;
        }
    }

    public void Note(float start, float duration, double midi, Wave wave, Env env, float gain, float lowpass = 0f, float vibrato = 0f) =>
        Tone(start, duration, _ => Dsp.Midi(midi), wave, env, gain, lowpass, vibrato);

    /// <summary>Two-operator FM bell: bright at the strike, mellowing as it rings.</summary>
    public void Bell(float start, float duration, double midi, float gain, float ratio = 3.5f, float index = 2.2f)
    {
        int s0 = (int)(start * Rate), n = (int)(duration * Rate);
        double f = Dsp.Midi(midi);
        var env = Env.Pluck(duration * 0.35f, 0.002f);
        for (int i = 0; i < n && s0 + i < Data.Length; i++)
        {
            float t = i / (float)Rate;
            float mod = MathF.Sin((float)(MathF.Tau * f * ratio * t)) * index * MathF.Exp(-t * 6f);
            Data[s0 + i] += MathF.Sin((float)(MathF.Tau * f * t) + mod) * env.At(t, duration) * gain;
        }
    }

    /// <summary>Filtered noise; the band edges may move over time (sweeps, whooshes).</summary>
    public void Noise(float start, float duration, Env env, float gain, Func<float, float> lowpass, Func<float, float>? highpass = null, uint seed = 3)
    {
        var osc = new Osc(seed);
        var lp = new OnePole();
        var hp = new OnePole();
        int s0 = (int)(start * Rate), n = (int)(duration * Rate);
        for (int i = 0; i < n && s0 + i < Data.Length; i++)
        {
            float t = i / (float)Rate;
            float v = lp.Low(osc.Next(Wave.Noise, 0, Rate), lowpass(t), Rate);
            if (highpass != null) v = hp.High(v, highpass(t), Rate);
            Data[s0 + i] += v * env.At(t, duration) * gain;
        }
    }

    /// <summary>Pitch-dropping sine thump: the body of hits, kicks and bursts.</summary>
    public void Thump(float start, float duration, double from, double to, float gain) =>
        Tone(start, duration, t => to + (from - to) * Math.Exp(-t * 28), Wave.Sine, Env.Pluck(duration * 0.4f, 0.001f), gain);

    /// <summary>Simple feedback echo inside the buffer (tails of fanfares and chimes).</summary>
    public void Echo(float delay, float feedback, float mix)
    {
        int d = (int)(delay * Rate);
        var wet = new float[Data.Length];
        for (int i = d; i < Data.Length; i++) wet[i] = (Data[i - d] + wet[i - d] * feedback);
        for (int i = 0; i < Data.Length; i++) Data[i] += wet[i] * mix;
    }
}
