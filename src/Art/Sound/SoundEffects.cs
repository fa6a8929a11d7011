/*
 * Synthesises the game's one-shot effects in code. A name looked up in the table picks a recipe,
 * which layers tones, noise, thumps and bells into a new buffer; TryRender then fades that buffer
 * and converts it to 16-bit samples. Layer calls give the start time first and the length second,
 * both in seconds, and overlapping layers form one sound. Recipes that use Echo call it last,
 * after the layers it should repeat. Each recipe builds its own buffer, so a change to one effect
 * leaves the others alone.
 */
namespace Art.Sound;

/// <summary>The recipes of every one-shot effect the game plays; mono, short, peaks kept below full scale.</summary>
internal static class SoundEffects
{
    /// <summary>
    /// Samples per second, passed to each buffer, so 0.12 s takes about 3,840 samples. TryRender
    /// does not return the rate: play its samples at this one, or pitch and length will shift.
    /// </summary>
    public const int Rate = 32000;
    public const float Peak = 0.7f;

    /// <summary>
    /// Keys are matched by exact spelling and case, so "hit_fx" finds nothing; battle code asks for
    /// "Hit_FX" by this same string. The values are methods, and no sound is made until TryRender
    /// calls one.
    /// </summary>
    private static readonly Dictionary<string, Func<FxBuffer>> recipes = new(StringComparer.Ordinal)
    {
        ["Button_FX"] = Button,
        ["Heart_Eat_FX"] = HeartEat,
        ["Lv_Up_FX"] = LevelUp,
        ["Element_Link_FX"] = Link,
        ["Boss_FX"] = Boss,
        ["Element_Boom_FX"] = Boom,
        ["Skill_FX"] = Skill,
        ["Skill2_FX"] = Heal,
        ["Hit_FX"] = Hit,
        ["Stage_Successed_FX"] = Victory,
        ["Stage_Failed_FX"] = Defeat,
        ["Exp_Gauge_Up_FX"] = GaugeUp,
        ["Reinforce_Success_FX"] = ReinforceSuccess,
        ["Item_Sell_FX"] = Sell,
        ["Decomposition_FX"] = Decompose,
        ["Check_FX"] = Check,
        ["Buy_FX"] = Buy,
        ["Mail_FX"] = Mail,
        ["Stamp_FX"] = Stamp,
    };

    public static IEnumerable<string> Names => recipes.Keys;

    /// <summary>
    /// Renders from scratch on each call and keeps nothing, so a caller that replays a sound should
    /// hold on to the array. An unknown name gives false with an empty array, not null.
    /// </summary>
    public static bool TryRender(string name, out short[] samples)
    {
        samples = [];
        if (!recipes.TryGetValue(name, out var recipe)) return false;
        var fx = recipe();
        // Changes the buffer in place, so it has to run before ToPcm makes the samples from it.
        Dsp.Fades(fx.Data, fx.Rate);
        samples = Dsp.ToPcm(fx.Data, Peak);
        return true;
    }

    // Soft rounded pop: a quick upward blip with a tiny tick on top.
    private static FxBuffer Button()
    {
        var fx = new FxBuffer(0.12f, Rate);
        // The pitch climbs from 620 to 1520 Hz in the first 0.03 s, then Math.Min holds it there;
        // halfway, at 0.015 s, it is 1070 Hz.
        fx.Tone(0, 0.09f, t => 620 + 900 * Math.Min(1, t / 0.03), Wave.Sine, Env.Pluck(0.025f, 0.002f), 0.8f);
        fx.Tone(0, 0.05f, _ => 2400, Wave.Triangle, Env.Pluck(0.008f, 0.001f), 0.18f);
        return fx;
    }

