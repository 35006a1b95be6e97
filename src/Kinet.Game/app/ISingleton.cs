namespace Kinet.Game.App;

/// <summary>Marks the family of plain singletons.</summary>
public abstract class ISingleton
{
}
