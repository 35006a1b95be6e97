using System.Collections;
using Kinet.Game.App;

namespace Kinet.Game.Player;

/// <summary>The hero's skill volumes and trail effects: one volume is live while its skill runs, and the
/// trails are shown during dash steps and skills and hidden once they have shrunk.</summary>
public sealed class SkillProxy : Behaviour
{
    /// <summary>Volumes by skill: 0 Triangle, 1 TriangleDown, 2 Circle.</summary>
    public List<TriggerProxy> skillList = new();

    /// <summary>Trails shown during dash steps and skills; the first decides when they are hidden.</summary>
    public List<TrailRenderer> boxEffectList = new();

    /// <summary>The volumes' holder, kept on <see cref="follow"/> (the body root) every physics step.</summary>
    public Transform? volumeRoot;

    public Transform? follow;

    public bool isStop;
    public Coroutine? CoHide;

    public event Action<GameObject>? OnTriggerStaty;

    protected internal override void Start()
    {
        foreach (var volume in skillList)
        {
            volume.TriggerStay += OnTriggerStayEvent;
        }

        foreach (var trail in boxEffectList)
        {
            trail.GameObject.SetActive(false);
        }
    }

    protected internal override void OnEnable()
    {
        foreach (var volume in skillList)
        {
            volume.GameObject.SetActive(false);
        }

        FollowBody();
    }

    protected internal override void FixedUpdate() => FollowBody();

    protected internal override void LateUpdate() => FollowBody();

    // The volumes turn with the body about the vertical only, so a tumbling body keeps them level.
    private void FollowBody()
    {
        if (volumeRoot is null || follow is null)
        {
            return;
        }

        volumeRoot.Position = follow.Position;
        var f = follow.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        volumeRoot.Rotation = flat.LengthSquared() < 1e-8f ? Quaternion.Identity : Quat.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
    }

    public void OnTriggerStayEvent(GameObject obj) => OnTriggerStaty?.Invoke(obj);

    public void ShowSkill(int index)
    {
        for (var i = 0; i < skillList.Count; i++)
        {
            skillList[i].GameObject.SetActive(i == index);
        }

        ShowBoxEffect();
    }

    public void HideSkill()
    {
        foreach (var volume in skillList)
        {
            volume.GameObject.SetActive(false);
        }
    }

    public void ShowBoxEffect()
    {
        isStop = false;
        foreach (var trail in boxEffectList)
        {
            if (!trail.GameObject.ActiveSelf)
            {
                trail.GameObject.SetActive(true);
            }
        }
    }

    public void HideBoxEffect()
    {
        isStop = true;
        CoHide ??= CoDelegator.RunRoutine(CoCheck());
    }

    /// <summary>Waits until the first trail has shrunk to two points, then hides every trail.</summary>
    public IEnumerator CoCheck()
    {
        while (isStop && boxEffectList.Count > 0 && Object.IsAlive(boxEffectList[0]) && boxEffectList[0].PositionCount > 2)
        {
            yield return null;
        }

        foreach (var trail in boxEffectList)
        {
            if (Object.IsAlive(trail) && trail.GameObject.ActiveSelf)
            {
                trail.GameObject.SetActive(false);
            }
        }

        isStop = false;
        CoHide = null;
    }
}
