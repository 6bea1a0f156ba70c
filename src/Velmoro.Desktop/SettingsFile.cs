using Velmoro.Engine.Preferences;
using Velmoro.Engine.SystemServices;

namespace Velmoro.Desktop;

/// <summary>
/// The player's settings as settings.json in the settings folder, beside window.json (never in
/// prefs.json, which is progress). Written whole through a temporary file; a file that cannot be
/// read, or that holds a value the game cannot take, is set aside with one line and the defaults
/// used. No Raylib in this file.
/// </summary>
public sealed class SettingsFile(string configDir) : ISettingsStore
{
    public const string FileName = "settings.json";

    readonly WholeFileWriter file = new(Path.Combine(configDir, FileName), flushToDisk: false);

    public string Location => file.Path;

    public int?[] Read(IReadOnlyList<SettingRule> rules, out string? problem)
    {
        problem = null;
        SafeFiles.RemoveStaleTemporaryFiles(Location);
        try
        {
            var found = SafeFiles.Inspect(Location);
            if (found.Kind == FileKind.None) return new int?[rules.Count];
            if (found.Kind == FileKind.Folder) throw new InvalidDataException("a folder, not a file");
            // a link, FIFO or device is never read: reading could wait on it or never finish
            if (found.Kind != FileKind.Regular || found.Length is 0 or > SettingsJson.MaxBytes) throw new InvalidDataException("not a small regular file");
            return SettingsJson.Parse(File.ReadAllBytes(Location), rules);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = $"settings: {Location} unreadable ({e.Message})";
            try
            {
                problem += $"; kept aside as {SafeFiles.SetAside(Location)}";
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                problem += "; left in place";
            }
            problem += "; the game starts with the default settings";
            return new int?[rules.Count];
        }
    }

    public string? Write(IReadOnlyList<SettingRule> rules, IReadOnlyList<int> values)
    {
        try
        {
            // the settings folder is made at the first save, as the data folder is at start
            Directory.CreateDirectory(configDir);
            file.Write(SettingsJson.Format(rules, values));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"settings: cannot write {Location}: {file.Describe(e)}; the settings hold until the game closes";
        }
    }
}
