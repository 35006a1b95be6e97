using Kinet.Game.App;
using Kinet.Game.Content;
using Kinet.Game.Player;

namespace Kinet.Game.Enemy;

/// <summary>One projectile: pushed once at launch, then flying under physics alone; it hurts the hero once
/// when it touches a "CanBeGrabbed" body part and is hidden after 2 s in flight (a cannonball also on its
/// first contact with anything else). Hidden projectiles wait for reuse; they are never destroyed.</summary>
public sealed class BulletItemView
{
    private const float CannonPush = 800f;
    private const float ShotPush = 2000f;

    private readonly Rigidbody? rb;
    private float curTime;
    private readonly float moveTime = 2f;
    private Vector3 dir;
    private EnemyItemView? enemyItemView;
    private readonly TrailRenderer? trailRenderer;
    private bool isHit;

    public BulletItemView(GameObject itemGO, BulletType type)
    {
        ItemGO = itemGO;
        Trans = itemGO.Transform;
        Type = type;
        rb = itemGO.GetComponent<Rigidbody>();
        trailRenderer = Util.GetChildControl<TrailRenderer>(itemGO, "Trail");
        Util.AddMissingComponent<ColliderCheck>(itemGO).colliderEvent += OnColliderEnter;
    }

    public GameObject ItemGO { get; }

    public Transform Trans { get; }

    public ItemState State { get; set; } = ItemState.None;

    public BulletType Type { get; }

    /// <summary>Seconds in flight so far.</summary>
    public float FlightTime => curTime;

    /// <summary>The projectile has already hurt the hero on this flight.</summary>
    public bool IsHit => isHit;

    public void SetData(Transform spawnTR, Vector3 _dir, EnemyItemView _enemyItemView)
    {
        isHit = false;
        Trans.Position = spawnTR.Position;
        Trans.Rotation = spawnTR.Rotation;
        trailRenderer?.Clear();
        dir = Trans.Forward;
        State = ItemState.Use;
        enemyItemView = _enemyItemView;
        if (rb is not null)
        {
            rb.IsKinematic = false;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }

        ItemGO.SetActive(true);

        float strength;
        switch (_enemyItemView.weaponType)
        {
            case EnemyWeaponType.Cannon:
                strength = CannonPush;
                break;
            case EnemyWeaponType.Gun:
                strength = ShotPush;
                dir = _dir;
                break;
            default:
                strength = ShotPush;
                break;
        }

        rb?.AddForce(dir * strength, ForceMode.Force);
    }

    public void ClearData()
    {
        curTime = 0f;
        if (rb is not null)
        {
            rb.IsKinematic = true;
        }

        State = ItemState.None;
        ItemGO.SetActive(false);
    }

    public void Tick()
    {
        if (curTime >= moveTime)
        {
            ClearData();
            return;
        }

        curTime += Time.DeltaTime;
    }

    public void OnColliderEnter(Collision contact)
    {
        if (isHit)
        {
            return;
        }

        if (Type == BulletType.Cannon)
        {
            ParticleMgr.Instance.CreateParticle(ParticleType.Fx_cannon, Trans.Position);
        }

        if (contact.GameObject.CompareTag("CanBeGrabbed"))
        {
            isHit = true;
            Send.SendMsg(SendType.EnemyATK, enemyItemView!.Damage);
            return;
        }

        if (Type == BulletType.Cannon)
        {
            ClearData();
        }
    }
}
