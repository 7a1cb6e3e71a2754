/*
 * Exercises PreferenceStore against real SQLite files: typed values, batches, failed saves,
 * competing processes, damaged or foreign files and read-only places. Results are often checked
 * from outside the store, by a separate SQLite connection or by a probe program run as another
 * process. StartProbe launches that program; Finish then drains and checks a run that ends by
 * itself, while StartGames, StartTogether and StopGames, called in that order, drive long-lived
 * ones over their standard input and output. Log.LineWritten is shared by the whole process, so a
 * test that subscribes to it must unsubscribe even when it fails.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Persistence;
using KwRacer.Testing;
using Microsoft.Data.Sqlite;

namespace KwRacer.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case gets an empty
    /// folder and no profile leaks from one case to the next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("kwracer-prefs-").FullName;
    private string ProfilePath => Path.Combine(folder, "profile.db");

    public void Dispose()
    {
        // Disposed connections linger in the SQLite pool with their files still open, which makes
        // the folder undeletable on Windows, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ValuesKeepTheirTypeAndOtherTypesReadAsTheDefault()
    {
        using var store = PreferenceStore.Open(ProfilePath);
        Assert.Equal(7, store.GetInt("absent", 7));
        Assert.Equal(9999.99f, store.GetFloat("absent", 9999.99f));
        Assert.Equal("LOCKED", store.GetString("absent", "LOCKED"));

        store.SetInt("Currency", 1234);
        store.SetFloat("Red 0", 0.25f);
        store.SetString("Audio", "OFF");
        Assert.Equal(1234, store.GetInt("Currency", 0));
        Assert.Equal(0.25f, store.GetFloat("Red 0", 1f));
        Assert.Equal("OFF", store.GetString("Audio", "ON"));

        // A key read as another type than it was written gives the caller's default, and a rewrite changes its type.
        Assert.Equal(-1f, store.GetFloat("Currency", -1f));
        Assert.Equal("none", store.GetString("Currency", "none"));
        Assert.Equal(-1, store.GetInt("Audio", -1));
        store.SetString("Currency", "x");
        Assert.Equal(0, store.GetInt("Currency", 0));
    }

    [Fact]
    public void ExtremeValuesAndOddKeysRoundTrip()
    {
        using var store = PreferenceStore.Open(ProfilePath);
        // The defaults passed when reading back (0, 0f and "default") differ from every value
        // here, so a lost row cannot pass for a stored one. This matters most for the empty
        // string, which must come back as itself and not as missing.
        var cases = new (string key, object value)[]
        {
            ("int max", int.MaxValue), ("int min", int.MinValue), ("float tiny", float.Epsilon), ("float max", float.MaxValue),
            ("quote ' key; DROP TABLE preferences;--", "text with 'quotes' and ünïcödé"), ("", "empty key"), ("empty value", ""),
        };
        foreach (var (key, value) in cases)
        {
            if (value is int i) store.SetInt(key, i);
            else if (value is float f) store.SetFloat(key, f);
            else store.SetString(key, (string)value);
        }
        // Closed before the reads, so the values must come from the file through a second store
        // and not from anything the first one holds in memory.
        store.Dispose();
        using var reopened = PreferenceStore.Open(ProfilePath);
        foreach (var (key, value) in cases)
        {
            // The string arm leaves the three arms without a common type, so each result is boxed
            // as it is. With only the int and float arms, an int would be widened to float and no
            // longer match its expected value.
            object read = value switch
            {
                int => reopened.GetInt(key, 0),
                float => reopened.GetFloat(key, 0f),
                _ => reopened.GetString(key, "default"),
            };
            Assert.Equal(value, read);
        }
    }

    [Fact]
    public void ABatchSavesItsWritesTogetherAndItsOwnReadsSeeThem()
    {
        using var store = PreferenceStore.Open(ProfilePath);
        store.SetInt("Currency", 100);
        store.Batch(() =>
        {
            store.SetInt("Currency", 40);
            // A nested batch joins the outer one: its write is readable inside, but ending it must
            // not commit anything, which the file read below confirms by still finding 100.
            store.Batch(() => store.SetString("Vehicle Lock1", "UNLOCKED"));
            Assert.Equal(40, store.GetInt("Currency", 0));
            Assert.Equal("UNLOCKED", store.GetString("Vehicle Lock1", "LOCKED"));
            // Another reader of the file sees nothing of the batch until it has ended.
            Assert.Equal(100L, ReadFromFile("Currency"));
        });
        Assert.Equal(40L, ReadFromFile("Currency"));
        Assert.Equal("UNLOCKED", store.GetString("Vehicle Lock1", "LOCKED"));
    }

    /// <summary>
    /// The first row lets the exception leave the outer batch. In the second the callback swallows
    /// it and runs to its end, so the store itself has to remember that a nested batch failed.
    /// </summary>
    public static TheoryData<string> BatchFailures => new() { "thrown out of the batch", "thrown in a nested batch and caught" };

    [Theory]
    [MemberData(nameof(BatchFailures))]
    public void AFailedBatchSavesNothingAndSaysSo(string failure)
    {
        using var store = PreferenceStore.Open(ProfilePath);
        store.SetInt("Currency", 100);
        var errors = new List<string>();
        // The event carries lines from the whole process, so other code may add errors to this
        // list; the later check therefore looks only for lines that name this profile's path.
        void Capture(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        Log.LineWritten += Capture;
        try
        {
            // An exception is expected in both rows. In the nested row the callback ends normally,
            // so the exception must come from the outer Batch, telling the caller that its writes
            // were dropped.
            Assert.ThrowsAny<Exception>(() => store.Batch(() =>
            {
                store.SetInt("Currency", 40);
                if (failure.StartsWith("thrown out", StringComparison.Ordinal)) throw new IOException("disk full");
                try
                {
                    store.Batch(() =>
                    {
                        store.SetString("Vehicle Lock1", "UNLOCKED");
                        throw new IOException("disk full");
                    });
                }
                catch (IOException)
                {
                }
                // Written after the inner failure was caught; it must be discarded with the rest,
                // since a batch is saved whole or not at all.
                store.SetInt("Vehicle Number", 1);
            }));
        }
        finally
        {
            Log.LineWritten -= Capture;
        }
        // 100 was stored before the batch, so the 40 written inside it has been rolled back, for
        // this store's own reads too.
        Assert.Equal(100, store.GetInt("Currency", 0));
        Assert.False(store.HasKey("Vehicle Lock1"));
        Assert.False(store.HasKey("Vehicle Number"));
        Assert.Single(errors, line => line.Contains(ProfilePath) && line.Contains("none of this change was saved"));
        // The store goes on working after a failed batch.
        store.Batch(() => store.SetInt("Currency", 7));
        // Read by another process, which proves the new batch reached the file and is not just
        // visible to this store.
        Assert.Equal("7", Probe("read", ProfilePath, "Currency").Trim());
    }

    [Fact]
    public void AWriteSurvivesTheProcessAndIsSeenByAnotherProcess()
    {
        using (var store = PreferenceStore.Open(ProfilePath)) store.SetInt("Currency", 4321);
        Assert.Equal("4321", Probe("read", ProfilePath, "Currency").Trim());

        // The probe's write mode takes a key prefix and a count and stores each index under prefix
        // plus index: a count of 3 gives "Written Elsewhere 0" to "Written Elsewhere 2", holding 0
        // to 2.
        Probe("write", ProfilePath, "Written Elsewhere ", "3");
        using var again = PreferenceStore.Open(ProfilePath);
        Assert.Equal(2, again.GetInt("Written Elsewhere 2", -1));
        Assert.Equal(4321, again.GetInt("Currency", 0));
    }

    [Fact]
    public void TwoProcessesWritingAtOnceLoseNothing()
    {
        // Creates the profile first, so the three writers compete only over writes and not over
        // creating the file.
        using (PreferenceStore.Open(ProfilePath)) { }
        const int count = 300;
        Process a = StartProbe("write", ProfilePath, "Host ", count.ToString());
        Process b = StartProbe("write", ProfilePath, "Client ", count.ToString());
        using var store = PreferenceStore.Open(ProfilePath);
        // These writes overlap with those of both probes, so three processes put 300 keys each
        // into one file. The distinct prefixes mean that no key is overwritten, and any missing
        // one is a lost write.
        for (int i = 0; i < count; i++) store.SetInt("Local " + i, i);
        Finish(a);
        Finish(b);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(i, store.GetInt("Host " + i, -1));
            Assert.Equal(i, store.GetInt("Client " + i, -1));
            Assert.Equal(i, store.GetInt("Local " + i, -1));
        }
    }

    [Theory]
    [InlineData(2, 40, false)]
    [InlineData(4, 40, false)]
    [InlineData(4, 20, true)]
    public void GamesStartingTogetherOnOneProfileLoseNothingAndMoveOnlyADamagedFileAsideOnce(int processes, int rounds, bool startDamaged)
    {
        // The same processes serve all rounds, each round on a new path, so after the first round
        // their opens are warm and fall closer together.
        Process[] probes = StartGames(processes);
        try
        {
            for (int round = 0; round < rounds; round++) StartTogether(probes, round, startDamaged);
        }
        finally
        {
            StopGames(probes);
        }
    }

    [Fact]
    public void GamesStartedFromColdTogetherOnADamagedProfileLoseNothing()
    {
        // A process's first open runs slower than the rest, which changes who reaches the file when.
        for (int round = 0; round < 25; round++)
        {
            Process[] probes = StartGames(4);
            try
            {
                StartTogether(probes, round, startDamaged: true);
            }
            finally
            {
                StopGames(probes);
            }
        }
    }

    /// <summary>
    /// Passed to the probes as their write count and used again when checking, so both sides agree
    /// on which keys must exist.
    /// </summary>
    private const int KeysPerGame = 20;

    private static Process[] StartGames(int processes)
    {
        // ToArray starts all the processes before the first wait, so they load side by side. Each
        // prints "ready" once it is up, and waiting for all of them keeps start-up time from
        // spreading out the opens that follow.
        Process[] probes = Enumerable.Range(0, processes)
            .Select(p => StartProbe(talk: true, honourPermissions: false, "starts", $"Game {p} ", KeysPerGame.ToString())).ToArray();
        foreach (Process probe in probes) Assert.Equal("ready", probe.StandardOutput.ReadLine());
        return probes;
    }

    private static void StopGames(Process[] probes)
    {
        foreach (Process probe in probes)
        {
            // End of input is what tells a waiting probe to quit; without it WaitForExit would
            // block for good.
            probe.StandardInput.Close();
            probe.WaitForExit();
        }
    }

    /// <summary>Every game opens one new profile at once and writes its keys; none is lost, and only damage is moved aside, once.</summary>
    private void StartTogether(Process[] probes, int round, bool startDamaged)
    {
        // When the round does not start damaged, its folder does not exist yet, so the games also
        // race to create it.
        string path = Path.Combine(folder, $"round {round}", "profile.db");
        if (startDamaged)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "Currency=100\n");
        }
        // All paths are sent before any answer is read. Waiting for each answer in turn would make
        // the games open the file one after another and remove the race.
        foreach (Process probe in probes) probe.StandardInput.WriteLine(path);
        // Each game answers with one line, "ok" or "moved ...". A game that died gives null,
        // turned into "exited" so that the check below fails with a readable message.
        string[] answers = probes.Select(probe => probe.StandardOutput.ReadLine() ?? "exited").ToArray();
        // A damaged file is moved aside exactly once, by whichever game got to it first.
        Assert.Equal(startDamaged ? 1 : 0, answers.Count(answer => answer.StartsWith("moved ", StringComparison.Ordinal)));
        Assert.All(answers, answer => Assert.True(answer == "ok" || answer.StartsWith("moved ", StringComparison.Ordinal), answer));
        // Counts the files really on disk, so a second move that no game reported would show up as
        // well.
        Assert.Equal(startDamaged ? 1 : 0, Directory.GetFiles(Path.GetDirectoryName(path)!, "*.damaged-*").Length);
        using var store = PreferenceStore.Open(path);
        // With 4 games this checks 80 keys, from "Game 0 0" to "Game 3 19", each holding its own
        // index.
        for (int p = 0; p < probes.Length; p++)
            for (int i = 0; i < KeysPerGame; i++)
                Assert.True(store.GetInt($"Game {p} {i}", -1) == i, $"round {round}: game {p} lost key {i}");
    }

    /// <summary>
    /// The empty array is a marker: a truncated database has to be made from a real profile, so the
    /// test builds it itself. The "random" bytes follow a fixed formula (0, 37, 74, ...), so each
    /// run sees the same content.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "random bytes", Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 % 251)).ToArray() },
        { "truncated database", Array.Empty<byte>() },
        { "text file", "Currency=100\n"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ADamagedFileIsMovedAsideAndAFreshStoreStarts(string kind, byte[] content)
    {
        if (content.Length == 0)
        {
            using (var good = PreferenceStore.Open(ProfilePath)) good.SetInt("Currency", 5);
            // Closes the pooled connections so that nothing still holds the file while it is read
            // and replaced.
            SqliteConnection.ClearAllPools();
            byte[] whole = File.ReadAllBytes(ProfilePath);
            content = whole[..(whole.Length / 2)];
            // Overwrites bytes 100 to 499 and leaves the 100-byte SQLite header intact, so the
            // file still looks like a database at first sight and the damage is found only further
            // in. The half must be at least 500 bytes long or Fill throws.
            Array.Fill(content, (byte)0xAB, 100, 400);
            // A leftover write-ahead log could supply good pages in place of the damaged ones.
            // Delete does nothing if a file is absent.
            foreach (string extra in new[] { "-wal", "-shm" }) File.Delete(ProfilePath + extra);
        }
        File.WriteAllBytes(ProfilePath, content);
        var lines = new List<string>();
        void Capture(LogLevel level, string line) { if (line.Contains(ProfilePath)) lines.Add(line); }
        // Subscribed before Open, because the move is logged while the store is opening.
        Log.LineWritten += Capture;
        try
        {
            using var store = PreferenceStore.Open(ProfilePath);
            Assert.True(store.MovedAsidePath is not null, $"a {kind} was not moved aside");
            Assert.Equal(content, File.ReadAllBytes(store.MovedAsidePath!));
            // The truncated profile held 5, so reading the default 0 shows that the new store
            // starts empty.
            Assert.Equal(0, store.GetInt("Currency", 0));
            store.SetInt("Currency", 10);
            Assert.Equal(10, store.GetInt("Currency", 0));
            Assert.Contains(lines, l => l.Contains("moved to") && l.Contains(store.MovedAsidePath!));
        }
        finally
        {
            Log.LineWritten -= Capture;
        }
    }

    [Fact]
    public void AnotherProgramsDatabaseIsNotTakenOver()
    {
        // A valid SQLite database without the profile's table: being readable is not enough, and
        // the default open moves it aside with its rows intact.
        using (var foreign = new SqliteConnection($"Data Source={ProfilePath}"))
        {
            foreign.Open();
            using var create = new SqliteCommand("CREATE TABLE notes(text TEXT); INSERT INTO notes VALUES('keep me')", foreign);
            create.ExecuteNonQuery();
        }
        using var store = PreferenceStore.Open(ProfilePath);
        Assert.NotNull(store.MovedAsidePath);
        using var check = new SqliteConnection($"Data Source={store.MovedAsidePath};Mode=ReadOnly");
        check.Open();
        Assert.Equal("keep me", new SqliteCommand("SELECT text FROM notes", check).ExecuteScalar());
    }

    /// <summary>
    /// The flag is the chosenByPlayer argument. The text file and the other program's database
    /// appear only with true, because with false they are moved aside instead, as the tests above
    /// show.
    /// </summary>
    public static TheoryData<string, bool> ForeignThings => new()
    {
        { "folder", false }, { "fifo", false }, { "socket", false }, { "device", false },
        { "folder", true }, { "fifo", true }, { "socket", true }, { "device", true }, { "text file", true }, { "other program's database", true },
    };

    [Theory]
    [MemberData(nameof(ForeignThings))]
    public async Task APathThatIsNotAProfileIsRefusedAndLeftUntouched(string kind, bool chosenByPlayer)
    {
        string path = ForeignPaths.Make(kind, folder);
        // Look describes the path and its folder before and after, so a changed, moved or added
        // file makes the two descriptions differ.
        string before = ForeignPaths.Look(path, folder);
        // Run aside, so a FIFO that holds the open cannot hold the test.
        Exception? thrown = await Task.Run(() => Record.Exception(() => PreferenceStore.Open(path, chosenByPlayer).Dispose()))
            .WaitAsync(TimeSpan.FromSeconds(60));
        // IsType wants exactly this type, so both an open that succeeded (null) and a raw SQLite
        // or IO error fail here.
        var refused = Assert.IsType<ProfileRefusedException>(thrown);
        Assert.Contains(path, refused.Message);
        Assert.Contains(kind is "text file" or "other program's database" ? "not a KW Racer profile" : "not a profile file", refused.Message);
        Assert.Equal(before, ForeignPaths.Look(path, folder));
    }

    [Fact]
    public void AChosenFileThatIsEmptyOrWasAProfileIsTakenAsBefore()
    {
        File.WriteAllBytes(ProfilePath, Array.Empty<byte>());
        using (var fresh = PreferenceStore.Open(ProfilePath, chosenByPlayer: true))
        {
            Assert.Null(fresh.MovedAsidePath);
            fresh.SetInt("Currency", 5);
        }
        SqliteConnection.ClearAllPools();
        byte[] damaged = File.ReadAllBytes(ProfilePath);
        // Everything past the 100-byte header is overwritten. That header is enough for a chosen
        // file to be moved aside as a damaged profile, where a chosen text file is refused.
        Array.Fill(damaged, (byte)0xAB, 100, damaged.Length - 100);
        foreach (string extra in new[] { "-wal", "-shm" }) File.Delete(ProfilePath + extra);
        File.WriteAllBytes(ProfilePath, damaged);
        using var store = PreferenceStore.Open(ProfilePath, chosenByPlayer: true);
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(damaged, File.ReadAllBytes(store.MovedAsidePath!));
    }

    public static TheoryData<string> UnwritablePlaces => new() { "file", "folder" };

    /// <summary>
    /// File.SetUnixFileMode throws on Windows; the platform attribute declares that to the
    /// analyzer.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnwritablePlaces))]
    [UnsupportedOSPlatform("windows")]
    public void AReadOnlyProfileIsReadSavesNothingAndSaysSoOnce(string readOnlyPart)
    {
        using (var store = PreferenceStore.Open(ProfilePath)) store.SetInt("Currency", 4321);
        byte[] before = File.ReadAllBytes(ProfilePath);
        string locked = readOnlyPart == "file" ? ProfilePath : folder;
        // A folder without write permission still holds a writable profile file, but nothing can
        // be created, renamed or deleted beside it. Execute is kept, since without it the files
        // inside could not be reached at all.
        File.SetUnixFileMode(locked, readOnlyPart == "file" ? UnixFileMode.UserRead : UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // Run as a process that obeys file modes, because root would ignore them and save
            // anyway.
            string output = Finish(StartProbe(talk: false, honourPermissions: true, "write", ProfilePath, "New ", "3"), out string errors);
            Assert.StartsWith("not saved: ", output);
            // Three writes are attempted but only one warning may appear: the player is told once,
            // not for each write.
            Assert.Single(errors.Split('\n'), line => line.Contains("progress will not be saved") && line.Contains(ProfilePath));
            Assert.Equal("4321", Finish(StartProbe(talk: false, honourPermissions: true, "read", ProfilePath, "Currency")).Trim());
        }
        finally
        {
            // Restores write access so that Dispose can delete the folder, also when an assertion
            // has failed.
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Assert.Equal(before, File.ReadAllBytes(ProfilePath));
        // A profile that cannot be written must not be mistaken for a damaged one and moved aside.
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
    }

    [Fact]
    public void AProfileFromANewerVersionIsRefusedByNameAndVersionAndLeftUntouched()
    {
        using (var store = PreferenceStore.Open(ProfilePath)) store.SetInt("Currency", 4321);
        // Without pooling, disposing this connection really closes the file, so it cannot disturb
        // the byte comparison or the file count below.
        using (var newer = new SqliteConnection($"Data Source={ProfilePath};Pooling=False"))
        {
            newer.Open();
            new SqliteCommand("PRAGMA user_version = 7", newer).ExecuteNonQuery();
        }
        byte[] before = File.ReadAllBytes(ProfilePath);

        var refused = Assert.Throws<ProfileVersionException>(() => PreferenceStore.Open(ProfilePath));
        Assert.Contains(ProfilePath, refused.Message);
        Assert.Contains("format 7", refused.Message);
        Assert.Equal(7, refused.Version);
        Assert.Equal(before, File.ReadAllBytes(ProfilePath));
        // One file means that the refusal left neither a moved-aside copy nor SQLite side files.
        Assert.Single(Directory.GetFiles(folder));
    }

    /// <summary>A key's value as a separate connection to the file sees it.</summary>
    private object? ReadFromFile(string key)
    {
        // A fresh unpooled connection sees only what is committed, which is how a test can look at
        // the file in the middle of a batch. The result is null when the key has no row, and
        // SQLite integers arrive as long, hence expected values such as 40L.
        using var reader = new SqliteConnection($"Data Source={ProfilePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using var read = new SqliteCommand("SELECT value FROM preferences WHERE key = $key", reader);
        read.Parameters.AddWithValue("$key", key);
        return read.ExecuteScalar();
    }

    /// <summary>
    /// The probe assembly must lie next to the test assembly; it is run through the dotnet host.
    /// </summary>
    private static string ProbePath => Path.Combine(AppContext.BaseDirectory, "KwRacer.ProfileProbe.dll");

    private static Process StartProbe(params string[] args) => StartProbe(talk: false, honourPermissions: false, args);

    /// <summary>
    /// Starts a probe; <paramref name="talk"/> gives it lines on standard input, <paramref name="honourPermissions"/>
    /// makes even root obey file modes (by dropping the capabilities that override them), as a player's account does.
    /// </summary>
    private static Process StartProbe(bool talk, bool honourPermissions, params string[] args)
    {
        bool root = Environment.UserName == "root";
        // Standard error is left unredirected for a talking probe, as nobody reads it during the
        // rounds and a full pipe would stall the process. Finish reads that stream, so it works
        // only for probes started with talk false.
        var info = new ProcessStartInfo(honourPermissions && root ? "setpriv" : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = !talk, RedirectStandardInput = talk,
        };
        // setpriv takes its own options first and then the command to run, so "dotnet" has to come
        // last here, directly before the probe's path.
        if (honourPermissions && root)
            foreach (string a in new[] { "--bounding-set", "-dac_override,-dac_read_search,-fowner", "dotnet" }) info.ArgumentList.Add(a);
        info.ArgumentList.Add(ProbePath);
        // ArgumentList quotes each argument by itself, so key prefixes keep their trailing space,
        // as in "Host ".
        foreach (string a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static string Finish(Process process) => Finish(process, out _);

    private static string Finish(Process process, out string errors)
    {
        // Both pipes are drained at the same time. Reading one to its end before the other could
        // deadlock, with the probe blocked on a full pipe that nobody is reading.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"probe failed: {errors}");
        return output.Result;
    }

    private static string Probe(params string[] args) => Finish(StartProbe(args));
}
