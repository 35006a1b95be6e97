namespace Kinet.Game.Play;

/// <summary>One step of the automatic player's hand: where the pointer is and whether the button is held.
/// A step with a <see cref="Due"/> time belongs to a traced gesture and is played when the unscaled clock
/// reaches it; one without is played in the next frame. <see cref="Dash"/> marks a drag's dash step.</summary>
internal readonly record struct PointerStep(Vector2 At, bool Down, float? Due = null, bool Dash = false)
{
    // Clock readings this close count as equal: the frame clock is a float sum.
    private const float Tolerance = 0.002f;

    public static bool IsDue(float due, float now) => due <= now + Tolerance;
}
