/*
 * Turns trigger contact into a single count on a shared MultiBoxDoorButton, which compares the
 * total with its number of plates.
 */
namespace Kinet.Game.Scenes;

/// <summary>One of several pressure plates that together open a door.</summary>
public class MultiBoxButton : Behaviour
{
    public MultiBoxDoorButton? controller;

    private bool pressed;

    internal bool Pressed => pressed;

    protected internal override void OnTriggerStay(Collider other)
    {
        // Stay can repeat during one contact, so the flag limits this plate's share to one.
        if (!pressed && controller is not null)
        {
            pressed = true;
            controller.pressedButtons++;
        }
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (pressed && controller is not null)
        {
            pressed = false;
            controller.pressedButtons--;
        }
    }
}
