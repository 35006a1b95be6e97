using Kinet.Game.Tests.Battle;

namespace Kinet.Game.Tests.UI;

/// <summary>The main screen of every level: the title band along the top hides none of the fighters
/// standing on their spawn points below it, hats, horns and weapons included.</summary>
[Collection("Engine")]
public sealed class MainScreenTests
{
    public static TheoryData<int> Levels => new(Enumerable.Range(1, LevelMgr.MaxLevel));

    [Theory]
    [MemberData(nameof(Levels))]
    public void TitleBand_StaysClearOfEveryFighter(int level)
    {
        using var game = new GameSession(level: level);
        game.Seconds(1f);
        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
        var main = MainWindow.Instance!.GameObject.Transform;
        var bandBottom = new[] { "Root/title", "Root/txtTagline" }
            .Min(p => main.Find(p)!.GameObject.GetComponent<RectTransform>()!.GetScreenRect().YMin);

        var cam = Camera.Main!;
        var fighters = EnemyMgr.Instance.EnemyItemViewList.Where(e => e.State != RoleState.None).Select(e => e.ItemGO!)
            .Append(PlayerMgr.Instance.ItemView!.ItemGO!).ToList();
        Assert.True(fighters.Count >= 3);
        foreach (var fighter in fighters)
        {
            var top = fighter.GetComponentsInChildren<MeshRenderer>()
                .Where(r => r.GameObject.ActiveInHierarchy)
                .Max(r =>
                {
                    var radius = (r.Size * r.Transform.LossyScale).Length() * 0.5f;
                    return cam.WorldToScreenPoint(r.Transform.TransformPoint(r.Offset) + cam.Transform.Up * radius).Y;
                });
            Assert.True(top < bandBottom, $"{fighter.Name} reaches {top:F0} px, the title band starts at {bandBottom:F0} px");
        }
    }
}
