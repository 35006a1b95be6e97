/*
 * Remembers in one flag whether the box named by CorrectBox rests on the trigger, and mirrors that
 * flag onto the sign each update.
 */
namespace Kinet.Game.Scenes;

/// <summary>A pressure plate that shows its sign while the right box rests on it.</summary>
public class FinalBoxButton : Behaviour
{
    public string CorrectBox = "finalbox";
    public GameObject? billboard;

    private bool correct;

    internal bool Correct => correct;

    protected internal override void OnTriggerStay(Collider other)
    {
        // The name must match exactly: with the default, "finalbox" counts and "box" is ignored.
        if (!correct && other.GameObject.Name == CorrectBox)
        {
            correct = true;
        }
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (correct && other.GameObject.Name == CorrectBox)
        {
            correct = false;
        }
    }

    protected internal override void Update()
    {
        // Calls SetActive only when the sign disagrees with the flag.
        if (billboard is not null && billboard.ActiveSelf != correct)
        {
            billboard.SetActive(correct);
        }
    }
}
