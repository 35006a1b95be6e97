using System.Collections;
using Kinet.Game.App;
using Kinet.Game.Content;
using Kinet.Game.Ragdoll;

namespace Kinet.Game.Player;

/// <summary>One fighter: wraps a ragdoll scene object and drives its <see cref="KinetController"/>. The hero
/// is this class; every enemy view derives from it and keeps its blood bar, damage intake, reach check,
/// punch cadence and frame and physics steps.</summary>
public partial class PlayerItemView
{
    public const float HIDE_HEIGH = -1.0f;
    public const string PLAYER_LAYER = "Player_1";
    public const string ENEMY_LAYER = "Enemy";

    // The bar floats this far above the body root.
    private const float BloodBarHeight = 3f;
    private const float BloodBarScale = 0.01f;
    private const float BloodPopTime = 0.2f;
    private const float BloodFillTime = 0.15f;
    private const float DashTime = 0.25f;
    private const float DashHandSpeed = 100f;

    // Body speed (m/s) along a dash step above which a further step does not fling the hand again.
    private const float MaxDashSpeed = 5f;

    // Knock-back grows with the puncher's own speed, reaching the base impulse at this speed.
    private const float KnockBackSpeed = 0.7f;

    public GameObject? ItemGO { get; set; }

    /// <summary>How much of the knock-back of the hero's blows this fighter takes.</summary>
    public virtual float KnockBackFactor => 1f;

    public Transform? Trans { get; set; }

    /// <summary>The physical body root (rig part 0); distances and heights are measured on it.</summary>
    public Transform? BodyTR { get; set; }

    public Transform? targetTR;
    public Rigidbody? bodyRB;
    public KinetController? controller;

    public RoleState State { get; set; } = RoleState.None;

    protected int m_blood;

    public int Blood
    {
        get => m_blood;
        set => m_blood = value;
    }

    public int Damage { get; set; } = 10;

    public int originBlood;
    public string? Atk_Mask;
    public float atkTime;
    public bool isPunch;
    public bool isShowBlood;
    public float totalAtkTime = 0.5f;
    public float defaultForce = 15f;
    public float defaultSpeed = 10f;
    public Rigidbody? lastForce;
    public float resetForceTime = 0.25f;
    public float curResetForceTime;
    public Coroutine? CoMove;
    public SkillProxy? skillProxy;
    public float radius = 1f;
    public Image? imgFill;
    public GameObject? bloodGO;
    public Tween? scaleTW;
    public float ShowBloodTime = 1.5f;
    public float curShowBloodTime;
    public int MoveDir = 1;

    /// <summary>Binds the view to a freshly made fighter object.</summary>
    public virtual void Init(GameObject _itemGO)
    {
        ItemGO = _itemGO;
        Trans = _itemGO.Transform;
        controller = _itemGO.GetComponent<KinetController>();
        bloodGO = Util.GetChildControl<Transform>(_itemGO, "Root/Blood")?.GameObject;
        imgFill = Util.GetChildControl<Image>(_itemGO, "Root/Blood/imgFill");
        BodyTR = null;
        bodyRB = null;
        if (controller is not null && controller.Kinet_Parts.Count > 0)
        {
            BodyTR = controller.Kinet_Parts[0].Transform;
            bodyRB = BodyTR.GameObject.GetComponent<Rigidbody>();
        }

        if (controller is not null)
        {
            controller.punchStartCallBack += OnPunchStartEvent;
            controller.punchCompleteCallBack += OnPunchCompleteEvent;
        }

        AddListen();
        if (controller is not null)
        {
            controller.Settings.moveSpeed = 2f;
        }

        Atk_Mask = ENEMY_LAYER;
        SetProjection();
        SetContinuousCollision();
    }

