/*
 * Carries a mistake in a level file as separate file, field and problem values beside the message;
 * constructors given none of them leave all three empty, not null.
 */
namespace CatapultKeep.Game;

/// <summary>A level file with a mistake; the message names the file, the field and the problem.</summary>
public sealed class LevelFileException : Exception
{
    /// <summary>
    /// An empty field drops the colon: "a.json is empty." against "a.json: waves is missing." The
    /// full stop is added here.
    /// </summary>
    public LevelFileException(string fileName, string field, string problem)
        : base(field.Length == 0 ? $"{fileName} {problem}." : $"{fileName}: {field} {problem}.")
    {
        FileName = fileName;
        Field = field;
        Problem = problem;
    }

    public LevelFileException()
    {
        FileName = Field = Problem = "";
    }

    public LevelFileException(string message)
        : base(message)
    {
        FileName = Field = Problem = "";
    }

    public LevelFileException(string message, Exception inner)
        : base(message, inner)
    {
        FileName = Field = Problem = "";
    }

    public string FileName { get; }

    public string Field { get; }

    public string Problem { get; }
}
