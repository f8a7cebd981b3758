using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Engine.Physics;
using Fryday.Engine.Tweens;
using Fryday.Game.Kit;

namespace Fryday.Game.Frying;

/// <summary>
/// The potato peeling station, on the UI node "SceneManager" (the peeler's drag is measured in its rectangle).
/// Three times over: a potato dragged from the basket onto the table pops up as a large clone of
/// <see cref="potatoTemplate"/>, the peeler slides in, five strokes down the potato each cut a peel that tumbles
/// away under physics, and the peeled potato shrinks onto the plate. After the third, the HUD's next button.
/// The clone's last three children are always "Peeler Cutter", the peel being cut, "Peeler": the cutter is
/// drawn over the peels still to cut and under the one the blade is lifting.
/// Every member runs on the main thread: hooks, item messages, pointer bindings, delayed calls and tweens.
/// </summary>
public sealed class PotatoPeelingScene : Behaviour
{
    public const string NextSceneName = "FriesCuttingScene";
    public const int PotatoesToPeel = 3;
    public const int PeelsPerPotato = 5;
    /// <summary>Local y the peeler never rises to, and the line the finger must pass to cut a peel.</summary>
    public const float StrokeTop = 78f, StrokeBottom = -359f;
    /// <summary>How far back over the bottom line a finger that stayed down must come before its next stroke cuts.</summary>
    public const float ReArmRise = 20f;
    /// <summary>How long a cut peel falls before it goes and the next one is ready.</summary>
    public const float PeelFallSeconds = 1.25f;
    public const float PeelTorque = 50f;
    const float PeelerInX = 102f, PeelerOutX = 510f, PeelerSlideSeconds = 0.65f;
    // Where the peeler takes hold of the next peel, from the peel's own local position.
    static readonly Vector3 PeelerGrip = new(7f, 82f, 0f);
    static readonly Vector3 PlateSpot = new(117f, -107f, 0f);
    /// <summary>How long the table's dashed mark takes to fade once the last potato is on the plate.</summary>
    public const float MarkFadeSeconds = 0.4f;

    public Node? potatoTemplate;
    public Node? potatoBasket;
    public Node? table;
    public Node? plate;
    public Node? blocker;
    public Help? help;
    public SettingsButton? settingsButton;
    public AudioClip? itemPickSound, itemDropSound, peelingSound, itemInSound, itemOutSound, placeSound;
    /// <summary>The move help from the basket: from the next potato's position and to the table's, in world units.</summary>
    public Vector3 basketHelpFrom = new(-0.3f, -0.45f, 0f), basketHelpTo = new(-0.6f, 0.35f, 0f);
    /// <summary>Where the hand takes the peeler, from the peeler's position (on its handle).</summary>
    public Vector2 peelHelpGrip = new(0f, 51f);
    /// <summary>How far below the cutting line the hand's stroke ends, so that copying it cuts.</summary>
    public float peelHelpPast = 30f;
    public float peelHelpLegSeconds = 1.2f;
    /// <summary>The wait before the stroke is shown: when the peeler has slid in, and again after each peel or
    /// each stroke that cut nothing.</summary>
    public float peelHelpDelay = 0.5f, peelHelpAgainDelay = 1f;

    Node? potato;
    Node? peeler, peelerCutter;
    Item? selectedItem;
    bool showHelp = true;
    Vector2 offset;
    bool peeledAPeel;
    int peelCount;
    int potatoCount;
    AudioSource? peelingAudio;
    Sfx? sfx;
    Node? fallingPeel;
    bool strokeUsed;
    UiRect? rect;

    // Made once: tween callbacks would otherwise allocate a delegate each time.
    readonly Action showPeelingHelp, potatoOnPlate;

    public PotatoPeelingScene()
    {
        showPeelingHelp = ShowPeelingHelp;
        potatoOnPlate = PotatoOnPlate;
    }

    /// <summary>Peels cut from the potato on the table (0 to 5).</summary>
    public int PeelCount => peelCount;
    /// <summary>Potatoes finished and on the plate (0 to 3).</summary>
    public int PotatoCount => potatoCount;
    /// <summary>A peel is falling: the peeler ignores the finger.</summary>
    public bool PeeledAPeel => peeledAPeel;
    /// <summary>The clone on the table, while there is one.</summary>
    public Node? Potato => potato;
    public AudioSource? PeelingAudio => peelingAudio;

    protected override void Awake()
    {
        rect = Node.Rect;
        if (rect == null) App.Log.Error($"{Node.Path}: the peeling controller needs a rectangle to measure the peeler's drag in");
        if (potatoTemplate != null && (potatoTemplate.FindChild("Peeler") == null || potatoTemplate.FindChild("Peeler Cutter") == null))
            App.Log.Error($"{Node.Path}: the potato template {potatoTemplate.Path} needs children \"Peeler\" and \"Peeler Cutter\"");
    }

    protected override void Start()
    {
        sfx = Sfx.Find(App);
        // A looping source of its own, kept silent until the first stroke.
        peelingAudio = sfx?.PlaySoundEffect(peelingSound, true);
        peelingAudio?.Stop();
        EnableNextPotato();
    }

