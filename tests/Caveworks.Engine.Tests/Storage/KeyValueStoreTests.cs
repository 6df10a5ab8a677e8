/*
 * Tests the in-memory and the JSON-file key-value stores: typed reads and writes, saving, and
 * recovery from damaged or half-written files. The file tests often write through one store, flush
 * it and open a new store on the same path, so that what they read has been through the disk.
 * Others plant a damaged file, or a directory under the temporary name, then check the folder's
 * contents and the captured log lines. xUnit builds a new instance of the class for each test
 * case, so the folder, sink and log are not shared between cases.
 */
using System.Text;

namespace Caveworks.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink sink = new();
    /// <summary>
    /// Feeds the sink, so a test can assert on the number, level and text of the messages a store
    /// logs.
    /// </summary>
    private readonly Log log;

    public KeyValueStoreTests() => log = new Log(sink);

    public void Dispose() => folder.Dispose();

    private string StorePath => folder.File("store.json");

    /// <summary>
    /// Stores opened within one test share a path, so a later one sees what an earlier one flushed
    /// and none of its pending changes.
    /// </summary>
    private FileKeyValueStore OpenFile() => new(StorePath, log);

    private IKeyValueStore Open(string kind) => kind == "memory" ? new MemoryKeyValueStore() : OpenFile();

    /// <summary>
    /// Span writes must be indistinguishable from string writes, both when read back and in the
    /// saved bytes, while the store is free to reuse its buffer between them.
    /// </summary>
    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void SpanWrites_ReadBackAsStrings_ChangeInPlace_AndSaveAsStringWritesDo(string kind)
    {
        var spans = Open(kind);
        spans.SetString("stack", "[1,2,3]".AsSpan());
        Assert.Equal("[1,2,3]", spans.GetString("stack"));
        var first = spans.GetString("stack");
        spans.SetString("stack", "[1]".AsSpan()); // shorter: in place
        spans.SetString("stack", "[1,2,3,4,5,6,7,8,9]".AsSpan()); // longer: a bigger buffer
        Assert.Equal("[1,2,3,4,5,6,7,8,9]", spans.GetString("stack"));
        Assert.Equal("[1,2,3]", first); // a string read earlier keeps its text
        // Going from text to int and back makes the span write replace an entry of the other type,
        // where there is no current text to overwrite.
        spans.SetInt("stack", 4);
        spans.SetString("stack", "back to text".AsSpan());
        Assert.Equal("back to text", spans.GetString("stack"));
        Assert.Equal(4, spans.GetInt("other", 4));
        // The rest compares files on disk, which the memory store does not have.
        if (kind != "file") return;

        // The file a span write leaves is the file a string write leaves, and it loads the same.
        spans.Flush();
        var written = File.ReadAllBytes(StorePath);
        // With the file gone the next store starts empty, so its bytes come from the string write
        // alone.
        File.Delete(StorePath);
        var strings = OpenFile();
        strings.SetString("stack", "back to text");
        strings.Flush();
        Assert.Equal(written, File.ReadAllBytes(StorePath));
        Assert.Equal("back to text", OpenFile().GetString("stack"));
    }

    /// <summary>
    /// Runs the same script against both stores, so that code tested with the memory store can rely
    /// on the file store behaving alike.
    /// </summary>
    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void Store_KeepsTypedValues_ThroughSetOverwriteAndDelete(string kind)
    {
        var store = Open(kind);
        Assert.False(store.HasKey("coins"));
        Assert.Equal(7, store.GetInt("coins", 7));
        Assert.Equal("none", store.GetString("name", "none"));

        store.SetInt("coins", 120);
        store.SetString("name", "Ug");
        store.SetInt("LEVEL_slot1", -3);
        store.SetString("LEVEL_slot1", "now text"); // a key changes type when written with the other one

        Assert.Equal(120, store.GetInt("coins"));
        Assert.Equal("Ug", store.GetString("name"));
        Assert.Equal("now text", store.GetString("LEVEL_slot1"));
        Assert.Equal(5, store.GetInt("LEVEL_slot1", 5)); // stored as a string: the int read gives the default
        // The mismatch works the other way too: coins holds an int, so a string read gives its
        // default and not "120".
        Assert.Equal("x", store.GetString("coins", "x"));

        store.DeleteKey("name");
        // Deleting a key that does not exist must pass without an exception.
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("name"));
        Assert.True(store.HasKey("coins"));

        store.DeleteAll();
        Assert.False(store.HasKey("coins"));
        Assert.False(store.HasKey("LEVEL_slot1"));
    }

    /// <summary>
    /// "gone" reaches the disk with the first flush and must be removed by the second, while
    /// "unflushed" is set and deleted between flushes and must leave no trace.
    /// </summary>
    [Fact]
    public void FileStore_ReopenedAfterFlush_HasExactlyTheFlushedEntries()
    {
        var store = OpenFile();
        store.SetInt("coins", 120);
        // The lowest int checks that the sign and the full range survive the trip through text.
        store.SetInt("min", int.MinValue);
        store.SetString("UserDataKey", "{\"Level\":3}");
        store.SetString("gone", "soon");
        store.Flush();
        store.DeleteKey("gone");
        store.SetInt("coins", 121);
        store.SetInt("unflushed", 1);
        store.DeleteKey("unflushed");
        store.Flush();

        var again = OpenFile();
        Assert.Equal(121, again.GetInt("coins"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal("{\"Level\":3}", again.GetString("UserDataKey"));
        Assert.False(again.HasKey("gone"));
        Assert.False(again.HasKey("unflushed"));

        // An emptied store still has a change to save; if the flush were skipped, coins would come
        // back on the next open.
        again.DeleteAll();
        again.Flush();
        Assert.False(OpenFile().HasKey("coins"));
        // Ordinary saving and loading may log at Info level, but no warning or error.
        Assert.DoesNotContain(sink.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// The bytes depend on the contents and not on insertion order: b, a, c and then c, b, a must
    /// give identical files.
    /// </summary>
    [Fact]
    public void FileStore_WritesTheSameBytes_ForTheSameContentsInAnyOrder()
    {
        var a = OpenFile();
        a.SetInt("b", 2); a.SetString("a", "1"); a.SetInt("c", 3);
        a.Flush();
        var first = File.ReadAllBytes(StorePath);
        // Flushing the emptied store keeps the first three entries from being loaded into the
        // second one, where they would already have their places.
        a.DeleteAll(); a.Flush();

        var b = OpenFile();
        b.SetInt("c", 3); b.SetInt("b", 2); b.SetString("a", "1");
        b.Flush();
        Assert.Equal(first, File.ReadAllBytes(StorePath));
    }

    /// <summary>
    /// Keys and values that would do harm if used as a path, pasted into JSON unescaped, or encoded
    /// carelessly. A lone surrogate has no valid UTF-8 form, so a plain encoding would bring it
    /// back as a replacement character and fail the round trip.
    /// </summary>
    public static TheoryData<string, string> HostileEntries => new()
    {
        { "../../../../tmp/escape", "path-like key" },
        { "/etc/passwd", "absolute key" },
        { "C:\\Windows\\x", "drive key" },
        { "quote\" back\\slash {\"version\":2}", "json-looking" },
        { "line\nbreak\r\ttab", "control\u0001chars\0nul" },
        { "", "empty key" },
        { "emoji 😀 and ünïcödé", "值" },
        { "lone \ud800 high", "lone \udc00 low" },
        { new string('k', 10_000), new string('v', 100_000) },
    };

    /// <summary>
    /// Turning off discovery enumeration has xUnit read the rows when the test runs, so the lone
    /// surrogates and the 100,000-character value need not be serialized as separate test cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileEntries), DisableDiscoveryEnumeration = true)]
    public void FileStore_HostileKeysAndValues_RoundTripAndNeverTouchOtherPaths(string key, string value)
    {
        var store = OpenFile();
        store.SetString(key, value);
        // A second entry of the other type, under a key that differs in its suffix; for the empty
        // key it is "#n".
        store.SetInt(key + "#n", 42);
        store.Flush();

        // The exact list shows that no key became a file name here and that the temporary file is
        // gone after the flush.
        Assert.Equal(new[] { "store.json" }, folder.Names());
        var again = OpenFile();
        Assert.Equal(value, again.GetString(key));
        Assert.Equal(42, again.GetInt(key + "#n"));
        Assert.Empty(sink.Errors);
    }

    /// <summary>
    /// A flush must touch the disk only when the contents differ from the last save, so setting an
    /// equal value or deleting an absent key may not count as a change.
    /// </summary>
    [Fact]
    public void Flush_WithNothingChanged_WritesNothing()
    {
        var store = OpenFile();
        store.Flush();
        Assert.False(File.Exists(StorePath)); // a fresh store with no entries has nothing to write

        store.SetInt("coins", 5);
        store.SetString("name", "Ug");
        store.Flush();
        Assert.True(File.Exists(StorePath));

        // Remove the file behind the store's back: any write would bring it back.
        File.Delete(StorePath);
        store.Flush();
        store.SetInt("coins", 5);      // same value
        store.SetString("name", "Ug"); // same value
        store.DeleteKey("absent");
        store.Flush();
        Assert.False(File.Exists(StorePath));

        // A value that really differs makes the store write again, even though its file has been
        // deleted.
        store.SetInt("coins", 6);
        store.Flush();
        Assert.Equal(6, OpenFile().GetInt("coins"));
    }

    /// <summary>
    /// FlushCount counts calls and WriteCount the flushes that had something to save. Of the four
    /// flushes here, the first saves the new key and the last saves the DeleteAll; the second
    /// follows no change and the third an equal value.
    /// </summary>
    [Fact]
    public void MemoryStore_CountsOnlyFlushesThatHadChanges()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("a", 1);
        store.Flush();
        store.Flush();
        store.SetInt("a", 1);
        store.Flush();
        store.DeleteAll();
        store.Flush();
        Assert.Equal(4, store.FlushCount);
        Assert.Equal(2, store.WriteCount);
    }

    [Theory]
    [InlineData("{\"version\":1,\"entr")]                 // the new file cut off mid-write
    [InlineData("")]
    [InlineData("{\"version\":1,\"entries\":[{\"key\":\"x\",\"int\":9}]}")] // complete, but never committed
    public void AbandonedTemporaryFile_BesideAGoodSave_IsIgnoredAndCleanedAtLoad(string temporaryContents)
    {
        var store = OpenFile();
        store.SetInt("coins", 300);
        store.SetString("UserDataKey", "{\"Level\":4}");
        store.Flush();
        // Taken before the temporary file is planted, to show later that loading leaves the good
        // save untouched.
        var good = File.ReadAllBytes(StorePath);

        // A crash after the temporary file was (partly) written and before the rename.
        File.WriteAllText(StorePath + ".tmp", temporaryContents);

        var reopened = OpenFile();
        Assert.Equal(300, reopened.GetInt("coins"));
        Assert.Equal("{\"Level\":4}", reopened.GetString("UserDataKey"));
        // Key x occurs in the complete temporary file. Even that one must be ignored, because the
        // rename is what commits a save.
        Assert.False(reopened.HasKey("x"));
        Assert.Equal(new[] { "store.json" }, folder.Names());
        Assert.Equal(good, File.ReadAllBytes(StorePath));
        Assert.Empty(sink.Errors);
    }

    /// <summary>
    /// With only a temporary file present, loading deletes it, creates no store file and keeps no
    /// corrupt copy, since nothing was ever committed.
    /// </summary>
    [Fact]
    public void AbandonedTemporaryFile_WithoutAnyEarlierSave_GivesAnEmptyStore()
    {
        File.WriteAllText(StorePath + ".tmp", "{\"version\":1,\"entries\":[{\"key\":\"x\",");
        var store = OpenFile();
        Assert.False(store.HasKey("x"));
        Assert.Empty(folder.Names());
        Assert.Empty(sink.Errors);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"entries\":[{\"key\":\"coins\",\"int\":12}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":99,\"entries\":[]}")]
    [InlineData("{\"version\":1,\"entries\":{\"coins\":12}}")]
    [InlineData("\u0000\u00ff\u00fe garbage")]
    public void UnreadableFile_IsMovedAside_LoggedOnce_AndTheStoreStartsFromDefaults(string contents)
    {
        // Without a byte order mark the empty case is truly a zero-length file.
        File.WriteAllText(StorePath, contents, new UTF8Encoding(false));
        var original = File.ReadAllBytes(StorePath);

        var store = OpenFile();

        // In the cut-off case the coins entry is itself complete, yet nothing is salvaged when the
        // document as a whole does not parse.
        Assert.False(store.HasKey("coins"));
        Assert.Equal(10, store.GetInt("coins", 10));
        var error = Assert.Single(sink.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(StorePath, error.Message);
        // The parser's own text may span lines; the logged message has to stay on one.
        Assert.DoesNotContain('\n', error.Message);

        // A single name in the folder proves the file was moved and not copied.
        var aside = Assert.Single(folder.Names());
        Assert.StartsWith("store.json.corrupt-", aside);
        Assert.Equal(store.SetAsidePath, folder.File(aside));
        Assert.Equal(original, File.ReadAllBytes(folder.File(aside)));

        // The game goes on and saves; the unreadable copy is still kept.
        store.SetInt("coins", 1);
        store.Flush();
        Assert.Equal(1, OpenFile().GetInt("coins"));
        // Names sorts ordinally, so the store file comes before the longer name that starts with
        // it. Reopening must add no second copy.
        Assert.Equal(new[] { "store.json", aside }, folder.Names());
        Assert.Single(sink.Errors);
    }

    // A level-5 player with one damaged value must not restart at level 1.
    [Theory]
    [InlineData("{\"key\":\"coins\",\"int\":\"abc\"}", "'coins'")]
    [InlineData("{\"key\":\"coins\",\"int\":1e12}", "'coins'")]
    [InlineData("{\"key\":\"coins\"}", "'coins'")]
    [InlineData("{\"key\":\"coins\",\"int\":1,\"string\":\"x\"}", "'coins'")]
    [InlineData("{\"key\":\"coins\",\"colour\":1}", "'coins'")]
    [InlineData("{\"key64\":\"***\",\"int\":1}", "entries[1]")]
    [InlineData("{\"int\":4}", "entries[1]")]
    [InlineData("7", "entries[1]")]
    [InlineData("{\"key\":\"UserDataKey\",\"int\":1}", "'UserDataKey'")] // a repeat: the first one stays
    public void UnreadableEntry_IsLeftOut_TheOthersAreKept_AndTheWholeFileIsCopiedAside(string badEntry, string named)
    {
        // The bad entry sits at index 1 between two good ones. LEVEL_slot1 shows that loading
        // carries on past it, and entries[1] is how the log names an entry whose key cannot be
        // read.
        var contents = "{\"version\":1,\"entries\":[{\"key\":\"UserDataKey\",\"string\":\"{\\\"Level\\\":5}\"}," + badEntry +
                       ",{\"key\":\"LEVEL_slot1\",\"int\":3}]}";
        File.WriteAllText(StorePath, contents, new UTF8Encoding(false));

        var store = OpenFile();

        Assert.Equal("{\"Level\":5}", store.GetString("UserDataKey"));
        Assert.Equal(3, store.GetInt("LEVEL_slot1"));
        // The default comes back in every row, including the one with both an int and a string: an
        // ambiguous entry is dropped, not half used.
        Assert.Equal(-1, store.GetInt("coins", -1));
        var error = Assert.Single(sink.Lines, l => l.Level != LogLevel.Info).Message;
        Assert.Equal(LogLevel.Error, sink.Lines.Single(l => l.Level != LogLevel.Info).Level);
        Assert.Contains(named, error);
        Assert.Contains(StorePath, error);
        Assert.DoesNotContain('\n', error);

        // The copy holds every byte, the bad entry included; the store file itself is still there.
        var copy = Assert.Single(folder.Names(), n => n.StartsWith("store.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal(contents, File.ReadAllText(folder.File(copy)));
        Assert.Contains(copy, error);

        // The next save writes the store without the entry it could not read, and the next start is clean.
        store.Flush();
        // No value was set before that flush, so leaving an entry out must itself count as an
        // unsaved change. Otherwise the damaged file would be loaded again below and log a new
        // error.
        sink.Clear();
        var again = OpenFile();
        Assert.Equal(3, again.GetInt("LEVEL_slot1"));
        Assert.Empty(sink.Errors);
        // The store file and the one copy; a clean load sets nothing aside.
        Assert.Equal(2, folder.Names().Length);
    }

    [Fact]
    public void ReadOnlyStore_LoadsWhatIsReadable_ButNeverWritesOrMovesAFile()
    {
        // A writable store would delete this leftover at load; a read-only one must leave it where
        // it is.
        File.WriteAllText(StorePath + ".tmp", "{");
        var contents = "{\"version\":1,\"entries\":[{\"key\":\"coins\",\"int\":\"abc\"},{\"key\":\"UserDataKey\",\"string\":\"x\"}]}";
        File.WriteAllText(StorePath, contents);

        var store = new FileKeyValueStore(StorePath, log, readOnly: true);
        Assert.Equal("x", store.GetString("UserDataKey"));
        store.SetString("UserDataKey", "changed");
        store.Flush();

        // Skipping the write is the expected result in read-only mode, so the flush does not count
        // as failed.
        Assert.False(store.LastFlushFailed);
        Assert.Equal(contents, File.ReadAllText(StorePath));
        Assert.Equal(new[] { "store.json", "store.json.tmp" }, folder.Names());
        // The damaged entry is still reported, although no copy of the file is made.
        Assert.Contains("'coins'", Assert.Single(sink.Errors));
    }

    /// <summary>
    /// Logging follows changes of state and not attempts: one error when saving starts to fail, one
    /// warning with the number of failures when it recovers, and a new error for the next spell.
    /// </summary>
    [Fact]
    public void SavingThatKeepsFailing_IsReportedOnce_ThenOnceWhenItWorksAgain()
    {
        var store = OpenFile();
        Directory.CreateDirectory(store.TemporaryPath); // every write of the temporary file fails

        for (int i = 0; i < 5; i++)
        {
            store.SetInt("coins", i + 1);
            store.Flush();
            Assert.True(store.LastFlushFailed);
        }
        var error = Assert.Single(sink.Errors);
        Assert.Contains("nothing has been saved there yet", error);
        Assert.DoesNotContain("previous save", error);
        Assert.Empty(sink.Warnings);

        Directory.Delete(store.TemporaryPath);
        // Nothing is set before this flush, so the value from the last round, 5, must still be
        // pending from the failed attempts.
        store.Flush();
        Assert.False(store.LastFlushFailed);
        Assert.Contains("5 failed attempts", Assert.Single(sink.Warnings));
        Assert.Equal(5, OpenFile().GetInt("coins"));

        // A second spell of failures is news again, and this time there is a save on disk.
        Directory.CreateDirectory(store.TemporaryPath);
        store.SetInt("coins", 6);
        store.Flush();
        Assert.Equal(2, sink.Errors.Count());
        Assert.Contains("the previous save, from ", sink.Errors.Last());
        // The failed save of 6 leaves the earlier file with 5 in place.
        Assert.Equal(5, OpenFile().GetInt("coins"));
    }

    /// <summary>
    /// A failed write may cost neither the old file nor the new value: the disk keeps coins at 1
    /// while the store holds 2 as unflushed until a later flush succeeds.
    /// </summary>
    [Fact]
    public void FailedFlush_KeepsThePreviousSave_ReportsIt_AndRetriesNextTime()
    {
        var store = OpenFile();
        store.SetInt("coins", 1);
        store.Flush();
        var before = File.ReadAllBytes(StorePath);

        // Something occupies the temporary name, so the write fails.
        Directory.CreateDirectory(store.TemporaryPath);
        store.SetInt("coins", 2);
        store.Flush();

        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.True(store.HasUnflushedChanges);
        var error = Assert.Single(sink.Errors);
        Assert.Contains(StorePath, error);

        Directory.Delete(store.TemporaryPath);
        store.Flush();
        Assert.False(store.HasUnflushedChanges);
        Assert.Equal(2, OpenFile().GetInt("coins"));
    }

    [Fact]
    public void World_StartsWithAnInMemoryStore_ThatNeverFailsToSave()
    {
        // A host given no store of its own gets the memory one, so tests that build a world need
        // no files.
        using var host = new HeadlessHost();
        host.World.Store.SetInt("k", 3);
        Assert.IsType<MemoryKeyValueStore>(host.World.Store);
        Assert.False(host.World.Store.LastFlushFailed);
        Assert.Equal(3, host.World.Store.GetInt("k"));
    }
}
