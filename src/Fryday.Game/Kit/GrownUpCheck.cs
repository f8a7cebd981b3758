using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Tweens;

namespace Fryday.Game.Kit;

/// <summary>
/// Stands before every page the game opens outside itself (rate, like, more games and its entries, the
/// privacy policy). It asks for a three-digit number written in words ("Type four hundred and twelve") on a
/// keypad of digits: a reading adult answers in a few seconds, a child who cannot read the words only guesses,
/// one in nine hundred, and any wrong answer closes it with nothing opened. While it is up the game's time and
/// sound are held. The config setting "grownUpCheck": "off" lets links open at once.
/// </summary>
public sealed class GrownUpCheck : Behaviour
{
    public const string TemplatePath = "Prefabs/GrownUpCheck";
    public const string ConfigKey = "grownUpCheck";
    public const int Digits = 3;
    /// <summary>A second press of the same link within this many unscaled seconds is the same press.</summary>
    public const float RepeatSeconds = 1f;

    /// <summary>Shows the asked number in words.</summary>
    public Text? question;
    /// <summary>One box per digit, filled as the keys are pressed.</summary>
    public Text[] slots = Array.Empty<Text>();
    /// <summary>Springs in as the check opens.</summary>
    public Node? panel;

    string url = "";
    int answer;
    int typed;
    int count;
    bool answered;

    /// <summary>The number asked for.</summary>
    public int Answer => answer;
    /// <summary>The page a right answer opens.</summary>
    public string Url => url;

    // One check at a time, and when the check is off the time of the last page opened.
    sealed class LinkOuts
    {
        public GrownUpCheck? showing;
        public string lastUrl = "";
        public double lastTime = double.NegativeInfinity;
    }

    /// <summary>True unless the game's config switches the check off.</summary>
    public static bool IsOn(App app) => !string.Equals(app.Config.Get(ConfigKey, "on"), "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>The check now on screen, if any.</summary>
    public static GrownUpCheck? Showing(App app)
    {
        var s = app.RunState<LinkOuts>().showing;
        return s != null && !s.IsDestroyed && !s.answered ? s : null;
    }

    /// <summary>
    /// Opens <paramref name="address"/> once a grown-up has answered the check, or at once when the check is off.
    /// A press while a check is up, or (check off) a repeat of the same link right after it, opens nothing more.
    /// </summary>
    public static void OpenLink(App app, string address)
    {
        var state = app.RunState<LinkOuts>();
        if (Showing(app) != null) return;
        if (!IsOn(app))
        {
            double now = app.Clock.UnscaledTime;
            if (address == state.lastUrl && now - state.lastTime < RepeatSeconds) return;
            state.lastUrl = address;
            state.lastTime = now;
            app.Platform.OpenUrl(address);
            return;
        }
        var check = app.Instantiate(TemplatePath).GetComponent<GrownUpCheck>()
            ?? throw new AssetException(TemplatePath, 0, "the grown-up check's template has no GrownUpCheck");
        state.showing = check;
        check.Ask(address, app.Random.Range(100, 1000));
    }

    void Ask(string address, int number)
    {
        url = address;
        answer = number;
        if (question != null) question.Value = InWords(number).Replace(" and ", "\nand ", StringComparison.Ordinal);
        ShowTyped();
        App.Pause.Hold(PauseReason.GrownUpCheck, freezeTime: true, pauseAudio: true);
        if (panel == null) return;
        panel.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        App.Tweens.Scale(panel, Vector3.One, 0.35f).SetEase(Ease.OutBack).SetIgnoreTimeScale(true);
    }

    /// <summary>Bound to each digit key. The last digit decides: right opens the page, wrong only closes.</summary>
    public void KeyPressed(int digit)
    {
        if (answered || digit is < 0 or > 9) return;
        Sfx.Find(App)?.PlayButtonSound();
        typed = typed * 10 + digit;
        count++;
        ShowTyped();
        if (count < Digits) return;
        bool right = typed == answer;
        Close();
        if (right) App.Platform.OpenUrl(url);
        else App.Log.Info("grown-up check: wrong answer, nothing opened");
    }

    /// <summary>Bound to the cross: closes the check, opening nothing.</summary>
    public void CloseClicked()
    {
        if (answered) return;
        Sfx.Find(App)?.PlayButtonSound();
        Close();
    }

    void Close()
    {
        answered = true;
        App.Pause.Release(PauseReason.GrownUpCheck);
        Destroy(Node);
    }

    // Gone with its scene while still asking: the next scene must not start frozen and silent.
    protected override void OnDestroy() => App.Pause.Release(PauseReason.GrownUpCheck);

    void ShowTyped()
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] == null) continue;
            slots[i].Value = i < count ? DigitAt(i).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        }
    }

    // The i-th digit typed, from the left.
    int DigitAt(int i)
    {
        int v = typed;
        for (int k = count - 1; k > i; k--) v /= 10;
        return v % 10;
    }

    static readonly string[] Ones =
    {
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten",
        "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen",
    };
    static readonly string[] Tens = { "", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety" };

    /// <summary>A number from 0 to 999 in English words, the British way: "four hundred and twelve".</summary>
    public static string InWords(int n)
    {
        if (n is < 0 or > 999) throw new ArgumentOutOfRangeException(nameof(n), n, "0 to 999");
        if (n < 20) return Ones[n];
        if (n < 100) return n % 10 == 0 ? Tens[n / 10] : $"{Tens[n / 10]}-{Ones[n % 10]}";
        var hundreds = $"{Ones[n / 100]} hundred";
        return n % 100 == 0 ? hundreds : $"{hundreds} and {InWords(n % 100)}";
    }
}