    // ---- messages from the basket's items ----

    /// <summary>Sent by a basket potato when a finger lifts it.</summary>
    public void SetSelectedItem(Item item)
    {
        selectedItem = item;
        help?.StopHelp();
        sfx?.PlaySoundEffect(itemPickSound);
    }

    /// <summary>Sent by a basket potato let go of anywhere but the table; it has gone back by itself.</summary>
    public void ItemReleased(Item item)
    {
        if (showHelp) help?.ShowHelp(1f);
        sfx?.PlaySoundEffect(itemDropSound);
    }

    /// <summary>Sent by the held potato when it touches a listed node; on the table it becomes the potato to peel.</summary>
    public void ItemOnTriggerEnter(Node node)
    {
        if (!node.Name.Contains("Table")) return;
        showHelp = false;
        if (selectedItem != null) Destroy(selectedItem.Node);
        SetupPotatoToPeel();
    }

    /// <summary>Sent by the held potato when it leaves a listed node; nothing to do.</summary>
    public void ItemOnTriggerExit(Node node) { }

    // Focus lost or regained while a potato is held: it goes back to the basket. One that reached the table is gone.
    protected override void OnApplicationPause(bool paused)
    {
        if (selectedItem != null && !selectedItem.Node.IsDestroyed && selectedItem.canDrag) selectedItem.Reset();
    }

    // ---- the peeler's pointer bindings ----

    /// <summary>Bound to the peeler's press: takes the grip between finger and peeler.</summary>
    public void OnDown()
    {
        if (peeledAPeel || peeler == null) return;
        strokeUsed = false;
        help?.StopHelp();
        var p = PointerLocal();
        offset = p - new Vector2(peeler.LocalPosition.X, peeler.LocalPosition.Y);
    }

    /// <summary>
    /// Bound to the peeler's drag steps: the peeler follows the finger straight down; past the bottom, a peel falls.
    /// A finger left down at the bottom would drop the next peel as soon as it is ready, with the peeler still at
    /// its top, so after a cut the stroke waits until the finger has come back up over the bottom line (as the
    /// hand shows it: down and up again, without lifting) or presses anew.
    /// </summary>
    public void OnDragPeeler()
    {
        if (help != null && help.isShowingHelp) help.StopHelp(); // a finger held down since the last peel moves on
        if (peeledAPeel || peeler == null || peelerCutter == null) return;
        var p = PointerLocal() - offset;
        if (strokeUsed)
        {
            // A little way over the line, so a finger trembling on it does not count as coming back.
            if (p.Y <= StrokeBottom + ReArmRise) return;
            strokeUsed = false;
            PlayPeelingAudio();
        }
        float x = peeler.LocalPosition.X;
        if (p.Y >= StrokeTop) return;
        if (p.Y > StrokeBottom)
        {
            var to = new Vector3(x, p.Y, 0f);
            peeler.LocalPosition = to;
            peelerCutter.LocalPosition = to;
        }
        else if (peeler.LocalPosition.Y <= StrokeTop && !peeledAPeel)
        {
            peelingAudio?.Stop();
            peeledAPeel = true;
            strokeUsed = true;
            PlayPeelDropAnimation();
        }
    }

    /// <summary>Bound to the start of the peeler's drag: the scraping loop, unless a peel is falling.</summary>
    public void PlayPeelingAudio()
    {
        if (!peeledAPeel) peelingAudio?.Play();
    }

    /// <summary>Bound to the peeler's release (or a lost finger): a stroke that cut nothing gets the hand back.</summary>
    public void StopPeelingAudio()
    {
        peelingAudio?.Stop();
        if (!peeledAPeel) ShowPeelingHelp(peelHelpAgainDelay);
    }

    Vector2 PointerLocal()
    {
        if (rect == null) return Vector2.Zero;
        App.Camera.ScreenPointToLocalPointInRectangle(rect, App.Input.Position, out var local);
        return local;
    }

    // ---- one potato ----

    void EnableNextPotato()
    {
        peeledAPeel = false;
        peelCount = 0;
        showHelp = true; // each basket potato gets the hand back after a drop that missed the table
        blocker?.SetActive(false);
        if (help != null && potatoBasket is { ChildCount: > 0 } && table != null)
        {
            var next = potatoBasket.GetChild(potatoBasket.ChildCount - 1);
            help.ShowHelp(next.Position + basketHelpFrom, table.Position + basketHelpTo, 0.1f);
        }
    }

    void SetupPotatoToPeel()
    {
        blocker?.SetActive(true);
        sfx?.PlaySoundEffect(placeSound);
        if (potatoTemplate == null) return;

        // Cloned straight under the template's parent, which leaves it where the template is, upright.
        var clone = App.Instantiate(potatoTemplate, potatoTemplate.Parent);
        clone.LocalEulerAngles = Vector3.Zero;
        clone.Position = potatoTemplate.Position;
        clone.SetActive(true);
        potato = clone;
        App.Tweens.Scale(clone, new Vector3(1f, 1f, 0f), 0.6f).SetFrom(new Vector3(0.7f, 0.7f, 0f)).SetEase(Ease.OutElastic);

        peeler = clone.FindChild("Peeler");
        peelerCutter = clone.FindChild("Peeler Cutter");
        Invoke(nameof(MoveInPeeler), 0.5f);
    }

