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
    public static readonly int MoveSteps = BattleClock.Steps(MoveSeconds);
    /// <summary>A merge step grows by ten times the step: it takes 0.1 s.</summary>
    public static readonly int MergeSteps = BattleClock.Steps(0.1f);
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
    /// <summary>Steps of the current merge step taken (it takes <see cref="MergeSteps"/>).</summary>
    public int merge_steps;
    /// <summary>Steps of the current move to the cell taken (it takes <see cref="MoveSteps"/>).</summary>
    public int move_steps;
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
        SetState(ElementState.TableSetting);
        Startposition = position;
        targetposition = target;
        move_steps = 0;
    }

    public void StartLineConnect()
    {
        SetState(ElementState.LineSetting);
        merge_steps = 0;
        follow_end = false;
        trailmanager?.Burst(this);
    }

    public void SetLineTartget(TrailElement target)
    {
        Startposition = position;
        following_target = target;
        // Restarting the step keeps the gathered tiles rolling on together instead of jumping.
        merge_steps = 0;
    }

    public void SetEffected(bool on) => effected = on;

    public void SetAlpha(float value) => alpha = value;

    /// <summary>Linked look: grown and highlighted, or back at rest.</summary>
    public void SetLinked(bool on)
    {
        scale = on ? LinkedScale : RestScale;
        effected = on;
    }

    /// <summary>The board counts its tiles in motion, so a still board costs nothing to step.</summary>
    private void SetState(ElementState next)
    {
        if ((state == ElementState.Default) != (next == ElementState.Default)) trailmanager?.MovingChanged(this, next != ElementState.Default);
        state = next;
    }

    /// <summary>Progress 0..1 of the current merge step, for drawing.</summary>
    public float timer => Math.Min(1f, merge_steps / (float)MergeSteps);

    // Positions are for drawing only: what happens and when is decided by the step counts.
    internal void Step()
    {
        switch (state)
        {
            case ElementState.TableSetting:
                move_steps++;
                if (move_steps >= MoveSteps)
                {
                    position = targetposition;
                    SetState(ElementState.Default);
                    trailmanager?.AddArrived(this);
                }
                else if (trailmanager is null || trailmanager.Visuals)
                {
                    position = Vector2.Lerp(Startposition, targetposition, move_steps / (float)MoveSteps);
                }
                break;
            case ElementState.LineSetting:
                if (following_target is null) break;
                if (merge_steps < MergeSteps) merge_steps++;
                if (trailmanager is null || trailmanager.Visuals) position = Vector2.Lerp(Startposition, following_target.position, timer);
                if (!follow_end && merge_steps >= MergeSteps)
                {
                    follow_end = true;
                    trailmanager?.LineStepArrived();
                }
                break;
        }
    }
}
