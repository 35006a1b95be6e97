/*
 * Checks how enemies are turned into directions and targets, from plain angle arithmetic up to a
 * running battle. The angle and edge-distance theories call their functions directly. The arrow
 * test opens a game session, clears the level's enemies, sends positions through the message bus
 * and compares the returned angles with the arrows on the battle window's panel. Angles and arrows
 * share one order, nearest first, so index j in the list must match arrow j. The last two tests
 * cover the hero's own target, first with hand-made views and then in an arena.
 */
using Kinet.Game.Tests.Battle;
using Kinet.Game.Tests.Enemy;

namespace Kinet.Game.Tests.Player;

[Collection("Engine")]
public sealed class TargetingTests
{
    /// <summary>
    /// The sign runs against the X axis: an offset of (10, 10) gives -45 and (-3, -3) gives 135.
    /// Straight behind must come out as 180, not -180.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, 0f, -90f)]
    [InlineData(-10f, 0f, 90f)]
    [InlineData(10f, 10f, -45f)]
    [InlineData(-3f, -3f, 135f)]
    [InlineData(0f, -7f, 180f)]
    public void GetAngle_IsSignedAboutTheVertical_NegativeOnThePlusXSide(float x, float z, float expected)
    {
        // A position away from the origin makes the test fail if either point is used without
        // first subtracting it. The first argument lies one unit along +Z and so sets the zero
        // direction.
        var pos = new Vector3(2f, 1f, -3f);
        var angle = PlayerMgr.Instance.GetAngle(pos + Vector3.UnitZ, pos + new Vector3(x, 0f, z), pos);
        Assert.Equal(expected, angle, 3);
    }