    // Two soft munches, then a little sparkle of hearts.
    private static FxBuffer HeartEat()
    {
        var fx = new FxBuffer(0.75f, Rate);
        // The thump lasts 0.08 s and the second bite starts at 0.11 s, so a 0.03 s gap keeps the
        // two munches apart.
        foreach (float at in new[] { 0f, 0.11f })
        {
            fx.Noise(at, 0.07f, Env.Pluck(0.025f), 0.5f, _ => 1800, _ => 300);
            fx.Thump(at, 0.08f, 420, 200, 0.5f);
        }
        double[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++) fx.Bell(0.24f + i * 0.06f, 0.45f, notes[i], 0.32f);
        fx.Echo(0.09f, 0.3f, 0.25f);
        return fx;
    }

    // Bright rising arpeggio into a held major chord.
    private static FxBuffer LevelUp()
    {
        var fx = new FxBuffer(1.3f, Rate);
        // Notes are semitone numbers, 12 to the octave, so 72 and 84 are the same note an octave
        // apart.
        double[] run = [72, 76, 79, 84, 88];
        for (int i = 0; i < run.Length; i++)
            fx.Note(i * 0.07f, 0.22f, run[i], Wave.Square, Env.Pluck(0.09f), 0.16f, lowpass: 5200);
        // The chord enters at 0.36 s while the last run note, started at 0.28 s, is still sounding
        // until 0.50 s, so there is no hole between them. The bell and the noise share this start
        // time; move them together.
        foreach (double n in new double[] { 72, 76, 79, 84 })
            fx.Note(0.36f, 0.9f, n, Wave.Saw, new Env(0.01f, 0.5f, 0.35f, 0.3f), 0.1f, lowpass: 3800, vibrato: 0.004f);
        fx.Bell(0.36f, 0.9f, 96, 0.22f);
        fx.Noise(0.36f, 0.6f, Env.Pluck(0.2f), 0.08f, _ => 12000, _ => 6000);
        fx.Echo(0.12f, 0.3f, 0.2f);
        return fx;
    }

    // Glassy plink: the line grows by one tile.
    private static FxBuffer Link()
    {
        var fx = new FxBuffer(0.3f, Rate);
        fx.Bell(0, 0.28f, 88, 0.6f, ratio: 2f, index: 1.2f);
        fx.Note(0, 0.12f, 100, Wave.Sine, Env.Pluck(0.03f), 0.15f);
        return fx;
    }

    // Low horns sliding down over a booming drum and rumble.
    private static FxBuffer Boss()
    {
        var fx = new FxBuffer(2.4f, Rate);
        // Subtracting up to 1.0 from the note slides each horn down one semitone over 1.6 s, then
        // holds it: 38 passes 37.5 at 0.8 s and stays at 37. Tone is used because it takes a pitch
        // that changes with time.
        foreach (double n in new double[] { 38, 41, 45 })
            fx.Tone(0, 2.2f, t => Dsp.Midi(n - Math.Min(1.0, t / 1.6)), Wave.Saw, new Env(0.08f, 1.2f, 0.5f, 0.6f), 0.2f, lowpass: 900, vibrato: 0.006f);
        foreach (float at in new[] { 0f, 0.55f, 1.1f })
            fx.Thump(at, 0.6f, 120, 38, 0.9f);
        fx.Noise(0, 2.2f, new Env(0.3f, 1.5f, 0.3f, 0.5f), 0.35f, _ => 260);
        return fx;
    }

    // Crisp burst: noise that closes down fast over a small thump.
    private static FxBuffer Boom()
    {
        var fx = new FxBuffer(0.5f, Rate);
        // The curve falls from 9400 at the start to about 4060 at 0.1 s and about 560 at the end;
        // the added 400 is the floor it settles towards.
        fx.Noise(0, 0.45f, Env.Pluck(0.09f, 0.001f), 0.9f, t => 9000 * MathF.Exp(-t * 9) + 400);
        fx.Thump(0, 0.3f, 240, 60, 0.7f);
        fx.Bell(0, 0.3f, 91, 0.15f);
        return fx;
    }

