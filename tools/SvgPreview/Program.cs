// SvgPreview: rasterise SVG sprites into a contact sheet PNG for checking the art.
//
// Usage:
//   dotnet run --project tools/SvgPreview -- [options] out.png file1.svg file2.svg ...
//
// Options:
//   --scale N     draw every sprite at N times its native size (default 1)
//   --overlay     draw the 2nd file on top of the 1st (e.g. closed eyes over a face);
//                 the sheet then shows: 1st, 2nd, 1st+2nd
//   --cols N      sprites per row (default: fit to ~1600 px)
//   --bg COLOR    plain background colour (hex) instead of the grey checker
//   --crop X,Y,W,H  show only this region of each sprite (in design units)
//
// Icon mode (the release's desktop icons, drawn from the same SVG as the window's icon):
//   dotnet run --project tools/SvgPreview -- --icons OUTDIR NAME icon.svg [SIZE ...]
//   writes OUTDIR/<S>x<S>/apps/NAME.png for each size (default 16 32 48 64 128 256 512), the layout
//   of an icon theme's folder.
using SkiaSharp;
using Svg.Skia;

if (args.Length > 0 && args[0] == "--icons") return Icons.Write(args[1..]);

var files = new List<string>();
string? output = null;
float scale = 1f;
bool overlay = false;
int cols = 0;
SKColor? plain = null;
SKRect? crop = null;

for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--scale": scale = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--overlay": overlay = true; break;
        case "--cols": cols = int.Parse(args[++i]); break;
        case "--bg": plain = SKColor.Parse(args[++i]); break;
        case "--crop":
            var c = args[++i].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            crop = SKRect.Create(c[0], c[1], c[2], c[3]);
            break;
        default:
            if (output == null) output = args[i]; else files.Add(args[i]);
            break;
    }
}

if (output == null || files.Count == 0)
{
    Console.Error.WriteLine("usage: SvgPreview [--scale N] [--overlay] [--cols N] [--bg #RRGGBB] out.png a.svg [b.svg ...]");
    return 2;
}

SKPicture? Load(string path, out SKSize size)
{
    var svg = new SKSvg();
    var pic = svg.Load(path);
    size = pic?.CullRect.Size ?? SKSize.Empty;
    if (svg.Model is { } model)
    {
        // Prefer the document's declared width/height (the sprite's native size).
        size = new SKSize(model.CullRect.Width, model.CullRect.Height);
    }
    if (pic == null) Console.Error.WriteLine($"failed to load {path}");
    else Console.WriteLine($"{Path.GetFileName(path)}: {size.Width}x{size.Height}");
    return pic;
}

// Each tile: list of pictures drawn on top of each other, with a size.
var tiles = new List<(string label, List<SKPicture> pics, SKSize size)>();
var loaded = files.Select(f => (f, pic: Load(f, out var s), s)).ToList();
if (loaded.Any(l => l.pic == null)) return 1;

if (overlay)
{
    if (loaded.Count < 2) { Console.Error.WriteLine("--overlay needs two files"); return 2; }
    var (fa, a, sa) = loaded[0];
    var (fb, b, sb) = loaded[1];
    if (sa != sb) Console.WriteLine($"WARNING: sizes differ: {sa} vs {sb}");
    tiles.Add((fa, new() { a! }, sa));
    tiles.Add((fb, new() { b! }, sb));
    tiles.Add(("overlay", new() { a!, b! }, sa));
    foreach (var l in loaded.Skip(2)) tiles.Add((l.f, new() { l.pic! }, l.s));
}
else
{
    foreach (var l in loaded) tiles.Add((l.f, new() { l.pic! }, l.s));
}
if (crop is { } cr)
    tiles = tiles.Select(t => (t.label, t.pics, cr.Size)).ToList();

