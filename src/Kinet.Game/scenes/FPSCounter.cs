using System.Globalization;
using Kinet.Game.Ragdoll;

namespace Kinet.Game.Scenes;

/// <summary>Shows how many bodies the scene holds and the frame rate, refreshed four times a second.</summary>
public class FPSCounter : Behaviour
{
    /// <summary>The caption before the rate, naming the bodies there are: "50 Kinet Players - FPS: " for the
    /// stress scene's fifty, "1 Kinet Player - FPS: " for the ragdoll scene's one.</summary>
    public static string Caption(int bodies) =>
        bodies.ToString(CultureInfo.InvariantCulture) + (bodies == 1 ? " Kinet Player - FPS: " : " Kinet Players - FPS: ");

    private string caption = Caption(0);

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
        // The scenes build every body before their first frame.
        caption = Caption(Object.FindObjectsOfType<KinetController>().Length);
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
                fpsText.Text = caption + fps.ToString("0", CultureInfo.InvariantCulture);
            }
        }
    }
}