    /// <summary>
    /// Each row holds an angle in degrees and the distance expected for half extents 325 by 700. At
    /// 0 the arrow stops at the half height, 700, and at 90 at the half width, 325. At 20 the top
    /// edge is met first, giving 700 / cos 20 = 744.9, since the side would only be reached at 325
    /// / sin 20 = 950.2.
    /// </summary>
    public static TheoryData<float, float> EdgeCases => new()
    {
        { 0f, 700f },
        { -90f, 325f },
        { 90f, 325f },
        { 45f, 325f / MathF.Sin(MathF.PI / 4f) },
        { 20f, 700f / MathF.Cos(20f * MathF.PI / 180f) },
        { 30f, 700f / MathF.Sin(60f * MathF.PI / 180f) },
        { -120f, 325f / MathF.Cos(30f * MathF.PI / 180f) },
        { 170f, 700f / MathF.Cos(10f * MathF.PI / 180f) },
        { 180f, 700f },
        { -180f, 700f },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void AnArrowSitsWhereItsDirectionMeetsTheInnerRectangle(float angle, float expected)
    {
        Assert.Equal(expected, DirProxy.EdgeDistance(angle, 325f, 700f), 2);
    }

    private static DirProxy Panel() => BattleWindow.Instance!.GameObject.Transform.Find("Root/DirPanel")!.GetComponent<DirProxy>()!;

    /// <summary>
    /// Sends one report and returns the angles it is answered with. The answer has to arrive while
    /// SendMsg is still running, because the handler is removed straight afterwards. An empty list
    /// is a valid answer; only a missing answer throws.
    /// </summary>
    private static List<float> Report(List<Vector3> positions)
    {
        List<float>? angles = null;
        var capture = new Action<object[]>(o => angles = (List<float>)o[0]);
        Send.RegisterMsg(SendType.ShowNearEnemy, capture);
        Send.SendMsg(SendType.TryShowNearEnemy, positions);
        Send.UnregisterMsg(SendType.ShowNearEnemy, capture);
        return angles ?? throw new InvalidOperationException("no ShowNearEnemy was sent");
    }

    [Fact]
    public void OffScreenEnemies_BecomeAtMostTwentyArrows_NearestFirst_AtTheScreensEdge_AndSurplusArrowsHide()
    {
        using var game = new GameSession();
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        game.Frames(2);

        // Only the reports below point arrows: the level's own enemies leave.
        foreach (var e in EnemyMgr.Instance.GetActiveEnemy())
        {
            e.ClearData();
        }

        var panel = Panel();
        var p = PlayerMgr.Instance.HeroBodyTR!.Position;

        // 25 enemies far out in all directions, from 30 m to 54 m away, given farthest first, and one
        // standing right in front of the hero (on screen).
        var far = Enumerable.Range(0, 25).Select(i =>
        {
            var a = i * 0.9f;
            return p + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (54f - i);
        }).ToList();
        var onScreen = p + new Vector3(0f, 0f, 3f);
        var angles = Report(far.Append(onScreen).ToList());

        Assert.Equal(20, angles.Count);
        // Enemy i stands 54 - i away, so the nearest twenty are i = 5 to 24, at 49 m down to 30 m.
        // Reversing the range puts i = 24 first, which is the nearest-first order the report must
        // keep.
        var expected = Enumerable.Range(5, 20).Reverse().Select(i => PlayerMgr.Instance.GetAngle(p + Vector3.UnitZ, far[i], p)).ToList();
        Assert.Equal(expected, angles);
        game.Frames(1);

        var active = panel.itemProxyList.Where(a => a.itemGo.ActiveSelf).ToList();
        Assert.Equal(20, active.Count);
        var screen = panel.GetComponent<RectTransform>()!.Rect.Size;
        Assert.Equal(screen.X / 2f - 50f, panel.wide, 2);
        Assert.Equal(screen.Y / 2f - 50f, panel.heigh, 2);
        for (var j = 0; j < 20; j++)
        {
            var arrow = panel.itemProxyList[j];
            // A quaternion and its negation are the same rotation, so the absolute dot product is
            // compared with 1 instead of the components.
            Assert.True(MathF.Abs(Quaternion.Dot(Quat.Euler(0f, 0f, angles[j]), arrow.dirRT!.Transform.LocalRotation)) > 0.99999f);
            Assert.Equal(MathF.Abs(DirProxy.EdgeDistance(angles[j], panel.wide, panel.heigh)), arrow.iconRT!.AnchoredPosition.Y, 2);
        }

        // Three reported after twenty: the first three move, the rest hide.
        var three = new List<Vector3> { p + new Vector3(0f, 0f, 60f), p + new Vector3(-45f, 0f, 0f), p + new Vector3(40f, 0f, 0f) };
        // The positions are given as 60, 45 and 40 m away and must come back sorted: 40 m on +X
        // (-90), 45 m on -X (90), then 60 m ahead (0). The arrow objects are kept, so the list
        // stays at twenty with three active.
        angles = Report(three);
        Assert.Equal(new[] { -90f, 90f, 0f }, angles.Select(a => MathF.Round(a, 3)));
        Assert.Equal(3, panel.itemProxyList.Count(a => a.itemGo.ActiveSelf));
        Assert.Equal(20, panel.itemProxyList.Count);
        Assert.Equal(panel.wide, panel.itemProxyList[0].iconRT!.AnchoredPosition.Y, 2);
        Assert.Equal(panel.heigh, panel.itemProxyList[2].iconRT!.AnchoredPosition.Y, 2);

        // Everyone on screen: an empty list, every arrow hidden.
        Assert.Empty(Report(new List<Vector3> { onScreen }));
        Assert.DoesNotContain(panel.itemProxyList, a => a.itemGo.ActiveSelf);
    }

    [Fact]
    public void TheFirstTarget_IsTheFirstOfTheNearestFightingEnemies()
    {
        using var game = new GameSession();
        PlayerItemView At(float x, RoleState state) => new()
        {
            State = state,
            BodyTR = new GameObject("enemy") { Transform = { Position = new Vector3(x, 1f, 0f) } }.Transform,
        };

        // The idle and dead views stand closest, at 1 and 1.5, so choosing by distance alone would
        // return one of them.
        var idle = At(1f, RoleState.Idle);
        var dead = At(1.5f, RoleState.Die);
        var first = At(-3f, RoleState.Move);
        var same = At(3f, RoleState.ATK);
        var farther = At(4f, RoleState.DrawMove);
        var from = new Vector3(0f, 1f, 0f);
        // Two fighting enemies are both 3 away, and the one earlier in the array wins. Swapping
        // their order in the next call swaps the result.
        Assert.Same(first.BodyTR, PlayerMgr.NearestFighting(from, new[] { idle, dead, first, same, farther }));
        Assert.Same(same.BodyTR, PlayerMgr.NearestFighting(from, new[] { farther, same, first }));
        // A fighting enemy 9999 away is not chosen either, so null is the result when nobody
        // suitable is near enough.
        Assert.Null(PlayerMgr.NearestFighting(from, new[] { idle, dead, At(9999f, RoleState.Move) }));
    }

    [Fact]
    public void AtBattleStart_TheHeroTargetsTheNearestEnemy()
    {
        using var arena = new Arena((EnemyWeaponType.BaseBall, new Vector3(0f, 0f, 7f)), (EnemyWeaponType.Plunger, new Vector3(-4f, 0f, 3f)), (EnemyWeaponType.Shield, new Vector3(6f, 0f, 0f)));
        arena.StartBattle();
        // From the arena's origin the three enemies are 7, 5 and 6 away, so the Plunger at (-4, 0,
        // 3) is nearest although it is second in the list.
        var near = arena.Enemies.Single(e => e.weaponType == EnemyWeaponType.Plunger);
        Assert.Same(near.BodyTR, arena.Hero.targetTR);
        arena.Run(0.1f);
        Assert.Equal(RoleState.Move, arena.Hero.State);
    }
}