    /// <summary>Places the fighter at a spawn point, standing, in <see cref="RoleState.Idle"/>.</summary>
    /// <remarks>The rig is left unrotated and turned toward the spawn's facing by its controller: the
    /// pelvis drive measures facing from the pose the rig was built in, so a rotated copy would keep
    /// every later facing off by that rotation.</remarks>
    public virtual void SetData(Transform _spawnTR)
    {
        State = RoleState.Idle;
        isShowBlood = false;
        if (Trans is not null)
        {
            Trans.Position = _spawnTR.Position;
            Trans.Rotation = Quaternion.Identity;
        }

        controller?.Rotate(_spawnTR.Forward);
        ItemGO?.SetActive(true);
        bloodGO?.SetActive(false);
    }

    /// <summary>Stops everything and destroys the fighter's object; the view is free for reuse.</summary>
    public virtual void ClearData()
    {
        if (skillProxy is not null && Object.IsAlive(skillProxy))
        {
            skillProxy.GameObject.SetActive(false);
        }

        if (Object.IsAlive(bloodGO))
        {
            bloodGO!.SetActive(false);
        }

        scaleTW?.Kill();
        scaleTW = null;
        lastForce = null;
        curResetForceTime = 0f;
        targetTR = null;
        if (CoMove is not null)
        {
            CoDelegator.StopRoutine(CoMove);
            CoMove = null;
        }

        State = RoleState.None;
        if (controller is not null && Object.IsAlive(controller))
        {
            controller.Lock();
        }

        if (Object.IsAlive(ItemGO))
        {
            ItemGO!.SetActive(false);
            Object.DestroyImmediate(ItemGO!);
        }
    }

    /// <summary>Sets current and maximum blood; the bar is full at once.</summary>
    public virtual void SetBlood(int _blood)
    {
        m_blood = _blood;
        originBlood = _blood;
        RefreshBlood(false);
    }

    public void RefreshBlood(bool isShowAnim)
    {
        if (imgFill is null)
        {
            return;
        }

        // Blood may go below zero; the bar then shows empty.
        var fill = originBlood == 0 ? 0f : Mathf.Clamp01((float)m_blood / originBlood);
        if (isShowAnim)
        {
            imgFill.TweenFill(fill, BloodFillTime);
        }
        else
        {
            imgFill.FillAmount = fill;
        }
    }

    public virtual void Tick()
    {
        if (State is RoleState.None or RoleState.Idle)
        {
            return;
        }

        if (BodyTR is not null && BodyTR.Position.Y <= HIDE_HEIGH)
        {
            Death();
            ItemGO?.SetActive(false);
            return;
        }

        if (bloodGO is not null && bloodGO.ActiveSelf)
        {
            SetBloodHeigh();
        }

        UpdateBloodTime();
        if (State == RoleState.Die)
        {
            return;
        }

        if (lastForce is not null)
        {
            curResetForceTime += Time.DeltaTime;
            if (curResetForceTime >= resetForceTime)
            {
                lastForce = null;
                curResetForceTime = 0f;
            }
        }

        TryPunch();
    }

    public virtual void PhysicsTick()
    {
        if (State is RoleState.None or RoleState.Die)
        {
            return;
        }

        if (Ray(Atk_Mask))
        {
            State = RoleState.ATK;
            controller?.Move(0, Vector3.Zero, defaultSpeed);
            return;
        }

        if (State == RoleState.ATK)
        {
            State = RoleState.Move;
        }

        if (State == RoleState.Move && targetTR is not null)
        {
            Move();
        }
    }

    /// <summary>Walks toward the target each physics step; the hero moves only by dash steps.</summary>
    public virtual void Move()
    {
    }

    /// <summary>Subscribes to the skill volumes and both hands' contacts.</summary>
    public virtual void AddListen()
    {
        skillProxy = ItemGO?.GetComponent<SkillProxy>();
        if (skillProxy is not null)
        {
            skillProxy.OnTriggerStaty += OnTriggerStaty;
        }

        if (controller?.GrabRight is { } right)
        {
            right.ColliderStay += OnColliderStayEvent;
        }

        if (controller?.GrabLeft is { } left)
        {
            left.ColliderStay += OnColliderStayEvent;
        }
    }

    public virtual void SetTarget(Transform? _targetTR)
    {
        targetTR = _targetTR;
        State = RoleState.Move;
    }

