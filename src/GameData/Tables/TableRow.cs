/*
 * Turns the attributes of the element an XmlReader stands on into typed values. One instance
 * serves a whole document: XMLLoader advances the reader and sets Number before each row, so
 * values must be read during the row callback, not later. Whole attributes go through the methods
 * that take just a name, while comma lists are split by Parts and read piece by piece through the
 * Part methods; both routes end in the same private parsers. These use the invariant culture, so
 * regional settings do not change a result.
 */
using System.Globalization;
using System.Xml;

namespace GameData;

/// <summary>
/// Typed access to the attributes of the current row element. Every failure throws a
/// <see cref="TableLoadException"/> naming resource, row and attribute.
/// </summary>
internal sealed class TableRow(XmlReader reader, string resource)
{
    /// <summary>
    /// Leaves out thousands separators, decimal points and hexadecimal, so "1,000" and "12.0" are
    /// refused as integers.
    /// </summary>
    private const NumberStyles IntegerStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
    /// <summary>
    /// Adds a decimal point and an exponent: "1.5e2" reads as 150.
    /// </summary>
    private const NumberStyles FloatStyle = IntegerStyle | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// Tried as exact patterns. "H" takes one or two digits, so "9:05:00" is accepted; a pattern
    /// without seconds gives zero seconds, and one without a time gives midnight.
    /// </summary>
    private static readonly string[] DateTimeFormats =
    [
        "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd H:mm:ss", "yyyy-MM-ddTHH:mm:ss", "yyyy-MM-dd HH:mm",
        "yyyy/MM/dd HH:mm:ss", "yyyy/MM/dd H:mm:ss", "yyyy-MM-dd", "yyyy/MM/dd",
        "yyyy-M-d H:mm:ss", "yyyy/M/d H:mm:ss",
    ];

    /// <summary>
    /// Set by the loader before each row is visited; it serves to locate errors and has no effect
    /// on parsing.
    /// </summary>
    public int Number { get; set; }

    /// <summary>The attribute's text; an absent attribute reads as empty text.</summary>
    public string Text(string name) => reader.GetAttribute(name) ?? "";

    /// <summary>True when the attribute is absent or holds only spaces.</summary>
    public bool IsEmpty(string name) => string.IsNullOrWhiteSpace(reader.GetAttribute(name));

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw row.Fail(...)"
    /// and the compiler sees the path end there. A null attribute places the fault in the row
    /// itself.
    /// </summary>
    public TableLoadException Fail(string? attribute, string problem, Exception? inner = null) =>
        new(resource, Number, attribute, problem, inner);

    /// <summary>
    /// An absent attribute reads as empty text, which no number parser accepts, so a number read
    /// this way is mandatory.
    /// </summary>
    public byte Byte(string name) => ParseByte(Text(name), name, null);
    public sbyte SByte(string name) => ParseSByte(Text(name), name, null);
    public int Int(string name) => ParseInt(Text(name), name, null);
    public uint UInt(string name) => ParseUInt(Text(name), name, null);
    public float Float(string name) => ParseFloat(Text(name), name, null);

    /// <summary>
    /// The fallback covers just absent or blank text; malformed text such as "abc" still throws.
    /// </summary>
    public uint UIntOr(string name, uint whenEmpty) => IsEmpty(name) ? whenEmpty : UInt(name);
    public int IntOr(string name, int whenEmpty) => IsEmpty(name) ? whenEmpty : Int(name);

    /// <summary>"True" or "False" in any letter case.</summary>
    public bool Bool(string name)
    {
        // Spaces around the word are dropped, so " true " passes, while "1" and "yes" throw.
        var text = Text(name).Trim();
        if (text.Equals("True", StringComparison.OrdinalIgnoreCase))
            return true;
        if (text.Equals("False", StringComparison.OrdinalIgnoreCase))
            return false;
        throw Fail(name, text.Length == 0 ? "empty, expected True or False" : $"\"{text}\" is not True or False");
    }

