using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench;

/// <summary>Opens the game in a window and writes a screenshot of each screen: main, battle, win and loss.
/// The start and restart buttons are pressed through their click events; win and loss are announced on the
/// bus, the way the enemy and player managers announce them.</summary>
public static class GameScreenShots
{
    public static int Run(string folder, int level)
    {
        Directory.CreateDirectory(folder);
        var data = Directory.CreateTempSubdirectory("kinet-shots-");
        try
        {
            var options = GameOptions.Parse(new[] { "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture) }, out _)!;
            Prefs.Open(data.FullName);
            using var host = EngineHost.CreateWindow(540, 960, "Kinet Brawl");
            GameBoot.Boot(options);

            void Seconds(float s)
            {
                var end = Time.UnscaledTime + s;
                while (Time.UnscaledTime < end && !host.QuitRequested)
                {
                    host.Frame();
                }
            }

            void Shot(string name)
            {
                host.RequestScreenshot(Path.Combine(folder, name + ".png"));
                host.Frame();
            }

            Seconds(1.5f);
            Shot($"main-level{level}");
            MainWindow.Instance!.btnStart!.OnClick.Invoke();
            Seconds(1f);
            Shot($"battle-level{level}");
            Send.SendMsg(SendType.GameWin);
            Seconds(3f);
            Shot($"result-win-level{level}");
            GameOverWindow.Instance!.btnNext!.OnClick.Invoke();
            Seconds(1f);
            MainWindow.Instance!.btnStart!.OnClick.Invoke();
            Seconds(0.5f);
            Send.SendMsg(SendType.GameLoss);
            Seconds(2f);
            Shot($"result-lose-level{level}");
            return 0;
        }
        finally
        {
            Prefs.Reset();
            data.Delete(recursive: true);
        }
    }
}
