namespace CatapultKeep.Platform;

/// <summary>A template exists but cannot be built (a damaged or invalid data file); the message names the file and the field.</summary>
public sealed class TemplateLoadException : Exception
{
    public TemplateLoadException(string message)
        : base(message)
    {
    }

    public TemplateLoadException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public TemplateLoadException()
    {
    }
}
