using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Engine.Tweens;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Frying;

/// <summary>
/// The fries cutting station, on the node "SceneManager". The player drags the knife onto each dotted line in
/// turn and the knife then strokes by itself: four cuts slice the potato, which is swapped for the sliced potato
/// with three new lines; three more cuts make sticks, which are swapped for the fries, and the next button leads
/// on to the fryer with an interstitial asked for. During a stroke the knife moves in the potato's own frame,
/// drawn over all of its picture layers: a knife threaded between the slices had its handle cut off by their
/// outlines. The knife cannot be dragged while it strokes. Every member is for the main thread: hooks, item messages, tween and delayed-call callbacks.
/// </summary>
public sealed class FriesCuttingScene : Behaviour
{
    public const string SceneName = "FriesCuttingScene";
    public const string NextSceneName = "FriesFryScene";

    /// <summary>Potato cuts before the sliced potato comes in, and stick cuts after it.</summary>
    public const int PotatoCuts = 4, StickCuts = 3;

    /// <summary>How long a revealed line takes to open from a flat Y scale to 1.</summary>
    public const float RevealSeconds = 0.35f;

    public Item? knife;
    /// <summary>The whole potato's picture layers; at the stick stage, the sliced potato's child "Potato".</summary>
    public Node? potato;
    /// <summary>The lines to cut, in order, flat at start; at the stick stage the sliced potato's "Dotted Lines".</summary>
    public Node? dottedLinesOfPotato;
    public Node? cuttedPotato;
    public Node? fries;
    public Help? help;
    public SettingsButton? settingsButton;
    public AudioClip? itemPickSound, itemDropSound, cutSound;
    /// <summary>The knife's hint: from the knife's position and to the next line's, each shifted by these (world units).</summary>
    public Vector3 knifeHelpFrom = new(-0.5f, -0.5f, 0f), knifeHelpTo = new(0f, -1f, 0f);

    int potatoSliceNum;
    bool doneCuttingPotato;
    Item? selectedItem;
    readonly bool showHelp = true; // the hand comes back after every miss
    Sfx? sfx;
    Vector3 knifeRest;

    // Made once: the tweens' callbacks would otherwise allocate a delegate per cut.
    readonly Action potatoStrokeDone, friesStrokeDone, resetKnife, enableKnife, nextSlice, nextFriesSlice;

    public FriesCuttingScene()
    {
        potatoStrokeDone = PotatoStrokeDone;
        friesStrokeDone = FriesStrokeDone;
        resetKnife = () => knife?.Reset();
        enableKnife = () => knife?.EnableDrag(true);
        nextSlice = SetUpNextSliceToCut;
        nextFriesSlice = SetUpNextFriesSliceToCut;
    }

    /// <summary>The number of the current cut.</summary>
    public int PotatoSliceNum => potatoSliceNum;

    /// <summary>True once the four potato cuts are done and the stick stage is on.</summary>
    public bool DoneCuttingPotato => doneCuttingPotato;

    protected override void Awake()
    {
        // A scene that lacks a part hears about it when it loads, not at the cut that needs it.
        if (knife == null) App.Log.Error($"{this}: no knife, so nothing can be cut");
        if (potato == null || dottedLinesOfPotato == null) App.Log.Error($"{this}: the potato or its dotted lines are missing");
        if (cuttedPotato == null || cuttedPotato.FindChild("Potato") == null || cuttedPotato.FindChild("Dotted Lines") == null)
            App.Log.Error($"{this}: the sliced potato needs the children \"Potato\" and \"Dotted Lines\"");
    }

    protected override void Start()
    {
        sfx = Sfx.Find(App);
        if (knife != null) knifeRest = knife.Node.Position;
        ShowKnifeHelp(1f);
        Invoke(nameof(SetUpNextSliceToCut), 0.6f);
    }

    // ---- messages from the knife ----

    /// <summary>The knife is lifted: the hand and the knife's own animation stop.</summary>
    public void SetSelectedItem(Item item)
    {
        selectedItem = item;
        help?.StopHelp();
        App.Tweens.Cancel(item.Node);
        sfx?.PlaySoundEffect(itemPickSound);
    }

    /// <summary>The knife was let go off the lines and went back by itself.</summary>
    public void ItemReleased(Item item)
    {
        if (showHelp) help?.ShowHelp(1f);
        sfx?.PlaySoundEffect(itemDropSound);
    }

    /// <summary>The knife touched a revealed line: the line goes and the knife strokes along it.</summary>
    public void ItemOnTriggerEnter(Node interactWith)
    {
        if (selectedItem == null || !selectedItem.Name.Contains("Knife") || knife == null) return;
        if (!knife.canDrag) return; // one stroke at a time, whatever else the blade brushes
        Destroy(interactWith); // at the end of the frame: its place is still read below
        knife.EnableDrag(false);
        if (doneCuttingPotato) CutFries(interactWith);
        else CutPotato(interactWith);
    }

