/*
 * Checks that colour, fill and alpha tweens on UI components reach their ends, and that killing by
 * component stops a tween where it stands.
 */
using System.Numerics;

namespace Kinet.Engine.Tests.UI;

[Collection("Engine")]
public class UiTweenTests
{
    [Fact]
    public void ColourFillAndAlphaTweens_ReachTheirEnds_AndStopWithTheirComponent()
    {
        using var s = new UiScene();
        var go = s.Element("e", null, new Vector2(0.5f, 0.5f), new Vector2(10, 10), Vector2.Zero);
        var image = go.GetComponent<Image>()!;
        var group = go.AddComponent<CanvasGroup>();
        image.TweenColor(Color.Red, 0.5f).SetEase(Ease.Linear);
        image.TweenFill(0.2f, 0.5f).SetEase(Ease.Linear);
        group.TweenAlpha(0f, 1f).SetEase(Ease.Linear);

        s.Host.RunSeconds(0.25f);
        // Halfway through, the fill is between 1 and 0.2, near 0.6, and green is half gone.
        Assert.InRange(image.FillAmount, 0.5f, 0.7f);
        Assert.InRange(image.Color.G, 0.4f, 0.6f);

        s.Host.RunSeconds(0.3f);
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(0.2f, image.FillAmount, 4);
        var alpha = group.Alpha;
        Assert.InRange(alpha, 0.35f, 0.55f);

        // Counts one because the image's tweens have ended and belonged to another component; the
        // alpha, near 0.45, must then stay frozen.
        Assert.Equal(1, Tween.KillAll(group));
        s.Host.RunSeconds(0.5f);
        Assert.Equal(alpha, group.Alpha);
    }
}
