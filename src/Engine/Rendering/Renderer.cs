using System.Numerics;
using Engine.Hosting;
using Engine.Resources;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.Rendering;

/// <summary>
/// Draws the scene tree into the 720 x 1280 canvas. It only reads the tree; every piece of state it
/// keeps (textures, text layout) hangs off the nodes' caches.
/// </summary>
public sealed class Renderer : ITextMeasurer, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly ResourceStore _resources;
    private readonly Texture2D _white;
    private readonly FontSystem? _regular;
    private readonly FontSystem? _bold;
    private readonly RasterizerState _scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly Stack<Rectangle> _clips = new();
    private readonly List<(Texture2D Texture, Picture Picture)> _owned = new();
    private SpriteBatch _batch = null!;

    public Renderer(GraphicsDevice device, ResourceStore resources, FontChoice fonts)
    {
        _device = device;
        _resources = resources;
        Fonts = fonts;
        // Plain rectangles and the regular font share one texture (a white corner of the glyph atlas),
        // so a screen of panels and labels goes to the GPU in few draw calls.
        _white = new Texture2D(device, AtlasSize, AtlasSize);
        var corner = new Color[WhiteCorner * WhiteCorner];
        Array.Fill(corner, Color.White);
        _white.SetData(0, new Rectangle(0, 0, WhiteCorner, WhiteCorner), corner, 0, corner.Length);
        if (fonts.Regular != null)
        {
            _regular = fonts.Regular.NewSystem(new FontSystemSettings
            {
                TextureWidth = AtlasSize, TextureHeight = AtlasSize,
                ExistingTexture = _white, ExistingTextureUsedSpace = new Rectangle(0, 0, WhiteCorner, WhiteCorner),
            });
            _bold = fonts.Bold?.NewSystem();
        }
    }

    public FontChoice Fonts { get; }

    private const int AtlasSize = 1024;
    private const int WhiteCorner = 4;
    // Inside the white corner, so linear filtering never picks up a neighbouring glyph.
    private static readonly Rectangle WhiteSource = new(1, 1, 2, 2);

    /// <summary>Draws the scene and then the persistent layer; the caller has set the render target.</summary>
    public void Draw(SpriteBatch batch, EngineCore core) => Draw(batch, core, null);

    /// <summary>
    /// Draws the canvas, or only the part <paramref name="region"/> of it over what the target still holds:
    /// that part is cleared to black and every node is drawn clipped to it, so the result is the same as a
    /// whole draw there.
    /// </summary>
    public void Draw(SpriteBatch batch, EngineCore core, Rect? region)
    {
        _batch = batch;
        _clips.Clear();
        var full = new Rectangle(0, 0, EngineCore.CanvasWidth, EngineCore.CanvasHeight);
        var area = region is { } part ? Rectangle.Intersect(full, new Rectangle(part.X, part.Y, part.W, part.H)) : full;
        if (area.Width <= 0 || area.Height <= 0) return;
        _clips.Push(area);
        _device.ScissorRectangle = area;
        Begin();
        if (region != null) _batch.Draw(_white, area, WhiteSource, Color.Black);
        if (core.Scenes.Current is { } scene) DrawNode(scene.Root, Matrix3x2.Identity, 1f);
        DrawNode(core.Scenes.Persistent, Matrix3x2.Identity, 1f);
        if (Fonts.ProblemText is { } problem) DrawProblem(problem);
        _batch.End();
    }

    /// <summary>
    /// Deferred mode sends the sprites to the GPU at End, and AlphaBlend expects colours already
    /// multiplied by their alpha, which Premultiplied supplies.
    /// </summary>
    private void Begin() => _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissor);

    /// <summary>
    /// On the 720 x 1280 canvas, (0, 0) becomes (360, 640) and (-360, 640) becomes the top left
    /// corner (0, 0).
    /// </summary>
    private static XVector2 ToCanvas(Vector2 world) => new(world.X + EngineCore.CanvasWidth / 2f, EngineCore.CanvasHeight / 2f - world.Y);

    /// <summary>
    /// Scales the colour channels by the combined alpha; the added 0.5 rounds to nearest. Tint
    /// (200, 100, 0, 128) at alpha 0.5 gives a = 0.251 and the colour (50, 25, 0, 64).
    /// </summary>
    private static Color Premultiplied(Color tint, float alpha)
    {
        float a = tint.A / 255f * alpha;
        return new Color((int)(tint.R * a + 0.5f), (int)(tint.G * a + 0.5f), (int)(tint.B * a + 0.5f), (int)(a * 255f + 0.5f));
    }

    /// <summary>
    /// Draws a node, then its children over it in list order. A hidden or destroyed node, or a
    /// group opacity of 0, leaves out the whole subtree. GroupOpacity multiplies down the tree (0.5
    /// inside 0.5 draws at 0.25), while a node's own Opacity affects only itself.
    /// </summary>
    private void DrawNode(Node node, Matrix3x2 parent, float group)
    {
        if (!node.Visible || node.IsDestroyed) return;
        var world = node.LocalMatrix * parent;
        group *= node.GroupOpacity;
        if (group <= 0f) return;
        switch (node)
        {
            case Label label: DrawLabel(label, world, group); break;
            case Image image: DrawImage(image, world, group); break;
            case Polyline line: DrawPolyline(line, world, group); break;
        }
        var children = node.Children;
        if (children.Count == 0) return;
        bool clipped = false;
        // The clip is set after the node itself was drawn, so it limits only the children. A
        // rotated node clips to its upright bounding box, as a scissor rectangle cannot be turned.
        if (node.ClipChildren)
        {
            var r = Intersect(_clips.Peek(), Bounds(node.LocalRect, world));
            _clips.Push(r);
            SetScissor(r);
            clipped = true;
        }
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], world, group);
        if (clipped)
        {
            _clips.Pop();
            SetScissor(_clips.Peek());
        }
    }

    /// <summary>
    /// The order matters: End draws the waiting sprites under the old rectangle before it is
    /// replaced. Each clipping node with children costs two such breaks in the batch.
    /// </summary>
    private void SetScissor(Rectangle r)
    {
        _batch.End();
        _device.ScissorRectangle = r;
        Begin();
    }

    /// <summary>The canvas pixels a node's rectangle covers under its world matrix (what clipping uses).</summary>
    public static Rect CanvasBounds(RectF rect, Matrix3x2 world)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return default;
        var b = Bounds(rect, world);
        return new Rect(b.X, b.Y, b.Width, b.Height);
    }

    private static Rectangle Bounds(RectF rect, Matrix3x2 world)
    {
        var a = ToCanvas(Vector2.Transform(new Vector2(rect.X, rect.Y), world));
        var b = ToCanvas(Vector2.Transform(new Vector2(rect.Right, rect.Y), world));
        var c = ToCanvas(Vector2.Transform(new Vector2(rect.X, rect.Top), world));
        var d = ToCanvas(Vector2.Transform(new Vector2(rect.Right, rect.Top), world));
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rectangle((int)MathF.Floor(minX), (int)MathF.Floor(minY), (int)MathF.Ceiling(maxX - minX), (int)MathF.Ceiling(maxY - minY));
    }

    /// <summary>
    /// Areas that do not overlap give a zero-size rectangle at a's corner, and cutting that again
    /// stays empty, so nothing deeper in the tree shows.
    /// </summary>
    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var r = Rectangle.Intersect(a, b);
        return r.Width <= 0 || r.Height <= 0 ? new Rectangle(a.X, a.Y, 0, 0) : r;
    }

    private Texture2D? Texture(Image image)
    {
        if (image.PicturePath == null) return _white;
        if (!image.PictureResolved)
        {
            image.Picture = _resources.GetPicture(image.PicturePath);
            image.PictureResolved = true;
        }
        var pic = image.Picture;
        if (pic == null) return null;
        if (pic.GpuTexture is Texture2D t && !t.IsDisposed) { _drawnIn[pic] = _scenesSeen; return t; }
        if (pic.PixelsReleased)
        {
            // Its texture went away after the pixels were let go: take the store's current picture of that
            // path, or load it again when the store still holds this one.
            var fresh = _resources.GetPicture(image.PicturePath);
            if (ReferenceEquals(fresh, pic)) fresh = _resources.Reload(image.PicturePath);
            pic = image.Picture = fresh;
            if (pic == null) return null;
            if (pic.GpuTexture is Texture2D again && !again.IsDisposed) return again;
        }
        var tex = new Texture2D(_device, pic.Width, pic.Height);
        tex.SetData(pic.Pixels);
        pic.GpuTexture = tex;
        _owned.Add((tex, pic));
        _drawnIn[pic] = _scenesSeen;
        _textureBytes += (long)pic.Width * pic.Height * 4;
        _madeBytes += (long)pic.Width * pic.Height * 4;
        pic.ReleasePixels();
        return tex;
    }

    private long _textureBytes;

    // The scene (counted by FreeUnused's calls) each texture was last drawn in. Scenes come back (the lobby,
    // a battle and its result in turn), and a battle's effects are named only while they play, so a texture
    // drawn in one of the last few scenes stays: making its picture again each time churned the large-object
    // heap into full collections in the middle of battles.
    private readonly Dictionary<Picture, int> _drawnIn = new();
    private int _scenesSeen;
    private const int KeepForScenes = 4;
    private long _madeBytes;

    /// <summary>Bytes of textures made since the last call: pictures made leave scratch memory behind.</summary>
    public long TakeMadeBytes() { var made = _madeBytes; _madeBytes = 0; return made; }

    /// <summary>
    /// Frees the textures (and forgets the pictures) that no node of the scene or the persistent layer
    /// names any more, shown or hidden, and that were not drawn in the last few scenes: what scenes left
    /// behind. A picture asked for again is made anew.
    /// </summary>
    public (int Textures, long Bytes) FreeUnused(EngineCore core)
    {
        _scenesSeen++;
        var used = new HashSet<string>(StringComparer.Ordinal);
        if (core.Scenes.Current is { } scene) CollectPaths(scene.Root, used);
        CollectPaths(core.Scenes.Persistent, used);
        int n = 0;
        long bytes = 0;
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            var (tex, pic) = _owned[i];
            if (used.Contains(pic.Path) || _drawnIn.GetValueOrDefault(pic, -KeepForScenes) > _scenesSeen - 1 - KeepForScenes) continue;
            _drawnIn.Remove(pic);
            long b = (long)pic.Width * pic.Height * 4;
            _owned.RemoveAt(i);
            tex.Dispose();
            pic.GpuTexture = null;
            _resources.Forget(pic.Path);
            _textureBytes -= b;
            bytes += b;
            n++;
        }
        return (n, bytes);
    }

    private static void CollectPaths(Node node, HashSet<string> used)
    {
        if (node.IsDestroyed) return;
        switch (node)
        {
            case Image { PicturePath: { } path }: used.Add(path); break;
            case ParticleEmitter { PicturePath: { } particle }: used.Add(particle); break;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CollectPaths(children[i], used);
    }

    /// <summary>Pictures uploaded as textures and their bytes, and the glyph atlases' bytes.</summary>
    public (int Textures, long Bytes, long AtlasBytes) Footprint()
    {
        long atlas = (long)AtlasSize * AtlasSize * 4;
        if (_bold?.Atlases is { } b) foreach (var a in b) atlas += (long)a.Width * a.Height * 4;
        if (_regular?.Atlases is { } r) atlas += (long)Math.Max(0, r.Count - 1) * AtlasSize * AtlasSize * 4;
        return (_owned.Count, _textureBytes, atlas);
    }

    private void DrawImage(Image image, Matrix3x2 world, float group)
    {
        if (!image.DrawBackground || image.Size.X <= 0 || image.Size.Y <= 0) return;
        float alpha = image.Opacity * group;
        if (alpha <= 0f || image.Tint.A == 0) return;
        float fill = image.FillAmount;
        if (fill <= 0f) return;
        var tex = Texture(image);
        if (tex == null) return;

        // Source rectangle: one frame of the sheet, or the white corner for a plain rectangle.
        float sx, sy, sw, sh;
        if (tex == _white) { sx = WhiteSource.X; sy = WhiteSource.Y; sw = WhiteSource.Width; sh = WhiteSource.Height; }
        else
        {
            int cols = Math.Max(1, image.SheetColumns), rows = Math.Max(1, image.SheetRows);
            int fw = tex.Width / cols, fh = tex.Height / rows;
            int frame = Math.Clamp(image.Frame, 0, cols * rows - 1);
            sx = frame % cols * fw; sy = frame / cols * fh; sw = fw; sh = fh;
        }

        var r = image.LocalRect;
        float x0 = r.X, y0 = r.Y, w = r.Width, h = r.Height;
        if (fill < 1f && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(tex, sx, sy, sw, sh, r, fill, !image.FillFromEnd, world, Premultiplied(image.Tint, alpha));
            return;
        }
        if (fill < 1f)
        {
            if (image.FillMethod == FillMethod.Horizontal)
            {
                if (image.FillFromEnd) { x0 += w * (1 - fill); sx += sw * (1 - fill); }
                w *= fill; sw *= fill;
            }
            else
            {
                // Vertical: grows up from the bottom unless from the end.
                if (image.FillFromEnd) { y0 += h * (1 - fill); }
                else { sy += sh * (1 - fill); }
                h *= fill; sh *= fill;
            }
        }
        var src = tex == _white ? WhiteSource : new Rectangle((int)sx, (int)sy, Math.Max(1, (int)MathF.Round(sw)), Math.Max(1, (int)MathF.Round(sh)));
        DrawQuad(tex, src, x0, y0, w, h, world, Premultiplied(image.Tint, alpha));
    }

    /// <summary>
    /// A radial fill is a fan of triangles, which a sprite batch cannot draw: the batch is flushed, the fan is
    /// drawn with the same blend, sampler and scissor, and the batch starts again.
    /// </summary>
    private void DrawRadial(Texture2D tex, float sx, float sy, float sw, float sh, RectF r, float fill, bool clockwise, Matrix3x2 world, Color color)
    {
        Span<Vector2> fan = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Fan(fill, clockwise, fan);
        if (n < 3) return;
        float tw = tex.Width, th = tex.Height;
        for (int i = 0; i < n; i++)
        {
            var u = fan[i];
            var p = ToCanvas(Vector2.Transform(new Vector2(r.X + u.X * r.Width, r.Y + u.Y * r.Height), world));
            // Texture rows run top-down while the unit square's y runs up.
            _fanVertices[i] = new VertexPositionColorTexture(new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0), color,
                new XVector2((sx + u.X * sw) / tw, (sy + (1 - u.Y) * sh) / th));
        }
        int triangles = n - 2;
        for (int t = 0; t < triangles; t++)
        {
            _fanIndices[t * 3] = 0;
            _fanIndices[t * 3 + 1] = (short)(t + 1);
            _fanIndices[t * 3 + 2] = (short)(t + 2);
        }
        _batch.End();
        _fanEffect ??= new BasicEffect(_device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Microsoft.Xna.Framework.Matrix.Identity,
            View = Microsoft.Xna.Framework.Matrix.Identity,
            Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, EngineCore.CanvasWidth, EngineCore.CanvasHeight, 0, 0, 1),
        };
        _fanEffect.Texture = tex;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _scissor;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in _fanEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _fanVertices, 0, n, _fanIndices, 0, triangles);
        }
        Begin();
    }

    private readonly VertexPositionColorTexture[] _fanVertices = new VertexPositionColorTexture[RadialFill.MaxPoints];
    private readonly short[] _fanIndices = new short[(RadialFill.MaxPoints - 2) * 3];
    private BasicEffect? _fanEffect;

    /// <summary>
    /// SpriteBatch takes a position, rotation and scale here, so these are read from the matrix:
    /// axis lengths give the scale and the x axis the angle. Skew is not carried over. The angle is
    /// negated because canvas y runs down.
    /// </summary>
    private void DrawQuad(Texture2D tex, Rectangle src, float x0, float y0, float w, float h, Matrix3x2 world, Color color)
    {
        float det = world.M11 * world.M22 - world.M12 * world.M21;
        var effects = SpriteEffects.None;
        float rot, scaleX = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12), scaleY = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        Vector2 topLeft;
        if (det >= 0)
        {
            rot = MathF.Atan2(world.M12, world.M11);
            topLeft = new Vector2(x0, y0 + h);
        }
        else
        {
            // Mirrored: draw flipped from the other corner.
            rot = MathF.Atan2(-world.M12, -world.M11);
            // With M11 = -1, M22 = 1 and w = 100 at x0 = 0, the quad starts at world x -100, its
            // left edge on the canvas, and runs right unturned with the picture flipped.
            topLeft = new Vector2(x0 + w, y0 + h);
            effects = SpriteEffects.FlipHorizontally;
        }
        var pos = ToCanvas(Vector2.Transform(topLeft, world));
        var scale = new XVector2(scaleX * w / src.Width, scaleY * h / src.Height);
        _batch.Draw(tex, pos, src, color, -rot, XVector2.Zero, scale, effects, 0f);
    }

    private void DrawPolyline(Polyline line, Matrix3x2 world, float group)
    {
        var pts = line.Points;
        float alpha = line.Opacity * group;
        if (pts.Count < 2 || alpha <= 0f || line.Width <= 0f) return;
        var color = Premultiplied(line.Tint, alpha);
        float half = line.Width / 2f;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            var d = b - a;
            float len = d.Length();
            if (len < 0.001f) continue;
            // A segment is a rectangle along its direction: local x from a to b, y across the width.
            var seg = new Matrix3x2(d.X / len, d.Y / len, -d.Y / len, d.X / len, a.X, a.Y) * world;
            DrawQuad(_white, WhiteSource, 0, -half, len, line.Width, seg, color);
            // A square centred on the start point fills the notch between this segment and the one
            // before; the line's two ends get none.
            if (line.JoinCorners && i > 0) DrawQuad(_white, WhiteSource, -half, -half, line.Width, line.Width, seg, color);
        }
    }

    // ---------- text ----------

    private sealed class TextLayout
    {
        public readonly List<(string Text, float X, float Y, Color? Color, bool Bold)> Segments = new();
        public float Size;
    }

    /// <summary>
    /// Null only when there is no regular font; a missing bold falls back to regular.
    /// </summary>
    private SpriteFontBase? Font(float size, bool bold) => (bold ? _bold ?? _regular : _regular)?.GetFont(Math.Max(4f, size));

    public Vector2 Measure(string plainText, float fontSize, bool bold)
    {
        var f = Font(fontSize, bold);
        if (f == null) return new Vector2(plainText.Length * fontSize * 0.6f, fontSize);
        var v = f.MeasureString(plainText);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>Layouts of one label, by text, so text that cycles (typed text, counters) is laid out once per value.</summary>
    private sealed class LabelLayouts
    {
        public const int Capacity = 128;
        public int Version = -1;
        public float FontSize, Width, Height;
        public bool Bold, Wrap;
        public HAlign HAlign;
        public VAlign VAlign;
        public TextLayout? Current;
        public readonly Dictionary<string, TextLayout> ByText = new(StringComparer.Ordinal);
    }

    private TextLayout Layout(Label label)
    {
        var all = label.LayoutCache as LabelLayouts;
        if (all != null && all.Version == label.Version && all.Current != null && SameParameters(all, label)) return all.Current;
        if (all == null) label.LayoutCache = all = new LabelLayouts();
        if (!SameParameters(all, label))
        {
            all.ByText.Clear();
            all.FontSize = label.ScaledFontSize; all.Width = label.Size.X; all.Height = label.Size.Y;
            all.Bold = label.Bold; all.Wrap = label.Wrap; all.HAlign = label.HAlign; all.VAlign = label.VAlign;
        }
        all.Version = label.Version;
        if (all.ByText.TryGetValue(label.Text, out var known)) return all.Current = known;
        if (all.ByText.Count >= LabelLayouts.Capacity) all.ByText.Clear();
        var cache = new TextLayout();
        all.ByText[label.Text] = cache;
        all.Current = cache;
        cache.Segments.Clear();
        foreach (var s in TextLines.Place(label, Font, out _, out cache.Size)) cache.Segments.Add(s);
        return cache;
    }

    private static bool SameParameters(LabelLayouts a, Label l) =>
        a.FontSize == l.ScaledFontSize && a.Width == l.Size.X && a.Height == l.Size.Y && a.Bold == l.Bold && a.Wrap == l.Wrap && a.HAlign == l.HAlign && a.VAlign == l.VAlign;

    private void DrawLabel(Label label, Matrix3x2 world, float group)
    {
        float alpha = label.Opacity * group;
        if (alpha <= 0f || label.Text.Length == 0 || _regular == null) return;
        var layout = Layout(label);
        var r = label.LocalRect;
        float rot = MathF.Atan2(world.M12, world.M11);
        var scale = new XVector2(MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12), MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22));
        if (scale.X <= 0.001f || scale.Y <= 0.001f) return;
        var baseColor = label.Tint;
        foreach (var seg in layout.Segments)
        {
            var font = Font(layout.Size, label.Bold || seg.Bold)!;
            var p = ToCanvas(Vector2.Transform(new Vector2(r.X + seg.X, r.Top - seg.Y), world));
            var c = seg.Color ?? baseColor;
            if (seg.Color.HasValue) c = new Color(c.R, c.G, c.B, (byte)(c.A * baseColor.A / 255));
            font.DrawText(_batch, seg.Text, p, Premultiplied(c, alpha), -rot, XVector2.Zero, scale);
        }
    }

    private void DrawProblem(string text)
    {
        // Drawn inside the open batch after the tree, when the scissor is back to the full canvas.
        // Without any font only the red band shows.
        _batch.Draw(_white, new Rectangle(0, 0, EngineCore.CanvasWidth, 56), WhiteSource, new Color(160, 0, 0));
        Font(26, false)?.DrawText(_batch, text, new XVector2(12, 12), Color.White);
    }

    public void Dispose()
    {
        foreach (var (t, _) in _owned) t.Dispose();
        _white.Dispose();
        _regular?.Dispose();
        _bold?.Dispose();
        _scissor.Dispose();
        _fanEffect?.Dispose();
    }
}
