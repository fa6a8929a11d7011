namespace Game.Lobby;

/// <summary>
/// A number label that counts from what it shows to a new value in a fixed time,
/// with plain digits while counting and separators at the end.
/// </summary>
public sealed class CountingNumber
{
    public const float DefaultDuration = 0.2f;

    private readonly float _duration;
    private long _from;
    private long _to;
    private float _elapsed;
    private bool _running;

    public CountingNumber(float duration = DefaultDuration)
    {
        _duration = duration;
        Text = AmountText.Final(0);
    }

    public string Text { get; private set; }
    public bool IsCounting => _running;

    /// <summary>Starts counting from the number shown now to <paramref name="target"/>.</summary>
    public void CountTo(long target)
    {
        _from = AmountText.Parse(Text);
        _to = target;
        _elapsed = 0;
        _running = true;
        if (_duration <= 0) Finish();
    }

    /// <summary>Shows a value at once (no counting).</summary>
    public void Set(long value)
    {
        _running = false;
        _from = _to = value;
        Text = AmountText.Final(value);
    }

    public void Update(float dt)
    {
        if (!_running) return;
        _elapsed += dt;
        if (_elapsed >= _duration) { Finish(); return; }
        var t = _elapsed / _duration;
        Text = AmountText.Counting(_from + (long)Math.Round((_to - _from) * (double)t));
    }

    private void Finish()
    {
        _running = false;
        Text = AmountText.Final(_to);
    }
}
