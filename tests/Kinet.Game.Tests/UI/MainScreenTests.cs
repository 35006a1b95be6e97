using Kinet.Game.Tests.Battle;

namespace Kinet.Game.Tests.UI;

/// <summary>The main screen of every level, on the portrait window and on a landscape one: neither the title
/// nor START hides any of the fighters standing on their spawn points, hats, horns and weapons included.</summary>
[Collection("Engine")]
public sealed class MainScreenTests
{
    public static TheoryData<int, int, int> Screens
    {
        get
        {
            var data = new TheoryData<int, int, int>();
            for (var level = 1; level <= LevelMgr.MaxLevel; level++)
            {
                data.Add(level, 540, 960);
                data.Add(level, 1280, 720);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TitleAndStart_StayClearOfEveryFighter(int level, int width, int height)
    {
        using var game = new GameSession(level: level);
        Screen.Width = width;
        Screen.Height = height;
        game.Seconds(1f);
        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
        var main = MainWindow.Instance!.GameObject.Transform;
        var covers = new[] { "Root/title", "Root/txtTagline", "Root/btnStart", "Root/txtHint" }
            .Select(p => main.Find(p)!.GameObject.GetComponent<RectTransform>()!.GetScreenRect()).ToList();

        var cam = Camera.Main!;
        var fighters = EnemyMgr.Instance.EnemyItemViewList.Where(e => e.State != RoleState.None).Select(e => e.ItemGO!)
            .Append(PlayerMgr.Instance.ItemView!.ItemGO!).ToList();
        // The hero and at least one enemy (the volcano's boss stands alone).
        Assert.True(fighters.Count >= 2);
        foreach (var fighter in fighters)
        {
            // Each shape by its outline across the view: the box on the screen of the circles round its parts.
            foreach (var r in fighter.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.ActiveInHierarchy))
            {
                var radius = (r.Size * r.Transform.LossyScale).Length() * 0.5f;
                var centre = cam.WorldToScreenPoint(r.Transform.TransformPoint(r.Offset));
                var reach = cam.WorldToScreenPoint(r.Transform.TransformPoint(r.Offset) + cam.Transform.Up * radius).Y - centre.Y;
                var shape = new Rect(centre.X - reach, centre.Y - reach, 2 * reach, 2 * reach);
                foreach (var c in covers)
                {
                    var overlaps = shape.XMin < c.XMax && shape.XMax > c.XMin && shape.YMin < c.YMax && shape.YMax > c.YMin;
                    Assert.False(overlaps, $"{fighter.Name}'s {r.GameObject.Name} at {shape} lies under {c} on {width}x{height}");
                }
            }
        }
    }
}
