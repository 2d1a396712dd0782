namespace CatapultKeep.Platform;

/// <summary>How opening the progress file went, for the log and for a message to the player.</summary>
public sealed record StoreOpenReport
{
    /// <summary>The progress file's full path.</summary>
    public required string Path { get; init; }

    /// <summary>True when writes reach the file; false when the game runs on what it could read (or on defaults).</summary>
    public bool CanSave { get; init; }

    /// <summary>Why saving is unavailable; null when <see cref="CanSave"/>.</summary>
    public string? SaveProblem { get; init; }

    /// <summary>Why the file found at open could not be used; null when it was sound or absent.</summary>
    public string? DamageReason { get; init; }

    /// <summary>Where the unusable file was kept; null when nothing was set aside.</summary>
    public string? SetAsidePath { get; init; }

    /// <summary>True when the progress file opened as it should: nothing set aside, saving available.</summary>
    public bool IsClean => CanSave && DamageReason is null;

    /// <summary>A sentence or two for the player, or null when there is nothing to tell.</summary>
    public string? PlayerMessage
    {
        get
        {
            var damage = DamageReason is null
                ? null
                : SetAsidePath is null
                    ? $"Your saved progress could not be read ({DamageReason}), so the game starts anew."
                    : $"Your saved progress could not be read ({DamageReason}), so the game starts anew. The old file was kept as {SetAsidePath}.";
            var saving = CanSave ? null : $"Progress cannot be saved: {SaveProblem}.";
            return damage is null ? saving : saving is null ? damage : $"{damage} {saving}";
        }
    }
}
