/*
 * Tests SqlitePrefsStore, which keeps a player's preferences in one database file per profile,
 * guarded by a lock file and preceded by pending journals. The usual path is to open a profile in
 * a temporary ProfileFolder, write through the store or PlayerPrefs, close it, then open it again
 * and check what came back. Where a second game or a crash matters, PrefsProbeProcess runs a real
 * process that is refused or killed, and JournalFile writes journals by hand. Order matters
 * throughout: a profile can be open only once, so a holder must be disposed or dead before the
 * next open.
 */
namespace Avtopark.Engine.Tests.Prefs;

public class SqlitePrefsStoreTests
{
    /// <summary>
    /// The test that checks set-aside names spells this name out in its regular expression, so
    /// change both together. Tests can share the name because those that open it do so in a
    /// ProfileFolder of their own.
    /// </summary>
    private const string Profile = "player1";

    [Fact]
    public async Task One_game_at_a_time_opens_a_profile()
    {
        // Declared first so that it is disposed last, after the store opened at the end of the
        // test has let go of its files.
        using var folder = new ProfileFolder();

        // A process started after another one wrote and exited reads the value.
        PrefsProbeProcess.Run(folder.Path, Profile, "set", "int", "money", "1234");
        Assert.Equal("1234", PrefsProbeProcess.Run(folder.Path, Profile, "get", "int", "money"));

        // While this store is open, another process is refused and writes nothing; so is a second open here.
        using (var store = SqlitePrefsStore.OpenProfile(Profile, folder.Path))
        {
            // RunToEnd rather than Run, because Run asserts exit code 0 and this process is
            // expected to fail.
            var (exit, output, _) = PrefsProbeProcess.RunToEnd(folder.Path, Profile, "set", "int", "money", "1");
            Assert.Equal((4, "in use"), (exit, output));
            var refused = Assert.Throws<ProfileInUseException>(() => SqlitePrefsStore.OpenProfile(Profile, folder.Path));
            Assert.Equal(Profile, refused.Profile);
            Assert.True(store.TryGetInt("money", out var money));
            Assert.Equal(1234, money);
            store.SetInt("money", 1300);
        }

        // A killed holder leaves no lock behind.
        using (var holder = PrefsProbeProcess.Start(folder.Path, Profile, "set", "int", "money", "1400", "--hold"))
        {
            // The probe prints this line once its write has returned, so waiting for it ensures
            // the lock is already taken when the next line tries to open. The time limit makes a
            // stuck probe fail the test instead of hanging it.
            Assert.Equal("written", await holder.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)));
            Assert.Throws<ProfileInUseException>(() => SqlitePrefsStore.OpenProfile(Profile, folder.Path));
            holder.Kill(entireProcessTree: true);
            // Kill only requests the end; the system drops the process's lock when it is really
            // gone, so opening without this wait could still be refused.
            holder.WaitForExit();
        }
        using var after = SqlitePrefsStore.OpenProfile(Profile, folder.Path);
        Assert.True(after.TryGetInt("money", out var final));
        // 1400 comes from the killed process and replaces the 1300 written here before it, so the
        // kill lost neither the lock's release nor the write.
        Assert.Equal(1400, final);
    }

    [Fact]
    public void A_game_that_ends_leaves_no_lock_file_and_a_stale_one_refuses_nothing()
    {
        using var folder = new ProfileFolder();
        var lockFile = SqlitePrefsStore.LockFilePath(Profile, folder.Path);
        using (var store = SqlitePrefsStore.OpenProfile(Profile, folder.Path))
            Assert.True(File.Exists(lockFile));
        Assert.False(File.Exists(lockFile));

        // A lock file left by a game that crashed (nothing holds it) is taken again.
        File.WriteAllText(lockFile, "");
        // The empty body opens and closes at once: opening must not be refused by the mere
        // presence of the file, and closing must remove it.
        using (SqlitePrefsStore.OpenProfile(Profile, folder.Path)) { }
        Assert.False(File.Exists(lockFile));
    }

    /// <summary>
    /// The decision rests on the error number carried in HResult, since a full disk or a missing
    /// permission also arrives as an IOException. The Windows value is above int.MaxValue, hence
    /// the unchecked cast.
    /// </summary>
    [Theory]
    [InlineData(11, true)] // refused lock, Linux
    [InlineData(35, true)] // refused lock, macOS
    [InlineData(unchecked((int)0x80070020), true)] // sharing violation, Windows
    [InlineData(30, false)] // read-only file system
    [InlineData(28, false)] // no space left on the disk
    [InlineData(13, false)] // no permission
    public void Only_a_lock_held_by_another_game_means_in_use(int hresult, bool inUse)
    {
        var e = new IOException("lock", hresult);
        Assert.Equal(inUse, SqlitePrefsStore.IsHeldByAnother(e));
        // FileNotFoundException derives from IOException, so this shows that the exception's type
        // alone doesn't count as a held lock.
        Assert.False(SqlitePrefsStore.IsHeldByAnother(new FileNotFoundException("gone")));
    }

    [Fact]
    public async Task Every_write_of_a_killed_game_is_replayed_and_folded_into_the_profile_file()
    {
        using var folder = new ProfileFolder();
        // Enough writes to fill the first journal file and move on to the second while the database catches up.
        const int count = 30_000;
        using (var writer = PrefsProbeProcess.Start(folder.Path, Profile, "fill", count.ToString(System.Globalization.CultureInfo.InvariantCulture), "--hold"))
        {
            Assert.Equal("written", await writer.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)));
            writer.Kill(entireProcessTree: true);
            writer.WaitForExit();
        }
        // A power cut could also have left half a record at the end of a journal.
        var pending = Directory.GetFiles(folder.Path, Profile + ".db-pending*");
        // Without a journal left over, the open below would have nothing to replay and the test
        // would pass without proving anything.
        Assert.NotEmpty(pending);
        // Read as a JournalFile record, the first four bytes are a little-endian length of 0x40,
        // so 64 bytes of body are promised, but only the four bytes of "torn" follow, where the
        // hash belongs. Replay has to stop there and keep the records before it.
        foreach (var journal in pending) File.AppendAllText(journal, "\u0040\u0000\u0000\u0000torn");

        SqlitePrefsStore.OpenProfile(Profile, folder.Path).Dispose();
        // The pattern covers the journals and any other companion file named with a hyphen after
        // .db, so after closing, the .db file has to hold everything by itself.
        Assert.Empty(Directory.GetFiles(folder.Path, Profile + ".db-*"));

        // The player copies the .db file alone to another machine: every acknowledged write is in it.
        using var elsewhere = new ProfileFolder();
        File.Copy(folder.DbFile(Profile), elsewhere.DbFile(Profile));
        using var copy = SqlitePrefsStore.OpenProfile(Profile, elsewhere.Path);
        var all = copy.Snapshot();
        // The count rules out extra keys and the next line rules out missing or wrong ones: key0
        // holds 0, key1 holds 1, up to key29999.
        Assert.Equal(count, all.Count);
        Assert.All(Enumerable.Range(0, count), i => Assert.Equal(i, all["key" + i]));
    }

    [Theory]
    [InlineData("int", "2500", 2500)]
    [InlineData("float", "-0.125", -0.125f)]
    [InlineData("string", "NightLight", "NightLight")]
    public async Task Write_survives_killing_the_writer_right_after_it_returned(string type, string text, object expected)
    {
        using var folder = new ProfileFolder();
        // With --hold the probe stays alive after its write, so it dies by the kill and never gets
        // to close its store normally.
        using (var writer = PrefsProbeProcess.Start(folder.Path, Profile, "set", type, "key", text, "--hold"))
        {
            var line = await writer.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal("written", line);
            writer.Kill(entireProcessTree: true);
            writer.WaitForExit();
        }

        using var store = SqlitePrefsStore.OpenProfile(Profile, folder.Path);
        // A missing key, or one stored with another type, gives null rather than a default value,
        // so a lost write can't pass as a match.
        object? read = type switch
        {
            "int" => store.TryGetInt("key", out var i) ? i : null,
            "float" => store.TryGetFloat("key", out var f) ? f : null,
            _ => store.TryGetString("key", out var s) ? s : null,
        };
        Assert.Equal(expected, read);
    }

    [Theory]
    // A game killed while it moved from one journal file to the other leaves both behind, in either order on
    // disk: the older file is replayed first, so its values give way to the newer ones and the database's to both.
    [InlineData(0)]
    [InlineData(1)]
    public void BothJournalFilesOfAKilledGameAreReplayedOldestFirstOverTheDatabase(int olderFile)
    {
        using var folder = new ProfileFolder();
        using (var store = SqlitePrefsStore.OpenProfile(Profile, folder.Path))
        {
            store.SetInt("money", 100);
            store.SetInt("unlocked", 0);
            store.SetString("car", "Lada Samara");
        }
        string db = folder.DbFile(Profile);
        string[] paths = [db + "-pending", db + "-pending2"];
        // Generation 6 is older than 7 whichever path it lands on, so the generation and not the
        // file name must set the order. Traced: money goes 100, 200, 300; unlocked goes 0, 1 and
        // isn't touched again; car goes from Lada Samara to Niva and is then deleted.
        JournalFile.Write(paths[olderFile], 6, JournalFile.SetInt("money", 200), JournalFile.SetInt("unlocked", 1), JournalFile.SetString("car", "Niva"));
        JournalFile.Write(paths[1 - olderFile], 7, JournalFile.SetInt("money", 300), JournalFile.Delete("car"));

        // Twice: once replayed from the journals, then from the database the replay brought up to date.
        for (int open = 0; open < 2; open++)
        {
            // Disposed at the end of each pass, which frees the profile for the second open.
            using var store = SqlitePrefsStore.OpenProfile(Profile, folder.Path);
            Assert.True(store.TryGetInt("money", out var money));
            Assert.True(store.TryGetInt("unlocked", out var unlocked));
            Assert.Equal((300, 1, false), (money, unlocked, store.HasKey("car")));
        }
        // A journal may remain on disk as long as it is empty; one with content would be replayed
        // again.
        Assert.DoesNotContain(Directory.GetFiles(folder.Path, Profile + ".db-pending*"), f => new FileInfo(f).Length > 0);
    }

    public enum Damage { NotADatabase, BrokenPage, FolderInItsPlace, TableOfAnotherShape }

    [Theory]
    [InlineData(Damage.NotADatabase)]
    [InlineData(Damage.BrokenPage)]
    [InlineData(Damage.FolderInItsPlace)]
    [InlineData(Damage.TableOfAnotherShape)]
    public void Damaged_file_is_set_aside_reported_and_a_fresh_profile_starts(Damage damage)
    {
        using var folder = new ProfileFolder();
        var file = folder.DbFile(Profile);
        // Null stands for the folder case, the one kind of damage that has no bytes to write or
        // compare; the checks below branch on it.
        byte[]? damagedBytes = damage switch
        {
            Damage.NotADatabase => MakeGarbage(),
            Damage.BrokenPage => MakeBrokenDatabase(folder),
            Damage.TableOfAnotherShape => MakeForeignTable(folder),
            _ => null,
        };
        // Creating the nested folder also creates its parent at the database's own path, and gives
        // it content whose move can be checked.
        if (damagedBytes is null) Directory.CreateDirectory(Path.Combine(file, "inside"));
        else File.WriteAllBytes(file, damagedBytes);

        using var host = new HeadlessHost();
        // Opened inside the host so that the damage report raised during opening ends up in
        // host.Errors, which is checked below.
        var store = host.Invoke(() => SqlitePrefsStore.OpenProfile(Profile, folder.Path));
        host.Context.Prefs = store;

        // Looks for file system entries rather than files, because in the folder case the thing
        // set aside is a directory.
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder.Path, Profile + ".db.damaged-*"));
        Assert.Matches(@"player1\.db\.damaged-\d{8}-\d{6}$", aside);
        Assert.Equal(aside, store.SetAsideFile);
        if (damagedBytes is null) Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        else Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
        var error = Assert.Single(host.Errors);
        Assert.Contains("damaged", error);
        Assert.Contains(aside, error);

        Assert.Empty(store.Snapshot());
        // Goes through PlayerPrefs, which reaches the store assigned to the host's context above,
        // so the replacement is proven usable by game code as well as empty.
        host.Invoke(() => PlayerPrefs.SetInt("money", 7));
        store.Dispose();
        using var reopened = SqlitePrefsStore.OpenProfile(Profile, folder.Path);
        Assert.True(reopened.TryGetInt("money", out var money));
        Assert.Equal(7, money);
    }

    // A valid database whose prefs table was made by something else: no type column, no unique key.
    private static byte[] MakeForeignTable(ProfileFolder folder)
    {
        var path = System.IO.Path.Combine(folder.Path, "foreign.db");
        // Pooling is off because a pooled connection can keep the file open after Dispose, and the
        // file is read right afterwards.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var create = connection.CreateCommand();
            create.CommandText = "CREATE TABLE prefs (name TEXT, value); INSERT INTO prefs VALUES ('money', 5)";
            create.ExecuteNonQuery();
        }
        return File.ReadAllBytes(path);
    }

    private static byte[] MakeGarbage()
    {
        var bytes = new byte[8192];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new System.Random(5).NextBytes(bytes);
        return bytes;
    }

    // A real profile with enough rows to span several pages, then one of its table pages overwritten.
    private static byte[] MakeBrokenDatabase(ProfileFolder folder)
    {
        // Uses another profile name so its files don't mix with those of the profile under test.
        // The store is closed before the file is read, so that the rows are in the .db file and
        // not in a journal.
        using (var store = SqlitePrefsStore.OpenProfile("scratch", folder.Path))
        {
            for (int i = 0; i < 300; i++) store.SetString("key" + i, new string('x', 100));
        }
        var bytes = File.ReadAllBytes(folder.DbFile("scratch"));
        // 300 values of 100 characters are 30,000 bytes, well over the 16,384 required here, so
        // the block overwritten next lies inside the file.
        Assert.True(bytes.Length >= 4 * 4096);
        // Overwrites bytes 8192 to 12287, the third 4096-byte block. The start of the file stays
        // intact, so it still looks like a database and the damage shows only when that page is
        // read.
        Array.Fill(bytes, (byte)0xA5, 2 * 4096, 4096);
        return bytes;
    }

    [Fact]
    public void Reading_a_key_with_another_type_gives_the_default_through_player_prefs()
    {
        using var folder = new ProfileFolder();
        // Disposing the host must also close the store handed to it, or the second open below
        // would be refused as in use.
        using (var host = new HeadlessHost(SqlitePrefsStore.OpenProfile(Profile, folder.Path)))
        {
            host.Invoke(() =>
            {
                PlayerPrefs.SetInt("quality", 3);
                PlayerPrefs.SetString("controlType", "Wheel");
                PlayerPrefs.SetFloat("steer", 0.5f);
            });
        }

        using var reopened = new HeadlessHost(SqlitePrefsStore.OpenProfile(Profile, folder.Path));
        reopened.Invoke(() =>
        {
            Assert.Equal(3, PlayerPrefs.GetInt("quality", 2));
            // The key exists as an int, so a float read returns the caller's default, -1, and not
            // a converted 3.
            Assert.Equal(-1f, PlayerPrefs.GetFloat("quality", -1f));
            Assert.Equal("LR", PlayerPrefs.GetString("quality", "LR"));
            Assert.Equal(0, PlayerPrefs.GetInt("controlType"));
            Assert.Equal(9, PlayerPrefs.GetInt("steer", 9));
            Assert.True(PlayerPrefs.HasKey("steer"));

            // Writing another type replaces the key's type as well as its value.
            PlayerPrefs.SetString("quality", "High");
            // The int 3 is gone rather than kept beside the string, so the caller's default of 2
            // comes back.
            Assert.Equal(2, PlayerPrefs.GetInt("quality", 2));
            Assert.Equal("High", PlayerPrefs.GetString("quality"));
        });
    }

    [Fact]
    public void Values_deletes_and_odd_floats_survive_reopening()
    {
        using var folder = new ProfileFolder();
        float[] floats = [float.NaN, float.PositiveInfinity, -0f, float.Epsilon, float.MaxValue, 1f / 3f];
        using (var store = SqlitePrefsStore.OpenProfile(Profile, folder.Path))
        {
            for (int i = 0; i < floats.Length; i++) store.SetFloat("f" + i, floats[i]);
            store.SetInt("min", int.MinValue);
            store.SetString("empty", "");
            store.SetString("Unicode", "Жигули 'quoted'; DROP TABLE prefs");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }

        using (var store = SqlitePrefsStore.OpenProfile(Profile, folder.Path))
        {
            for (int i = 0; i < floats.Length; i++)
            {
                Assert.True(store.TryGetFloat("f" + i, out var f));
                // Compares bits because -0f equals 0f in an ordinary comparison and NaN is not
                // equal to itself with ==; only the bit pattern shows that the exact value
                // survived.
                Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(f));
            }
            Assert.True(store.TryGetInt("min", out var min));
            Assert.Equal(int.MinValue, min);
            Assert.True(store.TryGetString("empty", out var empty));
            Assert.Equal("", empty);
            Assert.True(store.TryGetString("Unicode", out var text));
            Assert.Equal("Жигули 'quoted'; DROP TABLE prefs", text);
            // Keys are case-sensitive: only "Unicode" was written.
            Assert.False(store.HasKey("unicode"));
            Assert.False(store.HasKey("gone"));
            store.DeleteAll();
        }

        using var cleared = SqlitePrefsStore.OpenProfile(Profile, folder.Path);
        Assert.Empty(cleared.Snapshot());
    }

    /// <summary>
    /// A dot, slash or space is enough for refusal, even in a name like a.b that wouldn't leave the
    /// folder. Hyphens, underscores and digits are accepted, as second-player_2 shows in the last
    /// test.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../elsewhere")]
    [InlineData("a/b")]
    [InlineData("a.b")]
    [InlineData("two words")]
    [InlineData("/tmp/x")]
    public void Profile_names_that_could_leave_the_data_folder_are_refused(string profile)
    {
        using var folder = new ProfileFolder();
        Assert.Throws<ArgumentException>(() => SqlitePrefsStore.OpenProfile(profile, folder.Path));
        // The name must be checked before anything is created, so a refused open leaves neither a
        // database nor a lock file.
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void A_read_only_copy_starts_from_the_profile_and_writes_nothing()
    {
        using var folder = new ProfileFolder();
        using (var store = SqlitePrefsStore.OpenProfile(Profile, folder.Path))
        {
            store.SetInt("money", 777);
            store.SetString("selectedCar", "Lada Niva");
        }
        var before = File.ReadAllBytes(folder.DbFile(Profile));

        var copy = SqlitePrefsStore.ReadOnlyCopy(Profile, folder.Path);
        Assert.True(copy.TryGetInt("money", out var money));
        Assert.Equal(777, money);
        // Writing to the copy is accepted without an exception; the byte comparison below shows
        // that it never reaches the profile's file.
        copy.SetInt("money", 1);
        Assert.Equal(before, File.ReadAllBytes(folder.DbFile(Profile)));
        // A profile with no file gives an empty copy instead of an error.
        Assert.Empty(SqlitePrefsStore.ReadOnlyCopy("nobody", folder.Path).Snapshot());
    }

    [Fact]
    public void Profile_lives_in_its_own_file_in_the_data_folder()
    {
        using var folder = new ProfileFolder();
        using var second = SqlitePrefsStore.OpenProfile("second-player_2", folder.Path);
        // Leaving out the profile name selects "default". It opens while the other profile is
        // still open, so the lock is per profile and not per folder.
        using var first = SqlitePrefsStore.OpenProfile(folder: folder.Path);
        second.SetInt("money", 1);

        Assert.Equal(folder.DbFile("default"), first.FilePath);
        Assert.Null(first.SetAsideFile);
        Assert.True(File.Exists(folder.DbFile("second-player_2")));
        Assert.False(first.HasKey("money"));
    }
}
