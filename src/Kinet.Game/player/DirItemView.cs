namespace Kinet.Game.Player;

/// <summary>One off-screen enemy arrow: the object turns by the angle, its "imgArrow" sits out along the
/// turned vertical.</summary>
public sealed class DirItemView
{
    public RectTransform? dirRT;
    public RectTransform? iconRT;
    public GameObject itemGo;

    public DirItemView(GameObject _itemGo)
    {
        itemGo = _itemGo;
        dirRT = _itemGo.GetComponent<RectTransform>();
        iconRT = _itemGo.Transform.Find("imgArrow")?.GetComponent<RectTransform>();
    }

    public void SetData()
    {
        if (!itemGo.ActiveSelf)
        {
            itemGo.SetActive(true);
        }
    }

    public void ClearData()
    {
        if (itemGo.ActiveSelf)
        {
            itemGo.SetActive(false);
        }
    }
}