    /// <summary>Date and time of day, read without a time zone.</summary>
    public DateTime DateTime(string name)
    {
        var text = Text(name);
        // The value has Kind Unspecified, so a caller comparing it with a clock must decide which
        // zone it means.
        if (System.DateTime.TryParseExact(text.Trim(), DateTimeFormats, Invariant, DateTimeStyles.None, out var value))
            return value;
        throw Fail(name, text.Trim().Length == 0
            ? "empty, expected a date-time (year-month-day hours:minutes:seconds)"
            : $"\"{text}\" is not a date-time (year-month-day hours:minutes:seconds)");
    }

    /// <summary>A byte that must be one of the defined values of <typeparamref name="TEnum"/>.</summary>
    public TEnum ByteEnum<TEnum>(string name) where TEnum : struct, Enum
    {
        var number = Byte(name);
        var value = (TEnum)Enum.ToObject(typeof(TEnum), number);
        // Enum.ToObject accepts a number that has no named member, so this check is what keeps
        // undefined values out of the records.
        if (!Enum.IsDefined(value))
            throw Fail(name, $"{number} is not a defined {typeof(TEnum).Name} value");
        return value;
    }

    /// <summary>The comma-separated parts of an attribute; empty text is one empty part.</summary>
    public string[] Parts(string name) => Text(name).Split(',');

    /// <summary>
    /// The Part methods index the array directly, so the caller must have checked its length; the
    /// index counts from 0 and is passed on for the error message.
    /// </summary>
    public byte PartByte(string[] parts, int index, string name) => ParseByte(parts[index], name, index);
    public sbyte PartSByte(string[] parts, int index, string name) => ParseSByte(parts[index], name, index);
    public int PartInt(string[] parts, int index, string name) => ParseInt(parts[index], name, index);
    public uint PartUInt(string[] parts, int index, string name) => ParseUInt(parts[index], name, index);
    public float PartFloat(string[] parts, int index, string name) => ParseFloat(parts[index], name, index);

    /// <summary>
    /// TryParse gives the same false for malformed text and for overflow; NumberFault looks at the
    /// text again to tell them apart.
    /// </summary>
    private byte ParseByte(string text, string name, int? part) =>
        byte.TryParse(text, IntegerStyle, Invariant, out var v) ? v : throw NumberFault(text, name, part, "a byte (0 to 255)");

    private sbyte ParseSByte(string text, string name, int? part) =>
        sbyte.TryParse(text, IntegerStyle, Invariant, out var v) ? v : throw NumberFault(text, name, part, "a signed byte (-128 to 127)");

    private int ParseInt(string text, string name, int? part) =>
        int.TryParse(text, IntegerStyle, Invariant, out var v) ? v : throw NumberFault(text, name, part, "an int (-2147483648 to 2147483647)");

    private uint ParseUInt(string text, string name, int? part) =>
        uint.TryParse(text, IntegerStyle, Invariant, out var v) ? v : throw NumberFault(text, name, part, "a uint (0 to 4294967295)");

    /// <summary>
    /// Parsing alone can yield NaN or, on current runtimes, infinity for a number too large for a
    /// float; the finite check rejects both.
    /// </summary>
    private float ParseFloat(string text, string name, int? part) =>
        float.TryParse(text, FloatStyle, Invariant, out var v) && float.IsFinite(v) ? v : throw NumberFault(text, name, part, "a finite decimal number");

    /// <summary>
    /// For "300" at index 4 of a byte list the problem reads: part 5 "300" is out of range for a
    /// byte (0 to 255). A whole attribute has a null part and gets no part number.
    /// </summary>
    private TableLoadException NumberFault(string text, string name, int? part, string expected)
    {
        var subject = part == null ? "" : $"part {part + 1} ";
        var trimmed = text.Trim();
        string problem;
        if (trimmed.Length == 0)
            problem = $"{subject}empty, expected {expected}";
        else if (IsWholeNumber(trimmed))
            problem = $"{subject}\"{trimmed}\" is out of range for {expected}";
        else
            problem = $"{subject}\"{trimmed}\" is not {expected}";
        return Fail(name, problem);
    }

    /// <summary>
    /// Needs non-empty text because it looks at the first character; NumberFault handles the empty
    /// case before calling. A lone sign leaves no digits and gives false.
    /// </summary>
    private static bool IsWholeNumber(string text)
    {
        var digits = text.AsSpan(text[0] is '+' or '-' ? 1 : 0);
        return digits.Length > 0 && !digits.ContainsAnyExceptInRange('0', '9');
    }
}
