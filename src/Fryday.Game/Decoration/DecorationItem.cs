using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Game.Kit;

namespace Fryday.Game.Decoration;

/// <summary>
/// A category button of the decorating toolkit. A press fills the shared strip with this category's numbered
/// thumbnails ("/Thumbs/n"); a thumbnail applies its sub-item: it either replaces the picture of one item
/// ("/Images/n") or places a copy of a decoration beside <see cref="respectiveItem"/>, showing "/Images/n" with a
/// faint inner layer "/Baked Images/n". Sub-item 1 may stand for undo or for nothing.
/// </summary>
public sealed class DecorationItem : Behaviour
{
    public const string UndoSoundPath = "Sounds/undo";

    public string itemName = "";
    public int itemCode;
    public int subItemsCount;
    public bool isReplaceable;
    public bool isOptional;
    public bool canUndo;
    public bool allowMultiple;
    public string resourcesPath = "";
    public string folderName = "";
    /// <summary>The thumbnail strip, shared by the categories of a scene, with a layout group.</summary>
    public Node? subItemsGrid;
    public float thumbnailsSpace = 9;
    /// <summary>The thumbnail template: an image with a button.</summary>
    public Node? gridElement;
    /// <summary>The replaced item, or the template of placed copies (they go under its parent).</summary>
    public Node? respectiveItem;
    public bool showOnStart;
    public AudioClip? itemSound;
    public PanningTools? panningTools;
    /// <summary>Shown while this category fills the strip (and hidden on the other categories beside it), so a child sees which tray is open.</summary>
    public Node? openMark;
    /// <summary>Run at the end of every <see cref="ApplyItem"/>.</summary>
    public readonly ListenerList additionalEvent = new();
    public int selectedSubItemNum;

    Sfx? sfx;
    bool isShowingSubItems;
    AudioClip? undoSound;
    System.Numerics.Vector2 subItemsGridPos;
    // Placed copies, oldest first; entries of copies removed otherwise stay until undo passes them.
    readonly List<Node> subItemsList = new();
    // The thumbnails this category put in the strip, so it knows whether the strip still shows them.
    readonly List<Node> thumbnails = new();

    public bool IsShowingSubItems => isShowingSubItems;
    /// <summary>The copies placed and still there, oldest first.</summary>
    public int LiveCopies
    {
        get
        {
            int n = 0;
            for (int i = 0; i < subItemsList.Count; i++) if (IsAlive(subItemsList[i])) n++;
            return n;
        }
    }

    protected override void Start()
    {
        sfx = Sfx.Find(App);
        if (Node.GetComponent<Button>() is { } own) Subscribe(own.OnClick, ShowSubItems);
        if (subItemsGrid?.Rect is { } r) subItemsGridPos = r.AnchoredPosition;
        if (showOnStart)
        {
            ShowSubItems();
            isShowingSubItems = true;
        }
        else isShowingSubItems = false;
        undoSound = App.Resources.LoadClip(UndoSoundPath);
    }

    /// <summary>Fills the strip with this category's thumbnails, unless they are what it shows now.</summary>
    public void ShowSubItems()
    {
        var grid = subItemsGrid;
        if (grid == null || grid.IsDestroyed) return;
        // The strip's thumbnails are named 1 to N whatever the category, so a name says nothing about who filled
        // it: the strip is ours only while its first shown thumbnail is one we made.
        if (thumbnails.Count > 0 && FirstShown(grid) == thumbnails[0]) return;

        sfx?.PlayButtonSound();
        isShowingSubItems = true;
        panningTools?.Hide();
        MarkOpen();

        if (grid.Rect != null) grid.Rect.AnchoredPosition = subItemsGridPos;
        if (grid.GetComponent<LayoutGroup>() is { } layout) layout.spacing = thumbnailsSpace;

        // Hidden at once, gone at the end of the frame: a strip refilled twice in one frame shows one set.
        for (int i = grid.ChildCount - 1; i >= 0; i--) Remove(grid.GetChild(i));
        thumbnails.Clear();
        if (gridElement == null) return;
        for (int n = 1; n <= subItemsCount; n++)
        {
            var thumb = App.Instantiate(gridElement, grid);
            thumb.SetActive(true);
            thumb.Name = n.ToString();
            if (thumb.GetComponent<Image>() is { } image)
            {
                image.Sprite = App.Resources.LoadSprite(PathOf("Thumbs", n));
                image.SetNativeSize();
            }
            if (thumb.GetComponent<Button>() is { } button)
            {
                int num = n;
                button.OnClick.Clear();
                Subscribe(button.OnClick, () => ApplyItem(num));
            }
            thumbnails.Add(thumb);
        }
        grid.GetComponent<LayoutGroup>()?.LayoutNow();
    }

