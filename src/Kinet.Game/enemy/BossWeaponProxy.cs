namespace Kinet.Game.Enemy;

/// <summary>On the boss's root: gathers the contacts of its weapons into one event for the boss's view.</summary>
public sealed class BossWeaponProxy : Behaviour
{
    public List<Transform> weaponList = new();

    public event Action<GameObject>? playerEnter;

    protected internal override void Awake()
    {
        foreach (var weapon in weaponList)
        {
            var collider = weapon?.GameObject.GetComponent<BossCollider>();
            if (collider is not null)
            {
                collider.playerEnter += OnWeaponEnter;
            }
        }
    }

    private void OnWeaponEnter(GameObject go) => playerEnter?.Invoke(go);
}
