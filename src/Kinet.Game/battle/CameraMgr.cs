using Kinet.Game.App;
using Kinet.Game.Player;

namespace Kinet.Game.Battle;

/// <summary>The battle camera: keeps its start offset and height over the hero, but moves only when the
/// hero leaves a 2.5 m circle around the spot it last aimed at, and then glides there.</summary>
public sealed class CameraMgr : Singleton<CameraMgr>
{
    // How far the hero may stray from the last aim point before the camera follows.
    private const float DeadZone = 2.5f;

    public Camera? camera;
    public Transform? cameraTR;
    public Vector3 defalutPos;
    public Tween? moveTW;
    public Vector3 lastPos;
    public float time = 0.2f;


    public void Init()
    {
        camera = Camera.Main;
        cameraTR = camera?.Transform;
        if (cameraTR is null)
        {
            Log.Error("CameraMgr: no main camera in the scene");
        }
        else
        {
            defalutPos = cameraTR.Position;
            lastPos = defalutPos;
        }

        InitMsg();
    }

    public void InitMsg()
    {
        Send.RegisterMsg(SendType.RestartGame, OnRestartGame);
    }

    public void Clear()
    {
        ClearMsg();
    }

    public void ClearMsg()
    {
        Send.UnregisterMsg(SendType.RestartGame, OnRestartGame);
    }

    public void PhysicsTick()
    {
        if (BattleMgr.Instance.state != BattleState.Game || cameraTR is null || !Object.IsAlive(PlayerMgr.Instance.HeroBodyTR))
        {
            return;
        }

        var target = GetSyncPos();
        if (Vector3.DistanceSquared(cameraTR.Position, target) <= 1e-10f)
        {
            return;
        }

        moveTW?.Kill();
        moveTW = cameraTR.TweenMove(target, time).SetEase(Ease.Linear).OnComplete(() => moveTW = null);
    }

    private Vector3 GetSyncPos()
    {
        var p = PlayerMgr.Instance.HeroBodyTR!.Position + defalutPos;
        var candidate = new Vector3(p.X, defalutPos.Y, p.Z);
        if (Vector3.Distance(lastPos, candidate) <= DeadZone)
        {
            return lastPos;
        }

        lastPos = candidate;
        return candidate;
    }

    public void OnRestartGame(object[] _objs)
    {
        moveTW?.Kill();
        if (cameraTR is not null)
        {
            cameraTR.Position = defalutPos;
        }

        lastPos = defalutPos;
    }
}
