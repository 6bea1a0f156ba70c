namespace Velmoro.Engine.Preferences;

/// <summary>
/// Where the player's settings are kept, apart from saved progress: a few named values read once at
/// start and written whole when one changes. A host keeps them in a file; tests, in memory.
/// </summary>
public interface ISettingsStore
{
    /// <summary>
    /// The kept values, one for each rule (null where none is kept). A store that breaks any rule
    /// (not read, a wrong kind, out of range) yields none at all: it is set aside, and
    /// <paramref name="problem"/> says so in one line.
    /// </summary>
    int?[] Read(IReadOnlyList<SettingRule> rules, out string? problem);

    /// <summary>Keeps these values, one for each rule, in place of all before; the problem in one line, or null.</summary>
    string? Write(IReadOnlyList<SettingRule> rules, IReadOnlyList<int> values);
}

/// <summary>Settings that last as long as this object: a new game on the same object reads what the last one wrote.</summary>
public sealed class InMemorySettings : ISettingsStore
{
    byte[]? kept;

    /// <summary>The settings as a file would hold them; null before the first write.</summary>
    public string? Text => kept is null ? null : System.Text.Encoding.UTF8.GetString(kept);

    public int?[] Read(IReadOnlyList<SettingRule> rules, out string? problem)
    {
        problem = null;
        if (kept is null) return new int?[rules.Count];
        try
        {
            return SettingsJson.Parse(kept, rules);
        }
        catch (InvalidDataException e)
        {
            kept = null;
            problem = $"settings: {e.Message}; the game starts with the default settings";
            return new int?[rules.Count];
        }
    }

    public string? Write(IReadOnlyList<SettingRule> rules, IReadOnlyList<int> values)
    {
        kept = SettingsJson.Format(rules, values);
        return null;
    }

    /// <summary>Puts text in place of the kept settings, as a hand-edited file would be.</summary>
    public void Replace(string text) => kept = System.Text.Encoding.UTF8.GetBytes(text);
}
