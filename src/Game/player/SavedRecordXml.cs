/*
 * Turns saved-record XML into objects by reflection, for types whose public fields are all simple.
 * CanRead tells SavedRecordReader whether a type qualifies; otherwise that class falls back to
 * XmlSerializer. ReadList and ReadObject check the root's name, let a cached RecordShape fill each
 * record from its child elements, then read to the end of the text. Malformed XML and bad values
 * surface as XmlException, which the caller wraps with the file's path. The reader's position is
 * shared state: each step must leave it just after what it consumed.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Xml;

namespace Game.Player;

/// <summary>
/// Reads the standard XML serialization of simple records (public fields of text, number, bool,
/// enumeration or date-time): root "ArrayOf{Record}" holding one "{Record}" element per entry, or
/// one "{Record}" element, each field a child element named after it. Namespaces are ignored,
/// unknown elements skipped, and a missing child leaves the field's default. Reading this form
/// directly spares the serializer's code generation at start-up.
/// </summary>
internal static class SavedRecordXml
{
    /// <summary>
    /// With comments, instructions and whitespace dropped, the loops below meet little but elements
    /// and end tags. A document type declaration raises XmlException.
    /// </summary>
    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
    };

    /// <summary>
    /// A null shape is cached too, so an unsuitable type is inspected by reflection once and then
    /// refused from the cache.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, RecordShape?> Shapes = new();

    /// <summary>True when every public field of <paramref name="record"/> has a simple type.</summary>
    public static bool CanRead(Type record) => Shape(record) is not null;

    public static List<T> ReadList<T>(string text)
    {
        var shape = Shape(typeof(T)) ?? throw new NotSupportedException(typeof(T).Name);
        using var reader = XmlReader.Create(new StringReader(text), Settings);
        ExpectRoot(reader, "ArrayOf" + typeof(T).Name);
        var list = new List<T>();
        // A self-closing root has no end tag for the loop to stop at, so it gives an empty list
        // here.
        if (reader.IsEmptyElement) return Finish(reader, list);
        reader.Read();
        // Both branches move the reader forward, and a text cut off before the end tag makes the
        // reader throw, so the loop cannot spin.
        while (reader.NodeType != XmlNodeType.EndElement)
        {
            if (reader.NodeType == XmlNodeType.Element && reader.LocalName == typeof(T).Name)
            {
                var record = (T)Activator.CreateInstance(typeof(T))!;
                shape.Fill(reader, record!);
                list.Add(record);
            }
            else
            {
                // Skip passes over the whole subtree, so a record element nested in an unknown one
                // is not picked up.
                reader.Skip();
            }
        }
        reader.ReadEndElement();
        return Finish(reader, list);
    }

    public static T ReadObject<T>(string text)
    {
        var shape = Shape(typeof(T)) ?? throw new NotSupportedException(typeof(T).Name);
        using var reader = XmlReader.Create(new StringReader(text), Settings);
        ExpectRoot(reader, typeof(T).Name);
        var record = (T)Activator.CreateInstance(typeof(T))!;
        shape.Fill(reader, record!);
        return Finish(reader, record);
    }

    private static void ExpectRoot(XmlReader reader, string name)
    {
        // MoveToContent steps over the XML declaration. The name comparison is case-sensitive.
        if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != name)
            throw new XmlException($"The root element is <{reader.LocalName}>, expected <{name}>.");
    }

    private static TResult Finish<TResult>(XmlReader reader, TResult result)
    {
        // Anything after the root must still be well-formed.
        while (reader.Read()) { }
        return result;
    }

    private static RecordShape? Shape(Type type) => Shapes.GetOrAdd(type, RecordShape.TryCreate);

    private sealed class RecordShape
    {
        private readonly Dictionary<string, FieldInfo> _fields;

        private RecordShape(Dictionary<string, FieldInfo> fields) => _fields = fields;

        public static RecordShape? TryCreate(Type type)
        {
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
            // The public parameterless constructor is required because the read methods create
            // records with Activator. Properties and non-public fields are not looked at, so they
            // neither disqualify a type nor get filled.
            if (fields.Any(f => !IsSimple(f.FieldType)) || type.GetConstructor(Type.EmptyTypes) is null) return null;
            return new RecordShape(fields.ToDictionary(f => f.Name, StringComparer.Ordinal));
        }

        private static bool IsSimple(Type t) =>
            t == typeof(string) || t == typeof(bool) || t == typeof(DateTime) || t.IsEnum
            || t == typeof(byte) || t == typeof(sbyte) || t == typeof(short) || t == typeof(ushort)
            || t == typeof(int) || t == typeof(uint) || t == typeof(long) || t == typeof(ulong)
            || t == typeof(float) || t == typeof(double) || t == typeof(decimal);

        /// <summary>Reads the current record element and leaves the reader after it.</summary>
        public void Fill(XmlReader reader, object record)
        {
            // A self-closing record keeps its field defaults; the reader only has to step past it,
            // as no end tag follows.
            if (reader.IsEmptyElement)
            {
                reader.Read();
                return;
            }
            reader.Read();
            while (reader.NodeType != XmlNodeType.EndElement)
            {
                if (reader.NodeType == XmlNodeType.Element && _fields.TryGetValue(reader.LocalName, out var field))
                {
                    // Taken now because reading the content moves the reader past the end tag,
                    // after which LocalName belongs to the next node. For the same reason no
                    // further Read follows. If a field's element is repeated, the last one wins.
                    string name = reader.LocalName;
                    string text = reader.ReadElementContentAsString();
                    try
                    {
                        field.SetValue(record, Parse(field.FieldType, text));
                    }
                    catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
                    {
                        throw new XmlException($"<{name}>: \"{text}\" is not a valid {field.FieldType.Name}.", e);
                    }
                }
                else
                {
                    reader.Skip();
                }
            }
            reader.ReadEndElement();
        }

        /// <summary>
        /// XmlConvert reads the XML forms whatever the machine's culture: the decimal separator is
        /// a point, and a bool may be "true", "false", "1" or "0".
        /// </summary>
        private static object Parse(Type t, string s)
        {
            if (t == typeof(string)) return s;
            if (t.IsEnum) return Enum.Parse(t, s.Trim(), ignoreCase: false);
            if (t == typeof(bool)) return XmlConvert.ToBoolean(s);
            if (t == typeof(DateTime)) return XmlConvert.ToDateTime(s, XmlDateTimeSerializationMode.RoundtripKind);
            if (t == typeof(float)) return XmlConvert.ToSingle(s);
            if (t == typeof(double)) return XmlConvert.ToDouble(s);
            if (t == typeof(decimal)) return XmlConvert.ToDecimal(s);
            if (t == typeof(byte)) return XmlConvert.ToByte(s);
            if (t == typeof(sbyte)) return XmlConvert.ToSByte(s);
            if (t == typeof(short)) return XmlConvert.ToInt16(s);
            if (t == typeof(ushort)) return XmlConvert.ToUInt16(s);
            if (t == typeof(int)) return XmlConvert.ToInt32(s);
            if (t == typeof(uint)) return XmlConvert.ToUInt32(s);
            if (t == typeof(long)) return XmlConvert.ToInt64(s);
            // Only ulong is left here, because IsSimple admits no type that the tests above miss.
            // A type added there needs its own line here, or it would be parsed as ulong.
            return XmlConvert.ToUInt64(s);
        }
    }
}
