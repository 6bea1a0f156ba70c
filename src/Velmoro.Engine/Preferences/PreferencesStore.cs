using System.Runtime.InteropServices;
using System.Text.Json;
using Velmoro.Engine.SystemServices;

namespace Velmoro.Engine.Preferences;

/// <summary>
/// Saved progress: string keys to ints or strings, kept in memory and written to prefs.json
/// behind the game's back. The game sets several keys every frame, so an unchanged write is free
/// and a changed int allocates nothing.
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    private const string FileName = "prefs.json";
    private static readonly TimeSpan WriteInterval = TimeSpan.FromSeconds(1);

    private readonly Lock _lock = new();
    private readonly Dictionary<string, PrefValue> _values;
    private readonly List<string> _writtenThisFrame = new();

    // Null for an in-memory store.
    private readonly string? _path;
    private readonly Log? _log;
    private readonly Thread? _writer;
    private readonly ManualResetEventSlim _stop = new(false);
    // Serialises Flush on the game thread with the writer thread; both use the same .tmp file.
    private readonly Lock _fileLock = new();
    private readonly HashSet<string> _reportedErrors = new(StringComparer.Ordinal);

    private bool _dirty;
    private bool _disposed;

    private PreferencesStore(Dictionary<string, PrefValue> values, string? path, Log? log)
    {
        _values = values;
        _path = path;
        _log = log;
        if (path is not null)
        {
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Velmoro prefs writer" };
            _writer.Start();
        }
    }

    /// <summary>A store that never touches the disk.</summary>
    public static PreferencesStore InMemory() => new(new Dictionary<string, PrefValue>(StringComparer.Ordinal), null, null);

    /// <summary>
    /// Loads prefs.json from <paramref name="dataDir"/>. A broken file is set aside as
    /// prefs.json.bad-&lt;UTC time&gt; and the store starts empty, so one bad save never blocks the game.
    /// </summary>
    public static PreferencesStore Open(string dataDir, Log log)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Play on from memory; the writer reports its own failures.
            log.Info($"prefs: cannot create {dataDir}: {e.Message}");
        }
        string path = Path.Combine(dataDir, FileName);
        var values = Load(path, log);
        return new PreferencesStore(values, path, log);
    }

    /// <summary>While true, every set call records its key in <see cref="WrittenThisFrame"/>.</summary>
    public bool TrackWrites { get; set; }

    /// <summary>Keys set since the last <see cref="ClearWrittenThisFrame"/>, each once, in first-write order.</summary>
    public IReadOnlyList<string> WrittenThisFrame => _writtenThisFrame;

    public void ClearWrittenThisFrame() => _writtenThisFrame.Clear();

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
            return _values.ContainsKey(key);
    }

    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>The int under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or a string.</summary>
    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var value) && !value.IsText)
                return value.Number;
            return defaultValue;
        }
    }

    /// <summary>The string under <paramref name="key"/>; null when absent or an int.</summary>
    public string? GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
            return _values.TryGetValue(key, out var value) ? value.Text : null;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Track(key);
        lock (_lock)
        {
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
            if (existed && !slot.IsText && slot.Number == value)
                return;
            slot = PrefValue.FromInt(value);
            _dirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Track(key);
        lock (_lock)
        {
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
            if (existed && string.Equals(slot.Text, value, StringComparison.Ordinal))
                return;
            slot = PrefValue.FromString(value);
            _dirty = true;
        }
    }

    /// <summary>Writes pending changes now, on the calling thread. Errors are logged, not thrown.</summary>
    public void Flush()
    {
        if (_path is null)
            return;
        lock (_fileLock)
            WriteIfDirty(_path);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _stop.Set();
        _writer?.Join();
        Flush();
        _stop.Dispose();
    }

    private void Track(string key)
    {
        if (!TrackWrites)
            return;
        // A handful of keys a frame: a linear scan beats hashing and allocates nothing.
        var written = _writtenThisFrame;
        for (int i = 0; i < written.Count; i++)
        {
            if (string.Equals(written[i], key, StringComparison.Ordinal))
                return;
        }
        written.Add(key);
    }

    private void WriterLoop()
    {
        string path = _path!;
        // Sleep first: changes made right after opening gather into one write a second later.
        while (!_stop.Wait(WriteInterval))
        {
            lock (_fileLock)
                WriteIfDirty(path);
        }
    }

    // Caller holds _fileLock.
    private void WriteIfDirty(string path)
    {
        KeyValuePair<string, PrefValue>[] snapshot;
        lock (_lock)
        {
            if (!_dirty)
                return;
            snapshot = new KeyValuePair<string, PrefValue>[_values.Count];
            int i = 0;
            foreach (var pair in _values)
                snapshot[i++] = pair;
            _dirty = false;
        }

        // Sorted so successive saves diff cleanly.
        Array.Sort(snapshot, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        string tmp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartObject();
                    foreach (var pair in snapshot)
                    {
                        if (pair.Value.IsText)
                            json.WriteString(pair.Key, pair.Value.Text);
                        else
                            json.WriteNumber(pair.Key, pair.Value.Number);
                    }
                    json.WriteEndObject();
                }
                // On disk before the rename, so a power cut leaves the old file or the new one.
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e)
        {
            // Mostly I/O (disk full, read-only folder); anything else, such as a string the
            // encoder rejects, must not take the game down from the writer thread either.
            lock (_lock)
                _dirty = true; // try again on the next pass
            TryDelete(tmp);
            string message = e.Message;
            if (_reportedErrors.Add(message))
                _log?.Info($"prefs: could not save {path}: {message}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale .tmp is harmless; the next save replaces it.
        }
    }

    private static Dictionary<string, PrefValue> Load(string path, Log log)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return values;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, "cannot be read: " + e.Message, log);
            return values;
        }

        string? problem = Parse(bytes, values);
        if (problem is null)
            return values;
        values.Clear();
        SetAside(path, problem, log);
        return values;
    }

    // Fills values from the file; returns what is wrong with it, or null when it is fine.
    private static string? Parse(byte[] bytes, Dictionary<string, PrefValue> values)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return $"is not a JSON object but {root.ValueKind}";
            foreach (var property in root.EnumerateObject())
            {
                var element = property.Value;
                switch (element.ValueKind)
                {
                    case JsonValueKind.String:
                        values[property.Name] = PrefValue.FromString(element.GetString()!);
                        break;
                    case JsonValueKind.Number when element.TryGetInt32(out int number):
                        values[property.Name] = PrefValue.FromInt(number);
                        break;
                    default:
                        return $"holds \"{property.Name}\": {element.GetRawText()}, which is neither a 32-bit integer nor a string";
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return "is not valid JSON: " + e.Message;
        }
    }

    private static void SetAside(string path, string reason, Log log)
    {
        string stamp = SystemClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string aside = path + ".bad-" + stamp;
        // Two bad starts within one second must not overwrite the first file kept aside.
        for (int n = 2; File.Exists(aside); n++)
            aside = path + ".bad-" + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            log.Info($"prefs: {path} {reason}; moved it to {aside} and started with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"prefs: {path} {reason}; could not move it aside ({e.Message}); started with empty preferences");
        }
    }
}
