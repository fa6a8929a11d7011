namespace Engine.Platform;

/// <summary>Where the game keeps its files: the per-user data and config folders, or one folder given with --data.</summary>
public sealed record DataFolders(string DataFolder, string PreferencesFile, string LogFile)
{
    public const string AppFolderName = "PuzzleRpg";

    public static DataFolders ForUser()
    {
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        var config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(data)) data = Path.Combine(Path.GetTempPath(), "user-data");
        if (string.IsNullOrEmpty(config)) config = data;
        var dataDir = Path.Combine(data, AppFolderName);
        return new DataFolders(dataDir, Path.Combine(config, AppFolderName, "preferences.json"), Path.Combine(dataDir, "game.log"));
    }

    /// <summary>Everything under one folder (runs and tests that must not touch the user's files).</summary>
    public static DataFolders Under(string folder)
    {
        var full = Path.GetFullPath(folder);
        return new DataFolders(full, Path.Combine(full, "preferences.json"), Path.Combine(full, "game.log"));
    }

    public void Create() => Directory.CreateDirectory(DataFolder);
}
