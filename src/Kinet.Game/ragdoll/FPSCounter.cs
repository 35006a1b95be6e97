using System.Globalization;
using Kinet.Engine;

namespace Kinet.Game;

/// <summary>Shows the frame rate, refreshed four times a second.</summary>
public class FPSCounter : Behaviour
{
    public const string Caption = "50 Kinet Players - FPS: ";

    private ITextLabel? fpsText;
    private int frameCount;
    private float dt;
    private float fps;
    private float updateRate = 4f;

    internal float Fps => fps;

    protected internal override void Start()
    {
        PointerLock.Lock();
        fpsText = TextLabel.Find(GameObject);
    }

    protected internal override void Update()
    {
        frameCount++;
        dt += Time.UnscaledDeltaTime;
        if (dt > 1f / updateRate)
        {
            fps = MathF.Round(frameCount / dt);
            frameCount = 0;
            // Starting the next window from zero: carrying the remainder over while the frame count
            // restarts would count a window's frames against more than its time and show too low a rate.
            dt = 0f;
            if (fpsText is not null)
            {
                fpsText.Text = Caption + fps.ToString("0", CultureInfo.InvariantCulture);
            }
        }
    }
}
