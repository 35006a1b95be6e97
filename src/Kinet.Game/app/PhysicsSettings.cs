namespace Kinet.Game.App;

/// <summary>The game's layer collision matrix. Projectiles pass through the enemies that fire them and
/// through weapons; a weapon held in a hand does not catch on its own body or on other enemies; a weapon
/// that broke off lies on the ground without tripping anyone. Held weapons skip the floor too: a bat or an
/// axe hanging from a relaxed arm would otherwise prop its bearer up off the ground.</summary>
public static class PhysicsSettings
{
    public static void Apply()
    {
        Ignore("Bullet", "Enemy", "Weapon", "Bullet", "DropWeapon", "CreateArea");
        Ignore("Weapon", "Enemy", "Weapon", "DropWeapon", "Ground", "CreateArea");
        Ignore("DropWeapon", "Player_1", "Enemy", "CreateArea");
    }

    private static void Ignore(string layer, params string[] others)
    {
        var a = LayerMask.NameToLayer(layer);
        foreach (var other in others)
        {
            Physics.IgnoreLayerCollision(a, LayerMask.NameToLayer(other));
        }
    }
}
