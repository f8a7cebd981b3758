/*
 * Turns the argument list into a LaunchOptions, and prints its help from the same table. Parse
 * splits an argument into name and value, looks the name up in the table and runs that row's
 * Apply, which converts the value and stores it in the options. The converters throw
 * CommandLineException on a value they refuse, and the exception passes out through Parse, so a
 * caller gets complete options or none. Rules that span several flags are checked after the last
 * argument, which lets flags come in any order.
 */
using System.Globalization;
using System.Text;

namespace Fryday.Desktop;

/// <summary>
/// The executable's flags. Each flag is one row of <see cref="Flags"/>: its name, the name of its value
/// (none for a switch), its help line and what it sets. Values come as <c>--flag VALUE</c> or <c>--flag=VALUE</c>.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// A null Value marks a switch: Parse then refuses a value and hands Apply an empty string,
    /// which the switches ignore.
    /// </summary>
    internal sealed record Flag(string Name, string? Value, string Help, Action<LaunchOptions, string> Apply);

    /// <summary>
    /// Row order is the order of the help lines. A new flag needs only a row here, plus a check at
    /// the end of Parse if it depends on another flag. A repeated flag overwrites its earlier
    /// value, except --capture, which adds to a list.
    /// </summary>
    internal static readonly Flag[] Flags =
    {
        new("--data-dir", "DIR", "keep settings, logs and pictures under DIR instead of the per-user folders", (o, v) => o.DataDir = v),
        new("--events", "FILE", "write the events of the run to FILE, one JSON object per line", (o, v) => o.EventsFile = v),
        new("--speed", "X", "run game time X times as fast as the wall clock (X > 0)", (o, v) => o.Speed = Positive("--speed", v)),
        new("--quit-after", "S", "quit after S unscaled game seconds (0: after the first presented frame; done: once the --autoplay bot is done)", QuitAfter),
        new("--start-scene", "NAME", "open the scene NAME instead of the splash", (o, v) => o.StartScene = v),
        new("--capture", "T:FILE", "save a PNG of the window at game time T to FILE (T done: when the --autoplay bot is done; repeatable; window only)", (o, v) => o.Captures.Add(Capture(v))),
        new("--seed", "N", "seed every random draw of the game with the integer N, so a run can be replayed", (o, v) => o.Seed = Integer("--seed", v)),
        new("--autoplay", null, "the game plays by itself through the pointer, as a child would", (o, _) => o.Autoplay = true),
        new("--tap-to-move", null, "tap-to-move on for the run; with --autoplay the bot carries every item with two taps instead of a drag", (o, _) => o.TapToMove = true),
        new("--monkey", "S", "send random gestures at a child's pace for S game seconds (with --seed), let the bot finish the dish, then quit; non-zero if the watchdog found a fault", (o, v) => o.Monkey = Positive("--monkey", v)),
        new("--meals", "N", "with --autoplay: make the whole meal N times (N >= 1, default 1), going home between meals; --quit-after done waits for the last", (o, v) => o.Meals = AtLeastOne("--meals", v)),
        new("--ad-test-panel", null, "developers only: a tab on the right edge opens buttons that load and show ads", (o, _) => o.AdTestPanel = true),
        new("--headless", null, "run without a window, graphics or sound, as fast as possible", (o, _) => o.Headless = true),
        new("--fullscreen", null, "start in fullscreen (F11 or Alt+Enter toggles it)", (o, _) => o.Fullscreen = true),
        new("--version", null, "print the version and exit", (o, _) => o.ShowVersion = true),
        new("--help", null, "print this help and exit", (o, _) => o.ShowHelp = true),
    };

    /// <summary>Reads the arguments; throws <see cref="CommandLineException"/> on anything it does not accept.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "-h") arg = "--help";
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=');
            // The first '=' splits, so --events=a=b gives the value "a=b", and --events= gives an
            // empty one. Requiring eq > 2 leaves at least one character of name after the dashes.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            var flag = Find(name) ?? throw new CommandLineException(
                arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            if (flag.Value == null)
            {
                if (value != null) throw new CommandLineException($"{flag.Name} takes no value");
                value = "";
            }
            else if (value == null)
            {
                if (i + 1 >= args.Count) throw new CommandLineException($"{flag.Name} needs a value {flag.Value}");
                // The next argument is taken as it stands, even with a leading dash, so --seed -5
                // works; advancing i keeps it from being read as a flag.
                value = args[++i];
            }
            flag.Apply(o, value);
        }
        // A capture without a time waits for the bot just as --quit-after done does, so both come
        // under one check. As --monkey excludes --autoplay, it cannot be combined with either.
        bool waitsForBot = o.QuitWhenDone;
        foreach (var c in o.Captures) waitsForBot |= c.Time == null;
        if (o.Monkey != null && o.Autoplay) throw new CommandLineException("--monkey and --autoplay both want the finger: give one of them");
        if (waitsForBot && !o.Autoplay) throw new CommandLineException($"'{Done}' is when the bot is done: it needs --autoplay");
        if (o.Meals != null && !o.Autoplay) throw new CommandLineException("--meals is how many meals the bot makes: it needs --autoplay");
        return o;
    }

    /// <summary>The moment the --autoplay bot says it is done, in place of a game time.</summary>
    const string Done = "done";

    static void QuitAfter(LaunchOptions o, string v)
    {
        if (v == Done) o.QuitWhenDone = true;
        else o.QuitAfter = NonNegative("--quit-after", v);
    }

    /// <summary>The text of <c>--help</c>: usage and one line per flag.</summary>
    public static string HelpText()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: Fryday.Desktop [options]");
        sb.AppendLine();
        sb.AppendLine("Options:");
        // Two passes, since the column width must be known first: the longest usage,
        // "--start-scene NAME", has 18 characters, so help text starts after 2 + 18 + 2 = 22.
        int width = 0;
        foreach (var f in Flags) width = Math.Max(width, Usage(f).Length);
        foreach (var f in Flags) sb.Append("  ").Append(Usage(f).PadRight(width + 2)).AppendLine(f.Help);
        return sb.ToString();
    }

    static string Usage(Flag f) => f.Value == null ? f.Name : $"{f.Name} {f.Value}";

    /// <summary>
    /// Exact, case-sensitive match; null lets Parse word the error.
    /// </summary>
    static Flag? Find(string name)
    {
        foreach (var f in Flags) if (f.Name == name) return f;
        return null;
    }

    /// <summary>
    /// The finite check is needed because NaN passes x &lt;= 0 as false, and a number too large for
    /// a float parses as infinity. The invariant culture keeps "1.5" valid under any system locale.
    /// </summary>
    static float Positive(string flag, string v)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x) || x <= 0)
            throw new CommandLineException($"{flag} needs a number greater than 0, not '{v}'");
        return x;
    }

    static double NonNegative(string flag, string v)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !double.IsFinite(x) || x < 0)
            throw new CommandLineException($"{flag} needs a number of seconds, 0 or more, not '{v}'");
        return x;
    }

    /// <summary>
    /// Accepts a sign but no spaces, decimals or exponent; a number outside the int range is
    /// refused too.
    /// </summary>
    static int Integer(string flag, string v)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var x))
            throw new CommandLineException($"{flag} needs a whole number, not '{v}'");
        return x;
    }

    /// <summary>
    /// Digits only: "+3" already fails to parse, while "0" parses and is refused by the range test.
    /// </summary>
    static int AtLeastOne(string flag, string v)
    {
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var x) || x < 1)
            throw new CommandLineException($"{flag} needs a whole number, 1 or more, not '{v}'");
        return x;
    }

    static CaptureRequest Capture(string v)
    {
        // Splitting at the first colon leaves later ones to the file name: "12.5:C:\a.png" gives
        // 12.5 and "C:\a.png". The test below refuses a missing colon (-1), an empty time (0) and
        // an empty file name.
        int colon = v.IndexOf(':');
        if (colon <= 0 || colon == v.Length - 1)
            throw new CommandLineException($"--capture needs T:FILE (a game time and a PNG file), not '{v}'");
        var at = v[..colon];
        return new CaptureRequest(at == Done ? null : NonNegative("--capture", at), v[(colon + 1)..]);
    }
}
