/*
 * Sets each door's "open" flag while a collider stays in the trigger, clears it on exit, and
 * advances the doors every frame through MultiBoxDoorButton.StepDoors.
 */
using Kinet.Engine;

namespace Kinet.Game;

/// <summary>A pressure plate that holds its doors open while anything rests on it.</summary>
public class SingleBoxDoorButton : Behaviour
{
    public List<Animator> door = new();

    protected override void OnTriggerStay(Collider other)
    {
        foreach (var d in door)
        {
            if (!d.GetBool("open"))
            {
                d.SetBool("open", true);
            }
        }
    }

    /// <summary>
    /// Any one collider leaving clears the flag; if another remains, its next OnTriggerStay sets it
    /// again.
    /// </summary>
    protected override void OnTriggerExit(Collider other)
    {
        foreach (var d in door)
        {
            if (d.GetBool("open"))
            {
                d.SetBool("open", false);
            }
        }
    }

    protected override void Update()
    {
        MultiBoxDoorButton.StepDoors(door);
    }
}
