using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Velmoro.Engine.Preferences;
using Velmoro.Engine.SystemServices;
using Xunit;

namespace Velmoro.Tests.Engine;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velmoro-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(null, toStandardError: false);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        _log.Dispose();
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void AbsentKeys_ReadAsZeroOrTheDefault()
    {
        using var prefs = PreferencesStore.InMemory();

        Assert.False(prefs.HasKey("Coins"));
        Assert.Equal(0, prefs.GetInt("Coins"));
        Assert.Equal(-7, prefs.GetInt("Coins", -7));
        Assert.Null(prefs.GetString("Coins"));
    }

    [Fact]
    public void IntAndStringKeys_DoNotReadAsEachOther()
    {
        using var prefs = PreferencesStore.InMemory();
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
            prefs.SetInt("Zeta", int.MinValue);
            prefs.SetInt("Coins", 40);
            prefs.SetInt("Coins", int.MaxValue);
            prefs.SetString("Name", "quote \" back\\slash\nnewline ünï");
            prefs.SetString("Empty", "");
            prefs.SetInt("Alpha", -1);
        }

        Assert.False(File.Exists(PrefsPath + ".tmp"));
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

    [Fact]
    public void Open_AcceptsAHandWrittenFile()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, """{"Coins": 40, "CurrentBall": 3, "Note": "hi"}""");

        using var prefs = PreferencesStore.Open(_dir, _log);

        Assert.Equal(40, prefs.GetInt("Coins"));
        Assert.Equal(3, prefs.GetInt("CurrentBall"));
        Assert.Equal("hi", prefs.GetString("Note"));
        Assert.Empty(_log.LinesThisFrame);
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void Open_MissingFileAndFolder_StartsEmptyWithoutALogLine()
    {
        using var prefs = PreferencesStore.Open(_dir, _log);

        Assert.True(Directory.Exists(_dir));
        Assert.False(prefs.HasKey("Coins"));
        Assert.Empty(_log.LinesThisFrame);
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("""{"Coins": 40""")]
    [InlineData("""[{"Coins": 40}]""")]
    [InlineData("""{"Coins": 1.5}""")]
    [InlineData("""{"Coins": 2147483648}""")]
    [InlineData("""{"Coins": 40, "Sound": true}""")]
    [InlineData("""{"Coins": {"Gold": 1}}""")]
    public void Open_BadFile_IsSetAsideWithOneLogLine_AndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, content);

        using var prefs = PreferencesStore.Open(_dir, _log);

        Assert.False(prefs.HasKey("Coins"));
        Assert.False(File.Exists(PrefsPath));
        string aside = Assert.Single(Directory.GetFiles(_dir));
        Assert.Matches(new Regex(@"^prefs\.json\.bad-\d{8}T\d{6}Z$"), Path.GetFileName(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        string line = Assert.Single(_log.LinesThisFrame);
        Assert.Contains(PrefsPath, line);

        // The set-aside file stays; the next save starts a fresh prefs.json.
        prefs.SetInt("Coins", 1);
        prefs.Flush();
        using var reopened = PreferencesStore.Open(_dir, _log);
        Assert.Equal(1, reopened.GetInt("Coins"));
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void SetInt_ReturnsBeforeTheFileIsWritten_AndTheWriterSavesItSoonAfter()
    {
        using var prefs = PreferencesStore.Open(_dir, _log);

        prefs.SetInt("Coins", 40);

        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(40, prefs.GetInt("Coins"));

        // Eventual persistence only: poll generously, nothing here measures speed.
        var waited = Stopwatch.StartNew();
        int? saved = null;
        while (saved is null && waited.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(50);
            saved = TryReadCoins();
        }
        Assert.Equal(40, saved);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void UnchangedValues_DoNotMarkTheStoreDirty()
    {
        using var prefs = PreferencesStore.Open(_dir, _log);
        prefs.SetInt("Coins", 40);
        prefs.SetString("Name", "Ava");
        prefs.Flush();
        Assert.True(File.Exists(PrefsPath));

        File.Delete(PrefsPath);
        prefs.SetInt("Coins", 40);
        prefs.SetString("Name", "Ava");
        prefs.Flush();
        Assert.False(File.Exists(PrefsPath));

        prefs.SetInt("Coins", 41);
        prefs.Flush();
        Assert.Equal(41, TryReadCoins());
    }

    [Fact]
    public void SaveErrors_AreLoggedOncePerMessage_AndNeverThrown()
    {
        // A folder where the file should be makes every save fail the same way.
        Directory.CreateDirectory(PrefsPath);
        var prefs = PreferencesStore.Open(_dir, _log);

        prefs.SetInt("Coins", 1);
        prefs.Flush();
        prefs.SetInt("Coins", 2);
        prefs.Flush();
        prefs.Dispose();

        string line = Assert.Single(_log.LinesThisFrame);
        Assert.Contains(PrefsPath, line);
        Assert.Equal(2, prefs.GetInt("Coins"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void TrackWrites_ListsEachKeySetThisFrameOnce_ChangedOrNot()
    {
        using var prefs = PreferencesStore.InMemory();
        prefs.SetInt("Before", 1);
        Assert.Empty(prefs.WrittenThisFrame);

        prefs.TrackWrites = true;
        prefs.SetInt("Coins", 1);
        prefs.SetString("Name", "Ava");
        prefs.SetInt("Coins", 1);
        prefs.SetInt("Before", 1);
        prefs.SetInt("Coins", 2);
        Assert.Equal(new[] { "Coins", "Name", "Before" }, prefs.WrittenThisFrame);

        prefs.ClearWrittenThisFrame();
        Assert.Empty(prefs.WrittenThisFrame);
        prefs.SetInt("Name", 0);
        Assert.Equal(new[] { "Name" }, prefs.WrittenThisFrame);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetInt_OnAnExistingKey_DoesNotAllocate(bool trackWrites)
    {
        using var prefs = PreferencesStore.InMemory();
        prefs.TrackWrites = trackWrites;
        prefs.SetInt("Coins", 0);
        prefs.SetInt("Score", 0);
        // Warm up so first-call costs are not counted.
        SetMany(prefs, 100);

        long before = GC.GetAllocatedBytesForCurrentThread();
        SetMany(prefs, 10_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(9_999, prefs.GetInt("Coins"));
    }

    private static void SetMany(PreferencesStore prefs, int count)
    {
        for (int i = 0; i < count; i++)
        {
            prefs.SetInt("Coins", i);   // changed every call
            prefs.SetInt("Score", 7);   // unchanged every call
            prefs.GetInt("Coins");
        }
    }

    private int? TryReadCoins()
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
            return document.RootElement.GetProperty("Coins").GetInt32();
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }
}
