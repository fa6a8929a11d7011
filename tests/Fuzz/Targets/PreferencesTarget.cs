using System.Globalization;
using Engine.Platform;

namespace Fuzz.Targets;

/// <summary>
/// The preferences file: the input is the file's content. Whatever it holds, opening it must give
/// working preferences (an unreadable file is moved aside and the defaults used), every key the game
/// reads must read as its type, and a change must save and read back.
/// </summary>
public sealed class PreferencesTarget : FuzzTarget
{
    private static readonly string[] Keys =
        ["Nation", "LASTTEAM", "FRAME", "AGREEMENT", "NICKNAME", "Master_Volume", "BGM_Volume", "FX_Volume", "MainURL", "WINDOW_W", "WINDOW_MODE"];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuzz-prefs-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));

    public override string Name => "preferences";

    public override void Run(ReadOnlySpan<byte> data)
    {
        Directory.CreateDirectory(_folder);
        foreach (var f in Directory.GetFiles(_folder)) File.Delete(f);
        var file = Path.Combine(_folder, "preferences.json");
        File.WriteAllBytes(file, data.ToArray());

        var prefs = new FilePreferences(file);
        foreach (var key in Keys)
        {
            _ = prefs.HasKey(key);
            if (prefs.GetString(key, "d") is null) throw new FuzzFault($"GetString({key}) returned null");
            _ = prefs.GetInt(key, 7);
            if (!float.IsFinite(prefs.GetFloat(key, 1f))) throw new FuzzFault($"GetFloat({key}) is not finite");
        }
        prefs.SetFloat("Master_Volume", 0.25f);
        prefs.Save();
        var again = new FilePreferences(file);
        if (again.GetFloat("Master_Volume", 1f) != 0.25f) throw new FuzzFault("a saved preference did not read back");
        Accepted++;
    }

    public override IEnumerable<Seed> Seeds() => Content.Files(Content.CorpusFolder("preferences"));

    public override IReadOnlyList<byte[]> Dictionary { get; } = Tokens(
        "{", "}", "[", "]", "\"", ":", ",", "null", "true", "false", "0", "-0", "1e400", "NaN", "\"\\u0000\"", "\"\\ud800\"",
        "\\", "\"Nation\":", "\"FRAME\":", "\"Master_Volume\":", "\uFEFF", "/* c */", "\u00ff");
}
