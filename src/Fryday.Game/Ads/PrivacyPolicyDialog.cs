using Fryday.Engine;

namespace Fryday.Game.Ads;

/// <summary>
/// The privacy-policy dialog of the first start: it stays up until the policy is accepted, and once accepted
/// (the stored setting "PP Accepted" is 1) it hides itself as it wakes, before the scene's first frame.
/// Accepting changes nothing in the ads or analytics, which are child-directed from the first request on.
/// </summary>
public sealed class PrivacyPolicyDialog : Behaviour
{
    public const string AcceptedKey = "PP Accepted";

    /// <summary>True once the player has accepted the policy, in this run or an earlier one.</summary>
    public static bool IsAccepted(App app) => app.Settings.GetInt(AcceptedKey) == 1;

    /// <summary>True while a privacy dialog is on screen, waiting to be accepted.</summary>
    public static bool IsShowing(App app)
    {
        var all = app.Scenes.FindAll<PrivacyPolicyDialog>();
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) return true;
        return false;
    }

    protected override void Awake()
    {
        if (IsAccepted(App)) Node.SetActive(false);
    }

    /// <summary>Bound to the accept button. Resumes time if a scene paused the game for the dialog (and nothing else holds it).</summary>
    public void AcceptClicked()
    {
        App.Pause.Release(PauseReason.Consent);
        Node.SetActive(false);
        App.Settings.SetInt(AcceptedKey, 1);
    }

    /// <summary>Bound to the policy button: opens the page (the setting "privacyPolicyUrl") past the grown-up check; the dialog stays.</summary>
    public void PrivacyPolicyClicked() =>
        Kit.GrownUpCheck.OpenLink(App, App.Config.Get("privacyPolicyUrl", "https://kettlebay.example/privacy"));
}
