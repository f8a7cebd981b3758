using System.Xml;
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

    public Sprite LoadSprite(string path)
    {
        if (sprites.TryGetValue(path, out var s)) return s;
        var file = FileFor(path, ".svg");
        if (!File.Exists(file)) throw new AssetException(file, 0, $"sprite '{path}' not found");
        var (w, h) = ReadSvgSize(file);
        s = new Sprite(path, w, h, file);
        sprites[path] = s;
        return s;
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
                if (src(path) is { } made) return made;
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
            if (c != null) { clips[path] = c; return c; }
        }
        var file = FileFor(path, ".wav");
        if (!File.Exists(file)) throw new AssetException(file, 0, $"audio clip '{path}' not found");
        c = WavFile.Read(path, file);
        clips[path] = c;
        return c;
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
    internal static (float, float) ReadSvgSize(string file)
    {
        try
        {
            using var r = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            while (r.Read())
            {
                if (r.NodeType != XmlNodeType.Element) continue;
                if (r.LocalName != "svg") throw new FormatException("the root element is not <svg>");
                var w = r.GetAttribute("width");
                var h = r.GetAttribute("height");
                if (w != null && h != null) return (Number(w), Number(h));
                var vb = r.GetAttribute("viewBox")?.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
                if (vb is { Length: 4 }) return (Number(vb[2]), Number(vb[3]));
                throw new FormatException("the <svg> element has neither width/height nor a viewBox");
            }
            throw new FormatException("no <svg> element");
        }
        catch (Exception ex) when (ex is XmlException or FormatException)
        {
            throw new AssetException(file, ex is XmlException x ? x.LineNumber : 0, $"malformed SVG: {ex.Message}", ex);
        }
    }

    static float Number(string s) =>
        float.Parse(s.Trim().TrimEnd('x', 'p'), System.Globalization.CultureInfo.InvariantCulture);
}
