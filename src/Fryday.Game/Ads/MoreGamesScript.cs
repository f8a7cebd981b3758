using Fryday.Engine;
using Fryday.Engine.Json;
using Fryday.Engine.Tweens;
using Fryday.Game.Kit;

namespace Fryday.Game.Ads;

/// <summary>
/// The more-games button, whose icon cycles through pictures of the maker's other games, and the panel that
/// lists them. The button opens the panel and the store listing of those games; each entry opens its own
/// page; the cross slides the panel away. Every page goes through the grown-up check. The entries come from
/// the config's "moreGames" list (name, icon, url), laid out from the hidden row <see cref="entry"/>.
/// </summary>
public sealed class MoreGamesScript : Behaviour
{
    public const float IconPeriod = 0.85f;
    public const float ClosedY = -950f;
    public const float SlideSeconds = 0.5f;
    public const string GamesKey = "moreGames";
    /// <summary>Between two entries of the list, in design units.</summary>
    public const float EntryGap = 24f;

    public Node? moreGamesUI;
    public UiRect? scroll;
    public Image? moregamesImage;
    public Sprite[] icons = Array.Empty<Sprite>();
    /// <summary>The row copied for each game; it stays hidden itself.</summary>
    public Node? entry;

    // The list's rest position; nothing moves it from (0, 0).
    readonly System.Numerics.Vector2 scrollRectPos = System.Numerics.Vector2.Zero;
    int iconSprNum;
    Sfx? sfx;
    float shownY;
    readonly List<string> links = new();

    /// <summary>The index of the icon shown.</summary>
    public int IconIndex => iconSprNum;

    /// <summary>The page of each entry, in list order.</summary>
    public IReadOnlyList<string> Links => links;

    protected override void Awake()
    {
        if (moreGamesUI != null) shownY = moreGamesUI.LocalPosition.Y;
        BuildEntries();
    }

    protected override void Start()
    {
        sfx = Sfx.Find(App);
        InvokeRepeating(nameof(ChangeButtonIcon), 0f, IconPeriod);
    }

    /// <summary>Shows the next icon, round and round; with no icons nothing changes.</summary>
    public void ChangeButtonIcon()
    {
        if (icons.Length == 0) return;
        iconSprNum = iconSprNum < icons.Length - 1 ? iconSprNum + 1 : 0;
        if (moregamesImage != null) moregamesImage.Sprite = icons[iconSprNum];
    }

    /// <summary>Bound to the more-games button: the panel comes (back) into view and the store listing is asked for.</summary>
    public void MoreGamesClicked()
    {
        sfx?.PlayButtonSound();
        if (moreGamesUI != null)
        {
            // A close may have left it at the bottom, or still be sliding it there.
            App.Tweens.Cancel(moreGamesUI);
            var p = moreGamesUI.LocalPosition;
            moreGamesUI.LocalPosition = p with { Y = shownY };
            moreGamesUI.SetActive(true);
        }
        GrownUpCheck.OpenLink(App, App.Config.Get("moreGamesUrl", "https://kettlebay.example/games"));
    }

    /// <summary>Bound to each entry with its own page.</summary>
    public void GameClicked(string link)
    {
        sfx?.PlayButtonSound();
        GrownUpCheck.OpenLink(App, link);
    }

    /// <summary>Bound to the panel's cross: slides the panel down and hides it, the list back at its rest.</summary>
    public void CloseClicked()
    {
        sfx?.PlayButtonSound();
        if (moreGamesUI == null) return;
        App.Tweens.Cancel(moreGamesUI);
        App.Tweens.MoveLocalY(moreGamesUI, ClosedY, SlideSeconds).SetEase(Ease.OutExpo).SetOnComplete(Closed);
    }

    void Closed()
    {
        moreGamesUI?.SetActive(false);
        if (scroll != null) scroll.AnchoredPosition = scrollRectPos;
    }

    void BuildEntries()
    {
        if (entry == null) return;
        entry.SetActive(false);
        var raw = App.Config.Get(GamesKey, "[]");
        JsonValue list;
        try { list = JsonValue.Parse(raw); }
        catch (JsonSyntaxException ex)
        {
            App.Log.Error($"{this}: the config's '{GamesKey}' is no list of games ({ex.Message}); the panel stays empty");
            return;
        }
        if (list.Kind != JsonKind.Array) return;
        var top = entry.Rect?.AnchoredPosition ?? default;
        float step = (entry.Rect?.Size.Y ?? 0f) + EntryGap;
        int i = 0;
        foreach (var game in list.Items)
        {
            var url = game.GetString("url");
            if (url.Length == 0) continue;
            var row = App.Instantiate(entry, entry.Parent);
            row.Name = $"Game{i + 1}";
            if (row.Rect != null) row.Rect.AnchoredPosition = top with { Y = top.Y - i * step };
            var name = row.FindChild("Name")?.GetComponent<Text>();
            if (name != null) name.Value = game.GetString("name");
            var icon = row.FindChild("Icon")?.GetComponent<Image>();
            var iconPath = game.GetString("icon");
            if (icon != null && iconPath.Length > 0) icon.Sprite = App.Resources.LoadSprite(iconPath);
            row.GetComponent<Button>()?.OnClick.Add(() => GameClicked(url));
            row.SetActive(true);
            links.Add(url);
            i++;
        }
    }
}
