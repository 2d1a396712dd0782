namespace CatapultKeep.Platform;

/// <summary>A write to the key-value store was refused; nothing of it was stored.</summary>
public sealed class StoreWriteException : Exception
{
    /// <summary>The store refused a write, for <paramref name="reason"/>.</summary>
    public StoreWriteException(string reason, Exception? innerException = null)
        : base($"Progress could not be saved: {reason}.", innerException)
    {
        Reason = reason;
    }

    // The parameterless and message-only forms keep the usual exception shape for serializers and analyzers.
    /// <summary>The store refused a write.</summary>
    public StoreWriteException()
        : this("the store refused the write")
    {
    }

    /// <summary>The store refused a write, for <paramref name="reason"/>.</summary>
    public StoreWriteException(string reason)
        : this(reason, null)
    {
    }

    /// <summary>Why the write was refused, in words a player can read ("the disk is full").</summary>
    public string Reason { get; }
}
