using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Animates the loading overlay while it shows: the bar fills in 20 frames whatever the real progress.</summary>
public sealed class CanvasLoading : Behaviour
{
    public const float StepPerFrame = 0.05f;

    public UiText? TextLoading;
    public UiText? TextPercentage;
    public UiSlider? loadingSlider;

    protected override void Update()
    {
        // An overlay without its own bar (mission selection shows the real progress) only animates the dots.
        if (loadingSlider is not null) loadingSlider.Value += StepPerFrame;
        if (TextLoading is not null) TextLoading.Text = LoadingDots.Next(TextLoading.Text);
        if (TextPercentage is not null && loadingSlider is not null) TextPercentage.Text = LoadingDots.Percent(loadingSlider.Value);
    }
}
