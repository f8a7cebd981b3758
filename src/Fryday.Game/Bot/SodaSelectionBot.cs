using Fryday.Engine;
using Fryday.Game.Decoration;

namespace Fryday.Game.Bot;

/// <summary>
/// The drink: choose a soda from the tray, tap the opener once the bottle has come in, show the straws and choose
/// one, then the next button. Each tap waits until its target is settled and not under the blocker.
/// </summary>
internal sealed class SodaSelectionBot : SceneBot
{
    public const int Soda = 3, Straw = 2;

    SodaSelectionScene? station;

    public SodaSelectionBot() : base("SodaSelectionScene") { }

    protected internal override void Begin(App app) => station = Controller<SodaSelectionScene>(app);

    protected internal override void Think(App app, GesturePlayer hand)
    {
        var s = station;
        if (s == null || TapNextButton(app, s.settingsButton, hand)) return;
        if (s.blocker is { IsDestroyed: false, ActiveInHierarchy: true }) return;
        if (s.selectedSodaNum != Soda && !s.isCapOpen)
        {
            if (Shows(s.sodaItem)) TapThumbnail(app, s.sodaItem, Soda, hand);
            else TapWhenSettled(app, s.sodaItem?.Node, hand);
            return;
        }
        if (!s.isCapOpen)
        {
            TapWhenSettled(app, s.opener, hand);
            return;
        }
        if (s.HasStraw) return;
        if (Shows(s.strawItem)) TapThumbnail(app, s.strawItem, Straw, hand);
        else TapWhenSettled(app, s.strawItem?.Node, hand);
    }

    // The strip is shared: it shows a category's thumbnails when the first of them has that category's sprite.
    static bool Shows(DecorationItem? category)
    {
        var strip = category?.subItemsGrid;
        if (strip == null) return false;
        for (int i = 0; i < strip.ChildCount; i++)
        {
            var thumb = strip.GetChild(i);
            if (!DecorationItem.IsAlive(thumb)) continue;
            var sprite = thumb.GetComponent<Image>()?.Sprite;
            return sprite != null && sprite.Path.StartsWith(category!.resourcesPath + category.folderName + "/", StringComparison.Ordinal);
        }
        return false;
    }

    static void TapThumbnail(App app, DecorationItem? category, int n, GesturePlayer hand)
    {
        var strip = category?.subItemsGrid;
        if (strip == null) return;
        string name = n.ToString();
        // A refilled strip keeps its old thumbnails, hidden, until the end of the frame.
        for (int i = 0; i < strip.ChildCount; i++)
        {
            var thumb = strip.GetChild(i);
            if (thumb.Name == name && DecorationItem.IsAlive(thumb)) { TapWhenSettled(app, thumb, hand); return; }
        }
    }

    static void TapWhenSettled(App app, Node? node, GesturePlayer hand)
    {
        if (BotSight.IsSettled(app, node)) hand.Tap(node!);
    }
}