    void MarkOpen()
    {
        var row = Node.Parent;
        if (row != null)
            for (int i = 0; i < row.ChildCount; i++)
                if (row.GetChild(i).GetComponent<DecorationItem>() is { openMark: { IsDestroyed: false } mark } other && other != this)
                    mark.SetActive(false);
        if (openMark is { IsDestroyed: false }) openMark.SetActive(true);
    }

    /// <summary>Applies sub-item <paramref name="num"/>: replaces the picture, places a copy, or undoes.</summary>
    public void ApplyItem(int num)
    {
        selectedSubItemNum = num;
        bool first = num == 1;
        sfx?.PlaySoundEffect(first && (isOptional || canUndo) ? undoSound : itemSound);

        var template = respectiveItem;
        if (template != null && !template.IsDestroyed)
        {
            if (isReplaceable)
            {
                if (template.GetComponent<Image>() is { } image) image.Sprite = App.Resources.LoadSprite(PathOf("Images", num));
                template.SetActive(true);
            }
            else if (first && canUndo) Undo();
            else Place(num, template);
        }
        additionalEvent.Invoke();
    }

    void Undo()
    {
        // The newest copy still there: entries of copies deleted or replaced meanwhile are passed over.
        for (int i = subItemsList.Count - 1; i >= 0; i--)
        {
            var copy = subItemsList[i];
            subItemsList.RemoveAt(i);
            if (!IsAlive(copy)) continue;
            RemoveCopy(copy);
            return;
        }
    }

    void Place(int num, Node template)
    {
        var parent = template.Parent;
        string name = num + "-" + itemName;
        if (!allowMultiple && parent != null)
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var old = parent.GetChild(i);
                if (old.Name == name && IsAlive(old)) { RemoveCopy(old); break; }
            }

        var copy = App.Instantiate(template, parent);
        copy.Name = name;
        copy.Position = template.Position;
        copy.SetActive(true);
        ShowNative(copy, PathOf("Images", num));

        // The inner layer is a picture only: no decoration behaviour moving it or taking the finger.
        var baked = App.Instantiate(template, copy);
        StripBehaviours(baked);
        baked.Name = num.ToString();
        baked.Position = template.Position;
        baked.SetActive(true);
        if (ShowNative(baked, PathOf("Baked Images", num)) is { } bakedImage)
        {
            bakedImage.Color = Color.White with { A = 0.01f };
            bakedImage.RaycastTarget = false;
        }

        subItemsList.Add(copy);
        if (panningTools != null) panningTools.selectedItem = copy;
    }

    Image? ShowNative(Node n, string sprite)
    {
        var image = n.GetComponent<Image>();
        if (image == null) return null;
        image.Sprite = App.Resources.LoadSprite(sprite);
        image.SetNativeSize();
        return image;
    }

    void RemoveCopy(Node copy)
    {
        if (panningTools != null && panningTools.selectedItem == copy) panningTools.ForgetSelection();
        Remove(copy);
    }

    string PathOf(string folder, int n) => resourcesPath + folderName + "/" + folder + "/" + n;

    static Node? FirstShown(Node grid)
    {
        for (int i = 0; i < grid.ChildCount; i++)
            if (IsAlive(grid.GetChild(i))) return grid.GetChild(i);
        return null;
    }

    /// <summary>A node counts as gone from the moment it is hidden for destruction.</summary>
    internal static bool IsAlive(Node? n) => n != null && !n.IsDestroyed && n.ActiveSelf;

    /// <summary>Hides the node now and destroys it at the end of the frame; a second call does nothing.</summary>
    internal static void Remove(Node n)
    {
        if (n.IsDestroyed) return;
        n.SetActive(false);
        Destroy(n);
    }

    static void StripBehaviours(Node n)
    {
        // Removed before the clone's first frame, so they never start.
        for (int i = n.Components.Count - 1; i >= 0; i--)
            if (n.Components[i] is DecorationSubItem d) { d.Enabled = false; Destroy(d); }
        for (int i = 0; i < n.ChildCount; i++) StripBehaviours(n.GetChild(i));
    }
}