    // Rising whoosh into a heavy impact.
    private static FxBuffer Skill()
    {
        var fx = new FxBuffer(1.0f, Rate);
        // Dividing by 0.35 makes the sweep reach its top, 9600, just as the layer ends. If the
        // length changes, change the divisor too, here and in the tone below.
        fx.Noise(0, 0.35f, new Env(0.3f, 0.1f, 1f, 0.04f), 0.5f, t => 600 + 9000 * t / 0.35f, _ => 300);
        fx.Tone(0, 0.35f, t => 200 + 900 * t / 0.35, Wave.Saw, new Env(0.3f, 0.1f, 1f, 0.04f), 0.12f, lowpass: 2500);
        // The impact starts 0.01 s before the whoosh ends, so no silence falls between them.
        fx.Thump(0.34f, 0.55f, 180, 40, 1f);
        fx.Noise(0.34f, 0.6f, Env.Pluck(0.12f, 0.001f), 0.8f, t => 7000 * MathF.Exp(-t * 6) + 300);
        return fx;
    }

    // Warm shimmer rising upward: healing.
    private static FxBuffer Heal()
    {
        var fx = new FxBuffer(1.2f, Rate);
        double[] notes = [79, 83, 86, 91, 95];
        for (int i = 0; i < notes.Length; i++) fx.Bell(i * 0.08f, 0.7f, notes[i], 0.26f, ratio: 2f, index: 1f);
        foreach (double n in new double[] { 67, 71, 74 })
            fx.Note(0, 1.1f, n, Wave.Triangle, new Env(0.25f, 0.6f, 0.4f, 0.4f), 0.14f, vibrato: 0.005f);
        fx.Noise(0, 1.0f, new Env(0.3f, 0.5f, 0.3f, 0.3f), 0.05f, _ => 14000, _ => 8000);
        fx.Echo(0.11f, 0.35f, 0.3f);
        return fx;
    }

    // Short punchy smack.
    private static FxBuffer Hit()
    {
        var fx = new FxBuffer(0.28f, Rate);
        fx.Noise(0, 0.12f, Env.Pluck(0.03f, 0.0005f), 0.8f, _ => 5000, _ => 600);
        fx.Thump(0, 0.22f, 160, 55, 0.9f);
        return fx;
    }

    // Brass-like victory call and a bright held chord.
    private static FxBuffer Victory()
    {
        var fx = new FxBuffer(2.4f, Rate);
        (float At, float Len, double Note)[] tune = [(0f, 0.14f, 67), (0.15f, 0.14f, 72), (0.3f, 0.14f, 76), (0.45f, 0.3f, 79), (0.8f, 0.14f, 76), (0.95f, 1.3f, 84)];
        // Each tune note is doubled an octave lower (note - 12) at less than half the gain, which
        // adds body without covering the melody. The short notes last 0.14 s and start 0.15 s
        // apart, so they stay separate.
        foreach (var (at, len, note) in tune)
        {
            fx.Note(at, len, note, Wave.Saw, new Env(0.015f, 0.3f, 0.6f, 0.08f), 0.18f, lowpass: 3200, vibrato: 0.003f);
            fx.Note(at, len, note - 12, Wave.Square, new Env(0.015f, 0.3f, 0.5f, 0.08f), 0.08f, lowpass: 1800);
        }
        // The chord, thump and noise all start at 0.95 s, with the last tune note; retiming that
        // note means moving all of them.
        foreach (double n in new double[] { 60, 64, 67, 72 })
            fx.Note(0.95f, 1.35f, n, Wave.Triangle, new Env(0.05f, 0.8f, 0.5f, 0.5f), 0.14f);
        fx.Thump(0.95f, 0.5f, 140, 45, 0.6f);
        fx.Noise(0.95f, 1.2f, Env.Pluck(0.4f), 0.12f, _ => 12000, _ => 5000);
        fx.Echo(0.15f, 0.25f, 0.2f);
        return fx;
    }

