using System.Text;

namespace Game.Player;

/// <summary>
/// An in-memory text writer that declares UTF-8, so XML written into it says "utf-8"
/// instead of the two-byte encoding of in-memory strings.
/// </summary>
public sealed class UTF8StringWirter : StringWriter
{
    public UTF8StringWirter() : base(System.Globalization.CultureInfo.InvariantCulture) { }

    public override Encoding Encoding => new UTF8Encoding(false);
}