    /// <summary>Focus lost or back: a held knife goes home.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (selectedItem != null && selectedItem.canDrag) selectedItem.Reset();
    }

    // ---- the potato stage ----

    void SetUpNextSliceToCut()
    {
        potatoSliceNum++;
        if (potatoSliceNum <= PotatoCuts)
        {
            RevealNextLine();
            knife?.EnableDrag(true);
            if (potatoSliceNum > 1) ShowKnifeHelp(1f); // each later cut gets the hand after a hesitation too
            return;
        }
        doneCuttingPotato = true;
        potatoSliceNum = 6; // past every potato cut until the stick stage counts again
        Invoke(nameof(SetUpFriesToCut), 0.25f);
    }

    void CutPotato(Node line) => Stroke(line, new Vector2(129f, -90f), 217f, potatoStrokeDone);

    void PotatoStrokeDone()
    {
        App.Tweens.DelayedCall(Node, 0.15f, resetKnife);
        App.Tweens.DelayedCall(Node, 0.17f, nextSlice);
    }

    // ---- between the stages ----

    void SetUpFriesToCut()
    {
        App.Tweens.DelayedCall(Node, 0.15f, resetKnife);
        potato?.SetActive(false);
        cuttedPotato?.SetActive(true);
        potato = cuttedPotato?.FindChild("Potato");
        dottedLinesOfPotato = cuttedPotato?.FindChild("Dotted Lines");
        if (dottedLinesOfPotato != null && dottedLinesOfPotato.ChildCount > 0)
            App.Tweens.ScaleY(dottedLinesOfPotato.GetChild(0), 1f, RevealSeconds).SetDelay(0.5f).SetOnComplete(enableKnife);
        ShowKnifeHelp(1.5f);
        potatoSliceNum = 1;
    }

    // ---- the stick stage ----

    void CutFries(Node line) => Stroke(line, new Vector2(140f, -10f), 177f, friesStrokeDone);

    void FriesStrokeDone()
    {
        App.Tweens.DelayedCall(Node, 0.15f, resetKnife);
        App.Tweens.DelayedCall(Node, 0.15f, enableKnife);
        App.Tweens.DelayedCall(Node, 0.17f, nextFriesSlice);
    }

    void SetUpNextFriesSliceToCut()
    {
        potatoSliceNum++;
        if (potatoSliceNum <= StickCuts)
        {
            RevealNextLine();
            ShowKnifeHelp(1f);
            return;
        }
        knife?.Reset();
        knife?.EnableDrag(false);
        Invoke(nameof(ShowFries), 0.25f);
    }

    void ShowFries()
    {
        cuttedPotato?.SetActive(false);
        fries?.SetActive(true);
        Invoke(nameof(ShowNextButton), 1f);
    }

    void ShowNextButton()
    {
        Constants.Of(App).showAdOnLoad = true; // the loading screen shows an interstitial before the fryer
        settingsButton?.ShowNextButton(NextSceneName, true);
    }

    // From the knife at rest to the line to cut next (the first child of the lines), so that every cut has its hint.
    void ShowKnifeHelp(float delay)
    {
        if (help == null || knife == null || dottedLinesOfPotato is not { ChildCount: > 0 }) return;
        var line = dottedLinesOfPotato.GetChild(0).Position;
        help.StopHelp();
        help.ShowHelp(knifeRest + knifeHelpFrom, line + knifeHelpTo, delay);
    }

    // ---- the stroke ----

    // Cut lines are destroyed, so the container's first child is always the next line.
    void RevealNextLine()
    {
        if (dottedLinesOfPotato != null && dottedLinesOfPotato.ChildCount > 0)
            App.Tweens.ScaleY(dottedLinesOfPotato.GetChild(0), 1f, RevealSeconds);
    }

    // The knife lifts a little and tips back, then swings down through the potato. The timers that follow
    // the swing belong to this node, not the knife's, so a press on the re-enabled knife cannot cancel them.
    void Stroke(Node line, Vector2 offset, float drop, Action done)
    {
        if (knife == null || potato == null) return;
        var k = knife.Node;
        k.SetParent(potato, true);
        k.SetAsLastSibling();
        var lp = line.LocalPosition;
        float x = lp.X + offset.X, y = lp.Y + offset.Y;
        k.LocalPosition = new Vector3(x, y, 0);

        var tw = App.Tweens;
        tw.MoveLocalY(k, y + 50f, 0.25f);
        tw.RotateZ(k, -8f, 0.25f);
        tw.RotateZ(k, 38f, 0.7f).SetDelay(0.35f);
        tw.MoveLocal(k, new Vector3(x + 14f, y - drop, 0), 0.7f).SetDelay(0.35f).SetOnComplete(done);
        sfx?.PlaySoundEffect(cutSound, 0.95f);
    }
}
