namespace Kinet.Game.Enemy;

/// <summary>Dresses an enemy for the weapon it was given: the first frame one of the weapon models is
/// shown, the matching headgear and body gear are shown and the others hidden, and the trousers and shoes
/// take that kind's colours, so each kind reads at a glance in a crowd; that outfit stays for the rest of
/// the enemy's life (also once the weapon has broken off). The shirt is the skin and is not touched.</summary>
public sealed class EnemyOutfit : Behaviour
{
    /// <summary>The weapon models, in the same order as <see cref="looks"/>.</summary>
    public List<GameObject> weapons = new();

    /// <summary>The headgear worn with each weapon.</summary>
    public List<GameObject> looks = new();

    /// <summary>The body gear worn with each weapon (straps, a quiver, shoulder plates; may be empty).</summary>
    public List<GameObject> gear = new();

    /// <summary>The trousers' colour with each weapon.</summary>
    public List<Color> trousers = new();

    /// <summary>The shoes' colour with each weapon.</summary>
    public List<Color> shoes = new();

    /// <summary>The shapes that take the trousers' colour (hips, thighs, shins).</summary>
    public List<MeshRenderer> legShapes = new();

    /// <summary>The shapes that take the shoes' colour.</summary>
    public List<MeshRenderer> footShapes = new();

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

        for (var i = 0; i < gear.Count; i++)
        {
            gear[i]?.SetActive(i == index);
        }

        if (index < trousers.Count)
        {
            foreach (var r in legShapes)
            {
                r.Color = trousers[index];
            }
        }

        if (index < shoes.Count)
        {
            foreach (var r in footShapes)
            {
                r.Color = shoes[index];
            }
        }

        Current = looks[index];
    }
}