    // A slow falling line over a dark drone.
    private static FxBuffer Defeat()
    {
        var fx = new FxBuffer(2.3f, Rate);
        (float At, float Len, double Note)[] tune = [(0f, 0.4f, 67), (0.42f, 0.4f, 66), (0.84f, 0.4f, 65), (1.26f, 0.95f, 64)];
        // The line drops one semitone every 0.42 s, from 67 to 64, and the last note is held until
        // 2.21 s, about as long as the drone.
        foreach (var (at, len, note) in tune)
            fx.Note(at, len, note, Wave.Triangle, new Env(0.02f, 0.5f, 0.6f, 0.15f), 0.35f, vibrato: 0.008f);
        // The drone's two notes, 40 and 47, lie seven semitones apart, an open fifth that is
        // neither major nor minor.
        fx.Note(0, 2.2f, 40, Wave.Saw, new Env(0.3f, 1f, 0.6f, 0.6f), 0.12f, lowpass: 500);
        fx.Note(0, 2.2f, 47, Wave.Sine, new Env(0.3f, 1f, 0.6f, 0.6f), 0.12f);
        fx.Echo(0.2f, 0.3f, 0.2f);
        return fx;
    }

    // A climbing tone with quick ticks, like a gauge filling.
    private static FxBuffer GaugeUp()
    {
        var fx = new FxBuffer(1.1f, Rate);
        // The note number may be fractional, so the climb is a smooth glide: 72 at the start, 79
        // at 0.5 s, 86 at 1.0 s. The full 14 semitones are reached only because the tone lasts 1
        // s.
        fx.Tone(0, 1.0f, t => Dsp.Midi(72 + 14 * t), Wave.Triangle, new Env(0.03f, 0.5f, 0.7f, 0.15f), 0.3f, vibrato: 0.002f);
        // The twelve ticks rise a semitone each, from 84 to 95; the last starts at 0.88 s and ends
        // at 0.98 s, just before the glide does.
        for (int i = 0; i < 12; i++) fx.Bell(i * 0.08f, 0.1f, 84 + i, 0.16f, ratio: 3f, index: 0.8f);
        return fx;
    }

    // Anvil ring, then a quick bright fanfare climbing to a held fifth: the piece grew stronger.
    private static FxBuffer ReinforceSuccess()
    {
        var fx = new FxBuffer(1.5f, Rate);
        fx.Bell(0, 0.5f, 76, 0.4f, ratio: 2.7f, index: 3f);
        fx.Noise(0, 0.05f, Env.Pluck(0.02f), 0.35f, _ => 9000, _ => 2500);
        (float At, double Note)[] run = [(0.16f, 72), (0.24f, 76), (0.32f, 79), (0.40f, 84)];
        foreach (var (at, note) in run)
            fx.Note(at, 0.16f, note, Wave.Square, Env.Pluck(0.08f), 0.14f, lowpass: 4800);
        // The held pair enters at 0.5 s, before the last run note ends at 0.56 s, so the climb
        // flows into it.
        foreach (double n in new double[] { 84, 91 })
            fx.Note(0.5f, 0.9f, n, Wave.Triangle, new Env(0.01f, 0.4f, 0.5f, 0.35f), 0.2f, vibrato: 0.003f);
        // The remainder cycles the sparkle through 96, 98, 100 and round again, so it twinkles in
        // place and does not climb.
        for (int i = 0; i < 6; i++) fx.Bell(0.5f + i * 0.07f, 0.2f, 96 + (i % 3) * 2, 0.1f);
        fx.Echo(0.11f, 0.3f, 0.22f);
        return fx;
    }

    // Coins dropping into a purse: a few bright clinks close together.
    private static FxBuffer Sell()
    {
        var fx = new FxBuffer(0.6f, Rate);
        (float At, double Note)[] coins = [(0f, 93), (0.07f, 98), (0.12f, 95), (0.2f, 100)];
        // Uneven gaps of 0.07, 0.05 and 0.08 s and notes that go up and down keep the clinks from
        // sounding like a scale.
        foreach (var (at, note) in coins) fx.Bell(at, 0.25f, note, 0.3f, ratio: 3.9f, index: 1.6f);
        fx.Noise(0.02f, 0.2f, Env.Pluck(0.08f), 0.08f, _ => 14000, _ => 7000);
        return fx;
    }

