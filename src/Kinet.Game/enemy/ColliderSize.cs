namespace Kinet.Game.Enemy;

/// <summary>One weapon model under an enemy's weapon holder: the contact box the holder takes while this
/// model is shown, whether that box can hit, and the muzzles among its children.</summary>
public sealed class ColliderSize : Behaviour
{
    private const string BulletPosName = "BulletPos";

    /// <summary>Centre of the holder's box while this model is shown, in the holder's local space.</summary>
    public Vector3 centerPos;

    /// <summary>Size of the holder's box while this model is shown.</summary>
    public Vector3 sizePos = Vector3.One;

    public EnemyWeaponType EnemyWeaponType = EnemyWeaponType.None;

    /// <summary>Contacts of the holder count while this model is shown.</summary>
    public bool isCanReach;

    /// <summary>False: this model is not joined to the hand; the holder's joint goes when it first shows.</summary>
    public bool isConnect = true;

    protected internal override void Awake()
    {
        if (isConnect)
        {
            return;
        }

        var joint = Transform.Parent?.GameObject.GetComponent<FixedJoint>();
        if (Object.IsAlive(joint))
        {
            Object.Destroy(joint);
        }
    }

    /// <summary>The direct children whose name contains "BulletPos", in child order.</summary>
    public List<Transform> GetBulletPos()
    {
        var list = new List<Transform>();
        foreach (var child in Transform.Children)
        {
            if (child.Name.Contains(BulletPosName, StringComparison.Ordinal))
            {
                list.Add(child);
            }
        }

        return list;
    }
}
