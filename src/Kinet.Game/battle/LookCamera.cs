namespace Kinet.Game.Battle;

/// <summary>Keeps a decoration (a label, a blood bar) turned the way the main camera looks.</summary>
public sealed class LookCamera : Behaviour
{
    protected internal override void Update()
    {
        var main = Camera.Main;
        if (main is null)
        {
            return;
        }

        var rot = main.Transform.Rotation;
        if (Transform.Rotation != rot)
        {
            Transform.Rotation = rot;
        }
    }
}
