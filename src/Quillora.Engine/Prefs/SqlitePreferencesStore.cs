using Microsoft.Data.Sqlite;

namespace Quillora.Engine;

/// <summary>
/// The desktop store: <c>prefs.db</c> in the data folder, WAL journal, every set its own committed
/// transaction (synchronous FULL), so a write that has returned survives a crash or a kill.
/// Values are also kept in memory, so reads do not touch the disk.
/// A file that is not a readable database is moved aside (<see cref="RecoveredFrom"/>) and a fresh
/// store is started; the old bytes are kept, never deleted.
/// </summary>
public sealed class SqlitePreferencesStore : IPreferencesStore, IDisposable
{
    public const string FileName = "prefs.db";

    private readonly SqliteConnection _conn;
    private readonly Dictionary<string, PrefValue> _cache = new(StringComparer.Ordinal);
    private readonly SqliteCommand _upsert, _delete, _deleteAll;
    private readonly SqliteParameter _pKey, _pType, _pValue, _pDelKey;
    private readonly object _lock = new();
    private bool _disposed;

    public string DatabasePath { get; }
    /// <summary>When the old file was unreadable: where it was moved to. Null otherwise.</summary>
    public string? RecoveredFrom { get; }

    public SqlitePreferencesStore(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        Directory.CreateDirectory(dataFolder);
        DatabasePath = Path.Combine(dataFolder, FileName);
        SqliteConnection? conn = null;
        try
        {
            conn = Open(DatabasePath);
        }
        catch (SqliteException e) when (IsCorrupt(e))
        {
            conn?.Dispose();
            SqliteConnection.ClearAllPools();
            RecoveredFrom = MoveAside(DatabasePath);
            conn = Open(DatabasePath);
        }
        _conn = conn;
        using (var read = _conn.CreateCommand())
        {
            read.CommandText = "SELECT key, type, value FROM prefs";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                var key = r.GetString(0);
                var type = (PrefType)r.GetInt32(1);
                PrefValue v = type switch
                {
                    PrefType.String => PrefValue.Of(r.GetString(2)),
                    PrefType.Int => new PrefValue(PrefType.Int, null, r.GetInt64(2), 0),
                    PrefType.Float => new PrefValue(PrefType.Float, null, 0, r.GetDouble(2)),
                    _ => default,
                };
                if (v.Type != 0) _cache[key] = v;
            }
        }
        _upsert = _conn.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, type, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _pType = _upsert.Parameters.Add("$t", SqliteType.Integer);
        _pValue = _upsert.Parameters.Add("$v", SqliteType.Blob);
        _delete = _conn.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        _pDelKey = _delete.Parameters.Add("$k", SqliteType.Text);
        _deleteAll = _conn.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
    }

    private static SqliteConnection Open(string path)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA journal_mode=WAL");
            Exec(conn, "PRAGMA synchronous=FULL");
            Exec(conn, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID");
            // Touch the table so a damaged file fails here rather than on the first read.
            Exec(conn, "SELECT count(*) FROM prefs");
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var c = conn.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    // SQLITE_CORRUPT (11) and SQLITE_NOTADB (26).
    private static bool IsCorrupt(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    private static string MoveAside(string path)
    {
        string target = path + ".corrupt";
        for (int i = 1; File.Exists(target); i++) target = path + ".corrupt." + i;
        File.Move(path, target);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(path + side)) File.Move(path + side, target + side);
        return target;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock) return _cache.TryGetValue(MemoryPreferencesStore.Check(key), out var v) && v.Type == PrefType.String ? v.Text! : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock) return _cache.TryGetValue(MemoryPreferencesStore.Check(key), out var v) && v.Type == PrefType.Int ? (int)v.Integer : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock) return _cache.TryGetValue(MemoryPreferencesStore.Check(key), out var v) && v.Type == PrefType.Float ? (float)v.Real : defaultValue;
    }

    public void SetString(string key, string value) => Write(key, PrefValue.Of(value ?? throw new ArgumentNullException(nameof(value))));
    public void SetInt(string key, int value) => Write(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Write(key, PrefValue.Of(value));

    public bool HasKey(string key)
    {
        lock (_lock) return _cache.ContainsKey(MemoryPreferencesStore.Check(key));
    }

    private void Write(string key, PrefValue v)
    {
        MemoryPreferencesStore.Check(key);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            using var tx = _conn.BeginTransaction();
            _upsert.Transaction = tx;
            _pKey.Value = key;
            _pType.Value = (int)v.Type;
            _pValue.SqliteType = v.Type switch { PrefType.String => SqliteType.Text, PrefType.Int => SqliteType.Integer, _ => SqliteType.Real };
            _pValue.Value = v.Type switch { PrefType.String => v.Text!, PrefType.Int => v.Integer, _ => (object)v.Real };
            _upsert.ExecuteNonQuery();
            tx.Commit();
            _cache[key] = v;
        }
    }

    public void DeleteKey(string key)
    {
        MemoryPreferencesStore.Check(key);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            using var tx = _conn.BeginTransaction();
            _delete.Transaction = tx;
            _pDelKey.Value = key;
            _delete.ExecuteNonQuery();
            tx.Commit();
            _cache.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            using var tx = _conn.BeginTransaction();
            _deleteAll.Transaction = tx;
            _deleteAll.ExecuteNonQuery();
            tx.Commit();
            _cache.Clear();
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            _upsert.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            _conn.Dispose();
        }
    }
}
