using Fryday.Engine.Audio;

namespace Fryday.Engine;

/// <summary>
/// Assets by resource path under assets/Resources: sprites (.svg), audio clips (made by a registered
/// clip source, or .wav files) and templates (.yaml). Loaded once and cached.
/// </summary>
public sealed class Resources
{
    readonly App app;
    readonly Dictionary<string, Sprite> sprites = new();
    readonly Dictionary<string, AudioClip> clips = new();
    readonly Dictionary<string, Task<AudioClip?>> preloading = new();
    readonly Dictionary<string, NodeTemplate> templates = new();
    readonly List<Func<string, AudioClip?>> clipSources = new();
    List<AudioClip>? heldBack;

    internal Resources(App app, string assetsDir)
    {
        this.app = app;
        AssetsDir = assetsDir;
        Root = System.IO.Path.Combine(assetsDir, "Resources");
    }

    public string AssetsDir { get; }
    public string Root { get; }

    /// <summary>Adds a maker of clips by path (the game's synthesiser); asked before files.</summary>
    public void AddClipSource(Func<string, AudioClip?> source) => clipSources.Add(source);

    public string FileFor(string path, string ext) => System.IO.Path.Combine(Root, path.Replace('/', System.IO.Path.DirectorySeparatorChar) + ext);

    /// <summary>
    /// Set by the game's hosts: a sprite file that is missing or cannot be read is drawn as a blank tile, said
    /// once in the log, instead of failing what asked for it. Off for checks and tests, where it is an error.
    /// </summary>
    public bool BlankForBrokenSprites { get; set; }

    public Sprite LoadSprite(string path) => LoadSprite(path, null);

    /// <param name="usedAt">Where the sprite is asked for ("file:line"), for the log.</param>
    public Sprite LoadSprite(string path, string? usedAt)
    {
        if (sprites.TryGetValue(path, out var s)) return s;
        var file = FileFor(path, ".svg");
        try
        {
            if (!File.Exists(file)) throw new AssetException(file, 0, $"sprite '{path}' not found");
            var (w, h) = ReadSvgSize(file);
            s = new Sprite(path, w, h, file);
        }
        catch (Exception ex) when (BlankForBrokenSprites && ex is AssetException or IOException or UnauthorizedAccessException)
        {
            app.Log.Fault($"{ex.Message}{(usedAt == null ? "" : $" (asked for at {usedAt})")}; it is drawn as a blank tile");
            s = BlankTile(path);
        }
        sprites[path] = s;
        return s;
    }

    /// <summary>Side of the blank tile, in design units: large enough to see and to touch.</summary>
    public const int BlankTileSize = 64;

    // A pale tile rather than nothing: a child can still see, and drag, what the scene offers.
    static Sprite BlankTile(string path)
    {
        var rgb = new byte[BlankTileSize * BlankTileSize * 3];
        for (int i = 0; i < rgb.Length; i += 3) (rgb[i], rgb[i + 1], rgb[i + 2]) = ((byte)226, (byte)218, (byte)204);
        return Sprite.FromPixels(path, BlankTileSize, BlankTileSize, rgb);
    }

    public bool SpriteExists(string path) => sprites.ContainsKey(path) || File.Exists(FileFor(path, ".svg"));

    /// <summary>
    /// Starts making a clip on a worker thread, so that a later <see cref="LoadClip"/> does not stall a
    /// frame (the music takes tens of milliseconds). Only clip sources are asked; files load when used.
    /// </summary>
    public void PreloadClip(string path)
    {
        if (clips.ContainsKey(path) || preloading.ContainsKey(path)) return;
        var sources = clipSources.ToArray();
        preloading[path] = Task.Run(() =>
        {
            foreach (var src in sources)
                if (src(path) is { } made)
                {
                    made.Render();
                    return made;
                }
            return (AudioClip?)null;
        });
    }

    public AudioClip LoadClip(string path)
    {
        if (clips.TryGetValue(path, out var c)) return c;
        if (preloading.Remove(path, out var pending))
        {
            try { c = pending.GetAwaiter().GetResult(); }
            catch (Exception ex) { throw new AssetException(FileFor(path, ".wav"), 0, $"audio clip '{path}' could not be made: {ex.Message}", ex); }
            if (c != null) { clips[path] = c; return c; }
        }
        foreach (var src in clipSources)
        {
            c = src(path);
            if (c == null) continue;
            clips[path] = c;
            // Made as the scene loads, so that the frame that first plays it does not wait for it.
            if (heldBack == null) c.Render();
            else if (!c.Rendered) heldBack.Add(c);
            return c;
        }
        var file = FileFor(path, ".wav");
        if (!File.Exists(file)) throw new AssetException(file, 0, $"audio clip '{path}' not found");
        c = WavFile.Read(path, file);
        clips[path] = c;
        return c;
    }

    /// <summary>
    /// From now until <see cref="TakeHeldBackClips"/>, clips made by a clip source load unrendered: the host's
    /// first frame need not wait for the first scene's sounds.
    /// </summary>
    public void HoldBackClipRendering() => heldBack ??= new();

