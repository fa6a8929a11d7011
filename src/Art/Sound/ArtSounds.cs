using System.Globalization;
using Engine.Resources;

namespace Art.Sound;

/// <summary>
/// Synthesises every effect ("Button_FX" and the rest; mono 32 kHz one-shots) and the looping music
/// "Title_BGM", "Main_BGM" and "Stage{n}_BGM" for any chapter or event number (stereo 32 kHz loops).
/// </summary>
public sealed class ArtSounds : ISoundGenerator
{
    public static IEnumerable<string> EffectNames => SoundEffects.Names;

    /// <summary>Whether a name is one this synthesiser makes, without rendering it.</summary>
    public static bool Knows(string name) => SoundEffects.Names.Contains(name) || MoodFor(name) != null;

    public bool TryGenerate(string name, out PcmClip? clip)
    {
        clip = null;
        if (SoundEffects.TryRender(name, out var fx))
        {
            clip = new PcmClip(SoundEffects.Rate, 1, fx, Loop: false);
            return true;
        }
        var mood = MoodFor(name);
        if (mood == null) return false;
        clip = new PcmClip(MusicComposer.Rate, 2, MusicComposer.Render(mood), Loop: true);
        return true;
    }

    internal static Mood? MoodFor(string name)
    {
        if (name == "Title_BGM") return Mood.Title;
        if (name == "Main_BGM") return Mood.Lobby;
        if (name.StartsWith("Stage", StringComparison.Ordinal) && name.EndsWith("_BGM", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(5, name.Length - 9), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return Mood.Stage(n);
        return null;
    }
}
