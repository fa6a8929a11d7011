using System.Text;

namespace Fuzz;

/// <summary>
/// One decoder under fuzz. <see cref="Run"/> feeds it an input and lets only a contract break escape:
/// the decoder's own typed errors (with a message naming what was wrong) are the expected outcome
/// of bad input and are swallowed; anything else (a null dereference, an index out of range, an
/// untyped format error, a record the decoder hands on in a state the game cannot use) escapes.
/// </summary>
public abstract class FuzzTarget
{
    public abstract string Name { get; }

    /// <summary>Inputs the decoder turned into records without an error (a replied completion, a loaded table).</summary>
    public long Accepted { get; protected set; }

    /// <summary>Decodes one input; throws only for a fault of the decoder.</summary>
    public abstract void Run(ReadOnlySpan<byte> data);

    /// <summary>The seed corpus: real inputs (the shipped content, captured replies), named.</summary>
    public abstract IEnumerable<Seed> Seeds();

    /// <summary>Tokens the mutator splices in: the syntax and the edge values of this input's format.</summary>
    public virtual IReadOnlyList<byte[]> Dictionary => [];

    /// <summary>Bytes allocated for one input beyond which it counts as allocating without bound.</summary>
    public virtual long AllocationLimit(int inputLength) => 64L * 1024 * 1024 + 256L * inputLength;

    protected static byte[][] Tokens(params string[] tokens) => tokens.Select(Encoding.UTF8.GetBytes).ToArray();

    /// <summary>A typed error is acceptable only with a message that says something.</summary>
    protected static void RequireMessage(Exception e, params string[] mustName)
    {
        if (string.IsNullOrWhiteSpace(e.Message))
            throw new FuzzFault($"{e.GetType().Name} without a message", e);
        foreach (var part in mustName)
            if (!e.Message.Contains(part, StringComparison.Ordinal))
                throw new FuzzFault($"{e.GetType().Name} does not name \"{part}\": {e.Message}", e);
    }
}

public sealed record Seed(string Name, byte[] Data);

/// <summary>A decoder broke its contract on an input.</summary>
public sealed class FuzzFault : Exception
{
    public FuzzFault(string message, Exception? inner = null) : base(message, inner) { }
}
