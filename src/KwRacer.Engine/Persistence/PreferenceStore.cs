using KwRacer.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace KwRacer.Engine.Persistence;

/// <summary>
/// The saved profile: typed int, float and string values under text keys, in an SQLite file. Every write
/// is its own transaction and has reached the file when the call returns, unless it is made inside
/// <see cref="Batch"/>, whose writes reach the file together or not at all; several game processes may open
/// and share the file at once (write-ahead log, busy waits). A damaged or foreign file is moved aside and a
/// fresh store is started; a file that cannot be written is read into memory, so play goes on with its
/// values and nothing is saved; a file from a newer version is refused and left as it is.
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
    /// <summary>Opens tried while other processes hold the file locked, beyond SQLite's own busy wait.</summary>
    private const int OpenAttempts = 5;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand read;
    private readonly SqliteCommand write;
    private readonly SqliteCommand remove;
    private bool unsavedWriteReported;
    private int batchDepth;
    private bool batchFailed;

    private PreferenceStore(string path, SqliteConnection connection, string? movedAside, string? notSavedReason)
    {
        FilePath = path;
        MovedAsidePath = movedAside;
        NotSavedReason = notSavedReason;
        this.connection = connection;
        read = Prepare("SELECT kind, value FROM preferences WHERE key = $key", "$key");
        write = Prepare("INSERT INTO preferences(key, kind, value) VALUES($key, $kind, $value) " +
                        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value", "$key", "$kind", "$value");
        remove = Prepare("DELETE FROM preferences WHERE key = $key", "$key");
    }

    public string FilePath { get; }

    /// <summary>Where a damaged or foreign file found at open time was moved, if one was.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>Why writes do not reach the file (they last only as long as the process), or null when they do.</summary>
    public string? NotSavedReason { get; }

    public bool SavesToFile => NotSavedReason is null;

    /// <summary>Raised on the first write to a store that cannot save, so the player can be told where it happens.</summary>
    public event Action<PreferenceStore>? UnsavedWrite;

    /// <summary>
    /// Opens the store at a path, creating it (and its folder) when missing. A file that SQLite finds damaged,
    /// or another program's database, is renamed with a ".damaged-" suffix and a log line says where it went;
    /// but a file the player named (<paramref name="chosenByPlayer"/>) is moved only when it was a profile, and
    /// anything else there is refused. A file that cannot be written is read into memory and a log line says
    /// progress will not be saved. Throws <see cref="ProfileVersionException"/> for a file of a newer version and
    /// <see cref="ProfileRefusedException"/> for a path that is not a plain file or not ours, both left untouched.
    /// </summary>
    public static PreferenceStore Open(string path, bool chosenByPlayer = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        path = Path.GetFullPath(path);
        CheckPath(path, chosenByPlayer);
        string? movedAside = null;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return OpenWritable(path, movedAside);
            }
            catch (Exception e) when (IsDamage(e) && movedAside is null)
            {
                if (chosenByPlayer) RefuseUnlessProfile(path, e);
                // Another game starting at the same moment may have found the same damage: one at a time, look
                // again and move the file only if it is still the damaged one, not the fresh profile put in its place.
                using FileStream guard = TakeMoveLock(path);
                try
                {
                    return OpenWritable(path, null);
                }
                catch (Exception still) when (IsDamage(still))
                {
                    if (chosenByPlayer) RefuseUnlessProfile(path, still);
                    movedAside = MoveAside(path);
                    Log.Warning($"The profile {path} could not be read ({Describe(still)}); it was moved to {movedAside} and a fresh profile was started.");
                }
            }
            catch (Exception e) when (IsNotWritable(e))
            {
                return OpenUnwritable(path, Describe(e), chosenByPlayer);
            }
            catch (SqliteException e) when (IsPassing(e) && attempt < OpenAttempts)
            {
                // Another game held the file through the whole busy wait, or a read failed: never a reason to move
                // the file; wait and try again, and past the last attempt the error reaches the caller.
                Thread.Sleep(100 * attempt);
            }
        }
    }

    /// <summary>A store that lives only as long as the process, for when the profile file cannot be opened at all.</summary>
    public static PreferenceStore OpenUnsaved(string path, string reason)
    {
        SqliteConnection memory = OpenMemory();
        CreateSchema(memory);
        return new PreferenceStore(path, memory, null, reason);
    }

    private static PreferenceStore OpenWritable(string path, string? movedAside)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        RequireDatabaseHeader(path);
        SqliteConnection file = Connection(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            file.Open();
            Execute(file, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
            Execute(file, "PRAGMA synchronous = FULL");
            // SQLite opens a file it may not write read-only without saying so; the first save would fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(file.Handle, "main") == 1)
                throw new UnauthorizedAccessException("the file is read-only");
            // The write lock first, then the look: another game creating the schema at this moment has either
            // finished (and its schema is seen whole) or not started (and this one creates it).
            InTransaction(file, "BEGIN IMMEDIATE", () =>
            {
                if (!HasSchema(file, path)) CreateSchema(file);
            });
            Execute(file, "PRAGMA journal_mode = WAL");
            return new PreferenceStore(path, file, movedAside, null);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private static readonly byte[] DatabaseHeader = "SQLite format 3\0"u8.ToArray();

    /// <summary>Where a database file's header keeps the application id, a big-endian 32-bit number.</summary>
    private const int ApplicationIdOffset = 68;

    /// <summary>
    /// Refuses, without changing or opening anything there, a path that names a folder, device, FIFO or socket
    /// (none can hold a profile, moving one aside would rename what is not ours, and opening a FIFO waits for a
    /// writer that never comes), and a file the player named that holds something other than a profile: a
    /// database of another program, or anything that is not a database at all. An empty file is a profile to be.
    /// </summary>
    /// <exception cref="ProfileRefusedException">The path is refused.</exception>
    public static void CheckPath(string path, bool chosenByPlayer)
    {
        path = Path.GetFullPath(path);
        FileKind kind = FileKinds.Of(path);
        if (kind is not (FileKind.Missing or FileKind.Regular or FileKind.Unreachable))
            throw new ProfileRefusedException(path, $"it is {FileKinds.Describe(kind)}, not a profile file");
        if (!chosenByPlayer || kind != FileKind.Regular) return;
        Span<byte> start = stackalloc byte[ApplicationIdOffset + 4];
        // A file that cannot be read here meets the same trouble when it is opened as the profile, which says so.
        if (ReadStart(path, start) is not int read) return;
        int headerBytes = Math.Min(read, DatabaseHeader.Length);
        if (!start[..headerBytes].SequenceEqual(DatabaseHeader.AsSpan(0, headerBytes)))
            throw new ProfileRefusedException(path, "it is not a KW Racer profile (file is not a database)");
        if (read == start.Length && !IsOurApplication(start))
            throw new ProfileRefusedException(path, "it is not a KW Racer profile (the file belongs to another program)");
    }

    private static bool IsOurApplication(ReadOnlySpan<byte> start) =>
        System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(start[ApplicationIdOffset..]) == ApplicationId;

    /// <summary>A file the player named that cannot be read as a profile is moved aside only if it was one.</summary>
    private static void RefuseUnlessProfile(string path, Exception damage)
    {
        if (!WasProfile(path)) throw new ProfileRefusedException(path, $"it is not a KW Racer profile ({Describe(damage)})");
    }

    /// <summary>Whether a file's header says it is a database this game made, however damaged the rest of it is.</summary>
    private static bool WasProfile(string path)
    {
        Span<byte> start = stackalloc byte[ApplicationIdOffset + 4];
        return ReadStart(path, start) == start.Length && start[..DatabaseHeader.Length].SequenceEqual(DatabaseHeader) && IsOurApplication(start);
    }

    /// <summary>Reads the first bytes of a plain file; how many were read, or null when it cannot be read.</summary>
    private static int? ReadStart(string path, Span<byte> start)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Refuses a file that holds something other than a database, before SQLite opens it, so that games
    /// starting at the same moment all judge the same bytes: left to SQLite, which looks only when it first
    /// reads, games started together on a damaged profile were seen to lose saves. An empty file, or one
    /// whose first bytes are still being written, is a database being made.
    /// </summary>
    private static void RequireDatabaseHeader(string path)
    {
        Span<byte> start = stackalloc byte[16];
        int read;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            read = file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        if (!start[..read].SequenceEqual(DatabaseHeader.AsSpan(0, read)))
            throw new InvalidDataException("file is not a database");
    }

    /// <summary>Reads a profile that cannot be written into memory, so play goes on with its values.</summary>
    private static PreferenceStore OpenUnwritable(string path, string reason, bool chosenByPlayer)
    {
        SqliteConnection memory = OpenMemory();
        try
        {
            string? damage = File.Exists(path) ? CopyInto(memory, path) : null;
            if (damage is not null && chosenByPlayer) RefuseUnlessProfile(path, new InvalidDataException(damage));
            if (!HasSchema(memory, path)) CreateSchema(memory);
            string unreadable = damage is null ? "" : $" It could not be read either ({damage}), so play starts from a fresh profile.";
            Log.Warning($"The profile {path} cannot be written ({reason}): progress will not be saved this session.{unreadable}");
            return new PreferenceStore(path, memory, null, reason);
        }
        catch
        {
            memory.Dispose();
            throw;
        }
    }

    /// <summary>Copies a profile file into an empty store; returns what was wrong when the file is not a readable profile.</summary>
    private static string? CopyInto(SqliteConnection memory, string path)
    {
        try
        {
            try
            {
                CopyFrom(memory, path, path);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_READONLY)
            {
                // A write-ahead-log file in a folder that cannot be written: SQLite cannot make the shared-memory
                // file it reads through, but can read the file as one that nothing changes.
                CopyFrom(memory, new Uri(path).AbsoluteUri + "?immutable=1", path);
            }
            return null;
        }
        catch (Exception e) when (IsDamage(e) || IsNotWritable(e))
        {
            return Describe(e);
        }
    }

    private static void CopyFrom(SqliteConnection memory, string source, string path)
    {
        using SqliteConnection file = Connection(source, SqliteOpenMode.ReadOnly);
        file.Open();
        Execute(file, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
        InTransaction(file, "BEGIN", () => HasSchema(file, path));
        file.BackupDatabase(memory);
    }

    /// <summary>Whether the profile's table exists; throws for a foreign, newer or damaged file. Call inside a transaction.</summary>
    private static bool HasSchema(SqliteConnection connection, string path)
    {
        long tables = Scalar(connection, "SELECT count(*) FROM sqlite_master");
        if (tables == 0) return false;
        if (Scalar(connection, "PRAGMA application_id") != ApplicationId)
            throw new InvalidDataException("the file belongs to another program");
        long version = Scalar(connection, "PRAGMA user_version");
        if (version > SchemaVersion) throw new ProfileVersionException(path, version, SchemaVersion);
        using var quickCheck = new SqliteCommand("PRAGMA quick_check", connection);
        string check = Convert.ToString(quickCheck.ExecuteScalar()) ?? "";
        if (check != "ok") throw new InvalidDataException($"integrity check failed: {check}");
        return true;
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        Execute(connection, $"PRAGMA application_id = {ApplicationId}");
        Execute(connection, $"PRAGMA user_version = {SchemaVersion}");
        Execute(connection, "CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY) STRICT");
    }

    private static void InTransaction(SqliteConnection connection, string begin, Action work)
    {
        Execute(connection, begin);
        try
        {
            work();
            Execute(connection, "COMMIT");
        }
        catch
        {
            if (!connection.Handle!.IsInvalid && SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0) Execute(connection, "ROLLBACK");
            throw;
        }
    }

    /// <summary>SQLite found the file damaged or not a database, or it is another program's: the cases a file is moved aside for.</summary>
    private static bool IsDamage(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB };

    private static bool IsNotWritable(Exception e) =>
        e is UnauthorizedAccessException
        || e is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_PERM };

    /// <summary>Errors that pass: another game holds the file, or the disk failed once; tried again, then reported.</summary>
    private static bool IsPassing(SqliteException e) =>
        e.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED or SQLitePCL.raw.SQLITE_IOERR;

    private static SqliteConnection Connection(string path, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Pooling = false,
        DefaultTimeout = BusyTimeoutMilliseconds / 1000,
    }.ToString());

    private static SqliteConnection OpenMemory()
    {
        SqliteConnection memory = Connection(":memory:", SqliteOpenMode.ReadWriteCreate);
        memory.Open();
        return memory;
    }

    /// <summary>An exclusive lock, shared by every game process, held while a damaged profile is moved aside.</summary>
    private static FileStream TakeMoveLock(string path)
    {
        for (int waited = 0; ; waited += 20)
        {
            try
            {
                return new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited < BusyTimeoutMilliseconds)
            {
                Thread.Sleep(20);
            }
        }
    }

    private static string MoveAside(string path)
    {
        string target = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
        // Its log files first: once the file itself has gone, another game may start a fresh profile there, whose
        // log files must stay where they are.
        foreach (string suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        File.Move(path, target);
        return target;
    }

    private static string Describe(Exception e) => e is SqliteException sql ? sql.Message.TrimEnd('.') : e.Message.TrimEnd('.');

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

    /// <summary>
    /// Runs <paramref name="writes"/> as one transaction: everything it writes reaches the file together when it
    /// returns, or, if it throws, nothing of it does and the error is logged and passed on. Reads inside see its
    /// own writes. A batch inside a batch joins the outer one, so a failure anywhere undoes the whole.
    /// </summary>
    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (batchDepth > 0)
        {
            RunJoined(writes);
            return;
        }
        Execute(connection, "BEGIN IMMEDIATE");
        batchDepth = 1;
        batchFailed = false;
        try
        {
            writes();
            // A nested batch failed and the caller carried on: its writes must not be kept half-made.
            if (batchFailed) throw new InvalidOperationException("a part of the batch failed, so none of it was saved");
            Execute(connection, "COMMIT");
        }
        catch (Exception e)
        {
            if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0) Execute(connection, "ROLLBACK");
            Log.Error($"Saving to the profile {FilePath} failed, so none of this change was saved: {Describe(e)}.");
            throw;
        }
        finally
        {
            batchDepth = 0;
        }
    }

    private void RunJoined(Action writes)
    {
        batchDepth++;
        try
        {
            writes();
        }
        catch
        {
            batchFailed = true;
            throw;
        }
        finally
        {
            batchDepth--;
        }
    }

    public void DeleteKey(string key)
    {
        remove.Parameters["$key"].Value = key;
        remove.ExecuteNonQuery();
        ReportUnsavedWrite();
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
        ReportUnsavedWrite();
    }

    private void ReportUnsavedWrite()
    {
        if (SavesToFile || unsavedWriteReported) return;
        unsavedWriteReported = true;
        UnsavedWrite?.Invoke(this);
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

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = new SqliteCommand(sql, connection);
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
