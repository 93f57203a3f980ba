namespace DuskHouse.Engine;

/// <summary>A fault in a content file, with the place it was found.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, int column, string problem, Exception? inner = null)
        : base($"{file}:{line}:{column}: {problem}", inner)
    {
        File = file;
        Line = line;
        Column = column;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public int Column { get; }
    public string Problem { get; }
}
