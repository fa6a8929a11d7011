/*
 * Checks generated sounds by name through ArtSounds: level, length, quiet ends for effects,
 * seamless loops for music, repeatability and refusal of unknown names. Effects and Music feed the
 * theories, and Make asserts that a name is accepted and returns its clip. Samples are 16-bit and
 * interleaved, so in stereo channel ch of frame i sits at i * 2 + ch.
 */
using Art.Sound;
using Engine.Resources;

namespace Art.Tests;

public class SoundTests
{
    private static readonly ArtSounds Sounds = new();

    public static TheoryData<string> Effects() =>
    [
        "Button_FX", "Heart_Eat_FX", "Lv_Up_FX", "Element_Link_FX", "Boss_FX", "Element_Boom_FX", "Skill_FX",
        "Skill2_FX", "Hit_FX", "Stage_Successed_FX", "Stage_Failed_FX", "Exp_Gauge_Up_FX", "Buy_FX", "Mail_FX", "Stamp_FX",
    ];

    public static TheoryData<string> Music() => ["Title_BGM", "Main_BGM", "Stage1_BGM", "Stage4_BGM", "Stage1001_BGM"];

    private static PcmClip Make(string name)
    {
        Assert.True(Sounds.TryGenerate(name, out var clip), name);
        return clip!;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    [MemberData(nameof(Music))]
    public void PeaksStayBelowFullScaleButAreAudible(string name)
    {
        var clip = Make(name);
        // Widened to int first, because Math.Abs throws on the short value -32768.
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        // The bounds work out to 4095 and 29490.
        Assert.InRange(peak, 32767 / 8, (int)(32767 * 0.9));
        Assert.Equal(0, clip.Samples.Length % clip.Channels);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectsAreShortOneShotsThatEndInSilence(string name)
    {
        var clip = Make(name);
        Assert.False(clip.Loop);
        Assert.InRange(clip.Samples.Length / (double)clip.SampleRate, 0.05, 3.0);
        // 600 is about 2 percent of full scale; a larger jump from or to silence could be heard as
        // a click.
        Assert.True(Math.Abs((int)clip.Samples[0]) < 600 && Math.Abs((int)clip.Samples[^1]) < 600, "click at an end");
    }

    /// <summary>The jump from the last sample back to the first must be no bigger than ordinary steps inside the music.</summary>
    [Theory]
    [MemberData(nameof(Music))]
    public void MusicLoopsWithoutAClick(string name)
    {
        var clip = Make(name);
        Assert.True(clip.Loop);
        Assert.Equal(2, clip.Channels);
        Assert.True(clip.Samples.Length / 2 / (double)clip.SampleRate > 10, "loop too short to carry a tune");
        for (int ch = 0; ch < 2; ch++)
        {
            int frames = clip.Samples.Length / 2;
            var steps = new int[frames - 1];
            // Collects the step between neighbouring samples of one channel, which gives one step
            // fewer than there are frames.
            for (int i = 0; i + 1 < frames; i++) steps[i] = Math.Abs(clip.Samples[(i + 1) * 2 + ch] - clip.Samples[i * 2 + ch]);
            Array.Sort(steps);
            // The 99th percentile of the sorted steps: of 1000 steps, index 990. Using the maximum
            // would let a single sharp attack excuse a bad seam.
            int typical = steps[(int)(steps.Length * 0.99)];
            int seam = Math.Abs(clip.Samples[ch] - clip.Samples[(frames - 1) * 2 + ch]);
            // The floor of 64 keeps very quiet music, whose ordinary steps are tiny, from failing
            // on a negligible seam.
            Assert.True(seam <= Math.Max(typical, 64), $"{name} channel {ch}: seam {seam} > typical step {typical}");
        }
    }

    [Fact]
    public void SoundsAreDeterministicAndDistinct()
    {
        // The second clip comes from a new instance, so equality shows that rendering repeats. A
        // refused name yields null and fails the comparison.
        Assert.Equal(Make("Hit_FX").Samples, new ArtSounds().TryGenerate("Hit_FX", out var again) ? again!.Samples : null);
        var one = Make("Stage1_BGM");
        Assert.Equal(one.Samples, Make("Stage1_BGM").Samples);
        Assert.NotEqual(one.Samples, Make("Stage2_BGM").Samples);
        Assert.NotEqual(Make("Skill_FX").Samples, Make("Skill2_FX").Samples);
    }

    /// <summary>
    /// Stage needs a number without a sign, and names are case-sensitive, as the last entry shows.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Nope_FX")]
    [InlineData("Stage_BGM")]
    [InlineData("StageX_BGM")]
    [InlineData("Stage-1_BGM")]
    [InlineData("button_fx")]
    public void UnknownNamesAreRefused(string name) => Assert.False(Sounds.TryGenerate(name, out _));
}
