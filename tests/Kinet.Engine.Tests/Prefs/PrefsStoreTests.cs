/*
 * Checks PrefsStore directly on a real folder: values are written on each change, read back by
 * opening the folder again, and kept in memory when the disk fails. Most tests write with one
 * store and verify with a second one from PrefsStore.Open, since asking the first would prove just
 * its memory. Many put a prepared file at FilePath before opening, and then check the errors in a
 * LogCapture and the copy set aside under a ".damaged-" name. Each test case works in its own
 * randomly named folder, which Dispose removes.
 */
using System.Globalization;
using System.Text;

namespace Kinet.Engine.Tests;

public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// Just a path at first: the folder is not created here, so tests can put a file in its place
    /// or leave the creation to the store.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kinet-prefs-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(dir, PrefsStore.FileName);

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
        else if (File.Exists(dir))
        {
            File.Delete(dir);
        }
    }

    /// <summary>
    /// Counts the errors that mention a text, so tests can require exactly one report and catch
    /// both silence and repetition.
    /// </summary>
    private int ErrorsAbout(LogCapture log, string text) =>
        log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Values_OfEveryKind_SurviveReopeningTheFolder()
    {
        var first = PrefsStore.Open(dir);
        first.SetInt("LEVEL", 7);
        first.SetInt("min", int.MinValue);
        first.SetFloat("volume", 0.3f);
        // The smallest positive float is lost by any format that rounds, and NaN and infinity have
        // no JSON number form, so these rows test the way floats are written as text.
        first.SetFloat("tiny", float.Epsilon);
        first.SetFloat("nan", float.NaN);
        first.SetFloat("inf", float.NegativeInfinity);
        first.SetString("NUMBER_KEYCURRENT_NAME", "2500.001");
        first.SetString("odd", "tab\there \"quoted\"\nline two \\ 金币");
        first.SetString("empty", "");

        var second = PrefsStore.Open(dir);

        Assert.Equal(7, second.GetInt("LEVEL"));
        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal(0.3f, second.GetFloat("volume"));
        Assert.Equal(float.Epsilon, second.GetFloat("tiny"));
        Assert.True(float.IsNaN(second.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, second.GetFloat("inf"));
        Assert.Equal("2500.001", second.GetString("NUMBER_KEYCURRENT_NAME"));
        Assert.Equal("tab\there \"quoted\"\nline two \\ 金币", second.GetString("odd"));
        Assert.True(second.HasKey("empty"));
        // The fallback must not appear: a stored empty string is a value, not an absent key.
        Assert.Equal("", second.GetString("empty", "fallback"));
    }

    [Fact]
    public void AbsentKeysAndKeysOfAnotherKind_GiveTheCallersDefault()
    {
        var store = PrefsStore.Open(dir);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "12");
        store.SetInt("i", 3);

        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(9, store.GetInt("missing", 9));
        Assert.Equal(1.5f, store.GetFloat("missing", 1.5f));
        Assert.Equal("", store.GetString("missing"));
        // Kinds are not converted: the float 2.5 is not cut to 2, the text "12" is not parsed, and
        // the integer 3 is not widened to a float.
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.False(store.HasKey("missing"));

        // Setting a key with another kind replaces the old value, so the float that was there is
        // gone as well.
        store.SetInt("f", 4);
        Assert.Equal(4, store.GetInt("f"));
        Assert.Equal(0f, store.GetFloat("f"));
    }

    [Fact]
    public void EveryChange_IsOnDiskAtOnce_WithNoTemporaryFileLeft()
    {
        var store = PrefsStore.Open(dir);
        // Opening alone creates no file; the first change does.
        Assert.False(File.Exists(FilePath));

        store.SetInt("a", 1);
        Assert.Equal(1, PrefsStore.Open(dir).GetInt("a"));

        store.SetString("b", "x");
        store.DeleteKey("a");
        var reread = PrefsStore.Open(dir);
        Assert.False(reread.HasKey("a"));
        Assert.Equal("x", reread.GetString("b"));

        store.DeleteAll();
        Assert.False(PrefsStore.Open(dir).HasKey("b"));
        // The file itself stays after DeleteAll, and it is the only thing in the folder.
        Assert.Equal([PrefsStore.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Numbers_AreWrittenAndReadCultureInvariantly()
    {
        var saved = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // Under this culture -1234.5 would be formatted as "~1234,5", so any formatting or parsing
        // that forgets the invariant culture fails below.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        comma.NumberFormat.NegativeSign = "~";
        try
        {
            CultureInfo.CurrentCulture = comma;
            var store = PrefsStore.Open(dir);
            store.SetFloat("f", -1234.5f);
            store.SetInt("i", -42);

            var text = File.ReadAllText(FilePath);
            Assert.Contains("\"-1234.5\"", text);
            Assert.Contains("-42", text);
            Assert.Equal(-1234.5f, PrefsStore.Open(dir).GetFloat("f"));
            Assert.Equal(-42, PrefsStore.Open(dir).GetInt("i"));
        }
        finally
        {
            // Restored even when an assertion fails, so the odd culture does not reach code that
            // runs later in this context.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The rows cover text that is not JSON, a root that is no object, entries of the wrong shape
    /// or kind, 3000000000 which exceeds the int maximum of 2147483647, an entry with two kinds, a
    /// repeated key, and halves of surrogate pairs. One bad entry condemns the whole file, even
    /// where LEVEL beside it is valid.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 5}")]
    [InlineData("{\"a\": {}}")]
    [InlineData("{\"a\": {\"int\": \"5\"}}")]
    [InlineData("{\"a\": {\"int\": 3000000000}}")]
    [InlineData("{\"a\": {\"int\": 1.5}}")]
    [InlineData("{\"a\": {\"float\": \"one\"}}")]
    [InlineData("{\"a\": {\"string\": 1}}")]
    [InlineData("{\"a\": {\"int\": 1, \"string\": \"x\"}}")]
    [InlineData("{\"a\": {\"bool\": true}}")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"LEVEL\": {\"int\": 3}, \"LEVEL\": {\"int\": 9}}")]
    [InlineData("{\"LEVEL\":{\"int\":3},\"x\":{\"string\":\"\\ud800\"}}")] // half of a surrogate pair, escaped
    [InlineData("{\"LEVEL\":{\"int\":3},\"\\udc00x\":{\"int\":1}}")]
    [InlineData("{\"LEVEL\":{\"int\":3},\"v\":{\"float\":\"1\\ud800\"}}")]
    [InlineData("{\"x\":{\"string\":\"\\udc00\\ud800\"}}")]
    public void DamagedFile_IsMovedAsideWithAnError_AndTheStoreStartsFromDefaults(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, content, new UTF8Encoding(false));
        using var log = Log.Capture();

        var store = PrefsStore.Open(dir);

        Assert.Equal(1, ErrorsAbout(log, FilePath));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("damaged", StringComparison.Ordinal));
        Assert.False(store.HasKey("a"));
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(dir, PrefsStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        store.SetInt("a", 2);
        Assert.Equal(2, PrefsStore.Open(dir).GetInt("a"));
        // Saving again writes a new file and leaves the copy as it was, so the player's old data
        // can still be recovered.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Theory]
    [InlineData("7B224C4556C3284C223A7B22696E74223A337D7D")] // {"LEV\xc3\x28L":{"int":3}}: a broken two-byte sequence in a key
    [InlineData("7B2261223A7B22737472696E67223A2278FF79227D7D")] // a 0xFF byte inside a string value
    [InlineData("7B2261223A7B22737472696E67223A22EDA080227D7D")] // an encoded surrogate
    [InlineData("7B2261223A7B22737472696E67223A22C0AF227D7D")] // an overlong '/'
    [InlineData("7B2261223A7B22737472696E67223A22E282")] // a sequence cut off at the end of the file
    public void FileThatIsNotUtf8_IsMovedAsideWithOneError(string hex)
    {
        // Given as bytes because a C# string written as UTF-8 cannot produce these sequences.
        var bytes = Convert.FromHexString(hex);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(FilePath, bytes);
        using var log = Log.Capture();

        var store = PrefsStore.Open(dir);

        Assert.Equal(1, ErrorsAbout(log, FilePath));
        Assert.Equal(0, store.GetInt("LEVEL"));
        var aside = Assert.Single(Directory.GetFiles(dir, PrefsStore.FileName + ".damaged-*"));
        // Compared as bytes, since decoding to text would replace the invalid sequences and hide a
        // changed copy.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        store.SetInt("LEVEL", 2);
        Assert.Equal(2, PrefsStore.Open(dir).GetInt("LEVEL"));
    }

    [Fact]
    public void ControlCharactersInADamagedKey_AreEscapedInTheError()
    {
        Directory.CreateDirectory(dir);
        // JSON decodes the escapes, so the key really holds an escape character and a carriage
        // return. The value 5 is not an entry, which makes the error name the key; printed raw, it
        // could clear a terminal.
        File.WriteAllText(FilePath, "{\"a\\u001b[2J\\r\": 5}", new UTF8Encoding(false));
        using var log = Log.Capture();

        PrefsStore.Open(dir);

        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("a\\x1B[2J\\r", error.Message);
        Assert.DoesNotContain(error.Message, c => char.IsControl(c));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("large")]
    public async Task FileThatIsNoSave_IsMovedAsideAtOnceWithoutBeingRead(string kind)
    {
        Directory.CreateDirectory(dir);
        if (kind == "fifo")
        {
            File.Delete(FilePath);
            // Opening a named pipe for reading blocks until something writes to it, so the store
            // has to recognise the kind of file before it opens it.
            using var mk = System.Diagnostics.Process.Start("mkfifo", FilePath);
            mk.WaitForExit();
        }
        else
        {
            // The handle closes at the end of this block, before the store opens the file. Setting
            // the length to one byte over the limit avoids writing any content.
            using var f = File.Create(FilePath);
            f.SetLength(PrefsStore.MaxFileBytes + 1);
        }

        using var log = Log.Capture();
        // Runs on another thread with a time limit, so a store that blocks on the pipe fails the
        // test after 20 seconds and does not hang the run.
        var store = await Task.Run(() => PrefsStore.Open(dir)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(1, ErrorsAbout(log, FilePath));
        Assert.Contains(log.Entries, e => e.Message.Contains(kind == "fifo" ? "not a regular file" : "larger than 4 MB", StringComparison.Ordinal));
        Assert.Single(Directory.GetFileSystemEntries(dir, PrefsStore.FileName + ".damaged-*"));
        store.SetInt("LEVEL", 3);
        Assert.Equal(3, PrefsStore.Open(dir).GetInt("LEVEL"));
    }

    [Fact]
    public void ByteOrderMark_IsNotDamage()
    {
        Directory.CreateDirectory(dir);
        // Some editors put this mark at the start of a file, and it has to be skipped before
        // parsing.
        File.WriteAllText(FilePath, "{\"LEVEL\": {\"int\": 4}}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        using var log = Log.Capture();

        var store = PrefsStore.Open(dir);

        Assert.Equal(4, store.GetInt("LEVEL"));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Empty(Directory.GetFiles(dir, PrefsStore.FileName + ".damaged-*"));
    }

    [Fact]
    public void ValueOfTheWrongKind_IsReportedOnceAsDamage_AndTheOtherKeysStay()
    {
        Directory.CreateDirectory(dir);
        // Each entry is well formed, so the file loads. The trouble shows when a caller asks for
        // another kind than the one stored, as with LEVEL, which holds the text "3" and not a
        // number.
        const string saved = "{\"LEVEL\": {\"string\": \"3\"}, \"LogLevel\": {\"float\": \"2\"}, \"gold\": {\"int\": 5}}";
        File.WriteAllText(FilePath, saved);
        var store = PrefsStore.Open(dir);
        using var log = Log.Capture();

        Assert.Equal(1, store.GetInt("LEVEL", 1));
        // Asked twice on purpose: the default comes back both times, but the error is logged just
        // once for the key.
        Assert.Equal(1, store.GetInt("LEVEL", 1));
        Assert.Equal(1, store.GetInt("LogLevel", 1));
        Assert.Equal("x", store.GetString("gold", "x"));
        // The failed read as a string must not discard the integer.
        Assert.Equal(5, store.GetInt("gold"));

        Assert.Equal(1, ErrorsAbout(log, "\"LEVEL\""));
        Assert.Equal(1, ErrorsAbout(log, "\"LogLevel\""));
        Assert.Equal(1, ErrorsAbout(log, "\"gold\""));
        Assert.Contains(log.Entries, e => e.Message.Contains("\"LEVEL\"", StringComparison.Ordinal) && e.Message.Contains("damaged", StringComparison.Ordinal));
        // Reading with the wrong kind writes nothing, so the file keeps the odd values.
        Assert.Equal(saved, File.ReadAllText(FilePath));
    }

    [Fact]
    public void TemporaryFilesOfDeadWriters_AreRemovedAtOpen_WhileLiveWritersKeepTheirs()
    {
        Directory.CreateDirectory(dir);
        // Stands in for another running process in the middle of a save; its id goes into the name
        // of a temporary file below.
        using var live = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sleep", "30"))!;
        int deadPid;
        using (var gone = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true"))!)
        {
            // The id is used once the process has ended, so it belongs to a writer that can no
            // longer finish its file.
            gone.WaitForExit();
            deadPid = gone.Id;
        }

        string Tmp(string middle) => Path.Combine(dir, PrefsStore.FileName + "." + middle + ".tmp");
        var dead = Tmp(deadPid.ToString(CultureInfo.InvariantCulture));
        var other = Tmp(live.Id.ToString(CultureInfo.InvariantCulture));
        // The middle part is no process id, so the store must not take the file for one of its
        // own.
        var notOurs = Tmp("backup");
        File.WriteAllText(FilePath, "{\"LEVEL\": {\"int\": 6}}");
        foreach (var f in new[] { dead, other, notOurs })
        {
            // Cut off in the middle of an entry, like an interrupted write. LEVEL still reads 6
            // below, so the main file is used and not one of these.
            File.WriteAllText(f, "{\"LEVEL\": {\"in");
        }

        try
        {
            var store = PrefsStore.Open(dir);

            Assert.False(File.Exists(dead));
            Assert.True(File.Exists(other));
            Assert.True(File.Exists(notOurs));
            Assert.Equal(6, store.GetInt("LEVEL"));
        }
        finally
        {
            // Ends the helper even when an assertion fails, so it does not run on for the rest of
            // its 30 seconds.
            live.Kill();
            live.WaitForExit();
        }
    }

    [Fact]
    public void DamagedFileTwice_KeepsBothCopiesAside()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, "first");
        PrefsStore.Open(dir);
        // The second file is damaged right after the first, so the names of the copies have to
        // differ even at close intervals, or one would overwrite the other.
        File.WriteAllText(FilePath, "second");
        PrefsStore.Open(dir);

        var kept = Directory.GetFiles(dir, PrefsStore.FileName + ".damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void UnreadableFile_IsMovedAside()
    {
        // A folder at the file's path exists but cannot be read as a file. It is moved whole,
        // hence the search for directories below, and that frees the path for the next save.
        Directory.CreateDirectory(FilePath);
        using var log = Log.Capture();

        var store = PrefsStore.Open(dir);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("unreadable", StringComparison.Ordinal));
        Assert.Single(Directory.GetDirectories(dir, PrefsStore.FileName + ".damaged-*"));
        store.SetInt("a", 1);
        Assert.Equal(1, PrefsStore.Open(dir).GetInt("a"));
    }

    [Fact]
    public void FolderThatCannotBeCreated_LogsOneError_AndKeepsValuesInMemory()
    {
        // A file in place of the parent makes creating the folder fail whatever the user's
        // permissions are.
        File.WriteAllText(dir, "a file where the folder should be");
        var folder = Path.Combine(dir, "kinet-brawl");
        using var log = Log.Capture();

        var store = PrefsStore.Open(folder);
        store.SetInt("LEVEL", 3);
        store.SetString("s", "v");
        store.DeleteKey("s");

        Assert.Null(store.FilePath);
        Assert.Equal(3, store.GetInt("LEVEL"));
        Assert.False(store.HasKey("s"));
        // Opening and three changes all meet the same obstacle but give a single error, and
        // FilePath is null because there is nowhere to write.
        Assert.Equal(1, ErrorsAbout(log, folder));
    }

    [Fact]
    public void FolderThatStopsBeingWritable_LogsOneError_KeepsValues_AndSaveCatchesUpLater()
    {
        var store = PrefsStore.Open(dir);
        store.SetInt("a", 1);
        // Swapping the folder for a file makes later writes fail after a good start. The two
        // changes and the Save then fail three times and still log one error.
        Directory.Delete(dir, recursive: true);
        File.WriteAllText(dir, "blocked");
        using var log = Log.Capture();

        store.SetInt("a", 2);
        store.SetInt("b", 3);
        store.Save();

        Assert.Equal(1, ErrorsAbout(log, FilePath));
        Assert.Equal(2, store.GetInt("a"));
        Assert.Equal(3, store.GetInt("b"));

        File.Delete(dir);
        Directory.CreateDirectory(dir);
        // No value changes between the failed writes and this call, so Save must know that the
        // disk is behind and write everything it holds.
        store.Save();

        var reread = PrefsStore.Open(dir);
        Assert.Equal(2, reread.GetInt("a"));
        Assert.Equal(3, reread.GetInt("b"));
        Assert.Equal(1, ErrorsAbout(log, FilePath));
    }

    /// <summary>
    /// XDG_DATA_HOME counts when it is an absolute path; null, empty or relative values fall back
    /// to .local/share under HOME. With neither there is no folder, and the result is null.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/p", "/data/xdg/kinet-brawl")]
    [InlineData(null, "/home/p", "/home/p/.local/share/kinet-brawl")]
    [InlineData("", "/home/p", "/home/p/.local/share/kinet-brawl")]
    [InlineData("relative/xdg", "/home/p", "/home/p/.local/share/kinet-brawl")]
    [InlineData(null, null, null)]
    public void DefaultFolder_FollowsXdgThenHome(string? xdg, string? home, string? expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        // The lookup is passed in as a function, so the test does not touch the environment of the
        // process, which other tests share.
        Assert.Equal(expected, Kinet.Engine.Prefs.DefaultFolder("kinet-brawl", k => env.GetValueOrDefault(k)));
    }
}
