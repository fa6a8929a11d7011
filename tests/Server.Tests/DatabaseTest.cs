using Server.Storage;

namespace Server.Tests;

/// <summary>A fresh database file in a folder of its own for each test, removed afterwards.</summary>
public abstract class DatabaseTest : IDisposable
{
    protected string Dir { get; } = Path.Combine(Path.GetTempPath(), "srvdb-" + Guid.NewGuid().ToString("N"));
    protected GameDatabase Db { get; private set; }
    private string DbPath => Path.Combine(Dir, "game.db");

    protected DatabaseTest()
    {
        Directory.CreateDirectory(Dir);
        Db = new GameDatabase(DbPath, fullSync: false);
    }

    protected static readonly DateTime At = new(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>An empty account of this name, then whatever <paramref name="then"/> adds, in one write.</summary>
    protected void AddAccount(string user, Action<Db>? then = null) => Db.WriteAsync(d =>
    {
        AccountStore.Insert(d, user, user, user.ToLowerInvariant(), 1, At, new Protocol.ClearStageData(), new Protocol.ClearStageData(), new Protocol.FamiliarSetData());
        then?.Invoke(d);
        return 0;
    }).Wait();

    /// <summary>Closes the file and opens it again with these settings.</summary>
    protected void Reopen(bool fullSync, Action? beforeSync = null)
    {
        Db.Dispose();
        Db = new GameDatabase(DbPath, fullSync, beforeSync);
    }

    public void Dispose()
    {
        Db.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
