using System.Numerics;
using Game.App;
using Engine.Scenes;
using Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Game.Tutorial;

/// <summary>
/// The touch trail ("Particle/TouchParticle"): a ring where a touch begins, then dust that follows the
/// finger while it is held and stops when it is lifted.
/// </summary>
public sealed class TouchEffect : Node
{
    public const float DustEvery = 0.04f;
    private float _sinceDust;

    private readonly IScreenInput input;

    /// <param name="input">the input it follows (the layer lives outside every screen's scene)</param>
    public TouchEffect(IScreenInput input) : base("TouchEffect")
    {
        this.input = input;
        Dust = Add(new ParticleEmitter("Dust") { PicturePath = "Particle/TouchParticle", StartColor = new Color(255, 236, 170), Speed = 60, Lifetime = 0.45f, ParticleSize = 14, Gravity = 0 });
        Circle = Add(new ParticleEmitter("Circle") { PicturePath = "Particle/TouchParticle_Circle", StartColor = Color.White, Speed = 160, Lifetime = 0.3f, ParticleSize = 20, Gravity = 0 });
    }

    public ParticleEmitter Dust { get; }
    public ParticleEmitter Circle { get; }
    /// <summary>Dust is being emitted (a touch is held).</summary>
    public bool Looping { get; private set; }

    protected override void Update(float deltaTime)
    {
        var at = input.PointerPosition;
        if (input.PointerPressedThisFrame) { Circle.Emit(10, at); Looping = true; _sinceDust = DustEvery; }
        if (!input.IsPointerDown) { Looping = false; return; }
        if (!Looping) return;
        _sinceDust += deltaTime;
        if (_sinceDust < DustEvery) return;
        _sinceDust = 0;
        Dust.Emit(2, at);
    }
}
