/*
 * Checks the preferences store's reads, its JSON save file and its handling of bad files and
 * failed saves. Tests either use an in-memory store or open one on a temporary folder that belongs
 * to the test, often planting a file there first. The usual path is to set values, call EndFrame
 * to make them eligible for saving, call Flush or Dispose to have them written, then read the file
 * directly or through a second store. A shared log collects the store's messages, so many tests
 * also assert exactly how many lines were written.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Velmoro.Engine.Preferences;
using Velmoro.Engine.SystemServices;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Engine;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each theory row its
    /// own folder. The folder is only named here, not created: tests that plant a file create it
    /// first, and the others leave that to Open.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velmoro-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Lines pile up in LinesThisFrame until ClearFrame is called, so an assertion of one line or
    /// none covers the whole test so far, not just the latest call.
    /// </summary>
    private readonly Log _log = new(null, toStandardError: false);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Runs after the test body, when stores held in using declarations are already closed. One
    /// SaveErrors case leaves a plain file under the folder's name, which is what the File.Delete
    /// branch removes; for in-memory tests neither exists and File.Delete does nothing.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
        else
            File.Delete(_dir);
    }

    [Fact]
    public void AbsentKeys_ReadAsZeroOrTheDefault()
    {
        using var prefs = PreferencesStore.InMemory();

        // Absence shows differently by type: an int read gives 0 or the caller's default, while a
        // string read gives null, so only HasKey tells a missing int from a stored 0.
        Assert.False(prefs.HasKey("Coins"));
        Assert.Equal(0, prefs.GetInt("Coins"));
        Assert.Equal(-7, prefs.GetInt("Coins", -7));
        Assert.Null(prefs.GetString("Coins"));
    }

    [Fact]
    public void IntAndStringKeys_DoNotReadAsEachOther()
    {
        using var prefs = PreferencesStore.InMemory();
        // The text looks like a number on purpose: it must still count as a string, so the int
        // reads below give 0 or the caller's 5 instead of a parsed value.
        prefs.SetString("LastPlayed", "-8592549220854775808");
        prefs.SetInt("Coins", 40);

        Assert.True(prefs.HasKey("LastPlayed"));
        Assert.Equal(0, prefs.GetInt("LastPlayed"));
        Assert.Equal(5, prefs.GetInt("LastPlayed", 5));
        Assert.Equal("-8592549220854775808", prefs.GetString("LastPlayed"));
        Assert.Null(prefs.GetString("Coins"));
        Assert.Equal(40, prefs.GetInt("Coins", 5));

        // A key can change type; the last write wins.
        prefs.SetInt("LastPlayed", 3);
        // Overwriting with the other type must remove the old value as well, or the key would
        // answer to both GetInt and GetString.
        Assert.Equal(3, prefs.GetInt("LastPlayed"));
        Assert.Null(prefs.GetString("LastPlayed"));
        prefs.SetString("Coins", "x");
        Assert.Equal(9, prefs.GetInt("Coins", 9));
    }

    [Fact]
    public void Values_SurviveDisposeAndReopen_InASortedFileWithNoTmpLeft()
    {
        using (var prefs = PreferencesStore.Open(_dir, _log))
        {
            // Keys are set out of alphabetical order and Coins is set twice, so the name check
            // further down proves both the sorting and that a key appears once in the file. The
            // extreme ints and the escaped, non-ASCII and empty strings test the round trip.
            prefs.SetInt("Zeta", int.MinValue);
            prefs.SetInt("Coins", 40);
            prefs.SetInt("Coins", int.MaxValue);
            prefs.SetString("Name", "quote \" back\\slash\nnewline ünï");
            prefs.SetString("Empty", "");
            prefs.SetInt("Alpha", -1);
            // Only values present when a frame ends get saved, so without this call the Dispose at
            // the end of the block would have nothing to write.
            prefs.EndFrame();
        }

        AssertNoTemporaryFileLeft();
        // Parsed independently of the store, because reading back through Open would not reveal
        // the order of the keys.
        using (var document = JsonDocument.Parse(File.ReadAllBytes(PrefsPath)))
        {
            var names = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
                names.Add(property.Name);
            Assert.Equal(new[] { "Alpha", "Coins", "Empty", "Name", "Zeta" }, names);
        }

        using var reopened = PreferencesStore.Open(_dir, _log);
        Assert.Equal(int.MinValue, reopened.GetInt("Zeta"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Coins"));
        Assert.Equal(-1, reopened.GetInt("Alpha"));
        Assert.Equal("quote \" back\\slash\nnewline ünï", reopened.GetString("Name"));
        Assert.Equal("", reopened.GetString("Empty"));
        Assert.Empty(_log.LinesThisFrame);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // saved by an editor that marks UTF-8
    public void Open_AcceptsAHandWrittenFile(bool byteOrderMark)
    {
        Directory.CreateDirectory(_dir);
        // UTF8Encoding(true) makes WriteAllText put the three-byte mark before the JSON, while
        // false writes the JSON alone; both must load alike.
        File.WriteAllText(PrefsPath, """{"Coins": 40, "CurrentBall": 3, "Note": "hi"}""", new UTF8Encoding(byteOrderMark));

        using var prefs = PreferencesStore.Open(_dir, _log);

        Assert.Equal(40, prefs.GetInt("Coins"));
        Assert.Equal(3, prefs.GetInt("CurrentBall"));
        Assert.Equal("hi", prefs.GetString("Note"));
        Assert.Empty(_log.LinesThisFrame);
        // The only entry is prefs.json itself, so the file was neither set aside as bad nor
        // accompanied by a temporary file.
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void Open_MissingFileAndFolder_StartsEmptyWithoutALogLine()
    {
        using var prefs = PreferencesStore.Open(_dir, _log);

        Assert.True(Directory.Exists(_dir));
        Assert.False(prefs.HasKey("Coins"));
        Assert.Empty(_log.LinesThisFrame);
        // Opening creates the folder but no file; prefs.json first appears when there is something
        // to save.
        Assert.Empty(Directory.GetFiles(_dir));
    }

    // Contents are written byte for byte, one byte per char (Latin-1), so a row can hold bytes that
    // are not UTF-8.
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("""{"Coins": 40""")]
    [InlineData("""[{"Coins": 40}]""")]
    [InlineData("\"Coins\"")]
    [InlineData("\u00ef\u00bb\u00bf")] // a byte-order mark and nothing else
    [InlineData("{\"Coins\": 12}\u00ff")]
    public void Open_BadFile_IsSetAsideWithOneLogLine_AndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(PrefsPath, Encoding.Latin1.GetBytes(content));

        using var prefs = PreferencesStore.Open(_dir, _log);

        Assert.False(prefs.HasKey("Coins"));
        Assert.False(File.Exists(PrefsPath));
        string aside = Assert.Single(Directory.GetFiles(_dir));
        // The suffix is eight digits, T, six digits and Z, as in prefs.json.bad-20200102T030405Z.
        Assert.Matches(new Regex(@"^prefs\.json\.bad-\d{8}T\d{6}Z$"), Path.GetFileName(aside));
        // The rejected content must survive byte for byte, so the player's data can still be
        // recovered by hand.
        Assert.Equal(Encoding.Latin1.GetBytes(content), File.ReadAllBytes(aside));
        string line = Assert.Single(_log.LinesThisFrame);
        Assert.Contains(PrefsPath, line);

        // The set-aside file stays; the next save starts a fresh prefs.json.
        prefs.SetInt("Coins", 1);
        prefs.EndFrame();
        // Makes the save happen now, so the second store opened below reads a finished file while
        // the first one is still open.
        prefs.Flush();
        using var reopened = PreferencesStore.Open(_dir, _log);
        Assert.Equal(1, reopened.GetInt("Coins"));
        Assert.True(File.Exists(aside));
    }

    // Latin-1 contents as above. Columns: the file, what is kept, how the log line names what is dropped.
    [Theory]
    [InlineData("""{"CurrentBall":3,"Coins":40,"HighscoreLevel":37,"Extra":null}""", """{"CurrentBall":3,"Coins":40,"HighscoreLevel":37}""", "\"Extra\": null")]
    [InlineData("""{"Coins":40,"Extra":1e10}""", """{"Coins":40}""", "\"Extra\": 1e10")]
    [InlineData("""{"Coins":1.5,"Level":2}""", """{"Level":2}""", "\"Coins\": 1.5")]
    [InlineData("""{"Coins":2147483648,"Level":2}""", """{"Level":2}""", "\"Coins\": 2147483648")]
    [InlineData("""{"Coins":-2147483649,"Level":2}""", """{"Level":2}""", "\"Coins\": -2147483649")]
    [InlineData("""{"Coins":40,"Sound":true}""", """{"Coins":40}""", "\"Sound\": true")]
    [InlineData("""{"Coins":40,"Skins":[1,2],"Gold":{"a":1}}""", """{"Coins":40}""", "\"Skins\": [1,2], \"Gold\": {\"a\":1}")]
    [InlineData("""{"Coins":{"Gold":1}}""", "{}", "\"Coins\": {\"Gold\":1}")]
    [InlineData("{\"Coins\": 12, \"C\u00efins\": 3}", """{"Coins":12}""", "\"C\uFFFDins\": 3")] // not UTF-8
    [InlineData("{\"Coins\": 12, \"sysString\": \"-85\u00ff\"}", """{"Coins":12}""", "\"sysString\": \"-85\uFFFD\"")]
    [InlineData("""{"Coins": 12, "sysString": "\ud800"}""", """{"Coins":12}""", "\"sysString\": \"\\ud800\"")] // lone surrogate
    [InlineData("""{"\udc00": 1, "Coins": 12}""", """{"Coins":12}""", "\"\\udc00\": 1")]
    public void Open_ValuesThatAreNeitherAnIntNorAString_AreDropped_AndTheRestIsKeptAndSavedAtOnce(string content, string kept, string named)
    {
        Directory.CreateDirectory(_dir);
        // Kept as raw bytes so the set-aside copy can be compared exactly. The number rows sit
        // just outside the int range: 2147483648 is int.MaxValue + 1 and -2147483649 is
        // int.MinValue - 1, so those entries are dropped while Level stays.
        byte[] original = Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(PrefsPath, original);

        // Nothing is set while this store is open, so whatever the reopened store finds later was
        // saved because of the opening itself.
        using (var prefs = PreferencesStore.Open(_dir, _log))
            AssertHolds(prefs, kept);

        string line = Assert.Single(_log.LinesThisFrame);
        Assert.Contains(PrefsPath, line);
        Assert.Contains(named, line);
        string aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.bad-*"));
        Assert.Contains(aside, line);
        Assert.Equal(original, File.ReadAllBytes(aside));

        // What was kept is already in a fresh prefs.json: a crash now would not lose it.
        _log.ClearFrame();
        // The second opening must be silent: the fresh prefs.json holds only ints and strings, so
        // nothing is left to drop or report. The log was cleared first so that the earlier line
        // does not count.
        using var reopened = PreferencesStore.Open(_dir, _log);
        AssertHolds(reopened, kept);
        Assert.Empty(_log.LinesThisFrame);
    }

    [PosixTheory("FIFOs and links as planted here are a Unix matter")]
    [InlineData("fifo", "not a regular file")]
    [InlineData("link to /dev/zero", "is a link to /dev/zero")]
    [InlineData("dangling link", "is a link to")]
    [InlineData("link to a save elsewhere", "is a link to")]
    [InlineData("too large", "more than the 1048576")]
    [InlineData("folder", "is a folder")]
    public async Task Open_RefusesAnythingButAModestRegularFile_SetsItAside_AndStarts(string planted, string reason)
    {
        Directory.CreateDirectory(_dir);
        string elsewhere = Path.Combine(_dir, "elsewhere.json");
        switch (planted)
        {
            case "fifo":
                // The mode is octal 600, read and write for the owner only, and mkfifo returns 0
                // on success. Opening a FIFO for reading normally blocks until a writer appears,
                // which is the hang this case looks for.
                Assert.Equal(0, MakeFifo(PrefsPath, 0b110_000_000));
                break;
            case "link to /dev/zero":
                // Reading /dev/zero yields bytes without end, so a loader that followed the link
                // and read to the end of the file would not finish.
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            case "dangling link":
                File.CreateSymbolicLink(PrefsPath, Path.Combine(_dir, "gone"));
                break;
            case "link to a save elsewhere":
                File.WriteAllText(elsewhere, """{"Coins": 40}""");
                File.CreateSymbolicLink(PrefsPath, elsewhere);
                break;
            case "too large":
                // The padding is valid JSON whitespace, so size alone can be the reason for
                // refusal: the 12 characters before it and the closing brace bring the file to
                // MaxFileBytes + 13 bytes.
                File.WriteAllText(PrefsPath, "{\"Coins\": 40" + new string(' ', PreferencesStore.MaxFileBytes) + "}");
                break;
            case "folder":
                Directory.CreateDirectory(PrefsPath);
                break;
        }
        // Recorded before opening, because the entry is moved away. It is null for the cases that
        // are not links, and the later comparison then expects null as well.
        string? target = new FileInfo(PrefsPath).LinkTarget;

        // Runs on another thread so that a blocked open shows up as a timeout after 30 seconds
        // instead of hanging the test.
        var opening = Task.Run(() => PreferencesStore.Open(_dir, _log));
        if (await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(30))) != opening)
        {
            // Blocked on the FIFO: give it a writer so the test run can end.
            using (new FileStream(PrefsPath, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("opening the preferences waited on " + planted);
        }
        // WhenAny does not rethrow a failed task's exception; this await does, so an Open that
        // threw fails the test here.
        using var prefs = await opening;

        Assert.False(prefs.HasKey("Coins"));
        string line = Assert.Single(_log.LinesThisFrame);
        Assert.Contains(PrefsPath, line);
        Assert.Contains(reason, line);
        // LinkTarget describes the entry itself and not what it points to, so a link left behind
        // under this name is noticed whatever the state of its target.
        Assert.False(File.Exists(PrefsPath) || Directory.Exists(PrefsPath) || new FileInfo(PrefsPath).LinkTarget is not null);
        string aside = Assert.Single(Directory.GetFileSystemEntries(_dir, "prefs.json.bad-*"));
        Assert.Contains(aside, line);
        Assert.Equal(target, new FileInfo(aside).LinkTarget); // the link itself moved, not its target

        prefs.SetInt("Coins", 1);
        prefs.EndFrame();
        prefs.Flush();
        // The new save must be a regular file. Had it been written through a leftover link, the
        // data would have landed in the link's target, which the last check rules out for the save
        // elsewhere.
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(1, ReadSaved("Coins"));
        if (planted == "link to a save elsewhere")
            Assert.Equal("""{"Coins": 40}""", File.ReadAllText(elsewhere));
    }

    [Fact]
    public void AnIntReadOfAKeyHoldingText_ReadsAsAbsent_AndIsLoggedOncePerKey()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, """{"Coins": "12", "sysString": "-8585", "Level": 3}""");
        using var prefs = PreferencesStore.Open(_dir, _log);
        Assert.Empty(_log.LinesThisFrame);

        // Two reads with different defaults hit the same text value, yet only one log line is
        // expected below. The string read of sysString and the int read of Level match their
        // stored types and add none.
        Assert.Equal(0, prefs.GetInt("Coins"));
        Assert.Equal(5, prefs.GetInt("Coins", 5));
        Assert.Equal("-8585", prefs.GetString("sysString"));
        Assert.Equal(3, prefs.GetInt("Level"));

        string line = Assert.Single(_log.LinesThisFrame);
        Assert.Contains("\"Coins\"", line);
        Assert.Contains("\"12\"", line);
        Assert.Equal(new[] { PrefsPath }, Directory.GetFiles(_dir)); // a valid save: nothing set aside
    }

    [Fact]
    public void TheTemporaryFile_IsCreatedAfresh_NeverThroughAnEntryPlantedUnderItsName()
    {
        Directory.CreateDirectory(_dir);
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // A link under the plain .tmp name points at a file that must not change. If a save opened
        // that name for writing, the bytes would go through the link and replace "keep me".
        string planted = PrefsPath + ".tmp";
        if (!OperatingSystem.IsWindows())
            File.CreateSymbolicLink(planted, victim);
        string stale = PrefsPath + ".tmp-0123456789abcdef"; // left by a crash mid-save
        File.WriteAllText(stale, "{");

        using (var prefs = PreferencesStore.Open(_dir, _log))
        {
            prefs.SetInt("Coins", 40);
            prefs.EndFrame();
            prefs.Flush();
        }

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(40, ReadSaved("Coins"));
        // The leftover from an earlier run is gone by the time the store has been opened, saved to
        // and closed, so interrupted saves do not pile up.
        Assert.False(File.Exists(stale));
        Assert.Empty(_log.LinesThisFrame);
    }

    [Fact]
    public void Saves_HoldOnlyFrameEndStates_AndAKeyWrittenBackWithinAFrameIsNotRewritten()
    {
        // No using here, because the test disposes the store itself and then reads both the file
        // and the store.
        var prefs = PreferencesStore.Open(_dir, _log);
        prefs.SetInt("HighscoreLevel", 37);
        prefs.EndFrame();
        prefs.Flush();
        Assert.Equal(37, ReadSaved("HighscoreLevel"));

        // The classic round writes its checkpoint setting, then the score, in every frame.
        prefs.SetInt("HighscoreLevel", 0);
        prefs.Flush(); // mid-frame
        Assert.Equal(37, ReadSaved("HighscoreLevel"));
        prefs.SetInt("HighscoreLevel", 37);
        prefs.EndFrame();
        // Deleting the file makes any write visible: had the flush saved again, even with the same
        // 37, the file would be back.
        File.Delete(PrefsPath);
        prefs.Flush();
        Assert.False(File.Exists(PrefsPath)); // the frame ended as saved: nothing to write

        prefs.SetInt("HighscoreLevel", 38);
        prefs.EndFrame();
        prefs.SetInt("HighscoreLevel", 0); // the program closes mid-frame
        // Dispose saves the last completed frame, so the file gets 38 and not the 0 set after
        // EndFrame.
        prefs.Dispose();
        Assert.Equal(38, ReadSaved("HighscoreLevel"));
        Assert.Equal(0, prefs.GetInt("HighscoreLevel")); // reads still see every write at once
    }

    [Fact]
    public void SetInt_ReturnsBeforeTheFileIsWritten_AndTheWriterSavesItSoonAfter()
    {
        using var prefs = PreferencesStore.Open(_dir, _log);

        prefs.SetInt("Coins", 40);
        prefs.EndFrame();

        // There is no Flush in this test, so the file can only come from the store's own
        // background saving, which must not have happened by the time EndFrame returns.
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(40, prefs.GetInt("Coins"));

        // Eventual persistence only: poll generously, nothing here measures speed.
        var waited = Stopwatch.StartNew();
        int? saved = null;
        // Polls every 50 ms and stops at the first value read, or gives up after 5 seconds with
        // saved still null, which fails the assertion below.
        while (saved is null && waited.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(50);
            saved = ReadSaved("Coins");
        }
        Assert.Equal(40, saved);
        AssertNoTemporaryFileLeft();
    }

    [Fact]
    public void UnchangedValues_DoNotMarkTheStoreDirty()
    {
        using var prefs = PreferencesStore.Open(_dir, _log);
        prefs.SetInt("Coins", 40);
        prefs.SetString("Name", "Ava");
        prefs.EndFrame();
        prefs.Flush();
        Assert.True(File.Exists(PrefsPath));

        // With the file gone, writing the same values again must not bring it back. The change to
        // 41 afterwards shows that the store still saves when a value really differs.
        File.Delete(PrefsPath);
        prefs.SetInt("Coins", 40);
        prefs.SetString("Name", "Ava");
        prefs.EndFrame();
        prefs.Flush();
        Assert.False(File.Exists(PrefsPath));

        prefs.SetInt("Coins", 41);
        prefs.EndFrame();
        prefs.Flush();
        Assert.Equal(41, ReadSaved("Coins"));
    }

    [Theory]
    // A folder made where the file should be after the start makes every save fail the same way.
    [InlineData("a folder in place of the file")]
    // No temporary file can be made, nor the folder made again: each save tries a new name, and it is still the one fault.
    [InlineData("a file in place of the data folder")]
    public void SaveErrors_AreLoggedOncePerMessage_AndNeverThrown(string fault)
    {
        var prefs = PreferencesStore.Open(_dir, _log);
        if (fault == "a file in place of the data folder")
        {
            // The folder has to go before a file can take its name. From then on no path below it
            // can be created, so the store can't repair this by making the folder again.
            Directory.Delete(_dir, recursive: true);
            File.WriteAllText(_dir, "");
        }
        else
            Directory.CreateDirectory(PrefsPath);

        prefs.SetInt("Coins", 1);
        prefs.EndFrame();
        prefs.Flush();
        prefs.SetInt("Coins", 2);
        prefs.EndFrame();
        prefs.Flush();
        prefs.Dispose();

        // At least two saves fail, one for each flushed frame, but the repeated fault must give a
        // single line.
        string line = Assert.Single(_log.LinesThisFrame);
        Assert.Contains(PrefsPath, line);
        Assert.Equal(2, prefs.GetInt("Coins"));
        AssertNoTemporaryFileLeft();
        // the last save failed: the player is told, and the program does not end as if all was kept
        Assert.StartsWith("progress can't be saved: ", prefs.SaveProblem);
    }

    [Fact]
    public void ADataFolderRemovedMidRun_IsMadeAgain_AndTheSaveLandsThere()
    {
        using var prefs = PreferencesStore.Open(_dir, _log);
        prefs.SetInt("Coins", 1);
        prefs.EndFrame();
        prefs.Flush();
        Directory.Delete(_dir, recursive: true);

        prefs.SetInt("Coins", 2);
        prefs.EndFrame();
        prefs.Flush();

        Assert.Equal(2, ReadSaved("Coins"));
        Assert.Null(prefs.SaveProblem);
        // The save landed, so SaveProblem is null, but the recreated folder is still reported once
        // in the log.
        Assert.Contains("was removed", Assert.Single(_log.LinesThisFrame));
    }

    [Fact]
    public void TheSaveProblem_NamesTheFault_AndClearsOnceASaveLands()
    {
        // scenario: the data folder cannot take the file for a while (here a folder holds its
        // name) / the store says so in the player's words until a save gets through again
        using var prefs = PreferencesStore.Open(_dir, _log);
        Assert.Null(prefs.SaveProblem);
        Directory.CreateDirectory(PrefsPath);
        prefs.SetInt("Coins", 1);
        prefs.EndFrame();
        prefs.Flush();
        Assert.StartsWith("progress can't be saved: ", prefs.SaveProblem);
        Assert.Contains(PrefsPath, prefs.SaveProblem);

        // This non-recursive delete succeeds only on an empty folder, so it also shows that the
        // failed save put nothing inside it.
        Directory.Delete(PrefsPath);
        prefs.SetInt("Coins", 2);
        prefs.EndFrame();
        prefs.Flush();
        Assert.Null(prefs.SaveProblem);
        Assert.Equal(2, ReadSaved("Coins"));
    }

    [Fact]
    public void TrackWrites_ListsEachKeySetThisFrameOnce_ChangedOrNot()
    {
        using var prefs = PreferencesStore.InMemory();
        prefs.SetInt("Before", 1);
        // Tracking is off until switched on, so this earlier write is not listed.
        Assert.Empty(prefs.WrittenThisFrame);

        prefs.TrackWrites = true;
        prefs.SetInt("Coins", 1);
        prefs.SetString("Name", "Ava");
        prefs.SetInt("Coins", 1);
        prefs.SetInt("Before", 1);
        prefs.SetInt("Coins", 2);
        // Order follows the first write of each key: Coins is set three times but listed once, and
        // Before is listed although its value stayed 1.
        Assert.Equal(new[] { "Coins", "Name", "Before" }, prefs.WrittenThisFrame);

        prefs.ClearWrittenThisFrame();
        Assert.Empty(prefs.WrittenThisFrame);
        prefs.SetInt("Name", 0);
        Assert.Equal(new[] { "Name" }, prefs.WrittenThisFrame);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)] // a store on disk takes its frame-end copy in every frame
    public void SetInt_OnAnExistingKey_DoesNotAllocate(bool trackWrites, bool onDisk)
    {
        using var prefs = onDisk ? PreferencesStore.Open(_dir, _log) : PreferencesStore.InMemory();
        prefs.TrackWrites = trackWrites;
        // Both keys must exist before measuring, since the promise covers only existing keys and
        // adding one may allocate.
        prefs.SetInt("Coins", 0);
        prefs.SetInt("Score", 0);
        // Warm up so first-call costs are not counted.
        SetMany(prefs, 100);

        // The counter covers the current thread only, so allocations made by a background writer
        // do not disturb the result; what is measured is the cost to the caller.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SetMany(prefs, 10_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(9_999, prefs.GetInt("Coins"));
    }

    /// <summary>
    /// Each pass covers a changed value, an unchanged one, a read and a frame end, so the
    /// zero-allocation check spans the calls a game makes in every frame. The last Coins value is
    /// count - 1, hence the 9,999 expected after 10,000 passes.
    /// </summary>
    private static void SetMany(PreferencesStore prefs, int count)
    {
        for (int i = 0; i < count; i++)
        {
            prefs.SetInt("Coins", i);   // changed every call
            prefs.SetInt("Score", 7);   // unchanged every call
            prefs.GetInt("Coins");
            prefs.EndFrame();
        }
    }

    // Whatever name a save wrote through, none is left once it is over.
    private void AssertNoTemporaryFileLeft()
    {
        // One test replaces the folder with a plain file; there is then nothing to list, and
        // GetFiles would throw.
        if (Directory.Exists(_dir))
            Assert.Empty(Directory.GetFiles(_dir, "prefs.json.tmp*"));
    }

    /// <summary>
    /// Reads the file without going through the store. Only a missing file gives null, which is
    /// what lets the polling test wait; a missing folder, incomplete JSON or an absent key throws
    /// and fails the test.
    /// </summary>
    private int? ReadSaved(string key)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
            return document.RootElement.GetProperty(key).GetInt32();
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    // The store holds exactly the keys of the JSON object given, with its values.
    private static void AssertHolds(PreferencesStore prefs, string json)
    {
        using var document = JsonDocument.Parse(json);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            // Ints are read with a default of -1, so a key that was lost can't pass for a stored
            // 0.
            if (property.Value.ValueKind == JsonValueKind.String)
                Assert.Equal(property.Value.GetString(), prefs.GetString(property.Name));
            else
                Assert.Equal(property.Value.GetInt32(), prefs.GetInt(property.Name, -1));
        }
        // Absence is checked for these names only, so a theory row that drops a different key
        // needs that name added here to have its removal checked.
        foreach (string absent in new[] { "Coins", "Extra", "Sound", "Skins", "Gold", "Level", "sysString" })
        {
            if (!document.RootElement.TryGetProperty(absent, out _))
                Assert.False(prefs.HasKey(absent), absent);
        }
    }

    /// <summary>
    /// Called only for the fifo case, through the C library. SetLastError keeps errno available to
    /// the caller when the result is not 0.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);
}