    void MoveInPeeler()
    {
        if (peeler == null || peelerCutter == null) return;
        sfx?.PlaySoundEffect(itemInSound, 0.1f);
        App.Tweens.MoveLocalX(peeler, PeelerInX, PeelerSlideSeconds).SetEase(Ease.OutBack);
        App.Tweens.MoveLocalX(peelerCutter, PeelerInX, PeelerSlideSeconds).SetEase(Ease.OutBack).SetOnComplete(showPeelingHelp);
    }

    void ShowPeelingHelp() => ShowPeelingHelp(peelHelpDelay);

    // The hand takes the peeler where it now stands and strokes it down past the cutting line, so each peel's
    // hint is as long as that peel's stroke.
    void ShowPeelingHelp(float delay)
    {
        if (help == null || peeler?.Parent == null || help.Node.Parent == null || peelCount >= PeelsPerPotato) return;
        var space = help.Node.Parent;
        var at = peeler.LocalPosition;
        var grip = new Vector3(at.X + peelHelpGrip.X, at.Y + peelHelpGrip.Y, 0f);
        var down = new Vector3(0f, at.Y - StrokeBottom + peelHelpPast, 0f);
        var from = space.WorldToLocal(peeler.Parent.LocalToWorld(grip));
        var to = space.WorldToLocal(peeler.Parent.LocalToWorld(grip - down));
        help.StopHelp();
        help.Node.LocalPosition = from;
        help.ShowBackNForthHelp(to, delay, peelHelpLegSeconds);
    }

    void PlayPeelDropAnimation()
    {
        if (potato == null || peelerCutter == null) return;
        var peel = potato.GetChild(potato.ChildCount - 2);
        peel.SiblingIndex = peelerCutter.SiblingIndex; // behind the blade now
        var body = peel.GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.BodyType = BodyType.Dynamic;
            body.AddTorque(App.Random.Range(1, 3) == 1 ? -PeelTorque : PeelTorque);
        }
        fallingPeel = peel;
        Invoke(nameof(DestroyFallenPeel), PeelFallSeconds);

        peelCount++;
        Invoke(peelCount >= PeelsPerPotato ? nameof(DonePeelingPotato) : nameof(SetupNextPeelToPeel), PeelFallSeconds);
    }

    void DestroyFallenPeel()
    {
        if (fallingPeel != null) Destroy(fallingPeel);
    }

    void SetupNextPeelToPeel()
    {
        if (potato == null || peeler == null || peelerCutter == null) return;
        // The fallen peel goes at the end of this frame; until then it still sits just below the blade.
        int i = potato.ChildCount - 3;
        var next = potato.GetChild(i);
        if (next == fallingPeel && i > 0) next = potato.GetChild(i - 1);
        fallingPeel = null;

        var grip = next.LocalPosition + PeelerGrip;
        grip.Z = 0f;
        peeler.LocalPosition = grip;
        peelerCutter.SiblingIndex = next.SiblingIndex; // the peel moves up above the blade
        peelerCutter.LocalPosition = grip;
        peeledAPeel = false;
        ShowPeelingHelp(peelHelpAgainDelay);
    }

    void DonePeelingPotato()
    {
        fallingPeel = null;
        if (potato == null || peeler == null || peelerCutter == null) return;
        sfx?.PlaySoundEffect(itemOutSound, 0.3f);
        App.Tweens.MoveLocalX(peeler, PeelerOutX, PeelerSlideSeconds).SetEase(Ease.InBack);
        App.Tweens.MoveLocalX(peelerCutter, PeelerOutX, PeelerSlideSeconds).SetEase(Ease.InBack);
        App.Tweens.Scale(potato, new Vector3(0.35f, 0.35f, 0f), 0.65f).SetDelay(0.75f);
        App.Tweens.MoveLocal(potato, PlateSpot, 0.65f).SetDelay(0.75f).SetOnComplete(potatoOnPlate);
    }

    void PotatoOnPlate()
    {
        sfx?.PlaySoundEffect(placeSound);
        potato?.SetActive(false);
        if (plate != null && potatoCount < plate.ChildCount) plate.GetChild(potatoCount).SetActive(true);
        bool third = potatoCount == PotatoesToPeel - 1;
        potatoCount++;
        // Nothing more goes on the table: its mark would only point at work that is done.
        if (third && table != null) App.Tweens.Alpha(table, 0f, MarkFadeSeconds);
        Invoke(third ? nameof(ShowNextButton) : nameof(EnableNextPotato), 0.5f);
    }

    void ShowNextButton() => settingsButton?.ShowNextButton(NextSceneName, true);
}
