using Game.Tests.Support;
using Game.Tutorial;
using Vector2 = System.Numerics.Vector2;

namespace Game.Tests.Tutorial;

/// <summary>The touch trail follows the input it was given: a ring on the press, dust while held, nothing once lifted.</summary>
public sealed class TouchEffectTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_press_rings_the_held_touch_leaves_dust_where_the_finger_is_and_lifting_stops_it()
    {
        var input = new ScriptedInput();
        var effect = new TouchEffect(input);
        var host = new Engine.Hosting.HeadlessHost();
        host.Engine.Scenes.Persistent.Add(effect);
        void Step() { host.Step(Frame); input.NextFrame(); }

        Step();
        Assert.Equal((0, 0), (effect.Circle.LiveCount, effect.Dust.LiveCount));   // no touch, no trail

        input.Press(new Vector2(100, -200));
        Step();
        Assert.True(effect.Looping);
        Assert.Equal(10, effect.Circle.LiveCount);
        Assert.Equal(2, effect.Dust.LiveCount);                                    // the first dust comes with the ring

        input.PointerPosition = new Vector2(-50, 300);
        for (int i = 0; i < 3; i++) Step();                                        // 0.05 s held: one more puff
        Assert.Equal(4, effect.Dust.LiveCount);
        var latest = effect.Dust.Children[^1].Position;
        Assert.True(Vector2.Distance(latest, new Vector2(-50, 300)) < 2f, latest.ToString());

        input.Release();
        for (int i = 0; i < 6; i++) Step();
        Assert.False(effect.Looping);
        Assert.Equal(4, effect.Dust.LiveCount);
    }
}
