/*
 * Loads the gallery scene without a window and walks through it with its own Next button. On each
 * page the test collects the pictures from the node tree and asks the engine's registry for each;
 * on the last page it also clicks a sound button. SilentAudio records what was played, so sound is
 * checked without a device.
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
    /// Walks the tree depth first, including the given node; images without a picture path are
    /// skipped, as there is nothing to resolve.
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
        DataManager.SetInstance(DataManager.CreateLoaded(new FolderResourceSource(content), new MemoryPreferences(), "En"));
        var audio = new SilentAudio();
        // ContentRoot points away from the data folder found above, so the pictures have to come
        // from the generator registered below.
        var host = new HeadlessHost(new EngineServices { ContentRoot = Path.Combine(Path.GetTempPath(), "art-tests-no-content"), Audio = audio });
        host.Engine.Resources.AddGenerator(new ArtPictures(ArtSetup.Catalog));
        host.Engine.Sounds.AddGenerator(new ArtSounds());
        host.Register(ArtGalleryScene.SceneName, () => new ArtGalleryScene());
        var scene = (ArtGalleryScene)host.Load(ArtGalleryScene.SceneName);
        Assert.True(scene.PageCount >= 7);
        var seen = new HashSet<string>();
        for (int page = 0; page < scene.PageCount; page++)
        {
            host.StepFrames(2);
            // Shows that each click on Next moved exactly one page, so no page is skipped.
            Assert.Equal(page, scene.PageIndex);
            foreach (var img in Images(scene.Root))
            {
                Assert.True(host.Engine.Resources.GetPicture(img.PicturePath!) != null, $"page {page + 1}: {img.PicturePath}");
                seen.Add(img.PicturePath!);
            }
            if (page == scene.PageCount - 1)
            {
                ((Button)scene.Find("ArtCanvas/Page/FX_Hit_FX")!).SimulateClick();
                // Asks for a clip that has samples and does not loop, so looping music cannot
                // satisfy the check.
                Assert.Contains(audio.Played, p => p.Clip.Samples.Length > 0 && !p.Clip.Loop);
            }
            ((Button)scene.Find("ArtCanvas/Footer/Next")!).SimulateClick();
        }
        // Next on the last page wraps round to the first.
        Assert.Equal(0, scene.PageIndex);
        // Counts distinct paths, so pages repeating the same few pictures would fail.
        Assert.True(seen.Count > 150, $"only {seen.Count} distinct pictures shown");
        // A looping two-channel clip must also be held by a player, apart from the clicked effect.
        Assert.Contains(audio.Players, p => p.Clip is { Loop: true, Channels: 2 });
    }
}
