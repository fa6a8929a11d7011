/*
 * Draws a few interface pictures pixel by pixel when the engine's resource system asks for them by
 * path. Register adds the shared Instance to the engine's generators, and TryGenerate then maps a
 * path to a drawing routine. Circle and Glow each fill an RGBA byte array, work out one coverage
 * value per pixel and store it through Blend. Circle takes its shapes from two distance helpers,
 * Line and SegmentDistance.
 */
using Engine.Hosting;
using Engine.Resources;

namespace Game.App.Ui;

/// <summary>
/// Pictures of the title and the loading layer that are drawn in code: the two magic circles behind the logo. A content file of the same path wins over these.
/// </summary>
public sealed class FramePictures : IPictureGenerator
{
    /// <summary>The art's spinner is the waiting mark.</summary>
    public const string WaitingMark = "UI/Skin/Spinner";
    public const string MagicOuter = "UI/Title/Magic_1";
    public const string MagicInner = "UI/Title/Magic_2";
    public const string SoftGlow = "UI/Title/Glow";
    public const string TitleSky = "UI/Skin/Title_Bg";
    public const string LobbySky = "UI/Skin/Lobby_Bg";

    public static readonly FramePictures Instance = new();

    public static void Register(EngineCore engine)
    {
        // The Contains check lets Register run again on the same engine without adding the
        // generator twice.
        if (!engine.Resources.Generators.Contains(Instance)) engine.Resources.AddGenerator(Instance);
    }

    public bool TryGenerate(string path, out RgbaImage? image)
    {
        // Sizes, tick counts and ring radii are fixed per path. Any other path, TitleSky and
        // LobbySky included, gives null and so a false result.
        image = path switch
        {
            MagicOuter => Circle(512, runes: 24, rings: new[] { 0.98f, 0.90f, 0.62f }, star: 6),
            MagicInner => Circle(384, runes: 12, rings: new[] { 0.96f, 0.70f }, star: 5),
            SoftGlow => Glow(256),
            _ => null,
        };
        return image != null;
    }

    private static RgbaImage Glow(int size)
    {
        var px = new byte[size * size * 4];
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                // Squaring this falloff softens the rim: halfway out a is 0.5, so the stored alpha
                // is 0.25 * 255, cut to 63.
                float a = Math.Clamp(1f - d, 0f, 1f);
                Blend(px, size, x, y, 255, 255, 255, a * a);
            }
        return new RgbaImage(size, size, px);
    }

    /// <summary>Rings, a star polygon and a band of rune ticks, light gold on transparent.</summary>
    private static RgbaImage Circle(int size, int runes, float[] rings, int star)
    {
        var px = new byte[size * size * 4];
        // R stops 2 pixels short of the edge. At size 512 that makes c 256 and R 254.
        float c = size / 2f, R = size / 2f - 2;
        float width = size / 170f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = 0;
                foreach (var ring in rings) a = MathF.Max(a, Line(d - ring * R, width));
                // rune ticks between the two outer rings
                float ang = MathF.Atan2(dy, dx);
                // Position between the two outer rings, 0 at rings[1] and 1 at rings[0]; rings
                // therefore needs two different leading entries.
                float band = (d / R - rings[1]) / (rings[0] - rings[1]);
                if (band > 0.2f && band < 0.8f)
                {
                    float k = ang / MathF.Tau * runes;
                    // Subtracting the floor keeps f in 0 to 1 for negative angles too. With 24
                    // runes a sector is 15 degrees and its tick fills the middle 4.5.
                    float f = k - MathF.Floor(k);
                    if (f > 0.35f && f < 0.65f) a = MathF.Max(a, 0.8f);
                }
                // star polygon inside the inner ring
                float inner = rings[^1] * R;
                for (int i = 0; i < star; i++)
                {
                    float a0 = i * MathF.Tau / star - MathF.PI / 2;
                    // Joining each point to the second next one makes two triangles for 6 points
                    // and a pentagram for 5.
                    float a1 = (i + 2) * MathF.Tau / star - MathF.PI / 2;
                    float x0 = MathF.Cos(a0) * inner, y0 = MathF.Sin(a0) * inner;
                    float x1 = MathF.Cos(a1) * inner, y1 = MathF.Sin(a1) * inner;
                    a = MathF.Max(a, Line(SegmentDistance(dx, dy, x0, y0, x1, y1), width));
                }
                if (a > 0) Blend(px, size, x, y, 255, 236, 170, a);
            }
        return new RgbaImage(size, size, px);
    }

    /// <summary>
    /// Full strength up to width from the line's centre, then a fade to zero over 1.2 pixels, which
    /// smooths the edge.
    /// </summary>
    private static float Line(float distance, float width) => Math.Clamp(1f - (MathF.Abs(distance) - width) / 1.2f, 0f, 1f);

    private static float SegmentDistance(float px, float py, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay;
        // Clamping t measures to the nearer end when the foot of the perpendicular falls outside
        // the segment. The two ends must differ, since their squared distance is the divisor.
        float t = Math.Clamp(((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy), 0f, 1f);
        float qx = ax + vx * t - px, qy = ay + vy * t - py;
        return MathF.Sqrt(qx * qx + qy * qy);
    }

    private static void Blend(byte[] px, int size, int x, int y, byte r, byte g, byte b, float a)
    {
        int i = (y * size + x) * 4;
        float old = px[i + 3] / 255f;
        // The stronger alpha wins instead of mixing, so zero coverage leaves a pixel untouched.
        if (a <= old) return;
        px[i] = r; px[i + 1] = g; px[i + 2] = b;
        px[i + 3] = (byte)Math.Clamp(a * 255f, 0f, 255f);
    }
}
