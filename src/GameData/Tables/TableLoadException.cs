namespace GameData;

/// <summary>
/// A table could not be read. The message names the resource, the row (counted from 1 among the
/// rows of the document), the attribute and what was wrong, e.g.
/// "Data/Stage row 14, attribute Monster: 5 parts, expected a multiple of 4".
/// </summary>
public sealed class TableLoadException : Exception
{
    public TableLoadException(string resource, int? row, string? attribute, string problem, Exception? inner = null)
        : base(Compose(resource, row, attribute, problem), inner)
    {
        Resource = resource;
        Row = row;
        Attribute = attribute;
        Problem = problem;
    }

    /// <summary>The table resource path, e.g. "Data/Stage".</summary>
    public string Resource { get; }

    /// <summary>Row number counted from 1, or null when the fault is in the document as a whole.</summary>
    public int? Row { get; }

    /// <summary>The attribute at fault, or null.</summary>
    public string? Attribute { get; }

    /// <summary>What was wrong, without the location.</summary>
    public string Problem { get; }

    private static string Compose(string resource, int? row, string? attribute, string problem)
    {
        var where = resource;
        if (row != null)
            where += $" row {row}";
        if (attribute != null)
            where += row != null ? $", attribute {attribute}" : $" attribute {attribute}";
        return $"{where}: {problem}";
    }
}
