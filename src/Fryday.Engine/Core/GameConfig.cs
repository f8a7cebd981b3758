using System.Text.Json;

namespace Fryday.Engine;

/// <summary>
/// The game's own settings that are not the player's: web addresses and time-outs, read from
/// assets/config.json. A missing key falls back to the default given at the call.
/// </summary>
public sealed class GameConfig
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    internal GameConfig(string file)
    {
        if (!File.Exists(file)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new AssetException(file, ex is JsonException { LineNumber: long l } ? (int)l + 1 : 0, $"malformed config: {ex.Message}", ex);
        }
    }

    public string Get(string key, string fallback) => values.TryGetValue(key, out var v) ? v : fallback;

    public float GetFloat(string key, float fallback) =>
        values.TryGetValue(key, out var v) && float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : fallback;

    /// <summary>Overrides a value for this run (tests point addresses at local servers).</summary>
    public void Set(string key, string value) => values[key] = value;
}
