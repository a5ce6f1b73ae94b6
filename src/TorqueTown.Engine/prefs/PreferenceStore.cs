using System.Globalization;

namespace TorqueTown.Engine.Prefs;

/// <summary>Where the preference store's values live this run.</summary>
public enum PreferenceStoreMode
{
    /// <summary>Read from the file and written back to it at the end of each frame.</summary>
    Disk,

    /// <summary>
    /// Read from the file (or a new player where there is none), but the file cannot be written now:
    /// changes are kept in memory and written when the file can be written again.
    /// </summary>
    ReadOnlyCopy,

    /// <summary>The file could not be read: this run keeps its preferences in memory and never touches the file.</summary>
    MemoryOnly,
}

/// <summary>
/// The preference store: int, float and string values by key, kept in SQLite in the data folder.
/// Reads come from an in-memory copy; a frame's writes are committed together at the end of the
/// frame (and at Save, pause and quit), so a value set in a frame survives a crash after it.
/// Nothing the file or the disk does stops the game: a damaged file is moved aside, a bad row costs
/// that row, and a full disk, a lock or a read-only place leave the file as it is while the game
/// plays on from memory.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private const long FirstRetryMs = 1000;
    private const long LastRetryMs = 30_000;
    private const int BadRowsNamed = 5;

    private readonly string? path;
    private readonly Logger log;
    private readonly Func<long> clockMs;
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PreferenceValue?> dirty = new(StringComparer.Ordinal); // null: deleted
    private bool deleteAll;
    private readonly Action<Microsoft.Data.Sqlite.SqliteConnection>? onOpenedForWriting;
    private PreferenceDatabase? db;

    // A failure spell: saving failed and is retried later, with the wait doubling up to LastRetryMs.
    private int failedAttempts;
    private long retryDelayMs = FirstRetryMs;
    private long nextAttemptMs;

    /// <summary>
    /// Opens the store at path; a null path keeps it in memory only (the engine has no usable data
    /// folder). clockMs, in milliseconds, paces the retries after a failed save (tests pass their own).
    /// </summary>
    public PreferenceStore(string? path, Logger log, Func<long>? clockMs = null)
        : this(path, log, clockMs, null)
    {
    }

    /// <summary>
    /// As above; onOpenedForWriting sees each connection opened for writing before it is used, so
    /// tests can make SQLite itself refuse (a page limit for a full disk, a thrown read-only error).
    /// </summary>
    internal PreferenceStore(string? path, Logger log, Func<long>? clockMs, Action<Microsoft.Data.Sqlite.SqliteConnection>? onOpenedForWriting)
    {
        this.path = path;
        this.log = log;
        this.clockMs = clockMs ?? (() => Environment.TickCount64);
        this.onOpenedForWriting = onOpenedForWriting;
        if (path is null) Mode = PreferenceStoreMode.MemoryOnly;
        else Open(path);
    }

    public string? FilePath => path;

    public PreferenceStoreMode Mode { get; private set; }

    /// <summary>True while saving fails and the changes wait in memory for the next attempt.</summary>
    public bool SavingFails => failedAttempts > 0;

    /// <summary>Writes still waiting for the end of the frame (or for the file to take them).</summary>
    public int PendingWrites => dirty.Count + (deleteAll ? 1 : 0);

    public IReadOnlyCollection<string> Keys => values.Keys;

    // Opening ---------------------------------------------------------------------------------

    private void Open(string file)
    {
        var badRows = new List<string>();
        try
        {
            db = PreferenceDatabase.OpenForWriting(file, onOpenedForWriting);
            db.Load(values, badRows);
            Mode = PreferenceStoreMode.Disk;
        }
        catch (Exception e) when (PreferenceErrors.IsStoreFailure(e) && PreferenceErrors.IsCorrupt(e))
        {
            CloseDb();
            StartOverAfterDamage(file, e);
        }
        catch (Exception e) when (PreferenceErrors.IsStoreFailure(e))
        {
            CloseDb();
            values.Clear();
            badRows.Clear();
            ReadWhatCanBeRead(file, e, badRows);
        }
        ReportBadRows(badRows);
    }

    /// <summary>SQLite calls the file damaged: keep it aside for inspection and start a new one with whatever rows read well.</summary>
    private void StartOverAfterDamage(string file, Exception e)
    {
        string aside = $"{file}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        try
        {
            foreach (var suffix in new[] { "", "-wal", "-shm" })
                if (File.Exists(file + suffix)) File.Move(file + suffix, aside + suffix);
        }
        catch (Exception moveError) when (PreferenceErrors.IsStoreFailure(moveError))
        {
            Mode = PreferenceStoreMode.MemoryOnly;
            log.Write(LogLevel.Error, $"The preference store is damaged ({PreferenceErrors.Describe(e)}) and could not be moved aside ({moveError.Message}); it was left as it is and this run keeps its preferences in memory only");
            return;
        }
        // Rows that read well before the damage was met go into the new file.
        foreach (var (key, v) in values) dirty[key] = v;
        try
        {
            db = PreferenceDatabase.OpenForWriting(file, onOpenedForWriting);
            Mode = PreferenceStoreMode.Disk;
            log.Write(LogLevel.Error, $"The preference store was damaged ({PreferenceErrors.Describe(e)}); it was moved to {Path.GetFileName(aside)} and a new one was started{Salvaged()}");
        }
        catch (Exception again) when (PreferenceErrors.IsStoreFailure(again))
        {
            CloseDb();
            Mode = PreferenceStoreMode.ReadOnlyCopy;
            BeginRetrying();
            log.Write(LogLevel.Error, $"The preference store was damaged ({PreferenceErrors.Describe(e)}) and moved to {Path.GetFileName(aside)}; a new one could not be created ({PreferenceErrors.Describe(again)}), so preferences are kept in memory and saving is tried again later");
        }
    }

    private string Salvaged() => values.Count == 0 ? "" : $" with the {values.Count} preferences that could still be read";

    /// <summary>The file cannot be opened for writing: play on from a copy of it, leaving it exactly as it is.</summary>
    private void ReadWhatCanBeRead(string file, Exception writeError, List<string> badRows)
    {
        string why = PreferenceErrors.Describe(writeError);
        if (Directory.Exists(file))
        {
            Mode = PreferenceStoreMode.MemoryOnly;
            log.Write(LogLevel.Error, $"The preference store {file} is a folder, not a file; it was left as it is and this run keeps its preferences in memory only");
            return;
        }
        if (!File.Exists(file))
        {
            // Nothing saved yet and nowhere to save it now: a new player whose progress waits in memory.
            Mode = PreferenceStoreMode.ReadOnlyCopy;
            BeginRetrying();
            log.Write(LogLevel.Error, $"The preference store could not be created ({why}); preferences are kept in memory and saving is tried again later");
            return;
        }
        try
        {
            PreferenceDatabase.ReadCopy(file, values, badRows);
            Mode = PreferenceStoreMode.ReadOnlyCopy;
            BeginRetrying();
            log.Write(LogLevel.Error, $"The preference store cannot be written ({why}); playing on from its {values.Count} saved preferences in memory, the file is left as it is and saving is tried again later");
        }
        catch (Exception readError) when (PreferenceErrors.IsStoreFailure(readError))
        {
            values.Clear();
            badRows.Clear();
            Mode = PreferenceStoreMode.MemoryOnly;
            log.Write(LogLevel.Error, $"The preference store could not be read ({PreferenceErrors.Describe(readError)}); it was left as it is for the next start and this run keeps its preferences in memory only");
        }
    }

    private void ReportBadRows(List<string> badRows)
    {
        for (int i = 0; i < badRows.Count && i < BadRowsNamed; i++)
            log.Write(LogLevel.Error, $"A stored preference was skipped and reads as its default: {badRows[i]}");
        if (badRows.Count > BadRowsNamed)
            log.Write(LogLevel.Error, $"{badRows.Count - BadRowsNamed} more stored preferences were skipped the same way");
    }

    private void CloseDb()
    {
        db?.Dispose();
        db = null;
    }

    // Reads: an absent key, one holding another type, or a number its type cannot hold gives the default.

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int && v.I is >= int.MinValue and <= int.MaxValue ? (int)v.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float && !(Math.Abs(v.F) > float.MaxValue && double.IsFinite(v.F)) ? (float)v.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.S ?? "" : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => Put(key, new PreferenceValue(PreferenceKind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Put(key, new PreferenceValue(PreferenceKind.Float, 0, value, null));

    public void SetString(string key, string value) => Put(key, new PreferenceValue(PreferenceKind.String, 0, 0, value ?? ""));

    private void Put(string key, PreferenceValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = v;
        dirty[key] = v;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty[key] = null;
    }

    public void DeleteAll()
    {
        values.Clear();
        dirty.Clear();
        deleteAll = true;
    }

    // Saving ----------------------------------------------------------------------------------

    /// <summary>Commits what changed now.</summary>
    public void Save() => Flush();

    /// <summary>Commits the frame's writes in one transaction; while saving fails, only every so often.</summary>
    public void Flush() => Flush(force: false);

    private void Flush(bool force)
    {
        if (dirty.Count == 0 && !deleteAll) return;
        if (Mode == PreferenceStoreMode.MemoryOnly)
        {
            dirty.Clear();
            deleteAll = false;
            return;
        }
        if (!force && failedAttempts > 0 && clockMs() < nextAttemptMs) return;
        if (db is null && !Reattach()) return;
        try
        {
            db!.Commit(dirty, deleteAll);
            dirty.Clear();
            deleteAll = false;
            if (failedAttempts > 0)
                log.Write(LogLevel.Info, $"Preferences are saved again, after {failedAttempts} failed attempt{(failedAttempts == 1 ? "" : "s")}");
            failedAttempts = 0;
            retryDelayMs = FirstRetryMs;
        }
        catch (Exception e) when (PreferenceErrors.IsStoreFailure(e))
        {
            // Keep the changes in memory and try again later; the game goes on.
            if (failedAttempts == 0)
                log.Write(LogLevel.Error, $"Preferences could not be saved ({PreferenceErrors.Describe(e)}); the changes are kept in memory and saving is tried again");
            failedAttempts++;
            ScheduleRetry();
            if (PreferenceErrors.IsOutOfSpace(e)) db!.TryShrinkJournal();
        }
    }

    /// <summary>The copy's file can perhaps be written now (space freed, lock gone, remounted).</summary>
    private bool Reattach()
    {
        try
        {
            db = PreferenceDatabase.OpenForWriting(path!, onOpenedForWriting);
        }
        catch (Exception e) when (PreferenceErrors.IsStoreFailure(e))
        {
            failedAttempts++;
            ScheduleRetry();
            return false;
        }
        Mode = PreferenceStoreMode.Disk;
        return true;
    }

    private void BeginRetrying()
    {
        failedAttempts = 1;
        ScheduleRetry();
    }

    private void ScheduleRetry()
    {
        nextAttemptMs = clockMs() + retryDelayMs;
        retryDelayMs = Math.Min(retryDelayMs * 2, LastRetryMs);
    }

    public void Dispose()
    {
        Flush(force: true);
        if (PendingWrites > 0 && Mode != PreferenceStoreMode.MemoryOnly)
            log.Write(LogLevel.Error, $"{dirty.Count} changed preferences could not be saved before the end");
        CloseDb();
    }

    public override string ToString() => string.Join(", ", values.Select(kv => $"{kv.Key}={Describe(kv.Value)}"));

    private static string Describe(PreferenceValue v) => v.Kind switch
    {
        PreferenceKind.Int => v.I.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => v.F.ToString(CultureInfo.InvariantCulture) + "f",
        _ => '"' + v.S + '"',
    };
}
