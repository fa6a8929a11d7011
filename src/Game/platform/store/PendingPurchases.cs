using System.Text.RegularExpressions;
using Engine.Platform;

namespace Game.Platform.Store;

/// <summary>
/// Purchases the store charged but the game has not yet confirmed, kept in the data folder so a crash,
/// a closed game or a lost reply never loses one: they are handed over again at the next start.
/// One line per purchase: product, transaction, receipt. Written through a temporary file and a rename.
/// </summary>
public sealed partial class PendingPurchases
{
    public const string FileName = "store-pending.txt";

    public sealed record Entry(string ProductId, string TransactionId, string Receipt);

    private readonly string? _path;
    private readonly List<Entry> _entries = new();

    /// <param name="path">the file, or null to keep them in memory only</param>
    public PendingPurchases(string? path)
    {
        _path = path;
        if (path is null || !File.Exists(path)) return;
        try
        {
            foreach (var line in File.ReadAllLines(path))
            {
                var parts = line.Split('\t');
                if (parts.Length == 3 && Token().IsMatch(parts[0]) && Token().IsMatch(parts[1]) && parts[2].Length > 0)
                    _entries.Add(new Entry(parts[0], parts[1], parts[2]));
            }
        }
        catch (IOException e) { GameLog.Warning("Pending purchases unreadable: " + e.Message); }
    }

    public IReadOnlyList<Entry> Entries => _entries;

    public void Add(Entry e)
    {
        if (_entries.Exists(x => x.TransactionId == e.TransactionId)) return;
        _entries.Add(e);
        Save();
    }

    public void Remove(string transactionId)
    {
        if (_entries.RemoveAll(x => x.TransactionId == transactionId) > 0) Save();
    }

    private void Save()
    {
        if (_path is null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
        var tmp = _path + ".tmp";
        File.WriteAllLines(tmp, _entries.Select(e => e.ProductId + "\t" + e.TransactionId + "\t" + e.Receipt));
        File.Move(tmp, _path, overwrite: true);
    }

    [GeneratedRegex("^[A-Za-z0-9_.:-]{1,128}$")]
    private static partial Regex Token();
}
