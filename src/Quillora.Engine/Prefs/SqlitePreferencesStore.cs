using Microsoft.Data.Sqlite;

namespace Quillora.Engine;

/// <summary>
/// The desktop store: <c>prefs.db</c> in the data folder, WAL journal, every set its own committed
/// transaction (synchronous FULL), so a write that has returned survives a crash or a kill.
/// Values are also kept in memory, so reads do not touch the disk.
/// A file that cannot be read as this store (damaged, not a database, a <c>prefs</c> table of
/// another shape) is moved aside (<see cref="MovedAsideTo"/>) and a fresh store is started; a single
/// row that cannot be read is moved to the <c>prefs_unreadable</c> table of the same file and
/// skipped. A write that cannot be kept (a read-only file, a full disk) leaves the value in memory,
/// so the game carries on, and is reported once (<see cref="WriteFailure"/>). The old bytes are
/// always kept, never deleted.
/// </summary>
public sealed class SqlitePreferencesStore : IPreferencesStore, IPreferencesStoreHealth, IDisposable
{
    public const string FileName = "prefs.db";
    public const string SetAsideTable = "prefs_unreadable";

    private readonly SqliteConnection _conn;
    private readonly Dictionary<string, PrefValue> _cache = new(StringComparer.Ordinal);
    private readonly SqliteCommand _upsert, _delete, _deleteAll;
    private readonly SqliteParameter _pKey, _pType, _pValue, _pDelKey;
    private readonly object _lock = new();
    private readonly List<string> _setAside = new();
    private bool _disposed;

    public string DatabasePath { get; }
    /// <summary>When the old file was unreadable: where it was moved to. Null otherwise.</summary>
    public string? RecoveredFrom { get; }
    public string? MovedAsideTo => RecoveredFrom;
    public IReadOnlyList<string> RowsSetAside => _setAside;
    public string? WriteFailure { get; private set; }

