using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench.Shots;

/// <summary>Opens the game in a window and writes a screenshot of each screen: main, battle, win and loss.
/// The start and restart buttons are pressed through their click events; win and loss are announced on the
/// bus, the way the enemy and player managers announce them.</summary>
public static class GameScreenShots
{
    public static int Run(string folder, int level)
    {
        var args = new[] { "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        using var w = new ShotWindow(folder, args, "kinet-shots-");
        w.Seconds(1.5f);
        w.Shot($"main-level{level}");
        MainWindow.Instance!.btnStart!.OnClick.Invoke();
        w.Seconds(1f);
        w.Shot($"battle-level{level}");
        Send.SendMsg(SendType.GameWin);
        w.Seconds(3f);
        w.Shot($"result-win-level{level}");
        GameOverWindow.Instance!.btnNext!.OnClick.Invoke();
        w.Seconds(1f);
        MainWindow.Instance!.btnStart!.OnClick.Invoke();
        w.Seconds(0.5f);
        Send.SendMsg(SendType.GameLoss);
        w.Seconds(2f);
        w.Shot($"result-lose-level{level}");
        return 0;
    }
}
