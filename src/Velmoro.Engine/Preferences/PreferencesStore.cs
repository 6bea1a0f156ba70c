using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Velmoro.Engine.Input;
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

    // A save of more than this is not ours; reading it whole could exhaust memory.
    internal const int MaxFileBytes = 1 << 20;

    private readonly Lock _lock = new();
    private readonly Dictionary<string, PrefValue> _values;
    // The values as they stood at the last frame end: the only states the writer saves, so a
    // save never catches a frame between two writes of one key.
    private readonly Dictionary<string, PrefValue> _atFrameEnd;
    private readonly List<string> _writtenThisFrame = new();

    // Null for an in-memory store.
    private readonly string? _path;
    private readonly WholeFileWriter? _file;
    private readonly Log? _log;
    private readonly Thread? _writer;
    private readonly ManualResetEventSlim _stop = new(false);
    // Serialises Flush on the game thread with the writer thread.
    private readonly Lock _fileLock = new();
    private readonly HashSet<string> _reportedErrors = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedTextReads = new(StringComparer.Ordinal);
    // Set by a failed save, cleared by the next one that lands; the window reads it every frame.
    private volatile string? _saveProblem;

    // Reused by every save (under _fileLock), so a save allocates next to nothing.
    private KeyValuePair<string, PrefValue>[] _snapshot = [];
    private readonly ArrayBufferWriter<byte> _saveBytes = new(1024);
    private Utf8JsonWriter? _json;

    // A value changed since the last frame end.
    private bool _changed;
    // The frame-end copy differs from the file.
    private bool _dirty;
    private bool _disposed;

    private PreferencesStore(Dictionary<string, PrefValue> values, string? path, Log? log)
    {
        _values = values;
        _atFrameEnd = new Dictionary<string, PrefValue>(values, StringComparer.Ordinal);
        _path = path;
        _log = log;
        if (path is not null)
        {
            _file = new WholeFileWriter(path, flushToDisk: true);
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Velmoro prefs writer" };
            _writer.Start();
        }
    }

    /// <summary>A store that never touches the disk.</summary>
    public static PreferencesStore InMemory() => new(new Dictionary<string, PrefValue>(StringComparer.Ordinal), null, null);

    /// <summary>
    /// Loads prefs.json from <paramref name="dataDir"/>. A file that is not a JSON object (or not a
    /// regular file, or too large) is set aside as prefs.json.bad-&lt;UTC time&gt; and the store starts
    /// empty; one holding values that are neither a 32-bit integer nor a string is set aside too, but
    /// its other keys are kept and saved at once. Either way one log line says so.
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
        // Temporary names are unique, so a crash mid-save leaves one behind; clear them before the writer starts.
        SafeFiles.RemoveStaleTemporaryFiles(path);
        var values = Load(path, log, out bool keptFromBadFile);
        var store = new PreferencesStore(values, path, log);
        if (keptFromBadFile)
        {
            // The original is aside: write what was kept now, or a crash would start the next run empty.
            store._dirty = true;
            store.Flush();
        }
        return store;
    }

    /// <summary>
    /// Null while saves land; after a save that failed, the line the player is shown:
    /// "progress can't be saved: …". Still set after <see cref="Dispose"/> when the last save failed.
    /// </summary>
    public string? SaveProblem => _saveProblem;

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

    /// <summary>
    /// The int under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or a string
    /// (a string read as an int is logged, once per key).
    /// </summary>
    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (!_values.TryGetValue(key, out var value))
                return defaultValue;
            if (value.IsText)
            {
                ReportTextRead(key, value.Text!);
                return defaultValue;
            }
            return value.Number;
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
            _changed = true;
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
            _changed = true;
        }
    }

    /// <summary>
    /// The main loop calls this once the frame is over: the values as they stand now become the
    /// state the writer saves. A key set twice in one frame, back to where it was, changes nothing.
    /// </summary>
    public void EndFrame()
    {
        if (_path is null)
            return;
        lock (_lock)
        {
            if (!_changed)
                return;
            _changed = false;
            foreach (var pair in _values)
            {
                ref var saved = ref CollectionsMarshal.GetValueRefOrAddDefault(_atFrameEnd, pair.Key, out bool existed);
                if (existed && saved.SameAs(pair.Value))
                    continue;
                saved = pair.Value;
                _dirty = true;
            }
        }
    }

    /// <summary>
    /// Writes the state of the last <see cref="EndFrame"/> now, on the calling thread, if the file
    /// does not hold it yet. Errors are logged, not thrown.
    /// </summary>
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
        int count;
        lock (_lock)
        {
            if (!_dirty)
                return;
            count = _atFrameEnd.Count;
            if (_snapshot.Length < count)
                _snapshot = new KeyValuePair<string, PrefValue>[Math.Max(count, _snapshot.Length * 2)];
            int i = 0;
            foreach (var pair in _atFrameEnd)
                _snapshot[i++] = pair;
            _dirty = false;
        }

        // Sorted so successive saves diff cleanly.
        Array.Sort(_snapshot, 0, count, ByKey.Instance);
        _saveBytes.ResetWrittenCount();
        if (_json is null)
            _json = new Utf8JsonWriter(_saveBytes, new JsonWriterOptions { Indented = true });
        else
            _json.Reset(_saveBytes);
        try
        {
            _json.WriteStartObject();
            for (int i = 0; i < count; i++)
            {
                ref readonly var pair = ref _snapshot[i];
                if (pair.Value.IsText)
                    _json.WriteString(pair.Key, pair.Value.Text);
                else
                    _json.WriteNumber(pair.Key, pair.Value.Number);
            }
            _json.WriteEndObject();
            _json.Flush();
            Save(_saveBytes.WrittenSpan, path);
            _saveProblem = null;
        }
        catch (Exception e)
        {
            // Mostly I/O (disk full, read-only folder); anything else, such as a string the
            // encoder rejects, must not take the game down from the writer thread either.
            lock (_lock)
                _dirty = true; // try again on the next pass
            // The same fault names a new temporary file each time; it is still the same fault.
            string message = _file!.Describe(e);
            if (_reportedErrors.Add(message))
                _log?.Info($"prefs: could not save {path}: {message}");
            if (_saveProblem is null || !_saveProblem.EndsWith(message, StringComparison.Ordinal))
                _saveProblem = "progress can't be saved: " + message;
        }
        finally
        {
            // Text values are not kept alive by the snapshot between saves.
            Array.Clear(_snapshot, 0, count);
        }
    }

    private void Save(ReadOnlySpan<byte> bytes, string path)
    {
        try
        {
            _file!.Write(bytes);
        }
        catch (DirectoryNotFoundException)
        {
            // The data folder went away under the running game: make it again rather than lose the run.
            string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(folder);
            _log?.Info($"prefs: {folder} was removed while the game ran; made it again");
            _file!.Write(bytes);
        }
    }

    private sealed class ByKey : IComparer<KeyValuePair<string, PrefValue>>
    {
        public static readonly ByKey Instance = new();
        public int Compare(KeyValuePair<string, PrefValue> a, KeyValuePair<string, PrefValue> b) => string.CompareOrdinal(a.Key, b.Key);
    }

    private static Dictionary<string, PrefValue> Load(string path, Log log, out bool keptFromBadFile)
    {
        keptFromBadFile = false;
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        ReadOnlyMemory<byte> bytes;
        try
        {
            string? refused = Read(path, out bytes);
            if (refused is not null)
            {
                SetAside(path, refused, "started with empty preferences", log);
                return values;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, "cannot be read: " + e.Message, "started with empty preferences", log);
            return values;
        }
        if (bytes.IsEmpty)
            return values;

        var dropped = new List<string>();
        string? problem = Parse(bytes, values, dropped);
        if (problem is not null)
        {
            values.Clear();
            SetAside(path, problem, "started with empty preferences", log);
        }
        else if (dropped.Count > 0)
        {
            SetAside(path, "holds values that are neither a 32-bit integer nor a string: " + List(dropped),
                values.Count == 1 ? "kept its 1 other key" : $"kept its {values.Count} other keys", log);
            keptFromBadFile = values.Count > 0;
        }
        return values;
    }

    // The file's bytes (empty when there is none), or why it is refused. The type is checked before
    // opening: a FIFO would block the start and a device could be read forever.
    private static string? Read(string path, out ReadOnlyMemory<byte> bytes)
    {
        bytes = ReadOnlyMemory<byte>.Empty;
        var found = SafeFiles.Inspect(path);
        switch (found.Kind)
        {
            case FileKind.None:
                return null; // nothing saved yet
            case FileKind.Link:
                return $"is a link to {Printable.Cut(found.LinkTarget, 80)}, not a regular file";
            case FileKind.Folder:
                return "is a folder, not a regular file"; // no save could ever replace it
            case FileKind.Special:
                return "is not a regular file";
        }
        long length = found.Length;
        if (length > MaxFileBytes)
            return $"is {length} bytes, more than the {MaxFileBytes} a save may hold";
        if (length == 0)
            return "is empty";

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        if (!stream.CanSeek)
            return "is not a regular file";
        // Read at most one byte past the limit, whatever the length said a moment ago.
        var buffer = new byte[(int)Math.Min(length, MaxFileBytes) + 1];
        int total = 0;
        int n;
        while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0)
            total += n;
        if (total > MaxFileBytes || (total == buffer.Length && stream.ReadByte() >= 0))
            return $"grew past the {MaxFileBytes} bytes a save may hold while it was read";
        bytes = buffer.AsMemory(0, total);
        return total == 0 ? "is empty" : null;
    }

    // Fills values from the file and lists in dropped the entries that cannot be kept; returns what
    // is wrong with the file as a whole, or null when it is a JSON object.
    private static string? Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, PrefValue> values, List<string> dropped)
    {
        if (bytes.Span.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return $"is not a JSON object but {root.ValueKind}";
            foreach (var property in root.EnumerateObject())
            {
                var element = property.Value;
                try
                {
                    // Name and GetString throw on invalid UTF-8 or a lone surrogate escape.
                    string name = property.Name;
                    switch (element.ValueKind)
                    {
                        case JsonValueKind.String:
                            values[name] = PrefValue.FromString(element.GetString()!);
                            continue;
                        case JsonValueKind.Number when element.TryGetInt32(out int number):
                            values[name] = PrefValue.FromInt(number);
                            continue;
                    }
                }
                catch (InvalidOperationException)
                {
                    // Not text: drop it like any other value that cannot be kept.
                }
                dropped.Add(Raw(property));
            }
            return null;
        }
        catch (JsonException e)
        {
            return "is not valid JSON: " + e.Message;
        }
    }

    // An entry as the file spells it, undecodable bytes shown as U+FFFD, fit for one log line.
    private static string Raw(JsonProperty property)
    {
        string name = Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8PropertyName(property));
        string value = Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8Value(property.Value));
        return "\"" + Printable.Cut(name, 40) + "\": " + Printable.Cut(value, 40);
    }

    private static string List(List<string> entries)
    {
        const int Shown = 5;
        var text = new StringBuilder();
        for (int i = 0; i < entries.Count && i < Shown; i++)
        {
            if (i > 0)
                text.Append(", ");
            text.Append(entries[i]);
        }
        if (entries.Count > Shown)
            text.Append(CultureInfo.InvariantCulture, $" and {entries.Count - Shown} more");
        return text.ToString();
    }

    // Caller holds _lock.
    private void ReportTextRead(string key, string text)
    {
        if (_log is null || !_reportedTextReads.Add(key))
            return;
        _log.Info($"prefs: {_path}: \"{Printable.Cut(key, 40)}\" holds the text \"{Printable.Cut(text, 40)}\" where a number is read; it reads as absent");
    }

    private static void SetAside(string path, string reason, string outcome, Log log)
    {
        try
        {
            string aside = SafeFiles.SetAside(path);
            log.Info($"prefs: {path} {reason}; moved it to {aside} and {outcome}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"prefs: {path} {reason}; could not move it aside ({e.Message}); {outcome}");
        }
    }
}
