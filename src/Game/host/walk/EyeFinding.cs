namespace Game.Host.Walk;

/// <summary>What a player would trip over.</summary>
public enum EyeFault
{
    /// <summary>The text's glyphs reach outside the label's box.</summary>
    Overflow,
    /// <summary>The text is cut off by a clipping parent that cannot scroll it into view, or by the canvas edge.</summary>
    Clipped,
    /// <summary>The text is drawn smaller than the smallest readable size.</summary>
    Small,
    /// <summary>The text stands out too little from what is drawn behind it.</summary>
    Contrast,
    /// <summary>An enabled control is under a node that takes the pointer first.</summary>
    Covered,
}

/// <summary>One fault on one screen: the node by its path and the measured figure.</summary>
public sealed record EyeFinding(string Screen, string Node, EyeFault Fault, string Figure)
{
    /// <summary>The same fault on another screen or in another language: one mend clears it everywhere.</summary>
    public string Key => $"{Node} {Fault}";

    public override string ToString() => $"{Screen}: {Node}: {Fault.ToString().ToLowerInvariant()} ({Figure})";
}
