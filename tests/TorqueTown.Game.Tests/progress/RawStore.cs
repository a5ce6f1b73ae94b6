using Microsoft.Data.Sqlite;

namespace TorqueTown.Game.Tests.Progress;

/// <summary>
/// A data folder whose preference file is written row by row with SQLite, as another build or a
/// hand edit would leave it: values the game itself could never write.
/// </summary>
public sealed class RawStore : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "tt-raw-" + Guid.NewGuid().ToString("N")[..10]);

    public RawStore()
    {
        Directory.CreateDirectory(Folder);
        Exec("PRAGMA journal_mode=WAL; CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT) WITHOUT ROWID;");
    }

    /// <summary>Stores a 64-bit integer under the key as an int preference.</summary>
    public void Put(string key, long value) => Exec("INSERT OR REPLACE INTO prefs VALUES ($k, 0, $v, NULL, NULL);", ("$k", key), ("$v", value));

    private void Exec(string sql, params (string Name, object Value)[] args)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(Folder, "prefs.db"), Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
