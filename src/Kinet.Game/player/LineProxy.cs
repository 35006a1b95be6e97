/*
 * Carries a pooled line from free to taken and back. SetData takes it, SetLine feeds it points,
 * HideLine only arms the fade, and Tick, which needs calling every frame, runs the fade and ends
 * it through ClearData.
 */
namespace Kinet.Game.Player;

/// <summary>One pooled line object of the drawn stroke: shows the stroke's points, and once released fades
/// out over <see cref="HIDE_TIME"/> and frees itself.</summary>
public sealed class LineProxy
{
    public const float HIDE_TIME = 1.0f;

    public bool isHide;
    public float curTime;
    public Color lineColor;

    public LineProxy(GameObject _itemGO)
    {
        ItemGO = _itemGO;
        Trans = _itemGO.Transform;
        Lines = _itemGO.GetComponent<LineRenderer>();
        if (Lines is null)
        {
            Log.Error("LineProxy: " + _itemGO.Name + " has no line renderer");
        }

        // Base colour that SetAlpha reuses, changing alpha alone; white when the renderer or its
        // material is missing.
        lineColor = Lines?.SharedMaterial?.GetColor(Material.MainColor) ?? Color.White;
    }

    public GameObject ItemGO { get; }

    public Transform Trans { get; }

    public ItemState State { get; set; } = ItemState.None;

    public LineRenderer? Lines { get; }

    public void SetData()
    {
        State = ItemState.Use;
        ItemGO.SetActive(true);
    }

    public void SetLine(List<Vector3> linePosList)
    {
        Lines?.SetPositions(linePosList);
    }

    public void HideLine()
    {
        isHide = true;
    }

    public void Tick()
    {
        if (State == ItemState.None || !isHide)
        {
            return;
        }

        curTime += Time.DeltaTime;
        // Alpha reaches zero exactly at HIDE_TIME only because that is 1: after 0.25 s it is 0.75.
        // Changing the constant means scaling this too.
        SetAlpha(1f - curTime);
        if (curTime >= HIDE_TIME)
        {
            ClearData();
        }
    }

    public void SetAlpha(float alpha)
    {
        Lines?.Material.SetColor(Material.MainColor, lineColor with { A = alpha });
    }

    public void ClearData()
    {
        // A destroyed or already inactive object skips the whole reset, State included.
        if (!Object.IsAlive(ItemGO) || !ItemGO.ActiveSelf)
        {
            return;
        }

        curTime = 0f;
        isHide = false;
        // Restores full alpha so the next stroke does not start invisible.
        SetAlpha(1f);
        if (Lines is not null)
        {
            Lines.PositionCount = 0;
        }

        State = ItemState.None;
        ItemGO.SetActive(false);
    }
}
