namespace CatapultKeep.Game;

/// <summary>A content file (units.json, a level file) with a mistake; the message names the file, the field and the problem.</summary>
public sealed class ContentFileException : Exception
{
    public ContentFileException(string fileName, string field, string problem)
        : base(field.Length == 0 ? $"{fileName} {problem}." : $"{fileName}: {field} {problem}.")
    {
        FileName = fileName;
        Field = field;
        Problem = problem;
    }

    public ContentFileException()
    {
        FileName = Field = Problem = "";
    }

    public ContentFileException(string message)
        : base(message)
    {
        FileName = Field = Problem = "";
    }

    public ContentFileException(string message, Exception inner)
        : base(message, inner)
    {
        FileName = Field = Problem = "";
    }

    public string FileName { get; }

    /// <summary>The dotted path of the field at fault, for example "soldiers.FootmanPhysic.health".</summary>
    public string Field { get; }

    public string Problem { get; }
}
