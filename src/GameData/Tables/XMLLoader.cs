using System.Xml;

namespace GameData;

/// <summary>
/// Reads the static game tables. Each read operation takes a table resource path ("Data/Familiar",
/// the file "Data/Familiar.xml" of the resource source) and returns a new list of records in row
/// order, or throws <see cref="TableLoadException"/>; a table is never returned half-read.
/// The loader keeps no state between reads, so one instance may serve any number of them.
/// </summary>
public sealed partial class XMLLoader
{
    /// <summary>Language used when the "Nation" preference is absent.</summary>
    public const string DefaultLanguage = "Kr";

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        // Tables never need a DTD; refusing one keeps entity expansion out of the loader.
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        CloseInput = true,
        IgnoreWhitespace = false,
        IgnoreComments = false,
    };

    private readonly IResourceSource source;

    /// <param name="source">Where the table documents are read from.</param>
    /// <param name="language">
    /// The language code whose attribute supplies the string table's texts ("Kr" or "En"), as held
    /// in the stored preference "Nation"; null or empty means <see cref="DefaultLanguage"/>.
    /// </param>
    public XMLLoader(IResourceSource source, string? language = null)
    {
        this.source = source ?? throw new ArgumentNullException(nameof(source));
        Language = string.IsNullOrWhiteSpace(language) ? DefaultLanguage : language;
    }

    /// <summary>The language attribute read by <see cref="LoadString_Script_Data"/>.</summary>
    public string Language { get; }

    /// <summary>Reads every row of a table with <paramref name="readRow"/>.</summary>
    private List<T> ReadRows<T>(string path, Func<TableRow, T> readRow)
    {
        var rows = new List<T>();
        ForEachRow(path, row => rows.Add(readRow(row)));
        return rows;
    }

    /// <summary>
    /// Streams the document: the document element is a container of any name and every child
    /// node of it must be a row element (whitespace between rows is ignored).
    /// </summary>
    private void ForEachRow(string path, Action<TableRow> visit)
    {
        ArgumentNullException.ThrowIfNull(path);
        Stream? stream;
        try
        {
            stream = source.TryOpen(ResourcePath.TableFile(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new TableLoadException(path, null, null, $"could not be opened: {e.Message}", e);
        }
        if (stream == null)
            throw new TableLoadException(path, null, null, $"resource not found ({ResourcePath.TableFile(path)})");

        var rowNumber = 0;
        try
        {
            using var reader = XmlReader.Create(stream, ReaderSettings);
            var row = new TableRow(reader, path);
            if (reader.MoveToContent() != XmlNodeType.Element)
                throw new TableLoadException(path, null, null, "no document element");
            if (!reader.IsEmptyElement)
            {
                while (reader.Read() && reader.NodeType != XmlNodeType.EndElement)
                {
                    switch (reader.NodeType)
                    {
                        case XmlNodeType.Whitespace:
                        case XmlNodeType.SignificantWhitespace:
                            continue;
                        case XmlNodeType.Element:
                            row.Number = ++rowNumber;
                            visit(row);
                            SkipRowContent(reader, row);
                            break;
                        default:
                            throw new TableLoadException(path, rowNumber + 1, null,
                                $"{Describe(reader.NodeType)} among the rows, expected a row element");
                    }
                }
            }
            // Read to the end so trailing garbage after the document element is an error too.
            while (reader.Read())
            {
            }
        }
        catch (XmlException e)
        {
            throw new TableLoadException(path, rowNumber == 0 ? null : rowNumber, null,
                $"unreadable XML (line {e.LineNumber}, position {e.LinePosition}): {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TableLoadException(path, rowNumber == 0 ? null : rowNumber, null, $"could not be read: {e.Message}", e);
        }
        catch (ArgumentOutOfRangeException e)
        {
            // The framework's reader fails this way on some damaged declarations (a byte order mark
            // inside "<?xml ...?>") instead of with an XmlException.
            throw new TableLoadException(path, rowNumber == 0 ? null : rowNumber, null, $"unreadable XML (the reader failed: {e.Message})", e);
        }
    }

    /// <summary>Values live in attributes; a row may hold nothing but whitespace.</summary>
    private static void SkipRowContent(XmlReader reader, TableRow row)
    {
        reader.MoveToElement();
        if (reader.IsEmptyElement)
            return;
        while (reader.Read() && reader.NodeType != XmlNodeType.EndElement)
        {
            if (reader.NodeType is not (XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace))
                throw row.Fail(null, $"{Describe(reader.NodeType)} inside the row, values must be attributes");
        }
    }

    private static string Describe(XmlNodeType type) => type switch
    {
        XmlNodeType.Comment => "a comment",
        XmlNodeType.Text => "text",
        XmlNodeType.CDATA => "a CDATA section",
        XmlNodeType.ProcessingInstruction => "a processing instruction",
        XmlNodeType.Element => "an element",
        XmlNodeType.EntityReference => "an entity reference",
        _ => type.ToString(),
    };
}