const int pad = 16;
if (cols <= 0)
{
    // Greedy: as many as fit in ~1600 px.
    float w = 0; cols = 0;
    foreach (var t in tiles)
    {
        w += t.size.Width * scale + pad;
        if (w > 1600 && cols > 0) break;
        cols++;
    }
    cols = Math.Max(1, cols);
}

int rows = (tiles.Count + cols - 1) / cols;
var colW = new float[cols];
var rowH = new float[rows];
for (int i = 0; i < tiles.Count; i++)
{
    colW[i % cols] = Math.Max(colW[i % cols], tiles[i].size.Width * scale);
    rowH[i / cols] = Math.Max(rowH[i / cols], tiles[i].size.Height * scale);
}
int width = (int)Math.Ceiling(colW.Sum() + pad * (cols + 1));
int height = (int)Math.Ceiling(rowH.Sum() + pad * (rows + 1));

using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
var canvas = surface.Canvas;
if (plain is { } pc)
{
    canvas.Clear(pc);
}
else
{
    canvas.Clear(new SKColor(0x80, 0x80, 0x80));
    using var dark = new SKPaint { Color = new SKColor(0x70, 0x70, 0x70) };
    const int cell = 16;
    for (int y = 0; y < height; y += cell)
        for (int x = (y / cell % 2) * cell; x < width; x += cell * 2)
            canvas.DrawRect(x, y, cell, cell, dark);
}

using var frame = new SKPaint { Color = new SKColor(255, 255, 255, 90), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
float yOff = pad;
for (int r = 0; r < rows; r++)
{
    float xOff = pad;
    for (int c = 0; c < cols; c++)
    {
        int i = r * cols + c;
        if (i >= tiles.Count) break;
        var t = tiles[i];
        canvas.Save();
        canvas.Translate(xOff, yOff);
        canvas.DrawRect(-0.5f, -0.5f, t.size.Width * scale + 1, t.size.Height * scale + 1, frame);
        canvas.ClipRect(new SKRect(0, 0, t.size.Width * scale, t.size.Height * scale));
        canvas.Scale(scale);
        if (crop is { } cr2) canvas.Translate(-cr2.Left, -cr2.Top);
        foreach (var p in t.pics) canvas.DrawPicture(p);
        canvas.Restore();
        xOff += colW[c] + pad;
    }
    yOff += rowH[r] + pad;
}

using var image = surface.Snapshot();
using var data = image.Encode(SKEncodedImageFormat.Png, 100);
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
using (var fs = File.Create(output)) data.SaveTo(fs);
Console.WriteLine($"wrote {output} ({width}x{height})");
return 0;

static class Icons
{
    static readonly int[] DefaultSizes = { 16, 32, 48, 64, 128, 256, 512 };

    public static int Write(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("usage: SvgPreview --icons OUTDIR NAME icon.svg [SIZE ...]");
            return 2;
        }
        var (outDir, name, file) = (args[0], args[1], args[2]);
        var sizes = args.Length > 3 ? args[3..].Select(int.Parse).ToArray() : DefaultSizes;
        var svg = new SKSvg();
        using var picture = svg.Load(file);
        if (picture == null || svg.Model is not { } model || model.CullRect.Width <= 0 || model.CullRect.Height <= 0)
        {
            Console.Error.WriteLine($"cannot read the icon {file}");
            return 1;
        }
        foreach (var size in sizes)
        {
            using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            // Fitted and centred: a non-square drawing keeps its shape, as a theme icon must be square.
            float k = size / Math.Max(model.CullRect.Width, model.CullRect.Height);
            canvas.Translate((size - model.CullRect.Width * k) / 2, (size - model.CullRect.Height * k) / 2);
            canvas.Scale(k);
            canvas.DrawPicture(picture);
            canvas.Flush();
            var dir = Path.Combine(outDir, $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            using var fs = File.Create(Path.Combine(dir, name + ".png"));
            data.SaveTo(fs);
        }
        Console.WriteLine($"wrote {sizes.Length} icons of {file} under {outDir}");
        return 0;
    }
}
