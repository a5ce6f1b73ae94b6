using Microsoft.Data.Sqlite;

namespace TorqueTown.Engine.Prefs;

/// <summary>
/// The SQLite file behind the preference store: opening it for writing (WAL), reading a copy of it
/// when it cannot be written, loading its rows one by one so a bad row costs only itself, and
/// committing a frame's changes in one transaction.
/// </summary>
internal sealed class PreferenceDatabase : IDisposable
{
    // Another process holding the file is waited for this long, so a lock never leaves the player
    // looking at no window for long. A game's own commits take milliseconds.
    private const int LockWaitSeconds = 1;

    private readonly SqliteConnection db;

    private PreferenceDatabase(SqliteConnection db) => this.db = db;

    /// <summary>
    /// Opens (or creates) the file for writing: WAL journal, the table, and the write lock taken and
    /// given back once, so a read-only or locked file is found here rather than at the first save.
    /// </summary>
    public static PreferenceDatabase OpenForWriting(string path, Action<SqliteConnection>? onOpened = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = LockWaitSeconds,
        }.ToString());
        try
        {
            c.Open();
            onOpened?.Invoke(c);
            Exec(c, "PRAGMA journal_mode=WAL;");
            Exec(c, "PRAGMA synchronous=NORMAL;");
            // After a checkpoint the journal shrinks back to this size rather than keeping its peak.
            Exec(c, "PRAGMA journal_size_limit=1048576;");
            Exec(c, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID;");
            Exec(c, "BEGIN IMMEDIATE; ROLLBACK;");
        }
        catch
        {
            c.Dispose();
            throw;
        }
        return new PreferenceDatabase(c);
    }

    /// <summary>
    /// Reads the file without writing anything next to it: first as an ordinary reader, then, where
    /// the folder cannot even hold SQLite's shared-memory file (a read-only mount, a full disk), as
    /// an unchanging file. A lock is never read past: a half-written file is not a copy.
    /// </summary>
    public static void ReadCopy(string path, Dictionary<string, PreferenceValue> into, List<string> badRows)
    {
        try
        {
            ReadWith(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = LockWaitSeconds }, into, badRows);
        }
        catch (SqliteException e) when (!PreferenceErrors.IsLock(e) && !PreferenceErrors.IsCorrupt(e))
        {
            into.Clear();
            badRows.Clear();
            var uri = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
            ReadWith(new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }, into, badRows);
        }
    }

    private static void ReadWith(SqliteConnectionStringBuilder how, Dictionary<string, PreferenceValue> into, List<string> badRows)
    {
        using var c = new SqliteConnection(how.ToString());
        c.Open();
        using (var probe = c.CreateCommand())
        {
            probe.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs';";
            if (Convert.ToInt64(probe.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0) return;
        }
        Load(c, into, badRows);
    }

    /// <summary>Loads every row; a row that is not a well-formed preference is skipped and described in badRows.</summary>
    public void Load(Dictionary<string, PreferenceValue> into, List<string> badRows) => Load(db, into, badRows);

    private static void Load(SqliteConnection c, Dictionary<string, PreferenceValue> into, List<string> badRows)
    {
        using var cmd = c.CreateCommand();
        // typeof() tells the storage class of each cell, so nothing is converted behind our back:
        // SQLite stores a NaN as NULL, and a hand-edited file may hold anything anywhere.
        cmd.CommandText = "SELECT key, kind, ival, fval, sval, typeof(key), typeof(kind), typeof(ival), typeof(fval), typeof(sval) FROM prefs;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.GetString(5) != "text")
            {
                badRows.Add($"a key stored as {r.GetString(5)}");
                continue;
            }
            string key = r.GetString(0);
            string? problem = ReadRow(r, out var value);
            if (problem is null) into[key] = value;
            else badRows.Add($"'{PreferenceErrors.Short(key)}': {problem}");
        }
    }

    private static string? ReadRow(SqliteDataReader r, out PreferenceValue value)
    {
        value = default;
        if (r.GetString(6) != "integer") return $"its kind is {r.GetString(6)}";
        long kind = r.GetInt64(1);
        switch (kind)
        {
            case (long)PreferenceKind.Int:
                if (r.GetString(7) != "integer") return $"an int stored as {r.GetString(7)}";
                value = new PreferenceValue(PreferenceKind.Int, r.GetInt64(2), 0, null);
                return null;
            case (long)PreferenceKind.Float:
                string ft = r.GetString(8);
                if (ft != "real" && ft != "integer") return $"a float stored as {ft}";
                value = new PreferenceValue(PreferenceKind.Float, 0, r.GetDouble(3), null);
                return null;
            case (long)PreferenceKind.String:
                if (r.GetString(9) != "text") return $"a string stored as {r.GetString(9)}";
                value = new PreferenceValue(PreferenceKind.String, 0, 0, r.GetString(4));
                return null;
            default:
                return $"unknown kind {kind}";
        }
    }

    /// <summary>Commits the changes (null: deleted) in one transaction, after wiping everything when asked.</summary>
    public void Commit(Dictionary<string, PreferenceValue?> changes, bool deleteAllFirst)
    {
        using var tx = db.BeginTransaction();
        if (deleteAllFirst)
        {
            using var del = db.CreateCommand();
            del.Transaction = tx;
            del.CommandText = "DELETE FROM prefs;";
            del.ExecuteNonQuery();
        }
        using var up = db.CreateCommand();
        up.Transaction = tx;
        up.CommandText = "INSERT INTO prefs (key, kind, ival, fval, sval) VALUES ($k, $kind, $i, $f, $s) " +
                         "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval;";
        var pk = up.Parameters.Add("$k", SqliteType.Text);
        var pkind = up.Parameters.Add("$kind", SqliteType.Integer);
        var pi = up.Parameters.Add("$i", SqliteType.Integer);
        var pf = up.Parameters.Add("$f", SqliteType.Real);
        var ps = up.Parameters.Add("$s", SqliteType.Text);
        using var rm = db.CreateCommand();
        rm.Transaction = tx;
        rm.CommandText = "DELETE FROM prefs WHERE key = $k;";
        var rk = rm.Parameters.Add("$k", SqliteType.Text);
        foreach (var (key, change) in changes)
        {
            if (change is not { } v)
            {
                rk.Value = key;
                rm.ExecuteNonQuery();
                continue;
            }
            pk.Value = key;
            pkind.Value = (long)v.Kind;
            pi.Value = v.Kind == PreferenceKind.Int ? v.I : DBNull.Value;
            // SQLite has no NaN: it would refuse the whole frame's commit, so a NaN goes in as the
            // NULL SQLite itself makes of one, which reads back as the key's default.
            pf.Value = v.Kind == PreferenceKind.Float && !double.IsNaN(v.F) ? v.F : DBNull.Value;
            ps.Value = v.Kind == PreferenceKind.String ? v.S ?? "" : DBNull.Value;
            up.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>
    /// Copies the journal into the file and empties it: after a failed save on a full disk this can
    /// give back the space the journal itself took. Failing here changes nothing.
    /// </summary>
    public void TryShrinkJournal()
    {
        try { Exec(db, "PRAGMA wal_checkpoint(TRUNCATE);"); }
        catch (SqliteException) { }
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        try { db.Dispose(); } catch (SqliteException) { }
    }
}
