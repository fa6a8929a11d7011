/*
 * Checks the platform services that touch the disk or the desktop: stored preferences, the log
 * file, data folders and the opening of web addresses. Each file test works in its own temporary
 * directory and reads results back from disk or through a second object, so what is checked is
 * what a restart would find. Tests of refused or unreadable input also look in the captured log
 * for the message.
 */
using Engine.Platform;

namespace Engine.Tests;

public class PlatformTests
{
    [Fact]
    public void Preferences_survive_a_restart_and_are_written_through_a_temporary_file()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "cfg", "preferences.json");
        var p = new FilePreferences(file);
        p.SetString("Nation", "En");
        p.SetFloat("Master_Volume", 0.25f);
        p.SetInt("FRAME", 30);
        // Setters change memory only; the file, and the cfg folder it lies in, must appear with
        // Save. A deletion likewise needs a Save before a new reader sees it.
        Assert.False(File.Exists(file));
        p.Save();
        Assert.False(File.Exists(file + ".tmp"));
        var q = new FilePreferences(file);
        Assert.Equal("En", q.GetString("Nation"));
        Assert.Equal(0.25f, q.GetFloat("Master_Volume"));
        Assert.Equal(30, q.GetInt("FRAME"));
        Assert.Equal(7, q.GetInt("Missing", 7));
        q.DeleteKey("Nation");
        q.Save();
        Assert.False(new FilePreferences(file).HasKey("Nation"));
    }

    /// <summary>
    /// The cases are broken JSON, two valid documents that are not objects, and an object whose
    /// value is not a string. Any of them makes the whole file count as unreadable. It is moved
    /// aside under a new name with its content unchanged, which leaves the usual path free for the
    /// next Save.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"Nation\": 5}")]
    public void A_corrupt_preferences_file_is_kept_aside_and_defaults_are_used(string content)
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        var file = Path.Combine(dir.Path, "preferences.json");
        File.WriteAllText(file, content);
        var p = new FilePreferences(file);
        Assert.False(p.HasKey("Nation"));
        Assert.Equal(1f, p.GetFloat("BGM_Volume", 1f));
        Assert.False(File.Exists(file));
        var aside = Directory.GetFiles(dir.Path, "preferences.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(log.Lines, l => l.Contains("unreadable"));
        p.SetString("Nation", "Kr");
        p.Save();
        Assert.Equal("Kr", new FilePreferences(file).GetString("Nation"));
    }

    [Fact]
    public void A_stored_number_that_is_not_finite_reads_as_the_default()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "p.json");
        // Numbers are stored as strings, so this file loads normally and only the single values
        // fail. "NaN" does parse as a float and needs a check for finiteness beyond parsing.
        File.WriteAllText(file, "{\"FX_Volume\":\"NaN\",\"FRAME\":\"sixty\"}");
        var p = new FilePreferences(file);
        Assert.Equal(1f, p.GetFloat("FX_Volume", 1f));
        Assert.Equal(60, p.GetInt("FRAME", 60));
    }

    /// <summary>
    /// Only absolute http and https addresses pass. A refusal returns false, reaches no browser and
    /// is logged.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/forum", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        using var log = new LogCapture();
        var b = new RecordingBrowser();
        Assert.Equal(opened, b.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, b.Opened.Count);
        if (!opened) Assert.Contains(log.Lines, l => l.Contains("Refused to open address"));
    }

    [Fact]
    public void Log_file_sink_writes_plain_lines_and_keeps_the_previous_run()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "game.log");
        // The using block closes the first sink before the second opens the same path and moves
        // the earlier log to ".1". The message keeps its "{0}" as text, and its trailing newline
        // adds no empty line.
        using (new LogFileSink(file, toStderr: false)) GameLog.Log("ServerSend - {0}\n");
        using (new LogFileSink(file, toStderr: false)) GameLog.Log("Win");
        Assert.Equal(new[] { "Win" }, File.ReadAllLines(file));
        Assert.Equal(new[] { "ServerSend - {0}" }, File.ReadAllLines(file + ".1"));
    }

    [Fact]
    public void A_line_that_reaches_a_closed_log_file_sink_is_dropped()
    {
        // Another thread may have taken its copy of the sinks just before the sink was closed.
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "game.log");
        var sink = new LogFileSink(file, toStderr: false);
        sink.Write("Win");
        sink.Dispose();
        // Must neither throw nor reach the file.
        sink.Write("late");
        Assert.Equal(new[] { "Win" }, File.ReadAllLines(file));
    }

    [Fact]
    public void Data_folders_under_one_directory_hold_everything()
    {
        using var dir = new TempDir();
        var f = DataFolders.Under(dir.Path);
        Assert.StartsWith(dir.Path, f.PreferencesFile);
        Assert.StartsWith(dir.Path, f.LogFile);
        Assert.Equal(Path.GetFullPath(dir.Path), f.DataFolder);
    }
}
