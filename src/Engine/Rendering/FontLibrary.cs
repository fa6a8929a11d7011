/*
 * Chooses the regular and bold faces and packs them with a verdict on Korean coverage. Find stops
 * at the first source that yields a file, and each outcome passes through Log, which reports it
 * and hands it back. Folders are walked only when the bundled regular file is absent; Pick then
 * searches that one list by name. HasHangul follows from which search matched, as glyphs are not
 * inspected here. Renderer builds its fonts from the result and paints ProblemText over the canvas
 * while it is not null.
 */
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>The font files the window draws with, and what they can show.</summary>
public sealed record FontChoice(FontFace? Regular, FontFace? Bold, string Source, bool HasHangul)
{
    public bool HasAnyFont => Regular != null;

    /// <summary>The text shown on screen when Korean cannot be drawn, or null when all is well.</summary>
    public string? ProblemText => !HasAnyFont
        ? "No font found: text cannot be drawn"
        : !HasHangul ? "No Korean font found: Korean text cannot be shown" : null;
}

/// <summary>
/// Finds the fonts: the Noto Sans KR files the build put next to the program, then the system's
/// Korean fonts, then any plain font. Never throws; what it found is logged.
/// </summary>
public static class FontLibrary
{
    /// <summary>
    /// Ordered by preference and matched as parts of file names, so the broad "NotoSansCJK" comes
    /// last, after its more exact forms.
    /// </summary>
    private static readonly string[] KoreanNames =
    {
        "NotoSansKR-Regular", "NotoSansKR_400Regular", "NotoSansCJKkr-Regular", "NotoSansCJK-Regular", "NanumGothic",
        "NanumBarunGothic", "malgun", "UnDotum", "Baekmuk", "AppleSDGothicNeo", "NotoSansCJK",
    };

    private static readonly string[] PlainNames = { "DejaVuSans", "LiberationSans-Regular", "arial", "segoeui", "Helvetica", "FreeSans" };

    public static FontChoice Find(string programFolder, IEnumerable<string>? systemFolders = null)
    {
        var own = Path.Combine(programFolder, "fonts", "NotoSansKR_400Regular.ttf");
        if (File.Exists(own))
        {
            // Bold is optional: with null here, Renderer draws bold text with the regular face.
            var bold = Path.Combine(programFolder, "fonts", "NotoSansKR_700Bold.ttf");
            return Log(new FontChoice(FontFace.FromFile(own), File.Exists(bold) ? FontFace.FromFile(bold) : null, "fonts/NotoSansKR", true));
        }
        // Listed once into memory, because Pick and the bold lookups below go through it
        // repeatedly.
        var files = SystemFontFiles(systemFolders ?? DefaultSystemFolders()).ToList();
        var korean = Pick(files, KoreanNames);
        if (korean != null)
        {
            // Two naming styles are tried: "NotoSansKR-Regular" looks for "NotoSansKR-Bold", while
            // "NanumGothic" has nothing to replace, so the second lookup tries "NanumGothicBold".
            // The f != korean test keeps an unchanged name from finding the regular file itself.
            var boldName = Path.GetFileNameWithoutExtension(korean).Replace("Regular", "Bold", StringComparison.OrdinalIgnoreCase);
            var bold = files.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f).Equals(boldName, StringComparison.OrdinalIgnoreCase) && f != korean)
                       ?? files.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f).Equals(Path.GetFileNameWithoutExtension(korean) + "Bold", StringComparison.OrdinalIgnoreCase));
            return Log(new FontChoice(Read(korean), bold != null ? Read(bold) : null, korean, true));
        }
        var plain = Pick(files, PlainNames);
        return Log(new FontChoice(plain != null ? Read(plain) : null, null, plain ?? "none", false));
    }

    private static FontChoice Log(FontChoice c)
    {
        if (c.ProblemText != null) GameLog.Error(c.ProblemText + (c.HasAnyFont ? " (using " + c.Source + ")" : ""));
        else GameLog.Log("Font: " + c.Source);
        return c;
    }

    // A collection (.ttc) goes to the rasteriser as bytes, as it always has; a single face is mapped.
    private static FontFace? Read(string path)
    {
        // Existence is tested again since the file may have gone after the listing; a null regular
        // face makes HasAnyFont false.
        if (!Path.GetExtension(path).Equals(".ttc", StringComparison.OrdinalIgnoreCase))
            return File.Exists(path) ? FontFace.FromFile(path) : null;
        try { return FontFace.FromBytes(File.ReadAllBytes(path)); }
        catch (IOException) { return null; }
    }

    /// <summary>
    /// Name order outranks folder order: a later name is tried only when no file matches the
    /// earlier ones. "NanumGothic" also matches NanumGothicBold.ttf, so paths containing "Bold"
    /// sort behind; ties keep listing order.
    /// </summary>
    private static string? Pick(List<string> files, string[] names)
    {
        foreach (var name in names)
        {
            var hit = files
                .Where(f => Path.GetFileName(f).Contains(name, StringComparison.OrdinalIgnoreCase))
                .OrderBy(f => Path.GetExtension(f).Equals(".ttc", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
                .ThenBy(f => f.Contains("Bold", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
                .FirstOrDefault();
            if (hit != null) return hit;
        }
        return null;
    }

    private static IEnumerable<string> DefaultSystemFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        yield return Path.Combine(home, ".fonts");
        yield return Path.Combine(home, ".local/share/fonts");
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
        var win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(win)) yield return win;
    }

    private static IEnumerable<string> SystemFontFiles(IEnumerable<string> folders)
    {
        foreach (var dir in folders)
        {
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) continue;
            IEnumerable<string> files;
            // ToList forces the whole walk inside the try; a lazy walk would throw later, in the
            // loop below. A failure partway skips this folder entirely and the search goes on.
            try { files = Directory.EnumerateFiles(dir, "*.*", SearchOption.AllDirectories).ToList(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var f in files)
            {
                var ext = Path.GetExtension(f).ToLowerInvariant();
                if (ext is ".ttf" or ".otf") yield return f;
            }
        }
    }
}
