using Engine.Rendering;
using Game.Host.Walk;

namespace Game.Tests.PlayersEye;

/// <summary>The repository's walk files and the game's own font, which the layout checks measure with.</summary>
public static class EyeFixture
{
    public static string RepoFile(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) dir = dir.Parent;
        var path = dir is null ? null : Path.Combine(dir.FullName, relative);
        return path is not null && File.Exists(path) ? path : throw new FileNotFoundException("not found above the test folder", relative);
    }

    /// <summary>The font the window draws with; a test on another font would measure something else, so none is a failure.</summary>
    public static TextInk Ink()
    {
        var fonts = FontLibrary.Find(AppContext.BaseDirectory, Array.Empty<string>());
        Assert.True(fonts.HasAnyFont && fonts.Source == "fonts/NotoSansKR", $"the game's Noto Sans KR is not next to the tests (found {fonts.Source})");
        return new TextInk(fonts);
    }
}
