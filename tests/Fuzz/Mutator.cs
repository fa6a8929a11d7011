namespace Fuzz;

/// <summary>
/// Seeded mutations of a seed input: the same seed gives the same inputs on every machine, so a
/// failure found in the bounded run reproduces from its seed and iteration alone. The first byte
/// (the target's selector) is mutated rarely, so most inputs stay in their seed's format.
/// </summary>
public sealed class Mutator(int seed, IReadOnlyList<byte[]> dictionary, int maxLength = 256 * 1024)
{
    private static readonly byte[] Interesting = [0, 1, 0x7F, 0x80, 0xFF, (byte)'<', (byte)'>', (byte)'"', (byte)',', (byte)'-', (byte)'0', (byte)'9', (byte)'{', (byte)'['];
    private static readonly string[] Numbers = ["-1", "0", "255", "256", "-129", "2147483647", "2147483648", "4294967295", "4294967296", "99999999999999999999", "1e39", "-0", "NaN", "0.5", " 1 ", ""];

    private readonly Random _random = new(seed);

    public byte[] Mutate(byte[] input, IReadOnlyList<Seed> corpus)
    {
        var data = new List<byte>(input);
        var rounds = 1 + _random.Next(_random.Next(2) == 0 ? 2 : 8);
        for (var i = 0; i < rounds; i++) MutateOnce(data, corpus);
        if (data.Count > maxLength) data.RemoveRange(maxLength, data.Count - maxLength);
        return [.. data];
    }

    private void MutateOnce(List<byte> d, IReadOnlyList<Seed> corpus)
    {
        // Position 0 selects the table or endpoint: keep it unless the mutation is meant for it.
        int At(bool insert = false) => d.Count <= 1 ? d.Count : 1 + _random.Next(d.Count - (insert ? 0 : 1));
        switch (_random.Next(12))
        {
            case 0 when d.Count > 1: d[At()] ^= (byte)(1 << _random.Next(8)); break;
            case 1 when d.Count > 1: d[At()] = Interesting[_random.Next(Interesting.Length)]; break;
            case 2 when d.Count > 1: d[At()] = (byte)_random.Next(256); break;
            case 3 when d.Count > 2:
            {
                var at = At();
                d.RemoveRange(at, Math.Min(d.Count - at, 1 + _random.Next(_random.Next(2) == 0 ? 4 : 128)));
                break;
            }
            case 4 when d.Count > 2:
            {
                // Duplicate a chunk somewhere else (repeated rows, attributes, list parts).
                var from = At();
                var len = Math.Min(d.Count - from, 1 + _random.Next(256));
                var chunk = d.GetRange(from, len);
                d.InsertRange(At(insert: true), chunk);
                break;
            }
            case 5 or 6 when dictionary.Count > 0: d.InsertRange(At(insert: true), dictionary[_random.Next(dictionary.Count)]); break;
            case 7 when dictionary.Count > 0 && d.Count > 1:
            {
                var token = dictionary[_random.Next(dictionary.Count)];
                var at = At();
                d.RemoveRange(at, Math.Min(d.Count - at, token.Length));
                d.InsertRange(at, token);
                break;
            }
            case 8: ReplaceNumber(d); break;
            case 9 when corpus.Count > 0:
            {
                // Splice: our head with the tail of another seed.
                var other = corpus[_random.Next(corpus.Count)].Data;
                if (other.Length < 2 || d.Count < 2) break;
                var cut = At();
                var from = 1 + _random.Next(other.Length - 1);
                d.RemoveRange(cut, d.Count - cut);
                d.AddRange(other.AsSpan(from).ToArray());
                break;
            }
            case 10 when d.Count > 2:
            {
                // Truncate: a file cut short.
                var at = At();
                d.RemoveRange(at, d.Count - at);
                break;
            }
            case 11 when d.Count > 0: d[0] = (byte)_random.Next(256); break;
            default: if (d.Count > 1) d[At()] ^= 0x20; break;
        }
    }

    private void ReplaceNumber(List<byte> d)
    {
        if (d.Count < 2) return;
        var start = At(d);
        // Find the next run of digits at or after start.
        while (start < d.Count && !IsDigit(d[start])) start++;
        if (start >= d.Count) return;
        var end = start;
        while (end < d.Count && (IsDigit(d[end]) || d[end] == '.')) end++;
        if (start > 1 && d[start - 1] == '-') start--;
        d.RemoveRange(start, end - start);
        d.InsertRange(start, System.Text.Encoding.ASCII.GetBytes(Numbers[_random.Next(Numbers.Length)]));
    }

    private int At(List<byte> d) => 1 + _random.Next(d.Count - 1);

    private static bool IsDigit(byte b) => b is >= (byte)'0' and <= (byte)'9';
}
