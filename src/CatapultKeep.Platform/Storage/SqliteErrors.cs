using Microsoft.Data.Sqlite;

namespace CatapultKeep.Platform;

/// <summary>Turns SQLite result codes into reasons a player can read, and tells damage from refusal.</summary>
internal static class SqliteErrors
{
    // SQLite's primary result codes (the low byte of an extended code).
    private const int Perm = 3;
    private const int Busy = 5;
    private const int Locked = 6;
    private const int NoMem = 7;
    private const int ReadOnly = 8;
    private const int IoErr = 10;
    private const int Corrupt = 11;
    private const int Full = 13;
    private const int CantOpen = 14;
    private const int Auth = 23;
    private const int NotADb = 26;

    /// <summary>The file's content is bad (as opposed to the disk or folder refusing us).</summary>
    public static bool IsDamage(SqliteException e) => Primary(e) is Corrupt or NotADb;

    /// <summary>
    /// The file could not be opened as asked because the folder or the file refuses writes: a root
    /// user meets CANTOPEN there, a plain user READONLY (SQLite cannot make the journal's index).
    /// </summary>
    public static bool IsRefusedWrite(SqliteException e) => Primary(e) is CantOpen or ReadOnly;

    /// <summary>Another connection holds the file locked: a refusal that ends when it lets go.</summary>
    public static bool IsBusy(SqliteException e) => Primary(e) is Busy or Locked;

    public static string Describe(SqliteException e) => Primary(e) switch
    {
        Full => "the disk is full",
        ReadOnly => "the data folder or the progress file is read-only",
        CantOpen => "the progress file could not be opened or created (the data folder may be read-only)",
        Perm or Auth => "access to the progress file was denied",
        IoErr => "the disk reported an input/output error",
        Busy or Locked => "another program is using the progress file",
        NoMem => "the computer ran out of memory",
        Corrupt => "the file is damaged",
        NotADb => "it is not a progress file (not a database)",
        _ => $"the database reported: {e.Message}",
    };

    private static int Primary(SqliteException e) => e.SqliteErrorCode & 0xFF;
}
