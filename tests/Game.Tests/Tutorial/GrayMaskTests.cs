using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Tutorial;

namespace Game.Tests.Tutorial;

/// <summary>The gray mask covers every canvas pixel outside its hole exactly once, while the hole slides in and after.</summary>
[Collection(HeadlessTutorial.Name)]
public class GrayMaskTests
{
    public static TheoryData<float, float, float, float> Holes => new()
    {
        // Centre, size: whole units; a control of odd size whose sides fall on pixel centres; fractions everywhere.
        { 0.5f, 0.5f, 220, 100 },
        { 0.5f, 0.5f, 221, 101 },
        { 0.3137f, 0.8711f, 97.3f, 55.9f },
        // Near a screen corner: the slide starts far past it.
        { 0.02f, 0.97f, 60, 60 },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void Outside_the_hole_every_pixel_is_covered_by_one_mask(float vx, float vy, float w, float h)
    {
        var host = new HeadlessHost();
        host.Register("Blank", () => new ActionScene("Blank", _ => { }));
        host.Load("Blank");
        var mask = new GrayMaskControl();
        host.Engine.Scenes.Persistent.Add(mask);
        mask.SetMaskHole(new Vector2(vx, vy), new Vector2(w, h), new Vector2(0.5f, 0.5f));

        // The first frames of the slide, its middle and its end.
        foreach (int frames in new[] { 0, 1, 2, 4, 8, 30 })
        {
            host.StepFrames(frames);
            AssertCoveredOnce(mask);
        }
        var hole = mask.Hole;
        var shown = mask.Shown;
        Assert.True(MathF.Abs(shown.X - hole.X) <= 0.5f && MathF.Abs(shown.Right - hole.Right) <= 0.5f
            && MathF.Abs(shown.Y - hole.Y) <= 0.5f && MathF.Abs(shown.Top - hole.Top) <= 0.5f, $"drawn {shown}, asked {hole}");
        Assert.False(mask.DelayMask.Visible);
    }

    private static void AssertCoveredOnce(GrayMaskControl mask)
    {
        var bands = mask.Masks.Select(ScenePath.WorldRect).ToArray();
        foreach (var b in bands)
            Assert.True(b.X == MathF.Round(b.X) && b.Y == MathF.Round(b.Y) && b.Right == MathF.Round(b.Right) && b.Top == MathF.Round(b.Top),
                $"a mask's edge is not on a pixel edge: {b}");
        var shown = mask.Shown;
        for (int py = 0; py < 1280; py++)
        {
            float y = 640 - (py + 0.5f);
            for (int px = 0; px < 720; px++)
            {
                float x = px + 0.5f - 360;
                int n = 0;
                foreach (var b in bands) if (x > b.X && x < b.Right && y > b.Y && y < b.Top) n++;
                bool inHole = x > shown.X && x < shown.Right && y > shown.Y && y < shown.Top;
                if (n != (inHole ? 0 : 1))
                    Assert.Fail($"canvas pixel ({px}, {py}) is covered {n} times ({(inHole ? "inside" : "outside")} the hole {shown})");
            }
        }
    }
}
