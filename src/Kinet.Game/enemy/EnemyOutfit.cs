namespace Kinet.Game;

/// <summary>Dresses an enemy for the weapon it was given: the first frame one of the weapon models is
/// shown, the matching headgear is shown and the others are hidden, and that outfit stays for the rest
/// of the enemy's life (also once the weapon has broken off).</summary>
public sealed class EnemyOutfit : Behaviour
{
    /// <summary>The weapon models, in the same order as <see cref="looks"/>.</summary>
    public List<GameObject> weapons = new();

    /// <summary>The headgear worn with each weapon.</summary>
    public List<GameObject> looks = new();

    private bool dressed;

    /// <summary>The headgear shown, once the enemy is dressed.</summary>
    public GameObject? Current { get; private set; }

    protected internal override void LateUpdate()
    {
        if (dressed)
        {
            return;
        }

        for (var i = 0; i < weapons.Count && i < looks.Count; i++)
        {
            if (weapons[i] is { IsDestroyed: false, ActiveSelf: true })
            {
                Dress(i);
                return;
            }
        }
    }

    private void Dress(int index)
    {
        dressed = true;
        for (var i = 0; i < looks.Count; i++)
        {
            looks[i]?.SetActive(i == index);
        }

        Current = looks[index];
    }
}
