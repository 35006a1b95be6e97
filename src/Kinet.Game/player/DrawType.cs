namespace Kinet.Game.Player;

/// <summary>The hero's skills, named by the shape that releases them.</summary>
public enum DrawType
{
    None = 0,
    Circle = 1,
    Triangle = 2,
    TriangleDown = 3,
}
