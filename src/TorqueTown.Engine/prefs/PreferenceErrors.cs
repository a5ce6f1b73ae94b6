using Microsoft.Data.Sqlite;

namespace TorqueTown.Engine.Prefs;

/// <summary>
/// Tells the preference store's failures apart: only a file SQLite itself calls corrupt is moved
/// aside; a full disk, a lock, a read-only place or a missing permission pass, and the file stays.
/// </summary>
internal static class PreferenceErrors
{
    private const int Busy = 5, Locked = 6, ReadOnly = 8, IoError = 10, Corrupt = 11, Full = 13, CantOpen = 14, NotADatabase = 26;

    /// <summary>The failures the store handles; anything else is a fault in the code and is not hidden.</summary>
    public static bool IsStoreFailure(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;

    public static bool IsCorrupt(Exception e) => Primary(e) is Corrupt or NotADatabase;

    public static bool IsLock(Exception e) => Primary(e) is Busy or Locked;

    public static bool IsOutOfSpace(Exception e) => Primary(e) is Full or IoError;

    private static int Primary(Exception e) => e is SqliteException s ? s.SqliteErrorCode & 0xff : -1;

    /// <summary>What went wrong, in words a player reading the log follows, with the system's own message.</summary>
    public static string Describe(Exception e)
    {
        string what = e switch
        {
            UnauthorizedAccessException => "permission denied",
            SqliteException => Primary(e) switch
            {
                Busy or Locked => "it is locked by another program",
                ReadOnly => "the place is read-only",
                Full => "the disk is full",
                IoError => "the disk reported an error",
                CantOpen => "it cannot be opened",
                Corrupt or NotADatabase => "it is damaged",
                _ => "SQLite refused it",
            },
            _ => "the file system refused it",
        };
        return $"{what}: {e.Message}";
    }

    /// <summary>A key or value as quoted in the log: a short prefix, never a whole megabyte.</summary>
    public static string Short(string text) => text.Length <= 60 ? text : text[..60] + "...";
}
