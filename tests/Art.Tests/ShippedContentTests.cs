/*
 * Runs the art and sound generators against the real content folder, so a table that names a
 * picture or chapter music they cannot supply fails here. Picture paths come from two sources:
 * PathsInFiles scans raw xml and json text, and MonsterVariants joins a monster's table path to a
 * round's variant. Tests that need parsed tables share one DataManager through Store.
 */
using System.Text.RegularExpressions;
using Art.Sound;
using Engine.Platform;
using Game.Artwork;
using Game.Data;
using GameData;

namespace Art.Tests;

/// <summary>Every picture and sound the shipped tables and server files name resolves through the game's own catalog.</summary>
public partial class ShippedContentTests
{
    /// <summary>
    /// A missing folder throws while the type is being initialised, so the tests in this class fail
    /// instead of passing on no content.
    /// </summary>
    private static readonly string Content = FolderResourceSource.FindContentFolder(AppContext.BaseDirectory, "Data")
        ?? throw new InvalidOperationException("content folder with Data not found above the test folder");

    /// <summary>
    /// Loaded once, on first use, then shared, so a test must not change the data it gets.
    /// </summary>
    private static readonly Lazy<DataManager> Store = new(() =>
        DataManager.CreateLoaded(new FolderResourceSource(Content), new MemoryPreferences(), "En"));

    /// <summary>
    /// Group 1 is the path without its quotes. The folder must follow the opening quote directly
    /// and match in case; a new top-level picture folder has to be added here before its paths are
    /// checked.
    /// </summary>
    [GeneratedRegex("\"((?:Familiar|Monster|Item|Equipment|Chapter|Event|UI|Map|Shop|Particle|Element)/[^\"]+)\"")]
    private static partial Regex PicturePath();

    /// <summary>Any quoted text in a table or server file that starts like a picture path.</summary>
    private static IEnumerable<string> PathsInFiles() =>
        Directory.EnumerateFiles(Content, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".xml", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal))
            .SelectMany(f => PicturePath().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value));

    /// <summary>The battle's monster pictures: the table path plus each variant its rounds use.</summary>
    private static IEnumerable<string> MonsterVariants()
    {
        var data = Store.Value;
        // Monster_ID and VariType are read in parallel and the shorter one ends the loop. A
        // Character_path of Monster/10008 with variant 2 gives Monster/10008_2.
        foreach (var round in data.stages.Concat(data.event_stage_data))
            for (int i = 0; i < round.Monster_ID.Length && i < round.VariType.Length; i++)
            {
                var monster = data.GetMonsterByID(round.Monster_ID[i]);
                Assert.True(monster != null, $"round of chapter {round.Chapter_No} names monster {round.Monster_ID[i]}, which has no row");
                yield return monster!.Character_path + "_" + round.VariType[i];
            }
    }

    [Fact]
    public void EveryPictureTheShippedContentNamesResolves()
    {
        var art = new ArtPictures(new TableArtCatalog(() => Store.Value));
        // The set drops repeats so each path is drawn once, and the ordinal comparer keeps
        // spellings that differ in case apart.
        var paths = PathsInFiles().Concat(MonsterVariants()).ToHashSet(StringComparer.Ordinal);
        // Without this floor, an almost empty content folder would leave nothing missing and the
        // test would pass.
        Assert.True(paths.Count > 100, $"only {paths.Count} paths found: is the content folder complete?");
        // Gathers all failures first, so one run reports the full list.
        var missing = paths.Where(p => !art.TryGenerate(p, out _)).Order().ToList();
        Assert.True(missing.Count == 0, "no picture for: " + string.Join(", ", missing));
    }

    [Fact]
    public void EveryChapterAndEventHasMusic()
    {
        var data = Store.Value;
        // Chapters and events share the Stage{n}_BGM naming, so their numbers are merged and
        // repeats dropped.
        var numbers = data.chapterdata.Select(c => c.chapter).Concat(data.event_chapter_data.Select(e => e.chapter_id)).Distinct().ToList();
        Assert.NotEmpty(numbers);
        foreach (int n in numbers) Assert.True(ArtSounds.Knows($"Stage{n}_BGM"), $"Stage{n}_BGM");
    }

    [Fact]
    public void TheCatalogReadsTheTables()
    {
        var catalog = new TableArtCatalog(() => Store.Value);
        Assert.True(catalog.TryGetFamiliar(10008, out var otter));
        Assert.Equal((101, 1), (otter.Element, otter.Class));
        Assert.True(catalog.TryGetFamiliar(10011, out var king));
        // Id 10011 is three above 10008, so it must be class 4 of the same line.
        Assert.Equal((otter.Line, 4), (king.Line, king.Class));
        Assert.StartsWith("OTR", king.Code);
        Assert.All(catalog.Lines, line => Assert.Equal(4, line.Length));
        Assert.True(catalog.TryGetMonster(10100, out var wildTurtle));
        Assert.True(catalog.TryGetFamiliar(10100, out var turtle));
        // The same id in the monster and familiar tables must lead to the same line and code, even
        // though monster codes are spelled with a leading M.
        Assert.Equal((turtle.Line, turtle.Code), (wildTurtle.Line, wildTurtle.Code));
        Assert.True(catalog.TryGetItem(119, out var cake));
        Assert.Equal(ItemKind.TamingItem, cake.Kind);
        Assert.True(catalog.TryGetEquipment(30002, out var gear));
        Assert.Equal(GearSlot.Bracelet, gear.Slot);
    }
}
