/*
 * Builds the gallery scene on a headless host with loaded game data and generated pictures and
 * sounds, then turns through it with the Next button. On each page the helper Images walks the
 * node tree, and each picture path it finds must resolve in the engine's registry. The silent
 * audio device records what is played, so the sound checks read its lists and need no sound card.
 */
using Art.Sound;
using Engine.Audio;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scenes;
using Engine.UI;
using Game.Artwork;
using Game.Data;
using GameData;

namespace Art.Tests;

/// <summary>The gallery scene in the headless engine: every page's pictures resolve through the engine's
/// own registry, and its sound board reaches the synthesiser.</summary>
public class ArtGalleryTests
{
    /// <summary>
    /// Walks the tree depth first, a node before its children. Images without a path are passed
    /// over because they have nothing to look up; hidden nodes are still included.
    /// </summary>
    private static IEnumerable<Image> Images(Node node)
    {
        if (node is Image img && img.PicturePath != null) yield return img;
        foreach (var child in node.Children)
            foreach (var i in Images(child)) yield return i;
    }

    [Fact]
    public void EveryPageShowsOnlyPicturesThatResolveAndTheSoundsPlay()
    {
        string content = FolderResourceSource.FindContentFolder(AppContext.BaseDirectory, "Data")!;
        var store = DataManager.CreateLoaded(new FolderResourceSource(content), new MemoryPreferences(), "En");
        // The game's own sound manager plays the board, in this test's own application scope.
        using var _ = new AppScope().Enter();
        var audio = new SilentAudio();
        // The content root is a temp path, not the Data folder found above, so the engine is not
        // pointed at the game's own content.
        var host = new HeadlessHost(new EngineServices { ContentRoot = Path.Combine(Path.GetTempPath(), "art-tests-no-content"), Audio = audio });
        host.Engine.Resources.AddGenerator(new ArtPictures(new TableArtCatalog(() => store)));
        host.Engine.Sounds.AddGenerator(new ArtSounds());
        var states = new Game.App.GameStateController();
        var context = new Game.App.GameContext
        {
            Store = store,
            Server = new Game.Net.OfflineServer(),
            States = states,
            Messages = new Game.App.SystemMessages(),
            Sound = new Game.App.SystemSound(),
            Scenes = new Game.App.EngineScenes(host.Engine),
            Preferences = host.Engine.Preferences,
        };
        host.Register(ArtGalleryScene.SceneName, () => new ArtGalleryScene(context));
        var scene = (ArtGalleryScene)host.Load(ArtGalleryScene.SceneName);
        Assert.True(scene.PageCount >= 7);
        var seen = new HashSet<string>();
        for (int page = 0; page < scene.PageCount; page++)
        {
            // The page index is checked only after two frames have run since the last click on
            // Next.
            host.StepFrames(2);
            Assert.Equal(page, scene.PageIndex);
            foreach (var img in Images(scene.Root))
            {
                Assert.True(host.Engine.Resources.GetPicture(img.PicturePath!) != null, $"page {page + 1}: {img.PicturePath}");
                seen.Add(img.PicturePath!);
            }
            // The hit effect's button is looked up on the last page only, and its click must play
            // a non-empty clip that does not loop.
            if (page == scene.PageCount - 1)
            {
                ((Button)scene.Find("ArtCanvas/Page/FX_Hit_FX")!).SimulateClick();
                Assert.Contains(audio.Played, p => p.Clip.Samples.Length > 0 && !p.Clip.Loop);
            }
            ((Button)scene.Find("ArtCanvas/Footer/Next")!).SimulateClick();
        }
        // Next is clicked once per page, the last included, so the index must wrap: with 7 pages
        // it runs 1 to 6 and then 0.
        Assert.Equal(0, scene.PageIndex);
        // Keeps the loop from passing on nearly empty pages, where there would be little to
        // resolve.
        Assert.True(seen.Count > 150, $"only {seen.Count} distinct pictures shown");
        // Looks for a looping stereo clip among the players, which the one-shot effect above
        // cannot satisfy.
        Assert.Contains(audio.Players, p => p.Clip is { Loop: true, Channels: 2 });
    }
}
