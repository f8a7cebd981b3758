using System.Text.Json;

namespace Fryday.Engine;

/// <summary>
/// Stored settings: key to integer, kept in one small JSON file. Every change is written at once and
/// atomically (a temporary file, then a rename), so a crash mid-write loses nothing. A file that
/// cannot be read is set aside under a new name and the game goes on with defaults.
/// </summary>
public sealed class Settings
{
    readonly App app;
    readonly string file;
    readonly Dictionary<string, int> values = new();

    internal Settings(App app, string file)
    {
        this.app = app;
        this.file = file;
        Load();
    }

    public string FilePath => file;

    /// <summary>The stored value, or <paramref name="fallback"/> for a key never written.</summary>
    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value) { app.Events.Setting(key, value); return; }
        values[key] = value;
        app.Events.Setting(key, value);
        Save();
    }

    void Load()
    {
        if (!File.Exists(file)) return;
        try
        {
            var text = File.ReadAllText(file);
            // JsonDocument rather than the serializer: far less start-up work for one small object.
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var (k, v) = (prop.Name, prop.Value);
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
                    throw new JsonException($"value of '{k}' is not an integer");
                values[k] = i;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            values.Clear();
            var aside = AsideName();
            try { File.Move(file, aside); }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            app.Log.Warn($"settings file {file} could not be read ({ex.Message}); starting with defaults, the old file is kept as {aside}");
        }
    }

    // A new name every time: two bad files in the same second must not overwrite each other.
    string AsideName()
    {
        var stem = $"{file}.bad-{DateTime.Now:yyyyMMdd-HHmmss}";
        var name = stem;
        for (int i = 2; File.Exists(name) || Directory.Exists(name); i++) name = $"{stem}-{i}";
        return name;
    }

    void Save()
    {
        string? tmp = null;
        try
        {
            var dir = Path.GetDirectoryName(file)!;
            Directory.CreateDirectory(dir);
            // A temp file of its own, so another writer (a second copy of the game) never writes into ours.
            tmp = $"{file}.{Guid.NewGuid():N}.tmp";
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (var (k, v) in values) w.WriteNumber(k, v);
                    w.WriteEndObject();
                }
                // On the disk before the rename, so a power cut leaves the old file or the new one, never an empty one.
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, file, overwrite: true);
            tmp = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            app.Log.Warn($"settings could not be saved to {file}: {ex.Message}");
        }
        finally
        {
            if (tmp != null)
                try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
