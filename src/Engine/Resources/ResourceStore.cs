using Engine.Platform;
using StbImageSharp;

namespace Engine.Resources;

/// <summary>
/// Pictures by resource path: content/{path}.png first, then the registered generators in order.
/// A missing picture gives null and is logged once per path.
/// </summary>
public sealed class ResourceStore
{
    private readonly string _contentRoot;
    private readonly Dictionary<string, Picture?> _pictures = new(StringComparer.Ordinal);
    private readonly List<IPictureGenerator> _generators = new();

    public ResourceStore(string contentRoot) => _contentRoot = contentRoot;

    public string ContentRoot => _contentRoot;
    public IReadOnlyList<IPictureGenerator> Generators => _generators;

    public void AddGenerator(IPictureGenerator generator) => _generators.Add(generator);

    /// <summary>Full path of a content file, or null when the resource path tries to leave the content folder.</summary>
    public string? ContentFile(string resourcePath, string extension)
    {
        if (string.IsNullOrWhiteSpace(resourcePath) || resourcePath.Contains("..") || Path.IsPathRooted(resourcePath)) return null;
        var full = Path.GetFullPath(Path.Combine(_contentRoot, resourcePath + extension));
        var root = Path.GetFullPath(_contentRoot);
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    public bool PictureExists(string path) => GetPicture(path) != null;

    public Picture? GetPicture(string path)
    {
        if (_pictures.TryGetValue(path, out var cached)) return cached;
        var pic = LoadFile(path) ?? Generate(path);
        if (pic == null) GameLog.Warning("Missing picture: " + path);
        _pictures[path] = pic;
        return pic;
    }

    /// <summary>Forgets loaded pictures (their GPU textures are released by the renderer).</summary>
    public void Clear() => _pictures.Clear();

    /// <summary>Forgets one picture; the next ask loads or makes it again.</summary>
    public void Forget(string path) => _pictures.Remove(path);

    /// <summary>Loads a picture again (its pixels were released to a texture that is gone).</summary>
    public Picture? Reload(string path)
    {
        _pictures.Remove(path);
        return GetPicture(path);
    }

    /// <summary>How many pictures are known and how many bytes of pixels they still hold in memory.</summary>
    public (int Pictures, long PixelBytes) Footprint()
    {
        long bytes = 0;
        int n = 0;
        foreach (var p in _pictures.Values)
        {
            if (p == null) continue;
            n++;
            bytes += p.PixelBytes;
        }
        return (n, bytes);
    }

    private Picture? LoadFile(string path)
    {
        var file = ContentFile(path, ".png");
        if (file == null || !File.Exists(file)) return null;
        try
        {
            using var s = File.OpenRead(file);
            var img = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
            return new Picture(path, img.Width, img.Height, Picture.Premultiply(img.Data));
        }
        catch (Exception e)
        {
            GameLog.Error($"Picture {path} could not be read: {e.Message}");
            return null;
        }
    }

    private Picture? Generate(string path)
    {
        foreach (var g in _generators)
        {
            try
            {
                if (g.TryGenerate(path, out var img) && img != null && img.Width > 0 && img.Height > 0 && img.Pixels.Length >= img.Width * img.Height * 4)
                    return new Picture(path, img.Width, img.Height, Picture.Premultiply(img.Pixels));
            }
            catch (Exception e) { GameLog.Error($"Picture generator failed for {path}: {e.Message}"); }
        }
        return null;
    }
}
