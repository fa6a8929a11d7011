using System.Text.Json;

namespace Game.Host.Bot;

/// <summary>One row of the progress table: the account after a stage was won.</summary>
public sealed class ProgressRow
{
    public int Step { get; set; }
    public string Stage { get; set; } = "";
    public uint Level { get; set; }
    public uint Exp { get; set; }
    public uint Gold { get; set; }
    public uint Jewels { get; set; }
    public uint Energy { get; set; }
    public int Familiars { get; set; }
    public int TeamLevel { get; set; }
    public int StagesCleared { get; set; }
    public double PlayedSeconds { get; set; }
}

/// <summary>
/// What the bot keeps across the game's restarts, in the data folder beside the game's own files: its
/// step count (the seeded restarts are drawn from it), what it has done once, and the progress rows.
/// </summary>
public sealed class BotRecord
{
    public const string FileName = "bot-record.json";

    public int Seed { get; set; }
    public int Steps { get; set; }
    public int Starts { get; set; }
    public int Restarts { get; set; }
    public bool Killed { get; set; }
    public bool TutorialDone { get; set; }
    /// <summary>Times the test panel gave jewels (for keys): the progress table's jewels are not the game's own then.</summary>
    public int TestJewels { get; set; }
    public double PlayedSeconds { get; set; }
    public HashSet<string> Done { get; set; } = new();
    /// <summary>Battles lost per stage, so a wall ends the run instead of looping.</summary>
    public Dictionary<string, int> Losses { get; set; } = new();
    public List<ProgressRow> Progress { get; set; } = new();
    /// <summary>Won stages replayed at each wall.</summary>
    public Dictionary<string, int> Farmed { get; set; } = new();

    public static BotRecord Load(string folder, int seed)
    {
        var path = Path.Combine(folder, FileName);
        if (File.Exists(path))
        {
            var r = JsonSerializer.Deserialize<BotRecord>(File.ReadAllText(path));
            if (r is not null) return r;
        }
        return new BotRecord { Seed = seed };
    }

    public void Save(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true }));
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>The progress rows as a table (tab-separated, one header line).</summary>
    public string ProgressTable()
    {
        var w = new System.Text.StringBuilder();
        w.AppendLine("step\tstage\tlevel\texp\tgold\tjewels\tkeys\tfamiliars\tteam_level\tcleared\tminutes");
        foreach (var p in Progress)
            w.AppendLine(string.Join('\t', p.Step, p.Stage, p.Level, p.Exp, p.Gold, p.Jewels, p.Energy, p.Familiars, p.TeamLevel, p.StagesCleared,
                (p.PlayedSeconds / 60).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)));
        return w.ToString();
    }
}