    /// <summary>
    /// The clips that loaded unrendered since <see cref="HoldBackClipRendering"/>, for the host to render off the
    /// game's thread (<see cref="AudioClip.Render"/>; one needed sooner renders itself). Clips render as they load again.
    /// </summary>
    public AudioClip[] TakeHeldBackClips()
    {
        var taken = heldBack?.ToArray() ?? [];
        heldBack = null;
        return taken;
    }

    public NodeTemplate LoadTemplate(string path)
    {
        if (templates.TryGetValue(path, out var t)) return t;
        var file = FileFor(path, ".yaml");
        if (!File.Exists(file)) throw new AssetException(file, 0, $"template '{path}' not found");
        t = SceneFile.LoadTemplate(path, file);
        templates[path] = t;
        return t;
    }

    /// <summary>Reads the width and height of an SVG's root element (design units).</summary>
    // Only the root's start tag is read, by hand: the XML library costs start-up a large assembly for it.
    internal static (float, float) ReadSvgSize(string file)
    {
        var text = File.ReadAllText(file);
        int at = 0;
        try
        {
            at = SkipProlog(text);
            if (at >= text.Length) throw new FormatException("no <svg> element");
            at++;
            int nameStart = at;
            while (at < text.Length && !IsSpace(text[at]) && text[at] != '>' && text[at] != '/') at++;
            var name = text.AsSpan(nameStart, at - nameStart);
            int colon = name.IndexOf(':');
            if (name.Length == 0) throw new FormatException("an element without a name");
            if (!(colon < 0 ? name : name[(colon + 1)..]).SequenceEqual("svg")) throw new FormatException("the root element is not <svg>");
            string? w = null, h = null, vb = null;
            while (true)
            {
                while (at < text.Length && IsSpace(text[at])) at++;
                if (at >= text.Length) throw new FormatException("the <svg> start tag is not closed");
                if (text[at] == '>' || text[at] == '/') break;
                int an = at;
                while (at < text.Length && text[at] != '=' && !IsSpace(text[at]) && text[at] != '>') at++;
                var attr = text.AsSpan(an, at - an);
                while (at < text.Length && IsSpace(text[at])) at++;
                if (at >= text.Length || text[at] != '=') throw new FormatException($"the attribute {attr} has no value");
                at++;
                while (at < text.Length && IsSpace(text[at])) at++;
                if (at >= text.Length || (text[at] != '"' && text[at] != '\'')) throw new FormatException($"the value of {attr} is not quoted");
                int close = text.IndexOf(text[at], at + 1);
                if (close < 0) throw new FormatException($"the value of {attr} is not closed");
                var value = text.Substring(at + 1, close - at - 1);
                if (attr.SequenceEqual("width")) w = value;
                else if (attr.SequenceEqual("height")) h = value;
                else if (attr.SequenceEqual("viewBox")) vb = value;
                at = close + 1;
            }
            if (w != null && h != null) return (Number(w), Number(h));
            var box = vb?.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
            if (box is { Length: 4 }) return (Number(box[2]), Number(box[3]));
            throw new FormatException("the <svg> element has neither width/height nor a viewBox");
        }
        catch (FormatException ex)
        {
            throw new AssetException(file, LineAt(text, at), $"malformed SVG: {ex.Message}", ex);
        }
    }

    // Past the declaration, comments, processing instructions and a doctype: at the root's '<'.
    static int SkipProlog(string text)
    {
        int at = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        while (true)
        {
            while (at < text.Length && IsSpace(text[at])) at++;
            if (at >= text.Length) return at;
            if (text[at] != '<') throw new FormatException("text before the root element");
            if (string.CompareOrdinal(text, at, "<?", 0, 2) == 0) at = After(text, at, "?>");
            else if (string.CompareOrdinal(text, at, "<!--", 0, 4) == 0) at = After(text, at, "-->");
            else if (string.CompareOrdinal(text, at, "<!", 0, 2) == 0)
            {
                // A doctype, perhaps with an internal subset in brackets.
                int bracket = text.IndexOf('[', at), end = text.IndexOf('>', at);
                if (bracket >= 0 && (end < 0 || bracket < end)) at = After(text, bracket, "]");
                at = After(text, at, ">");
            }
            else return at;
        }
    }

    static int After(string text, int at, string end)
    {
        int i = text.IndexOf(end, at, StringComparison.Ordinal);
        if (i < 0) throw new FormatException($"'{end}' missing");
        return i + end.Length;
    }

    static bool IsSpace(char c) => c is ' ' or '\t' or '\r' or '\n';

    static int LineAt(string text, int at)
    {
        int line = 1;
        for (int i = 0; i < at && i < text.Length; i++)
            if (text[i] == '\n') line++;
        return line;
    }

    static float Number(string s) =>
        float.Parse(s.Trim().TrimEnd('x', 'p'), System.Globalization.CultureInfo.InvariantCulture);
}
