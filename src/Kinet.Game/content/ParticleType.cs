namespace Kinet.Game.Content;

/// <summary>The one-shot effects; a value's name is its template name under "Particles".</summary>
public enum ParticleType
{
    None = 0,
    Fx_hit = 1,
    Fx_skill_0 = 2,
    Fx_skill_1 = 3,
    Fx_skill_2 = 4,
    Effect_Win = 5,
    Smoke = 6,
    Fx_cannon = 7,
}