    /// <summary>While something is in reach, punches with a random arm every <see cref="totalAtkTime"/>.</summary>
    public virtual void TryPunch()
    {
        if (AttackDue())
        {
            controller?.Punch(ToolMgr.RangeTrueOrFalse() ? PunchType.Left : PunchType.Right);
        }
    }

    /// <summary>In ATK, counts this frame toward the attack cadence; true, with the count restarted, once
    /// <see cref="totalAtkTime"/> has gone by.</summary>
    protected bool AttackDue()
    {
        if (State != RoleState.ATK)
        {
            return false;
        }

        atkTime += Time.DeltaTime;
        if (atkTime < totalAtkTime)
        {
            return false;
        }

        atkTime = 0f;
        return true;
    }

    /// <summary>True when a collider of the named layer is inside the reach sphere (1 above the body).</summary>
    public bool Ray(string? layerName)
    {
        if (BodyTR is null || !Object.IsAlive(BodyTR) || string.IsNullOrEmpty(layerName))
        {
            return false;
        }

        var mask = LayerMask.GetMask(layerName);
        return Physics.CheckSphere(BodyTR.Position + Vector3.UnitY, radius, mask);
    }

    /// <summary>Takes damage: blood, bar pop-up and, at zero, going limp and dying.</summary>
    public void BeAtk(int atk)
    {
        if (State == RoleState.Die)
        {
            return;
        }

        m_blood -= atk;
        RefreshBlood(true);
        if (m_blood <= 0)
        {
            DisActive();
            Death();
        }

        scaleTW?.Kill();
        scaleTW = null;

        // The hide countdown waits for the pop-up to finish; left running it could shrink the bar away
        // under the pop-up of a new hit.
        isShowBlood = false;
        if (bloodGO is null)
        {
            return;
        }

        if (!bloodGO.ActiveSelf)
        {
            SetBloodHeigh();
            bloodGO.SetActive(true);
            bloodGO.Transform.LocalScale = Vector3.Zero;
        }

        scaleTW = bloodGO.Transform.TweenScale(BloodBarScale, BloodPopTime).OnComplete(() =>
        {
            scaleTW = null;
            isShowBlood = true;
            curShowBloodTime = ShowBloodTime;
        });
    }

    private void UpdateBloodTime()
    {
        if (!isShowBlood || curShowBloodTime <= 0f)
        {
            return;
        }

        curShowBloodTime -= Time.DeltaTime;
        if (curShowBloodTime > 0f)
        {
            return;
        }

        isShowBlood = false;
        if (bloodGO is null)
        {
            return;
        }

        var bar = bloodGO;
        scaleTW = bar.Transform.TweenScale(0f, BloodPopTime).OnComplete(() =>
        {
            if (Object.IsAlive(bar))
            {
                bar.SetActive(false);
            }

            scaleTW = null;
        });
    }

    /// <summary>A hand touched a body part that counts as hit.</summary>
    public virtual void OnColliderStayEvent(Collision obj)
    {
        if (!isPunch)
        {
            return;
        }

        var rb = obj.Rigidbody;
        if (rb is null || rb == lastForce)
        {
            return;
        }

        lastForce = rb;
        if (rb.GameObject.Layer == LayerMask.NameToLayer(PLAYER_LAYER))
        {
            return;
        }

        OnPunchHit(obj, rb);
    }

    // Damage and knock-back on the enemy owning the touched part.
    partial void OnPunchHit(Collision obj, Rigidbody rb);

    /// <summary>Enters <see cref="RoleState.Die"/> and announces it.</summary>
    public virtual void Death()
    {
        State = RoleState.Die;
        Send.SendMsg(SendType.PlayerDeath);
    }

    /// <summary>Goes limp for good.</summary>
    public virtual void DisActive()
    {
        if (controller is null)
        {
            return;
        }

        controller.balanced = false;
        controller.Settings.autoGetUpWhenPossible = false;
        controller.ActivateRagdoll();
    }

