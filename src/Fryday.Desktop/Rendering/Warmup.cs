using Fryday.Engine;
using SkiaSharp;
using Svg.Skia;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// The first SVG the process reads costs a few hundred milliseconds of one-time set-up in the SVG library,
/// half in its parser and half in its conversion to drawing commands, and the first text the font engine's.
/// The warm-up pays them at once on spare cores (the converter on a document built in code, the parser on
/// a small drawing with the features our art uses) from the start when there is no cached art, so the first
/// scene's art is drawn warm. A returning player's art and text come from the cache: nothing is warmed.
/// The SVG library and the font engine then stay unloaded, and their memory unspent, unless art or text is
/// missing; that is drawn (or the fonts opened) on workers while the game waits for it, so its set-up costs no frame.
/// </summary>
internal static class Warmup
{
    const string Sample = """
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="64" viewBox="0 0 64 64">
          <defs>
            <linearGradient id="a" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#FFC93C"/><stop offset="1" stop-color="#E8553D" stop-opacity="0.5"/></linearGradient>
            <radialGradient id="b" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#FFFFFF"/><stop offset="1" stop-color="#4FB3E8"/></radialGradient>
            <clipPath id="c"><rect x="4" y="4" width="56" height="56" rx="8"/></clipPath>
          </defs>
          <g clip-path="url(#c)" transform="translate(1 1) rotate(5 32 32) scale(0.95)" opacity="0.9">
            <rect x="2" y="2" width="60" height="60" rx="10" ry="10" fill="url(#a)" stroke="#3B2A20" stroke-width="3" stroke-linejoin="round"/>
            <circle cx="32" cy="32" r="12" fill="url(#b)" fill-opacity="0.8" stroke="#3B2A20" stroke-opacity="0.7" stroke-width="2"/>
            <ellipse cx="20" cy="44" rx="10" ry="4" fill="#000000" fill-opacity="0.18"/>
            <path d="M10 10 L20 12 Q30 4 40 12 C45 20 50 20 54 10 A6 6 0 0 1 54 22 Z" fill="#6CC551" fill-rule="evenodd" stroke="#3B2A20" stroke-width="2" stroke-linecap="round" stroke-dasharray="2 1"/>
          </g>
        </svg>
        """;

    static int started;

    /// <summary>Starts the set-up on background threads, once per process; returns at once. Any thread.</summary>
    public static void Start(string fontsDir)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        new Thread(Convert) { IsBackground = true, Name = "warm-up converter" }.Start();
        new Thread(() => Parse(fontsDir)) { IsBackground = true, Name = "warm-up parser" }.Start();
    }

    static void Convert()
    {
        try
        {
            var doc = new Svg.SvgDocument { Width = 8, Height = 8 };
            doc.Children.Add(new Svg.SvgRectangle { Width = 8, Height = 8, Fill = new Svg.SvgColourServer(System.Drawing.Color.White) });
            using var svg = new SKSvg();
            svg.FromSvgDocument(doc);
        }
        catch (Exception)
        {
            // Only a head start: the real drawing reports its own problems.
        }
    }

    static void Parse(string fontsDir)
    {
        try
        {
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(Sample));
            var doc = Svg.SvgDocument.Open<Svg.SvgDocument>(stream);
            using var svg = new SKSvg();
            if (svg.FromSvgDocument(doc) is { } picture)
            {
                var pixels = new byte[64 * 64 * 4];
                SvgRasterizer.Render(picture, 64, 64, 64, 64, pixels);
            }
        }
        catch (Exception)
        {
            // Only a head start: the real drawing reports its own problems.
        }
        Text(fontsDir);
    }

    static void Text(string fontsDir)
    {
        try
        {
            using var text = new TextRasterizer(fontsDir);
            var buffer = new byte[96 * 64 * 4];
            text.Render("Fryday", 80, 40, 24f, true, Color.White, Color.Black, TextAlign.Center, 96, 64, buffer);
        }
        catch (Exception)
        {
            // Only a head start: the real drawing reports its own problems.
        }
    }
}
