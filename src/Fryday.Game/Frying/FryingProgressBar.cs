using Fryday.Engine;

namespace Fryday.Game.Frying;

/// <summary>
/// The frying progress bar, shared by the frying stations: hidden until frying starts, then its fill slides
/// in from its starting local X (set with the scene) to local X 0, where the bar is full, with a marker riding
/// the fill's edge. The bar has no mask, so a fill whose image is a filled one is also cut to the part that has
/// slid in (mirrored in the scene, so the cut shows its leading end). Made by a station controller when its
/// scene starts; every member is for the main thread.
/// </summary>
public sealed class FryingProgressBar
{
    readonly Node bar;
    readonly Node? filler, marker;
    readonly Image? fillImage;
    readonly Action<float> showFill;

    public FryingProgressBar(Node bar, Node? filler, Node? marker)
    {
        this.bar = bar;
        this.filler = filler;
        this.marker = marker;
        var image = filler?.GetComponent<Image>();
        fillImage = image is { Filled: true } ? image : null;
        showFill = ShowFill;
    }

    /// <summary>Called when frying starts: shows the bar and fills it over <paramref name="seconds"/>, the marker going to
    /// local X <paramref name="markerTargetX"/>.</summary>
    public void Fill(float seconds, float markerTargetX)
    {
        bar.SetActive(true);
        var tw = bar.App.Tweens;
        if (filler != null)
        {
            var slide = tw.MoveLocalX(filler, 0f, seconds);
            if (fillImage != null)
            {
                fillImage.FillAmount = filler.LocalPosition.X == 0f ? 1f : 0f;
                slide.SetOnUpdate(showFill);
            }
        }
        if (marker != null) tw.MoveLocalX(marker, markerTargetX, seconds);
    }

    /// <summary>Called when frying is over: hides the bar again.</summary>
    public void Hide() => bar.SetActive(false);

    // The slide is linear from the starting X to 0, so its fraction is the share of the fill inside the bar.
    void ShowFill(float fraction)
    {
        if (fillImage != null) fillImage.FillAmount = fraction;
    }
}
