namespace Kinet.Game;

/// <summary>Marks the family of plain singletons.</summary>
public abstract class ISingleton
{
}
