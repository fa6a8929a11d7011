/*
 * Turns a clip into a picture with time running left to right and pitch rising from bottom to top.
 * For each column Draw takes a 2048-sample window, fades its edges, runs Fft on it and colours
 * each pixel by the strength of one frequency bin. Fft overwrites re and im, which are reused, so
 * both must be refilled for every column.
 */
using Engine.Resources;

namespace Art.Tests;

/// <summary>Log-frequency spectrogram of a clip's first channel, for looking at music and effects.</summary>
internal static class Spectrogram
{
    public static RgbaImage Draw(PcmClip clip, double seconds, int width = 900, int height = 300)
    {
        const int n = 2048;
        int frames = (int)Math.Min(clip.Samples.Length / clip.Channels, seconds * clip.SampleRate);
        var pixels = new byte[width * height * 4];
        var re = new double[n];
        var im = new double[n];
        for (int x = 0; x < width; x++)
        {
            // Starts are spread over frames - n so the last window ends within the shown span; the
            // long cast keeps the product from overflowing.
            int start = (int)((long)x * (frames - n) / width);
            for (int i = 0; i < n; i++)
            {
                // A Hann window, 0 at the first sample and 1 in the middle. Hard cut edges would
                // smear energy across the bins.
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n);
                int idx = (start + i) * clip.Channels;
                re[i] = idx < clip.Samples.Length ? clip.Samples[idx] / 32768.0 * w : 0;
                im[i] = 0;
            }
            Fft(re, im);
            for (int y = 0; y < height; y++)
            {
                // Logarithmic scale: row 0 is 12000 Hz, the bottom nears 40 Hz, and row 150 of 300
                // is about 693 Hz.
                double f = 40 * Math.Pow(12000 / 40.0, 1 - y / (double)height);
                // At 44100 Hz, 693 Hz falls in bin 32. The clamp avoids bin 0, the constant
                // offset, and stays below half the sample rate.
                int bin = Math.Clamp((int)(f * n / clip.SampleRate), 1, n / 2 - 1);
                double mag = Math.Sqrt(re[bin] * re[bin] + im[bin] * im[bin]);
                // Maps -10 dB to 0 and 40 dB to 1; the 1e-9 keeps the logarithm finite on silence.
                double db = Math.Clamp((20 * Math.Log10(mag + 1e-9) + 10) / 50, 0, 1);
                int p = (y * width + x) * 4;
                // Silence is dark blue and the loudest bins are yellow; green joins only once db
                // passes 0.375.
                pixels[p] = (byte)(255 * Math.Min(1, db * 1.8));
                pixels[p + 1] = (byte)(255 * Math.Max(0, db * 1.6 - 0.6));
                pixels[p + 2] = (byte)(255 * Math.Max(0.15, 1 - db * 1.5) * (db > 0.05 ? 1 : 0.3));
                pixels[p + 3] = 255;
            }
        }
        return new RgbaImage(width, height, pixels);
    }

    /// <summary>
    /// In-place radix-2 transform. Both arrays must have the same length, a power of two.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Reorders the input by reversed index bits, so for n = 8 entry 1 swaps with 4. The i < j
        // test swaps each pair once; a second swap would undo it.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(ang * k), wi = Math.Sin(ang * k);
                    int a = i + k, b = i + k + len / 2;
                    double xr = re[b] * wr - im[b] * wi, xi = re[b] * wi + im[b] * wr;
                    // Entry b must be written first, since it needs the old value of entry a.
                    re[b] = re[a] - xr; im[b] = im[a] - xi;
                    re[a] += xr; im[a] += xi;
                }
        }
    }
}
