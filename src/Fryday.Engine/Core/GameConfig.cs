using System.Text.Json;

namespace Fryday.Engine;

/// <summary>
/// The game's own settings that are not the player's: web addresses and time-outs, read from
/// assets/config.json. A missing key falls back to the default given at the call.
/// </summary>
public sealed class GameConfig
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    internal GameConfig(App app, string file)
    {
        if (!File.Exists(file)) return;
        try
        {
            var doc = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(file))
                ?? throw new JsonException("not a JSON object");
            foreach (var (k, v) in doc)
                values[k] = v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();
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
