namespace CatapultKeep.Platform;

/// <summary>A template exists but cannot be built (a damaged or invalid data file); the message names the file and the field.</summary>
public sealed class TemplateLoadException : Exception
{
    /// <summary>A template source failed, for the reason in <paramref name="message"/>.</summary>
    public TemplateLoadException(string message)
        : base(message)
    {
    }

    /// <summary>A template source failed, for the reason in <paramref name="message"/>, because of <paramref name="inner"/>.</summary>
    public TemplateLoadException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>A template source failed.</summary>
    public TemplateLoadException()
    {
    }
}
