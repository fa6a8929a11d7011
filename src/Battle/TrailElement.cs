using System.Numerics;

namespace Game.Battle;

/// <summary>One cell of the grid.</summary>
public sealed class ElementSet
{
    /// <summary>Home position of the cell in board space.</summary>
    public Vector2 pos;
    /// <summary>The tile in the cell; empty while a spent line's cells wait for the refill.</summary>
    public TrailElement? element;
}

/// <summary>One element tile. Its position is logic (arrivals and merges are timed by it); its scale and alpha are for drawing.</summary>
public sealed class TrailElement
{
    public enum ElementState : byte { Default = 0, TableSetting = 1, LineSetting = 2 }

    public const float MoveSeconds = 0.25f;
    public const float RestScale = 0.8f;
    public const float LinkedScale = 0.9f;

    private static int _nextId;

    /// <summary>Stable identity for the scene's node of this tile.</summary>
    public readonly int id = Interlocked.Increment(ref _nextId);

    public byte element = 101;
    public bool trail_on;
    public ElementState state;
    public Vector2 position;
    public Vector2 targetposition;
    public Vector2 Startposition;
    public float timer;
    public float move_time;
    public TrailElement? following_target;
    public bool follow_end;
    public EulerianTrailManager? trailmanager;

    /// <summary>Scale the tile is tweened to (0.2 s, overshooting when it grows).</summary>
    public float scale = RestScale;
    public float alpha = 0.5f;
    /// <summary>The highlight picture is shown.</summary>
    public bool effected;
    public bool destroyed;

    public void SetElement(byte value, EulerianTrailManager manager)
    {
        element = value;
        trailmanager = manager;
        alpha = 0.5f;
    }

    public void SetTargetPosition(Vector2 target)
    {
        state = ElementState.TableSetting;
        Startposition = position;
        targetposition = target;
        move_time = 0f;
    }

    public void StartLineConnect()
    {
        state = ElementState.LineSetting;
        timer = 0f;
        follow_end = false;
        trailmanager?.Burst(this);
    }

    public void SetLineTartget(TrailElement target)
    {
        Startposition = position;
        following_target = target;
        // Restarting the step keeps the gathered tiles rolling on together instead of jumping.
        timer = 0f;
    }

    public void SetEffected(bool on) => effected = on;

    public void SetAlpha(float value) => alpha = value;

    /// <summary>Linked look: grown and highlighted, or back at rest.</summary>
    public void SetLinked(bool on)
    {
        scale = on ? LinkedScale : RestScale;
        effected = on;
    }

    internal void Step(float dt)
    {
        switch (state)
        {
            case ElementState.TableSetting:
                move_time += dt;
                if (move_time >= MoveSeconds)
                {
                    position = targetposition;
                    state = ElementState.Default;
                    trailmanager?.AddArrived(this);
                }
                else
                {
                    position = Vector2.Lerp(Startposition, targetposition, move_time / MoveSeconds);
                }
                break;
            case ElementState.LineSetting:
                if (following_target is null) break;
                timer = MathF.Min(1f, timer + 10f * dt);
                position = Vector2.Lerp(Startposition, following_target.position, timer);
                if (!follow_end && timer >= 1f)
                {
                    follow_end = true;
                    trailmanager?.LineStepArrived();
                }
                break;
        }
    }
}
