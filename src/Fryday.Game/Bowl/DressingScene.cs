using Fryday.Engine;
using Fryday.Game.Decoration;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Bowl;

/// <summary>
/// The last station of a dish: the child decorates <see cref="food"/> for as long as they like, the next button
/// is there from the start, and next files the food, decorations and all, under "Done Items" as
/// <see cref="foodName"/> for the hub's table. The controller on the node "SceneManager".
/// </summary>
public sealed class DressingScene : Behaviour
{
    /// <summary>The finished food; what the decorating toolkit places lands among its descendants.</summary>
    public Node? food;
    /// <summary>One of the hub's names: "Final Fish", "Final Fries", "Final Dip", "Final Drink".</summary>
    public string foodName = "";
    public SettingsButton? settingsButton;

    protected override void Start() => settingsButton?.ShowNextButton(SelectionScene.SceneName, false);

    /// <summary>A listener of the HUD's next click, run before the scene changes.</summary>
    public void OnNextClick() => HandOver(App, food, foodName);

    /// <summary>
    /// Moves the dressed food under "Done Items" (made and kept for the run if the station was opened without
    /// the hub), where it stands, and renames it. Its decorations stop answering the finger first: on the hub's
    /// table and in the photo they must stay where the child put them. A second call finds it filed and does nothing.
    /// </summary>
    public static void HandOver(App app, Node? food, string name)
    {
        if (food == null || food.IsDestroyed) return;
        var doneItems = app.Scenes.Find(SelectionScene.DoneItemsName);
        if (doneItems != null && food.Parent == doneItems) return;
        if (doneItems == null)
        {
            doneItems = app.CreateNode(SelectionScene.DoneItemsName);
            app.Scenes.MakePersistent(doneItems);
        }
        DecorationSubItem.FixInPlace(food);
        food.SetParent(doneItems, true);
        food.Name = name;
    }
}
