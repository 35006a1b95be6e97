/*
 * Compares the relative speed of a new contact with two of the owner's thresholds, one for going
 * limp and one for an impact sound, and plays a random clip from the matching list.
 */
namespace Kinet.Game.Ragdoll;

/// <summary>Knocks its fighter down on a hard contact and plays the contact sounds.</summary>
public class ImpactContact : Behaviour
{
    public KinetController? Kinet_Player;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        var owner = Kinet_Player;
        if (owner is null)
        {
            return;
        }

        var speed = collision.RelativeVelocity.Length();
        if (owner.Settings.canBeKnockoutByImpact && speed > owner.Settings.requiredForceToBeKO)
        {
            owner.ActivateRagdoll();
            PlayRandom(owner.SoundSource, owner.Hits);
        }

        // Tested apart from the knockout, though a hit sound already playing on the shared source
        // makes PlayRandom skip the impact clip.
        if (speed > owner.Settings.ImpactForce)
        {
            PlayRandom(owner.SoundSource, owner.Impacts);
        }
    }

    private static void PlayRandom(AudioSource? source, List<AudioClip> clips)
    {
        if (source is null || source.IsPlaying || clips.Count == 0)
        {
            return;
        }

        source.Clip = clips[Kinet.Engine.Random.Range(0, clips.Count)];
        source.Play();
    }
}
