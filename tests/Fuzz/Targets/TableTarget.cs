/*
 * Loads one shipped table from fuzzed bytes: Run places them in an in-memory source under the
 * chosen table's file name, and the table's own Read pulls them through an XMLLoader. Seeds pairs
 * each real table file with the selector that leads back to that table.
 */
using System.Text;
using GameData;

namespace Fuzz.Targets;

/// <summary>
/// The table loader: the first byte picks one of the shipped tables (and the language), the rest
/// is that table's document. Bad input must end in a <see cref="TableLoadException"/> naming the table.
/// </summary>
public sealed class TableTarget : FuzzTarget
{
    private static readonly IReadOnlyList<TableResource> Tables = TableResources.All;

    public override string Name => "tables";

    public override void Run(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return;
        // The same byte sets table and language: with 30 tables, 130 would pick index 10 in En,
        // while 10 picks the same table with no language.
        var table = Tables[data[0] % Tables.Count];
        var language = data[0] >= 128 ? "En" : null;
        var source = new MemoryResourceSource().Add(ResourcePath.TableFile(table.Path), data[1..].ToArray());
        try
        {
            var result = table.Read(new XMLLoader(source, language), table.Path);
            if (result is null) throw new FuzzFault($"{table.Path}: the loader returned nothing");
            Accepted++;
        }
        catch (TableLoadException e)
        {
            RequireMessage(e, table.Path);
            // The Resource property is checked as well as the message, and must equal the path
            // exactly.
            if (e.Resource != table.Path) throw new FuzzFault($"TableLoadException names {e.Resource}, not {table.Path}", e);
        }
    }

    public override IEnumerable<Seed> Seeds()
    {
        // i is below Tables.Count, so while it fits in a byte Run's modulo gives it back
        // unchanged; indexes under 128 load without a language.
        for (var i = 0; i < Tables.Count; i++)
        {
            var file = Path.Combine(Content.DataFolder, Path.GetFileName(Tables[i].Path) + ResourcePath.TableExtension);
            var xml = File.ReadAllBytes(file);
            yield return new Seed(Path.GetFileName(file), [(byte)i, .. xml]);
        }
    }

    public override IReadOnlyList<byte[]> Dictionary { get; } = Tokens(
        "<", ">", "/>", "</", "=\"", "\"", " ", ",", ",,", "-1", "0", "256", "-129", "4294967296", "2147483648",
        "1e39", "NaN", "Infinity", "0.5", "Null", "Boss", "True", "False", "<!-- x -->", "<![CDATA[x]]>",
        "<?pi x?>", "&amp;", "&#0;", "&#xD800;", "&bogus;", "<!DOCTYPE r [<!ENTITY e \"x\">]>", "xmlns=\"u\"",
        "2026-01-01 00:00:00", "9999-12-31 23:59:59", "Kr=\"", "En=\"", "<Row ", "\uFEFF");
}
