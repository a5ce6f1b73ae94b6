using System.Globalization;
using Microsoft.Data.Sqlite;

namespace TorqueTown.Engine.Prefs;

/// <summary>
/// The preference store: int, float and string values by key, kept in SQLite in the data folder.
/// Reads come from an in-memory copy; a frame's writes are committed together at the end of the
/// frame (and at Save, pause and quit), so a value set in a frame survives a crash after it.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private enum Kind : long { Int = 0, Float = 1, String = 2 }

    private readonly record struct Value(Kind Kind, long I, double F, string? S);

    private readonly string path;
    private readonly Logger log;
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Value?> dirty = new(StringComparer.Ordinal); // null: deleted
    private bool deleteAll;
    private SqliteConnection? db;

    public PreferenceStore(string path, Logger log)
    {
        this.path = path;
        this.log = log;
        Open();
    }

    public string FilePath => path;

    /// <summary>Writes still waiting for the end of the frame.</summary>
    public int PendingWrites => dirty.Count + (deleteAll ? 1 : 0);

    public IReadOnlyCollection<string> Keys => values.Keys;

    private void Open()
    {
        try
        {
            OpenAndLoad();
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException or IOException)
        {
            CloseQuietly();
            values.Clear();
            string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
            try
            {
                foreach (var suffix in new[] { "", "-wal", "-shm" })
                    if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
                log.Write(LogLevel.Error, $"The preference store could not be read ({e.Message}); it was moved to {Path.GetFileName(aside)} and a new one was started");
            }
            catch (Exception moveError)
            {
                log.Write(LogLevel.Error, $"The preference store could not be read ({e.Message}) nor moved aside ({moveError.Message}); playing without saved preferences");
                return;
            }
            try { OpenAndLoad(); }
            catch (Exception again)
            {
                CloseQuietly();
                log.Write(LogLevel.Error, $"A new preference store could not be created ({again.Message}); playing without saved preferences");
            }
        }
    }

    private void OpenAndLoad()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=NORMAL;");
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID;");
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var kind = (Kind)r.GetInt64(1);
            values[r.GetString(0)] = kind switch
            {
                Kind.Int => new Value(kind, r.GetInt64(2), 0, null),
                Kind.Float => new Value(kind, 0, r.GetDouble(3), null),
                Kind.String => new Value(kind, 0, 0, r.IsDBNull(4) ? "" : r.GetString(4)),
                _ => throw new FormatException($"unknown value kind {(long)kind}"),
            };
        }
    }

    private void Exec(string sql)
    {
        using var cmd = db!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void CloseQuietly()
    {
        try { db?.Dispose(); } catch (SqliteException) { }
        db = null;
        SqliteConnection.ClearAllPools();
    }

    // Reads: an absent key, or one holding another type, gives the default.

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? unchecked((int)v.I) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S ?? "" : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Put(key, new Value(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Put(key, new Value(Kind.String, 0, 0, value ?? ""));

    private void Put(string key, Value v)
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

    /// <summary>Commits what changed now.</summary>
    public void Save() => Flush();

    /// <summary>Commits the frame's writes in one transaction.</summary>
    public void Flush()
    {
        if (db is null || (dirty.Count == 0 && !deleteAll)) return;
        try
        {
            using var tx = db.BeginTransaction();
            if (deleteAll)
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
            foreach (var (key, v) in dirty)
            {
                if (v is not { } val)
                {
                    rk.Value = key;
                    rm.ExecuteNonQuery();
                    continue;
                }
                pk.Value = key;
                pkind.Value = (long)val.Kind;
                pi.Value = val.Kind == Kind.Int ? val.I : DBNull.Value;
                pf.Value = val.Kind == Kind.Float ? val.F : DBNull.Value;
                ps.Value = val.Kind == Kind.String ? val.S ?? "" : DBNull.Value;
                up.ExecuteNonQuery();
            }
            tx.Commit();
            dirty.Clear();
            deleteAll = false;
        }
        catch (SqliteException e)
        {
            // Keep the changes in memory and try again next frame; the game goes on.
            log.Write(LogLevel.Error, $"Preferences could not be saved: {e.Message}");
        }
    }

    public void Dispose()
    {
        Flush();
        CloseQuietly();
    }

    public override string ToString() => string.Join(", ", values.Select(kv => $"{kv.Key}={Describe(kv.Value)}"));

    private static string Describe(Value v) => v.Kind switch
    {
        Kind.Int => v.I.ToString(CultureInfo.InvariantCulture),
        Kind.Float => v.F.ToString(CultureInfo.InvariantCulture) + "f",
        _ => '"' + v.S + '"',
    };
}

/// <summary>The preference store for game code.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore S => Engine.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
