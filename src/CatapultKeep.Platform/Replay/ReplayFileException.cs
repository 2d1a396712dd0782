namespace CatapultKeep.Platform;

/// <summary>Why a replay file cannot be played.</summary>
public enum ReplayFault
{
    /// <summary>The file could not be read at all (missing, no permission, an I/O error).</summary>
    Unreadable,

    /// <summary>The file holds no bytes.</summary>
    Empty,

    /// <summary>The file does not start like a replay of this game.</summary>
    NotAReplay,

    /// <summary>The file is in a format version this build does not read.</summary>
    WrongFormatVersion,

    /// <summary>The file ends before its own length says it should.</summary>
    Truncated,

    /// <summary>The file is whole but its bytes do not match its checksum (or its contents make no sense).</summary>
    Damaged,

    /// <summary>The replay was recorded by another version of the game.</summary>
    OtherGameVersion,

    /// <summary>The replay was recorded with other content (levels, stats).</summary>
    OtherContent,
}

/// <summary>A replay file that cannot be played, with the reason named in <see cref="Fault"/>.</summary>
public sealed class ReplayFileException : Exception
{
    /// <summary>A replay that cannot be played for <paramref name="fault"/>, said in <paramref name="message"/>.</summary>
    public ReplayFileException(ReplayFault fault, string message, Exception? inner = null)
        : base(message, inner)
    {
        Fault = fault;
    }

    /// <summary>A damaged replay.</summary>
    public ReplayFileException()
        : this(ReplayFault.Damaged, "The replay is damaged.")
    {
    }

    /// <summary>A damaged replay, said in <paramref name="message"/>.</summary>
    public ReplayFileException(string message)
        : this(ReplayFault.Damaged, message)
    {
    }

    /// <summary>A damaged replay, said in <paramref name="message"/>, found through <paramref name="inner"/>.</summary>
    public ReplayFileException(string message, Exception inner)
        : this(ReplayFault.Damaged, message, inner)
    {
    }

    /// <summary>What is wrong with the file.</summary>
    public ReplayFault Fault { get; }
}
