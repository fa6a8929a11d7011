/*
 * Emits short-lived images and animates them by hand, without tweens. Emit takes an image and a
 * Particle record from their pools, or creates them, resets them and adds the record to the live
 * list. Update ages and moves each live particle, then hides it and returns both objects to their
 * pools when its life is over.
 */
using System.Numerics;
using Engine.Scenes;
using Color = Microsoft.Xna.Framework.Color;

namespace Engine.UI;

/// <summary>
/// Bursts of small images that fly out, slow down, shrink and fade (touch sparks, hits). Particles are
/// pooled children, so a steady effect makes no garbage.
/// </summary>
public class ParticleEmitter : Node
{
    private readonly List<Particle> _live = new();
    /// <summary>
    /// Idle images stay children of this node, only hidden, so reuse needs no second Add.
    /// </summary>
    private readonly Stack<Image> _pool = new();
    /// <summary>
    /// The fixed seed makes each new emitter produce the same series of random numbers.
    /// </summary>
    private uint _seed = 12345;

    private sealed class Particle
    {
        public Image Image = null!;
        public Vector2 Velocity;
        public float Age, Life, StartSize;
    }

    private readonly Stack<Particle> _particlePool = new();

    public ParticleEmitter(string name = "Particles") : base(name) { }

    public string? PicturePath { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public float Speed { get; set; } = 300f;
    public float Lifetime { get; set; } = 0.6f;
    public float ParticleSize { get; set; } = 16f;
    public float Gravity { get; set; } = -200f;
    public float Drag { get; set; } = 2f;
    public bool UnscaledTime { get; set; } = true;
    public int LiveCount => _live.Count;

    /// <summary>
    /// Dropping the low 8 bits leaves 24, and dividing by 2^24 gives a value from 0 up to but not
    /// including 1.
    /// </summary>
    private float Next() { _seed = _seed * 1664525u + 1013904223u; return (_seed >> 8) / 16777216f; }

    /// <summary>Throws <paramref name="count"/> particles out from a local point.</summary>
    public void Emit(int count, Vector2 at)
    {
        for (int i = 0; i < count; i++)
        {
            var img = _pool.Count > 0 ? _pool.Pop() : Add(new Image("Particle") { HitTestable = false });
            img.Visible = true;
            // The setter discards the resolved picture only when the path differs, so a reused
            // image with the same path keeps it.
            img.PicturePath = PicturePath;
            img.Tint = StartColor;
            img.Opacity = 1f;
            img.Position = at;
            img.Size = new Vector2(ParticleSize);
            // Speed varies from half to full: 300 gives 150 up to 300.
            float angle = Next() * MathF.PI * 2f, speed = Speed * (0.5f + Next() * 0.5f);
            var p = _particlePool.Count > 0 ? _particlePool.Pop() : new Particle();
            p.Image = img; p.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            p.Age = 0; p.Life = Lifetime * (0.7f + Next() * 0.3f); p.StartSize = ParticleSize;
            _live.Add(p);
        }
    }

    protected override void Update(float deltaTime)
    {
        // Falls back to the passed delta when no engine is running.
        float dt = UnscaledTime ? Hosting.EngineCore.Current?.Clock.UnscaledDeltaTime ?? deltaTime : deltaTime;
        // Runs backwards because RemoveAt shifts later entries, which have already been handled.
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            p.Age += dt;
            // Retiring here also keeps a zero Life from reaching the division below.
            if (p.Age >= p.Life)
            {
                p.Image.Visible = false;
                _pool.Push(p.Image);
                _particlePool.Push(p);
                _live.RemoveAt(i);
                continue;
            }
            p.Velocity.Y += Gravity * dt;
            // The floor at 0 stops a long frame from reversing the motion: with Drag 2, any dt
            // above 0.5 would give a negative factor.
            p.Velocity *= MathF.Max(0f, 1f - Drag * dt);
            p.Image.Position += p.Velocity * dt;
            float t = p.Age / p.Life;
            p.Image.Opacity = 1f - t;
            // Shrinks towards 40% of the size stored at emission: 16 is 11.2 at half life.
            p.Image.Size = new Vector2(p.StartSize * (1f - 0.6f * t));
        }
    }
}
