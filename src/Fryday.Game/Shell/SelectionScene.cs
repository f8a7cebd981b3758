/*
 * Moves finished dishes between the persistent "Done Items" node and the table. Start calls Place
 * for each dish, which puts it where its button was and counts it; a count of four opens the final
 * view, any lower count starts the tag animation. Choosing a dish goes through OnNextClick, which
 * must hand the placed dishes back before the loading screen replaces this scene. Start also
 * decides whether to ask for a rating, from a stored count of hub starts and the flag shared with
 * the menu and the splash.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Tweens;
using Fryday.Game.Ads;
using Fryday.Game.Kit;

namespace Fryday.Game.Shell;

/// <summary>
/// The hub: four dish buttons, and the table where finished dishes come back to. With all four dishes
/// the hub turns into the final view, from which the meal can be photographed. The persistent node
/// "Done Items" carries the finished dishes between scenes.
/// </summary>
public sealed class SelectionScene : Behaviour
{
    public const string SceneName = "SelectionScene";
    public const string DoneItemsName = "Done Items";
    public const string RateCountKey = "Rate Count";

    public Node? drink, fries, fish, dip;
    public Node? logo;
    public Node? blackBg;
    public Node[] tags = Array.Empty<Node>();
    public Node? rays, glitterParticles;
    public Node? finalMenu;
    public Node? settingsButton;
    public DialogsScript? dialogs;
    public Node? moreGames;

    Node? doneItems;
    /// <summary>
    /// Set by Place and read by OnNextClick. Null means that dish was not found under "Done Items".
    /// </summary>
    Node? finalDrink, finalFries, finalFish, finalDip;
    Sfx? sfx;
    int finalItemCount;
    AdsManager? adsManager;

    /// <summary>Finished dishes placed at this start.</summary>
    public int FinalItemCount => finalItemCount;

    protected override void Awake()
    {
        // Only logs the problem; Place repeats the test and leaves such a button alone.
        foreach (var (button, what) in new[] { (drink, "drink"), (fries, "fries"), (fish, "fish"), (dip, "dip") })
            if (button == null || button.ChildCount < 2)
                App.Log.Error($"{this}: the {what} button needs a marker as its second child");
    }

    protected override void Start()
    {
        doneItems = App.Scenes.Find(DoneItemsName) ?? App.CreateNode(DoneItemsName);
        sfx = Sfx.Find(App);
        adsManager = AdsManager.Find(App);
        moreGames?.SetActive(false);

        finalDrink = Place("Final Drink", drink);
        finalFries = Place("Final Fries", fries);
        finalFish = Place("Final Fish", fish);
        finalDip = Place("Final Dip", dip);

        // Place adds at most one for each of its four calls, so 4 means every dish was found and
        // placed.
        if (finalItemCount == 4)
        {
            settingsButton?.SetActive(false);
            finalMenu?.SetActive(true);
            moreGames?.SetActive(true);
            rays?.SetActive(true);
            logo?.SetActive(false);
            glitterParticles?.SetActive(true);
            adsManager?.ShowThirdNetwork(true);
        }
        else AnimateTags();

        int r = App.Settings.GetInt(RateCountKey);
        // Asks on even counts, and only if the flag was already 1 before this start sets it below.
        // From a count of 0 after the splash: the first start has flag 0, the second has count 1,
        // and the third, with count 2, asks if the menu has not reset the flag in between.
        if (r % 2 == 0 && App.Settings.GetInt(SplashScene.FromGamePlayKey) == 1) Invoke(nameof(ShowRateDialog), 0.65f);
        App.Settings.SetInt(RateCountKey, r + 1);
        App.Settings.SetInt(SplashScene.FromGamePlayKey, 1);
    }

    /// <summary>
    /// Returns the dish even when a missing button or marker keeps it from being placed; it is then
    /// neither shown nor counted.
    /// </summary>
    Node? Place(string dishName, Node? button)
    {
        var dish = doneItems!.FindChild(dishName);
        if (dish == null || button == null || button.ChildCount < 2) return dish;
        button.SetActive(false);
        var marker = button.GetChild(1);
        dish.SetParent(button.Parent, false);
        // Takes the button's place among its siblings, so the dish keeps the same order relative
        // to its neighbours.
        dish.SiblingIndex = button.SiblingIndex;
        dish.LocalScale = marker.LocalScale;
        // Set ahead of the position, so that the marker's position is applied with the final pivot
        // in place.
        if (dish.Rect != null && marker.Rect != null) dish.Rect.Pivot = marker.Rect.Pivot;
        dish.Position = marker.Position;
        dish.SetActive(true);
        finalItemCount++;
        return dish;
    }

    /// <summary>The tags bounce one after the other, again and again while dishes remain.</summary>
    void AnimateTags()
    {
        for (int i = 0; i < tags.Length; i++)
        {
            // An empty entry is skipped but keeps its 0.1 s slot in the sequence.
            if (tags[i] == null) continue;
            App.Tweens.Scale(tags[i], Vector3.One, 0.5f)
                .SetFrom(new Vector3(0.8f, 0.8f, 0.8f))
                .SetEase(Ease.OutBounce)
                .SetDelay(1.0f + 0.1f * i);
        }
        // With four tags the bounces start at 1.0, 1.1, 1.2 and 1.3 s, the last ends at 1.8 s, and
        // the next round is set up at 3 s. A single tag bounces once, as its repeat delay would be
        // 0.
        if (tags.Length > 1) Invoke(nameof(AnimateTags), tags.Length - 1);
    }

    void ShowRateDialog() => dialogs?.ShowRateDialog();

    /// <summary>
    /// An unknown scene name here makes the loading screen log an error and open the main menu.
    /// </summary>
    public void FishClicked() => OnNextClick("FishSelectionScene");
    public void FriesClicked() => OnNextClick("PotatoPeelingScene");
    public void DipClicked() => OnNextClick("DipMakingScene");
    public void DrinkClicked() => OnNextClick("SodaSelectionScene");

    /// <summary>Gives the borrowed dishes back to "Done Items", keeps it for the run, and opens the dish.</summary>
    public void OnNextClick(string sceneName)
    {
        sfx?.PlayButtonSound();
        blackBg?.SetActive(true);
        foreach (var dish in new[] { finalDrink, finalFries, finalFish, finalDip })
        {
            if (dish == null || dish.IsDestroyed) continue;
            // Place moved the dish under the button's parent, which belongs to this scene; left
            // there, it would not travel with "Done Items".
            dish.SetParent(doneItems, true);
            dish.SetActive(false);
        }
        if (doneItems != null)
        {
            doneItems.SetParent(null, true);
            App.Scenes.MakePersistent(doneItems);
        }
        App.Settings.SetInt(SplashScene.FromGamePlayKey, 1);
        // Passing true requests an interstitial on the coming pass of the loading screen.
        Constants.LoadThroughLoadingScreen(App, sceneName, true);
    }

    public void MoreGamesClicked()
    {
        sfx?.PlayButtonSound();
        GrownUpCheck.OpenLink(App, App.Config.Get("moreGamesUrl", "https://kettlebay.example/games"));
    }
}
