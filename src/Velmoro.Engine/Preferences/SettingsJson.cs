using System.Text.Json;

namespace Velmoro.Engine.Preferences;

/// <summary>The settings file: one JSON object of the settings by name, e.g. {"volume": 80, "fullScreen": false}.</summary>
public static class SettingsJson
{
    /// <summary>Far more than the settings take: a larger file is not ours, and is not read.</summary>
    public const int MaxBytes = 4096;

    /// <summary>
    /// The values in <paramref name="bytes"/>, one for each rule (null where the file has none); a
    /// name no rule knows is passed over (a later version's setting). Anything else wrong throws
    /// <see cref="InvalidDataException"/>, naming it.
    /// </summary>
    public static int?[] Parse(ReadOnlyMemory<byte> bytes, IReadOnlyList<SettingRule> rules)
    {
        if (bytes.Length > MaxBytes) throw new InvalidDataException($"{bytes.Length} bytes, more than settings take");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("not JSON: " + Input.Printable.Line(e.Message));
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not one JSON object");
            var values = new int?[rules.Count];
            foreach (var property in root.EnumerateObject())
            {
                int i = IndexOf(rules, property.Name);
                if (i < 0) continue;
                if (values[i] is not null) throw new InvalidDataException($"\"{property.Name}\" is there twice");
                values[i] = rules[i].Read(property.Value);
            }
            return values;
        }
    }

    /// <summary>The whole file for these values, one for each rule, in the rules' order.</summary>
    public static byte[] Format(IReadOnlyList<SettingRule> rules, IReadOnlyList<int> values)
    {
        if (values.Count != rules.Count) throw new ArgumentException($"{values.Count} values for {rules.Count} settings", nameof(values));
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            for (int i = 0; i < rules.Count; i++) rules[i].Write(json, values[i]);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    static int IndexOf(IReadOnlyList<SettingRule> rules, string name)
    {
        for (int i = 0; i < rules.Count; i++)
            if (rules[i].Name == name) return i;
        return -1;
    }
}