    // A crumble falling apart, then a soft shimmer of the materials left behind.
    private static FxBuffer Decompose()
    {
        var fx = new FxBuffer(1.0f, Rate);
        // The first curve falls from 3000 to 800 over the layer's 0.3 s and so stays above the
        // second, fixed at 200. This is the only noise call that passes its own seed.
        fx.Noise(0, 0.3f, Env.Pluck(0.16f), 0.45f, t => 3000 - 2200 * t / 0.3f, _ => 200, seed: 11);
        fx.Thump(0, 0.2f, 180, 60, 0.5f);
        foreach (var (at, note) in new (float, double)[] { (0.3f, 88), (0.38f, 91), (0.46f, 95) })
            fx.Bell(at, 0.45f, note, 0.2f);
        fx.Echo(0.1f, 0.25f, 0.2f);
        return fx;
    }

    // A small wooden tick: a piece checked or unchecked.
    private static FxBuffer Check()
    {
        var fx = new FxBuffer(0.08f, Rate);
        fx.Tone(0, 0.05f, _ => 1800, Wave.Triangle, Env.Pluck(0.012f, 0.001f), 0.5f);
        fx.Noise(0, 0.02f, Env.Pluck(0.008f), 0.2f, _ => 6000, _ => 1500);
        return fx;
    }

    // Coins dropping into a purse and a bright "ka-ching".
    private static FxBuffer Buy()
    {
        var fx = new FxBuffer(0.9f, Rate);
        for (int i = 0; i < 5; i++) fx.Bell(i * 0.045f, 0.2f, 96 + (i % 3) * 2, 0.2f, ratio: 3.5f, index: 1.4f);
        fx.Noise(0, 0.25f, Env.Pluck(0.06f), 0.12f, _ => 9000, _ => 4000);
        // Two bells struck together, four semitones apart, ring as one chord; they start while the
        // last clink, which ends at 0.38 s, is still sounding.
        fx.Bell(0.26f, 0.6f, 91, 0.4f);
        fx.Bell(0.26f, 0.6f, 95, 0.3f);
        fx.Echo(0.08f, 0.25f, 0.2f);
        return fx;
    }

    // A paper flap and a two-note chime: a letter opened.
    private static FxBuffer Mail()
    {
        var fx = new FxBuffer(0.8f, Rate);
        // The sweep from 2500 to 8500 ends at 0.12 s, exactly when the first chime starts.
        fx.Noise(0, 0.12f, new Env(0.02f, 0.05f, 0.4f, 0.05f), 0.35f, t => 2500 + 6000 * t / 0.12f, _ => 900);
        fx.Bell(0.12f, 0.5f, 84, 0.35f, ratio: 2f, index: 1f);
        fx.Bell(0.24f, 0.5f, 91, 0.3f, ratio: 2f, index: 1f);
        fx.Echo(0.1f, 0.3f, 0.2f);
        return fx;
    }

    // A soft stamp press, then a little sparkle.
    private static FxBuffer Stamp()
    {
        var fx = new FxBuffer(0.7f, Rate);
        fx.Thump(0, 0.2f, 200, 70, 0.9f);
        fx.Noise(0, 0.06f, Env.Pluck(0.02f, 0.001f), 0.4f, _ => 3000, _ => 500);
        double[] notes = [88, 91, 96];
        // The sparkle begins at 0.16 s, under the tail of the 0.2 s thump, and its last bell ends
        // at 0.61 s, inside the 0.7 s buffer.
        for (int i = 0; i < notes.Length; i++) fx.Bell(0.16f + i * 0.05f, 0.35f, notes[i], 0.22f);
        return fx;
    }
}
