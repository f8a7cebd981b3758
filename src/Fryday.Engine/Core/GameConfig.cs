using Fryday.Engine.Json;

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
            var reader = new JsonReader(File.ReadAllText(file));
            reader.Read();
            if (reader.Token != JsonToken.StartObject) throw new AssetException(file, 0, "malformed config: not a JSON object");
            while (reader.Read() && reader.Token == JsonToken.Key)
            {
                var key = reader.GetString();
                reader.Read();
                int start = reader.TokenStart;
                reader.Skip();
                values[key] = reader.Token == JsonToken.String ? reader.GetString() : reader.Slice(start, reader.TokenEnd);
            }
            // Nothing may follow the object.
            reader.Read();
        }
        catch (Exception ex) when (ex is JsonSyntaxException or IOException or UnauthorizedAccessException)
        {
            throw new AssetException(file, ex is JsonSyntaxException j ? j.Line : 0, $"malformed config: {ex.Message}", ex);
        }
    }

    public string Get(string key, string fallback) => values.TryGetValue(key, out var v) ? v : fallback;

    public float GetFloat(string key, float fallback) =>
        values.TryGetValue(key, out var v) && float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : fallback;

    /// <summary>Overrides a value for this run (tests point addresses at local servers).</summary>
    public void Set(string key, string value) => values[key] = value;
}
