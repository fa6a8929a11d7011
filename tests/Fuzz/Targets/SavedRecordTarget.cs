/*
 * Runs the saved-record reader over bytes handed to it by a callback that returns _current, so Run
 * must set that field before it loads. The selector chooses the load method and whether the bytes
 * are enciphered first. Either the load yields a result, which counts as accepted, or it throws a
 * SavedRecordException whose message is checked; a null result is a fault.
 */
using System.Text;
using Game.Player;
using GameData;

namespace Fuzz.Targets;

/// <summary>
/// The saved-record reader on the pivot table's path, with the input as the shipped resource (no
/// local file). The first byte chooses a list or a single record, plain or enciphered. Bad input
/// must end in a <see cref="SavedRecordException"/> naming the path.
/// </summary>
public sealed class SavedRecordTarget : FuzzTarget
{
    /// <summary>
    /// Hides System.IO.Path inside this class, which is why Seeds writes that name in full.
    /// </summary>
    private const string Path = "Data/CutScenePivot";
    private readonly StringCipher _cipher = new(new SaveFileSettings());
    private byte[] _current = [];
    private readonly SavedRecordReader _reader;

    /// <summary>
    /// The callback ignores the path it is asked for and reads the field at call time, so one
    /// reader serves successive runs.
    /// </summary>
    public SavedRecordTarget() => _reader = new SavedRecordReader(new SaveFileSettings(), _ => _current);

    public override string Name => "savedrecord";

    public override void Run(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return;
        // 0 is a plain list, 1 a plain record, 2 an enciphered list and 3 an enciphered record; a
        // first byte of 7 gives 3.
        var mode = data[0] % 4;
        // Decoding as UTF-8 turns malformed sequences into U+FFFD before enciphering, so only the
        // plain modes hand the reader the input bytes unchanged.
        _current = mode >= 2 ? Encoding.ASCII.GetBytes(_cipher.EncryptString(Encoding.UTF8.GetString(data[1..]))) : data[1..].ToArray();
        try
        {
            if (mode % 2 == 0)
            {
                var list = _reader.LoadDataAsList<CutScenePivot>(Path) ?? throw new FuzzFault("a present file read as nothing");
                if (list.Any(p => p is null)) throw new FuzzFault("the list holds a null record");
            }
            else
            {
                _ = _reader.LoadDataAsObject<CutScenePivot>(Path) ?? throw new FuzzFault("a present file read as nothing");
            }
            Accepted++;
        }
        catch (SavedRecordException e)
        {
            RequireMessage(e, Path);
        }
    }

    public override IEnumerable<Seed> Seeds()
    {
        var pivot = File.ReadAllBytes(System.IO.Path.Combine(Content.DataFolder, "CutScenePivot.xml"));
        yield return new Seed("pivot-list", [0, .. pivot]);
        yield return new Seed("pivot-list-enciphered", [2, .. pivot]);
        yield return new Seed("one-record", [1, .. "<CutScenePivot xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\"><ID>5</ID><X>0.3</X></CutScenePivot>"u8]);
        yield return new Seed("empty-list", [0, .. "<?xml version=\"1.0\" encoding=\"utf-8\"?><ArrayOfCutScenePivot />"u8]);
    }

    public override IReadOnlyList<byte[]> Dictionary { get; } = Tokens(
        "<", ">", "/>", "</", "<CutScenePivot>", "</CutScenePivot>", "<ID>", "</ID>", "<X>", "</X>", "<Y>", "</Y>",
        "<ArrayOfCutScenePivot>", "</ArrayOfCutScenePivot>", "-1", "4294967296", "NaN", "INF", "-INF", "1E+39", "0.5",
        "<!-- x -->", "<![CDATA[1]]>", "&#0;", "&amp;", "<!DOCTYPE a>", "xmlns=\"urn:x\"", "xsi:nil=\"true\"", "<?xml version=\"1.0\"?>");
}
