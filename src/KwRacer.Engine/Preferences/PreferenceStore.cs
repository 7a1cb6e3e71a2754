using Microsoft.Data.Sqlite;

namespace KwRacer.Engine;

/// <summary>
/// The saved profile: typed int, float and string values under text keys, in an SQLite file. Every write
/// is its own transaction and has reached the file when the call returns; two game processes may share
/// the file (write-ahead log, busy waits). A damaged or foreign file is moved aside and a fresh store is
/// started, so a bad profile never stops the game.
/// </summary>
/// <remarks>
/// A read returns the caller's default when the key is absent or holds a value of another type.
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    private enum ValueKind { Int = 1, Float = 2, Text = 3 }

    /// <summary>Marks the file as a KW Racer profile ("KWRP").</summary>
    private const int ApplicationId = 0x4B575250;
    private const int SchemaVersion = 1;
    private const int BusyTimeoutMilliseconds = 10_000;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand read;
    private readonly SqliteCommand write;
    private readonly SqliteCommand remove;

    private PreferenceStore(string path, SqliteConnection connection)
    {
        FilePath = path;
        this.connection = connection;
        read = Prepare("SELECT kind, value FROM preferences WHERE key = $key", "$key");
        write = Prepare("INSERT INTO preferences(key, kind, value) VALUES($key, $kind, $value) " +
                        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value", "$key", "$kind", "$value");
        remove = Prepare("DELETE FROM preferences WHERE key = $key", "$key");
    }

    public string FilePath { get; }

    /// <summary>Where a damaged or foreign file found at open time was moved, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>
    /// Opens the store at a path, creating it (and its folder) when missing. A file that is not a readable
    /// profile is renamed with a ".damaged-" suffix and a log line says where it went.
    /// </summary>
    public static PreferenceStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string? movedAside = null;
        try
        {
            return Connect(path, movedAside);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            movedAside = MoveAside(path);
            Log.Warning($"The profile {path} could not be read ({Describe(e)}); it was moved to {movedAside} and a fresh profile was started.");
        }
        return Connect(path, movedAside);
    }

    /// <summary>A store that lives only as long as the process, for when no file can be written.</summary>
    public static PreferenceStore OpenInMemory() => Connect(":memory:", null);

    private static PreferenceStore Connect(string path, string? movedAside)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BusyTimeoutMilliseconds / 1000,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
            Execute(connection, "PRAGMA synchronous = FULL");
            EnsureSchema(connection);
            var store = new PreferenceStore(path, connection) { MovedAsidePath = movedAside };
            return store;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void EnsureSchema(SqliteConnection connection)
    {
        long applicationId = Scalar(connection, "PRAGMA application_id");
        long tables = Scalar(connection, "SELECT count(*) FROM sqlite_master");
        if (tables > 0 && applicationId != ApplicationId)
            throw new InvalidDataException("the file belongs to another program");
        if (tables > 0)
        {
            string check = Convert.ToString(new SqliteCommand("PRAGMA quick_check", connection).ExecuteScalar()) ?? "";
            if (check != "ok") throw new InvalidDataException($"integrity check failed: {check}");
            long version = Scalar(connection, "PRAGMA user_version");
            if (version > SchemaVersion) throw new InvalidDataException($"the profile was written by a newer version (schema {version})");
            return;
        }
        Execute(connection, "PRAGMA journal_mode = WAL");
        using var transaction = connection.BeginTransaction();
        Execute(connection, $"PRAGMA application_id = {ApplicationId}", transaction);
        Execute(connection, $"PRAGMA user_version = {SchemaVersion}", transaction);
        Execute(connection, "CREATE TABLE IF NOT EXISTS preferences (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY) STRICT", transaction);
        transaction.Commit();
    }

    private static string MoveAside(string path)
    {
        SqliteConnection.ClearAllPools();
        string target = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
        File.Move(path, target);
        foreach (string suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    private static string Describe(Exception e) => e is SqliteException sql ? $"{sql.Message.TrimEnd('.')}" : e.Message;

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, ValueKind.Int) is long value ? (int)value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, ValueKind.Float) is double value ? (float)value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Read(key, ValueKind.Text) is string value ? value : defaultValue;

    public bool HasKey(string key) => ReadRaw(key).kind != 0;

    public void SetInt(string key, int value) => Write(key, ValueKind.Int, (long)value);
    public void SetFloat(string key, float value) => Write(key, ValueKind.Float, (double)value);
    public void SetString(string key, string value) => Write(key, ValueKind.Text, value ?? throw new ArgumentNullException(nameof(value)));

    public void DeleteKey(string key)
    {
        remove.Parameters["$key"].Value = key;
        remove.ExecuteNonQuery();
    }

    private object? Read(string key, ValueKind kind)
    {
        var (storedKind, value) = ReadRaw(key);
        return storedKind == (int)kind ? value : null;
    }

    private (long kind, object? value) ReadRaw(string key)
    {
        read.Parameters["$key"].Value = key;
        using SqliteDataReader reader = read.ExecuteReader();
        if (!reader.Read()) return (0, null);
        return (reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetValue(1));
    }

    private void Write(string key, ValueKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        write.Parameters["$key"].Value = key;
        write.Parameters["$kind"].Value = (long)kind;
        write.Parameters["$value"].Value = value;
        write.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (string parameter in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = parameter });
        command.Prepare();
        return command;
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = new SqliteCommand(sql, connection);
        return Convert.ToInt64(command.ExecuteScalar());
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = new SqliteCommand(sql, connection, transaction);
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        read.Dispose();
        write.Dispose();
        remove.Dispose();
        connection.Dispose();
    }
}
