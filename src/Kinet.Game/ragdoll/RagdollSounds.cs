/*
 * Adds an audio source to the given object, hands it to the controller and fills the controller's
 * two clip lists from fixed resource paths.
 */
namespace Kinet.Game.Ragdoll;

/// <summary>Gives a fighter its contact-sound source with the impact and knock-down clips.</summary>
public static class RagdollSounds
{
    private static readonly string[] ImpactClips = ["Sound/hit", "Sound/punch"];
    private static readonly string[] HitClips = ["Sound/knockdown"];

    public static void Attach(GameObject top, KinetController controller)
    {
        controller.SoundSource = top.AddComponent<AudioSource>();
        Add(controller.Impacts, ImpactClips);
        Add(controller.Hits, HitClips);
    }

    private static void Add(List<AudioClip> into, string[] paths)
    {
        foreach (var path in paths)
        {
            // A clip that fails to load is skipped, so a list can end up shorter or empty.
            if (Resources.Load<AudioClip>(path) is { } clip)
            {
                into.Add(clip);
            }
        }
    }
}
