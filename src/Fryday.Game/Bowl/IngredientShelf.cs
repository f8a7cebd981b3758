using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Engine.Tweens;
using Fryday.Game.Kit;

namespace Fryday.Game.Bowl;

/// <summary>
/// The shelf row of a bowl station: ingredients come in pairs, ingredient 2k in the right-hand slot and 2k+1 in
/// the left-hand one, sliding in along local X from outside the view and out again when both are used. It
/// only moves things; which ingredient is in play, and what happens next, is the station's own business.
/// Main thread only; the tweens belong to the station's node, so they end with the scene.
/// </summary>
public sealed class IngredientShelf
{
    public const float SlideSeconds = 0.75f;
    public const float SlideInDelay = 0.7f;
    public const float OutX = 570f;
    public const float OutSoundDelay = 1.15f;
    /// <summary>The hint starts half a unit left of and below the ingredient, and ends half a unit left of the bowl.</summary>
    public static readonly Vector3 HintFromOffset = new(-0.5f, -0.5f, 0f), HintToOffset = new(-0.5f, 0f, 0f);
    public const float HintDelay = 0.5f;

    readonly App app;
    readonly Node owner;

    public IngredientShelf(App app, Node owner, ShelfLayout layout)
    {
        this.app = app;
        this.owner = owner;
        Layout = layout;
    }

    public ShelfLayout Layout { get; }

    /// <summary>Brings in <paramref name="index"/> (right) and the one after it (left, if any); <paramref name="arrived"/> runs when the first is in place.</summary>
    public void SlideIn(IReadOnlyList<Node> ingredients, int index, Sfx? sfx, AudioClip? inSound, Action arrived)
    {
        if (index < 0 || index >= ingredients.Count) return;
        sfx?.PlaySoundEffect(inSound, Layout.InSoundDelay);
        Slide(ingredients[index], Layout.SlotX, Ease.OutBack, SlideInDelay).SetOnComplete(arrived);
        if (index + 1 < ingredients.Count) Slide(ingredients[index + 1], -Layout.SlotX, Ease.OutBack, SlideInDelay);
    }

    /// <summary>Slides the used pair that ends just before <paramref name="index"/> off both sides; <paramref name="gone"/> runs when the left one is out.</summary>
    public void SlideOut(IReadOnlyList<Node> ingredients, int index, Sfx? sfx, AudioClip? outSound, Action? gone)
    {
        sfx?.PlaySoundEffect(outSound, OutSoundDelay);
        var left = index - 1;
        if (left >= 0 && left < ingredients.Count)
        {
            var t = Slide(ingredients[left], -OutX, Ease.InBack, Layout.SlideOutDelay);
            if (gone != null) t.SetOnComplete(gone);
        }
        else if (gone != null) app.Tweens.DelayedCall(owner, Layout.SlideOutDelay + SlideSeconds, gone);
        var right = index - 2;
        if (right >= 0 && right < ingredients.Count) Slide(ingredients[right], OutX, Ease.InBack, Layout.SlideOutDelay);
    }

    TweenHandle Slide(Node n, float x, Ease ease, float delay) =>
        app.Tweens.MoveLocalX(n, x, SlideSeconds).SetEase(ease).SetDelay(delay);

    /// <summary>
    /// The hand's hint from an ingredient to the target: the help node is put on the ingredient, and the hand
    /// goes from there, shifted by the offsets, to the target's world position after <see cref="HintDelay"/>.
    /// </summary>
    public static void PointAt(Help? help, Node ingredient, Node? target)
    {
        if (help == null || target == null) return;
        help.Node.Position = ingredient.Position;
        ShowHelp(help, help.Node.Position, target, HintFromOffset, HintToOffset);
    }

    /// <summary>From a world position plus an offset to the target's position plus an offset in X and Y (its own Z).</summary>
    public static void ShowHelp(Help help, Vector3 fromPos, Node to, Vector3 fromOffset, Vector3 toOffset)
    {
        var t = to.Position;
        help.ShowHelp(fromPos + fromOffset, new Vector3(t.X + toOffset.X, t.Y + toOffset.Y, t.Z), HintDelay, false);
    }

    /// <summary>The item an ingredient holds: its own, or else the last among its active descendants (depth first).</summary>
    public static Item? ItemOf(Node? ingredient)
    {
        if (ingredient == null) return null;
        return ingredient.GetComponent<Item>() ?? LastActiveItemBelow(ingredient);
    }

    static Item? LastActiveItemBelow(Node n)
    {
        Item? found = null;
        for (int i = 0; i < n.ChildCount; i++)
        {
            var c = n.GetChild(i);
            if (!c.ActiveSelf) continue;
            var own = c.GetComponent<Item>();
            if (own != null) found = own;
            var deeper = LastActiveItemBelow(c);
            if (deeper != null) found = deeper;
        }
        return found;
    }
}
