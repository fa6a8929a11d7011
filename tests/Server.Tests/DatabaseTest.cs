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
