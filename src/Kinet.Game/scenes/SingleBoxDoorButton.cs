/*
 * Opens its doors on contact with any collider and closes them on exit, by setting the animators'
 * "open" flags. Update passes the doors to MultiBoxDoorButton.StepDoors, which does the gradual
 * sliding.
 */
namespace Kinet.Game.Scenes;

/// <summary>A pressure plate that holds its doors open while anything rests on it.</summary>
public class SingleBoxDoorButton : Behaviour
{
    public List<Animator> door = new();

    protected internal override void OnTriggerStay(Collider other)
    {
        foreach (var d in door)
        {
            // Stay can repeat, so the flag is written only when it changes.
            if (!d.GetBool("open"))
            {
                d.SetBool("open", true);
            }
        }
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        foreach (var d in door)
        {
            if (d.GetBool("open"))
            {
                d.SetBool("open", false);
            }
        }
    }

    protected internal override void Update()
    {
        MultiBoxDoorButton.StepDoors(door);
    }
}