    /// <summary>
    /// Loads SQLite and opens and closes a database in memory the way the store opens its file, so
    /// the first store opened after it pays for its file alone (SQLite's first connection costs tens
    /// of milliseconds of loading and setting up). For a thread of its own while a program starts:
    /// it never throws, and a store opened later says whatever is wrong.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            using var conn = Open(":memory:", readOnly: false);
            CheckShape(conn);
            Scalar(conn, $"SELECT count(*) FROM prefs WHERE {BadRow}");
        }
        catch (Exception e) when (e is SqliteException or DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or InvalidOperationException)
        {
        }
    }

    /// <exception cref="PreferencesStoreException">the file cannot be opened at all (a folder of that name, no permission)</exception>
    public SqlitePreferencesStore(string dataFolder) : this(dataFolder, readOnly: false) { }

    /// <param name="readOnly">Opens the file for reading only, as SQLite does by itself with a write-protected file.</param>
    internal SqlitePreferencesStore(string dataFolder, bool readOnly)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        Directory.CreateDirectory(dataFolder);
        DatabasePath = Path.Combine(dataFolder, FileName);
        if (Directory.Exists(DatabasePath))
            throw new PreferencesStoreException(DatabasePath, "it is a folder, not a file");
        SqliteConnection? conn = null;
        try
        {
            try
            {
                conn = Open(DatabasePath, readOnly);
                ReadAll(conn);
            }
            catch (Exception e) when (IsUnreadable(e))
            {
                conn?.Dispose();
                conn = null;
                SqliteConnection.ClearAllPools();
                _cache.Clear();
                _setAside.Clear();
                RecoveredFrom = MoveAside(DatabasePath);
                Log.Warning($"the saved data in {DatabasePath} could not be read ({Reason(e)}); it was moved to {RecoveredFrom} and a fresh store started");
                conn = Open(DatabasePath, readOnly);
                ReadAll(conn);
            }
        }
        catch (SqliteException e)
        {
            conn?.Dispose();
            throw new PreferencesStoreException(DatabasePath, Reason(e), e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not PreferencesStoreException)
        {
            conn?.Dispose();
            throw new PreferencesStoreException(DatabasePath, e.Message, e);
        }
        _conn = conn;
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

    private static SqliteConnection Open(string path, bool readOnly)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            conn.Open();
            try
            {
                Exec(conn, "PRAGMA journal_mode=WAL");
            }
            catch (SqliteException e) when (e.SqliteErrorCode == ReadOnlyCode) { /* a read-only file keeps its journal */ }
            Exec(conn, "PRAGMA synchronous=FULL");
            CheckShape(conn);
            // Every page is read once, so a damaged file fails here rather than in the middle of play.
            string check = Scalar(conn, "PRAGMA quick_check(1)")?.ToString() ?? "";
            if (check != "ok") throw new UnreadableStoreException("SQLite's check of the file says: " + check);
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>The prefs table: made when missing; any other object by that name, or other columns, is not this store's.</summary>
    private static void CheckShape(SqliteConnection conn)
    {
        string? kind;
        using (var c = conn.CreateCommand())
        {
            c.CommandText = "SELECT type FROM sqlite_master WHERE name = 'prefs' COLLATE NOCASE";
            kind = c.ExecuteScalar() as string;
        }
        if (kind == null)
        {
            try
            {
                Exec(conn, "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID");
            }
            catch (SqliteException e) when (e.SqliteErrorCode == ReadOnlyCode) { /* read-only and empty: every write will say so */ }
            return;
        }
        if (kind != "table") throw new UnreadableStoreException($"\"prefs\" is a {kind}, not a table");
        var columns = new List<(string Name, int Pk)>();
        using (var c = conn.CreateCommand())
        {
            c.CommandText = "SELECT name, pk FROM pragma_table_info('prefs')";
            using var r = c.ExecuteReader();
            while (r.Read()) columns.Add((r.GetString(0), r.GetInt32(1)));
        }
        if (columns.Count != 3 || columns[0] != ("key", 1) || columns[1].Name != "type" || columns[2].Name != "value")
            throw new UnreadableStoreException("the \"prefs\" table has the columns " + string.Join(", ", columns.Select(c => c.Name)) + ", not key, type, value");
    }

    // A row is readable when its key is text and its value has the type the row says.
    private const string BadRow =
        "typeof(key) <> 'text' OR typeof(type) <> 'integer' OR type NOT IN (1, 2, 3) " +
        "OR (type = 1 AND typeof(value) <> 'text') OR (type = 2 AND typeof(value) <> 'integer') " +
        "OR (type = 3 AND typeof(value) NOT IN ('real', 'integer'))";

    private void ReadAll(SqliteConnection conn)
    {
        using (var read = conn.CreateCommand())
        {
            read.CommandText = $"SELECT key, type, value, CASE WHEN {BadRow} THEN 1 ELSE 0 END FROM prefs";
            if (Scalar(conn, "SELECT count(*) FROM sqlite_master WHERE name = 'prefs'") is 0L) return;
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                if (r.GetInt32(3) != 0)
                {
                    _setAside.Add(r.IsDBNull(0) ? "(no key)" : Convert.ToString(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)!);
                    continue;
                }
                var key = r.GetString(0);
                _cache[key] = (PrefType)r.GetInt32(1) switch
                {
                    PrefType.String => PrefValue.Of(r.GetString(2)),
                    PrefType.Int => new PrefValue(PrefType.Int, null, r.GetInt64(2), 0),
                    _ => new PrefValue(PrefType.Float, null, 0, r.GetDouble(2)),
                };
            }
        }
        if (_setAside.Count == 0) return;
        Log.Warning($"{_setAside.Count} saved value(s) in {DatabasePath} could not be read and were skipped: {string.Join(", ", _setAside)}; they are kept in its \"{SetAsideTable}\" table");
        try
        {
            using var tx = conn.BeginTransaction();
            using var c = conn.CreateCommand();
            c.Transaction = tx;
            c.CommandText = $"CREATE TABLE IF NOT EXISTS {SetAsideTable}(key, type, value, noted TEXT); " +
                            $"INSERT INTO {SetAsideTable} SELECT key, type, value, datetime('now') FROM prefs WHERE {BadRow}; " +
                            $"DELETE FROM prefs WHERE {BadRow};";
            c.ExecuteNonQuery();
            tx.Commit();
        }
        catch (SqliteException e)
        {
            // Left where they are (a read-only file): skipped all the same.
            Log.Warning($"the unreadable values could not be moved aside: {Reason(e)}");
        }
    }

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var c = conn.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using var c = conn.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    private const int ReadOnlyCode = 8;

    // SQLITE_ERROR (1: a schema this store cannot use), SQLITE_CORRUPT (11) and SQLITE_NOTADB (26);
    // other failures (no permission, a folder in the way, a full disk) are the folder's, not the file's.
    private static bool IsUnreadable(Exception e) =>
        e is UnreadableStoreException || e is SqliteException s && s.SqliteErrorCode is 1 or 11 or 26;

    /// <summary>SQLite's own words ("SQLite Error 8: 'attempt to write a readonly database'." gives the part in quotes).</summary>
    private static string Reason(Exception e)
    {
        string m = e.Message;
        int a = m.IndexOf('\''), b = m.LastIndexOf('\'');
        return e is SqliteException && a >= 0 && b > a ? m[(a + 1)..b] : m;
    }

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
            if (OnDisk(key, v)) return;
            // The game goes on with the value whether or not the disk takes it.
            _cache[key] = v;
            Commit(_upsert, () => Bind(key, v));
        }
    }

    /// <summary>
    /// Runs a write of each kind and rolls it back, so the first real one (in a frame, often) does
    /// not pay for SQLite's first transaction and the calls it makes for the first time. Nothing is
    /// changed; a store that cannot be written says so at its first real write, as before.
    /// </summary>
    public void PrepareWrites()
    {
        lock (_lock)
        {
            if (_disposed) return;
            try
            {
                using var tx = _conn.BeginTransaction();
                _upsert.Transaction = tx;
                foreach (var v in new[] { PrefValue.Of(""), PrefValue.Of(0), PrefValue.Of(0f) })
                {
                    Bind("", v);
                    _upsert.ExecuteNonQuery();
                }
                tx.Rollback();
            }
            catch (SqliteException) { }
        }
    }

    /// <summary>Every value in one transaction: a kill leaves all of them or none.</summary>
    public void SetStrings(IReadOnlyList<KeyValuePair<string, string>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var checkedValues = values.Select(kv => (Key: MemoryPreferencesStore.Check(kv.Key), Value: PrefValue.Of(kv.Value ?? throw new ArgumentNullException(nameof(values))))).ToList();
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            checkedValues.RemoveAll(kv => OnDisk(kv.Key, kv.Value));
            if (checkedValues.Count == 0) return;
            foreach (var (key, v) in checkedValues) _cache[key] = v;
            Commit(_upsert, checkedValues.Select(kv => (Action)(() => Bind(kv.Key, kv.Value))).ToList());
        }
    }

    /// <summary>
    /// Whether the file already holds exactly this value for the key (a save of what did not change
    /// costs no transaction). Once a write has failed the file may lag behind what is read, so every
    /// write then goes to it again.
    /// </summary>
    private bool OnDisk(string key, PrefValue v) => WriteFailure == null && _cache.TryGetValue(key, out var held) && held == v;

    private void Bind(string key, PrefValue v)
    {
        _pKey.Value = key;
        _pType.Value = (int)v.Type;
        _pValue.SqliteType = v.Type switch { PrefType.String => SqliteType.Text, PrefType.Int => SqliteType.Integer, _ => SqliteType.Real };
        _pValue.Value = v.Type switch { PrefType.String => v.Text!, PrefType.Int => v.Integer, _ => (object)v.Real };
    }

    public void DeleteKey(string key)
    {
        MemoryPreferencesStore.Check(key);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _cache.Remove(key);
            Commit(_delete, () => _pDelKey.Value = key);
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _cache.Clear();
            Commit(_deleteAll, () => { });
        }
    }

    /// <summary>Runs one statement in its own transaction; a failure is noted (and logged the first time), not thrown.</summary>
    private void Commit(SqliteCommand command, Action bind) => Commit(command, [bind]);

    /// <summary>Runs the statement once per binding, all in one transaction; a failure is noted as above.</summary>
    private void Commit(SqliteCommand command, IReadOnlyList<Action> binds)
    {
        try
        {
            using var tx = _conn.BeginTransaction();
            command.Transaction = tx;
            foreach (var b in binds)
            {
                b();
                command.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (SqliteException e)
        {
            if (WriteFailure != null) return;
            WriteFailure = Reason(e);
            Log.Warning($"could not save to {DatabasePath}: {WriteFailure}; what changes now is kept only until the game ends");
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

/// <summary>The store file cannot be opened at all: the path and the reason, for one line to the player.</summary>
public sealed class PreferencesStoreException : IOException
{
    public PreferencesStoreException(string path, string reason, Exception? inner = null)
        : base($"cannot open the saved data {path}: {reason}", inner) => Path = path;

    public string Path { get; }
}

/// <summary>The file opens but is not a store this game can read.</summary>
internal sealed class UnreadableStoreException(string reason) : Exception(reason);
