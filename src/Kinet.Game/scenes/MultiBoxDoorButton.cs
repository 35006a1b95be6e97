/*
 * Opens a group of doors when the count kept by its MultiBoxButton plates equals the size of the
 * buttons list. Update turns that comparison into each animator's "open" flag, then StepDoors
 * moves "state" toward it.
 */
namespace Kinet.Game.Scenes;

/// <summary>Opens its doors while every one of its plates is pressed.</summary>
public class MultiBoxDoorButton : Behaviour
{
    public List<MultiBoxButton> buttons = new();
    public List<Animator> door = new();
    public int pressedButtons;

    private bool open;

    internal bool IsOpen => open;

    protected internal override void Update()
    {
        // With two plates, a count of 1 keeps the doors shut and 2 opens them.
        if (open && pressedButtons != buttons.Count)
        {
            open = false;
        }
        else if (!open && pressedButtons == buttons.Count)
        {
            open = true;
        }

        foreach (var d in door)
        {
            if (open && !d.GetBool("open"))
            {
                d.SetBool("open", true);
            }
            else if (!open && d.GetBool("open"))
            {
                d.SetBool("open", false);
            }
        }

        StepDoors(door);
    }

    /// <summary>Moves each door's "state" one increment toward its "open" flag.</summary>
    internal static void StepDoors(List<Animator> doors)
    {
        // Steps of 0.02 take about 50 calls for a full slide; a flag flipped midway reverses from
        // the current state.
        foreach (var d in doors)
        {
            var state = d.GetFloat("state");
            if (d.GetBool("open") && state < 1f)
            {
                d.SetFloat("state", state + 0.02f);
            }
            else if (!d.GetBool("open") && state > 0f)
            {
                d.SetFloat("state", state - 0.02f);
            }
        }
    }
}