    public virtual void SetBloodHeigh()
    {
        if (bloodGO is not null && BodyTR is not null)
        {
            bloodGO.Transform.Position = BodyTR.Position + new Vector3(0f, BloodBarHeight, 0f);
        }
    }

    public void OnPunchStartEvent() => isPunch = true;

    public void OnPunchCompleteEvent() => isPunch = false;

    /// <summary>Starts one dash step along a ground direction (x, z); the drag handler calls it.</summary>
    public void MoveToTarget(Vector2 pos)
    {
        // A dead or cleared hero takes no steps (a step would also bring the state back to Move).
        if (State is RoleState.None or RoleState.Die)
        {
            return;
        }

        StopCoMove();
        if (BodyTR is not null)
        {
            lastDash = (BodyTR, Time.Now);
        }

        CoMove = CoDelegator.RunRoutine(CoMoveToTarget(pos));
    }

    private static (Transform Body, float At)? lastDash;

    /// <summary>True when a fighter's dash step was taken within <paramref name="seconds"/> and its
    /// pelvis is within <paramref name="reach"/> of <paramref name="point"/>.</summary>
    public static bool DashUpon(Vector3 point, float seconds, float reach)
    {
        return lastDash is { } dash && Time.Now - dash.At <= seconds && Object.IsAlive(dash.Body)
            && Vector3.DistanceSquared(dash.Body.Position, point) <= reach * reach;
    }

    private IEnumerator CoMoveToTarget(Vector2 pos)
    {
        skillProxy?.ShowBoxEffect();
        State = RoleState.DrawMove;
        controller?.PunchNotDown(PunchType.Right, true);

        // The flung right hand pulls the body along while it turns toward the step. A fast drag calls for
        // a step nearly every frame, and every fling adds the hand's momentum to the body: past dash speed
        // the hand is not flung again, or a quick swipe would throw the hero across the arena.
        var d = new Vector3(pos.X, 0f, pos.Y);
        if (controller?.RightHand is { } hand && (bodyRB is null || Vector3.Dot(bodyRB.Velocity, d) < MaxDashSpeed))
        {
            hand.Velocity = d * DashHandSpeed;
        }

        controller?.Rotate(d);
        yield return new WaitForSeconds(DashTime);

        controller?.PunchDown(PunchType.Right);
        skillProxy?.HideBoxEffect();
        skillProxy?.HideSkill();
        BackToMove();
        CoMove = null;
    }

    // A dash step or skill ends in Move, unless the fighter died or was cleared meanwhile.
    private void BackToMove()
    {
        if (State is not (RoleState.None or RoleState.Die))
        {
            State = RoleState.Move;
        }
    }

    private void StopCoMove()
    {
        if (CoMove is not null)
        {
            CoDelegator.StopRoutine(CoMove);
            CoMove = null;
        }
    }

    // Contacts are found once a physics step: a flung hand covers up to 2 m in one, a swung weapon's holder
    // a good part of a metre, and they ended it deep in a wall or out through it. Continuous detection
    // finds the wall before the move. The other parts are heavier and slower (an enemy's are held to a
    // walk's and a throw's speed) and are left to the per-step detection: continuous detection on every
    // part made a fight cost about twice as much. The hero's skill volumes ride kinematic bodies that code
    // places: a sweep has nothing to find for them, and a trigger pair with a swept body is refined by EPA
    // every step it overlaps (a level-15 fight cost 1.6 times as much with them swept).
    private void SetContinuousCollision()
    {
        if (ItemGO is null || controller is null)
        {
            return;
        }

        var parts = controller.Kinet_Parts;
        foreach (var rb in ItemGO.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            rb.ContinuousCollision = !rb.IsKinematic && (!parts.Contains(rb.GameObject) || rb == controller.RightHand || rb == controller.LeftHand);
        }
    }

    // Every joint snaps back when it drifts apart.
    private void SetProjection()
    {
        if (ItemGO is null)
        {
            return;
        }

        foreach (var joint in ItemGO.GetComponentsInChildren<ConfigurableJoint>(includeInactive: true))
        {
            joint.ProjectionMode = JointProjectionMode.PositionAndRotation;
        }
    }
}
