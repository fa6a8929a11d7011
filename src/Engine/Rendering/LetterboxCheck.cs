using Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Engine.Rendering;

/// <summary>
/// Judges a frame read back from the window: the back buffer must be the window's size, and the canvas must
/// sit in the largest centred box of its own proportions with black bars around it.
/// </summary>
public static class LetterboxCheck
{
    private const int BarBlack = 8;
    private const int Tolerance = 40;
    private const float NeededMatch = 0.9f;

    /// <summary>The largest canvas-shaped box centred in a surface of the given size.</summary>
    public static Rectangle Fit(int width, int height)
    {
        float scale = Math.Min(width / (float)EngineCore.CanvasWidth, height / (float)EngineCore.CanvasHeight);
        int w = (int)(EngineCore.CanvasWidth * scale), h = (int)(EngineCore.CanvasHeight * scale);
        return new Rectangle((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>"" when the frame is right, else what is wrong.</summary>
    /// <param name="drawnBox">Where the host says it drew the canvas.</param>
    /// <param name="window">The back buffer, row by row from the top.</param>
    /// <param name="canvas">The canvas of the same frame, 720 x 1280, row by row from the top.</param>
    public static string Check(int clientWidth, int clientHeight, int backWidth, int backHeight, Rectangle drawnBox, Color[] window, Color[] canvas)
    {
        if (backWidth != clientWidth || backHeight != clientHeight)
            return $"the back buffer is {backWidth}x{backHeight} but the window is {clientWidth}x{clientHeight}";
        var box = Fit(clientWidth, clientHeight);
        if (Math.Abs(drawnBox.X - box.X) > 1 || Math.Abs(drawnBox.Y - box.Y) > 1 || Math.Abs(drawnBox.Width - box.Width) > 1 || Math.Abs(drawnBox.Height - box.Height) > 1)
            return $"the canvas is drawn at {drawnBox} but {box} fits the window";

        for (int y = 0; y < backHeight; y += 3)
            for (int x = 0; x < backWidth; x += 3)
            {
                if (x >= box.X - 1 && x <= box.Right && y >= box.Y - 1 && y <= box.Bottom) continue;
                var c = window[y * backWidth + x];
                if (c.R > BarBlack || c.G > BarBlack || c.B > BarBlack) return $"the bar pixel ({x},{y}) is not black but {c}";
            }

        const int cols = 24, rows = 40;
        int matched = 0;
        string? firstMiss = null;
        for (int gy = 0; gy < rows; gy++)
            for (int gx = 0; gx < cols; gx++)
            {
                float cx = (gx + 0.5f) / cols * EngineCore.CanvasWidth, cy = (gy + 0.5f) / rows * EngineCore.CanvasHeight;
                var want = canvas[(int)cy * EngineCore.CanvasWidth + (int)cx];
                int wx = Math.Clamp((int)(box.X + cx * box.Width / EngineCore.CanvasWidth), 0, backWidth - 1);
                int wy = Math.Clamp((int)(box.Y + cy * box.Height / EngineCore.CanvasHeight), 0, backHeight - 1);
                var got = window[wy * backWidth + wx];
                if (Math.Abs(got.R - want.R) <= Tolerance && Math.Abs(got.G - want.G) <= Tolerance && Math.Abs(got.B - want.B) <= Tolerance) matched++;
                else firstMiss ??= $"canvas ({cx:0},{cy:0}) is {want} but window ({wx},{wy}) is {got}";
            }
        float share = matched / (float)(cols * rows);
        return share >= NeededMatch ? "" : $"only {share:P0} of the sampled canvas is where the letterbox puts it ({firstMiss})";
    }
}
