using System.Globalization;
using System.Text;
using Fryday.Engine.Json;

namespace Fryday.Engine;

/// <summary>
/// Stored settings: key to integer, kept in one small JSON file. Every change is written at once and
/// atomically (a temporary file, then a rename), so a crash mid-write loses nothing. Reading keeps every
/// good key: a value that is not a whole number reads as the caller's default and is written back as it was
/// (a newer version's, say), a file cut short keeps the keys before the cut, and either way the file as found
/// is copied aside for a grown-up. A data folder that cannot be written keeps the settings for this run only.
/// </summary>
public sealed class Settings
{
    /// <summary>What the player is told when stored settings could not be read whole.</summary>
    public const string UnreadToast = "Some saved settings could not be read";
    /// <summary>What the player is told when settings cannot be stored on this computer.</summary>
    public const string UnsavedToast = "Settings are kept until the game is closed";

    readonly App app;
    readonly string file;
    readonly Dictionary<string, int> values = new();
    // Values this version cannot read as integers, kept as their JSON text so a save does not drop them.
    readonly Dictionary<string, string> foreign = new();
    // Key order as found, then as added: a save keeps the file's own order.
    readonly List<string> order = new();
    bool saveFailed;

    internal Settings(App app, string file)
    {
        this.app = app;
        this.file = file;
        Load();
    }

    public string FilePath => file;

    /// <summary>The stored value, or <paramref name="fallback"/> for a key never written or not a whole number.</summary>
    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value) { app.Events.Setting(key, value); return; }
        if (!values.ContainsKey(key) && !foreign.Remove(key)) order.Add(key);
        values[key] = value;
        app.Events.Setting(key, value);
        Save();
    }

    void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            app.Log.Fault($"settings file {file} could not be read ({ex.Message}); starting with defaults", UnreadToast);
            return;
        }
        string? broken = Read(bytes, values, foreign, order);
        if (broken == null && foreign.Count == 0) return;

        var kept = values.Count == 0 ? "starting with defaults" : $"kept {values.Count} good key(s)";
        var bad = new List<string>();
        foreach (var (k, raw) in foreign) bad.Add($"the value of '{k}' is not a whole number ({Shorten(raw)}), so it reads as the default");
        string problem = broken ?? string.Join("; ", bad);
        if (broken != null)
        {
            // Nothing of it can be written back whole: the file itself goes aside, the keys read are kept.
            var aside = MoveAside();
            app.Log.Fault($"settings file {file} is damaged ({problem}); {kept}, the file as found is kept as {aside}", UnreadToast);
            if (order.Count > 0) Save();
            return;
        }
        // One copy per damage: the next start finds the same bad values in that copy, and says so in the log alone.
        var (copy, isNew) = CopyAside(bytes);
        var text = $"settings file {file}: {problem}; {kept}, the file as found is kept as {copy}";
        if (isNew) app.Log.Fault(text, UnreadToast);
        else app.Log.Warn(text);
    }

    /// <summary>Reads a settings file's keys into the maps; the reason it stopped early, or null if it was read to its end.</summary>
    static string? Read(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, string> others, List<string> order)
    {
        // A byte-order mark from a hand edit is no damage.
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        // Bytes that are not UTF-8 read as U+FFFD: a value holding them stays a value, the good keys stay good.
        var reader = new JsonReader(Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip), lenient: true);
        try
        {
            if (!reader.Read()) return "it is empty";
            if (reader.Token != JsonToken.StartObject) return "it is not a JSON object";
            while (reader.Read())
            {
                if (reader.Token == JsonToken.EndObject)
                    return reader.Read() ? "there is more after its end" : null;
                var key = reader.GetString();
                if (!reader.Read()) return "it ends after a key";
                int start = reader.TokenStart;
                reader.Skip();
                if (!ints.ContainsKey(key) && !others.ContainsKey(key)) order.Add(key);
                if (reader.TryGetInt32(out int i))
                {
                    others.Remove(key);
                    ints[key] = i;
                }
                else
                {
                    ints.Remove(key);
                    others[key] = reader.Slice(start, reader.TokenEnd).Trim();
                }
            }
            return "it is cut short";
        }
        catch (JsonSyntaxException ex)
        {
            return $"it is not valid JSON at line {ex.Line}";
        }
    }

    static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..37] + "...";

    // A new name every time: two bad files in the same second must not overwrite each other.
    string AsideName()
    {
        var stem = $"{file}.bad-{DateTime.Now:yyyyMMdd-HHmmss}";
        var name = stem;
        for (int i = 2; File.Exists(name) || Directory.Exists(name); i++) name = $"{stem}-{i}";
        return name;
    }

    string MoveAside()
    {
        var aside = AsideName();
        try { File.Move(file, aside); return aside; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return "(nowhere: it could not be moved)"; }
    }

    (string Name, bool IsNew) CopyAside(byte[] bytes)
    {
        try
        {
            var dir = Path.GetDirectoryName(file)!;
            foreach (var earlier in Directory.EnumerateFiles(dir, Path.GetFileName(file) + ".bad-*"))
                if (HoldsTheSameBadValues(earlier)) return (earlier, false);
            var aside = AsideName();
            File.WriteAllBytes(aside, bytes);
            return (aside, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ("(nowhere: no copy could be written)", true);
        }
    }

    bool HoldsTheSameBadValues(string earlier)
    {
        var info = new FileInfo(earlier);
        if (info.Length > 1 << 20) return false;
        var others = new Dictionary<string, string>();
        Read(File.ReadAllBytes(earlier), new Dictionary<string, int>(), others, new List<string>());
        foreach (var (k, raw) in foreign)
            if (!others.TryGetValue(k, out var was) || was != raw) return false;
        return true;
    }

    // Two-space indents and a key a line, so a grown-up can read and edit it.
    string Written()
    {
        var sb = new StringBuilder("{");
        foreach (var k in order)
        {
            string? value = values.TryGetValue(k, out var v) ? v.ToString(CultureInfo.InvariantCulture) : foreign.GetValueOrDefault(k);
            if (value == null) continue;
            sb.Append(sb.Length == 1 ? "\n  " : ",\n  ");
            JsonText.AppendQuoted(sb, k).Append(": ").Append(value);
        }
        return sb.Append(sb.Length == 1 ? "}" : "\n}").ToString();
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
                var bytes = Encoding.UTF8.GetBytes(Written());
                stream.Write(bytes);
                // On the disk before the rename, so a power cut leaves the old file or the new one, never an empty one.
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, file, overwrite: true);
            tmp = null;
            if (saveFailed)
            {
                saveFailed = false;
                app.Log.Info($"settings are saved again to {file}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once: every later change would only repeat it.
            if (!saveFailed) app.Log.Fault($"settings cannot be saved to {file} ({ex.Message}); this run keeps them in memory", UnsavedToast);
            saveFailed = true;
        }
        finally
        {
            if (tmp != null)
                try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
