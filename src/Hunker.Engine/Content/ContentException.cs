namespace Hunker.Engine.Content;

/// <summary>
/// A content file that is missing or wrong. The message is one line naming the file, the field and the
/// problem: <c>content/levels/chapter-1.json: levels[2].time: must be a whole number from 5 to 3600</c>.
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>Creates the error for a file, a field path (may be empty) and a problem.</summary>
    public ContentException(string file, string field, string problem)
        : base(Format(file, field, problem))
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>Creates the error with a cause kept for the debug log.</summary>
    public ContentException(string file, string field, string problem, Exception inner)
        : base(Format(file, field, problem), inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>Not used; content errors always name their file.</summary>
    public ContentException()
        : this("(unknown)", string.Empty, "content error")
    {
    }

    /// <summary>Not used; content errors always name their file.</summary>
    public ContentException(string message)
        : this("(unknown)", string.Empty, message)
    {
    }

    /// <summary>Not used; content errors always name their file.</summary>
    public ContentException(string message, Exception innerException)
        : this("(unknown)", string.Empty, message, innerException)
    {
    }

    /// <summary>The file, relative to the content folder's parent where possible.</summary>
    public string File { get; }

    /// <summary>The field's path inside the file (empty for the file as a whole).</summary>
    public string Field { get; }

    /// <summary>What is wrong.</summary>
    public string Problem { get; }

    private static string Format(string file, string field, string problem) =>
        string.IsNullOrEmpty(field) ? $"{file}: {problem}" : $"{file}: {field}: {problem}";
}
