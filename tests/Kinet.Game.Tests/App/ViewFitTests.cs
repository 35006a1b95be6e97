namespace Kinet.Game.Tests.App;

/// <summary>The main camera's view on windows of other shapes: a fighter keeps its size on the screen
/// where the window is wider or shorter than the portrait layout, and grows only with a window larger both ways.</summary>
public sealed class ViewFitTests
{
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(2000, 600, 1f)]
    [InlineData(540, 1200, 1f)]
    [InlineData(1080, 1920, 2f)]
    [InlineData(1920, 1080, 1.125f)]
    [InlineData(360, 640, 0.6667f)]
    [InlineData(270, 960, 0.5f)]
    public void FighterOnScreen_KeepsTheLayoutsSize_ScaledOnlyByAWindowLargerBothWays(int width, int height, float scale)
    {
        // Pixels a small upright thing spans at the view's middle: the window's height over the view's height.
        static float PixelsPerUnit(int h, float fov) => h / 2f / MathF.Tan(fov * 0.5f * MathF.PI / 180f);

        var reference = PixelsPerUnit(960, 50f);
        var fov = ViewFit.FieldOfViewFor(50f, width, height);
        Assert.Equal(scale, PixelsPerUnit(height, fov) / reference, 3);
        Assert.InRange(fov, 1f, 179f);
    }
}
