using Kinet.Game.App;

namespace Kinet.Game.Player;

/// <summary>The battle screen's arrow panel: one arrow per reported angle, each on the edge of a rectangle
/// 50 units inside the panel, pointing toward its enemy. Arrows are made on demand and reused in order.</summary>
public sealed class DirProxy : Behaviour
{
    private const float Margin = 50f;
    private const float ReferenceWidth = 750f;

    public float wide;
    public float heigh;
    public GameObject? itemPrefab;
    public Transform? transListParent;

    [NonSerialized]
    public List<DirItemView> itemProxyList = new();

    protected internal override void Awake()
    {
        itemPrefab = Transform.Find("dir")?.GameObject;
        itemPrefab?.SetActive(false);
        transListParent = Transform;
        MeasurePanel();
    }

    protected internal override void OnEnable()
    {
        Send.RegisterMsg(SendType.ShowNearEnemy, OnShowNearEnemy);
        Send.RegisterMsg(SendType.HideNearEnemy, OnHideNearEnemy);
    }

    protected internal override void OnDisable()
    {
        Send.UnregisterMsg(SendType.ShowNearEnemy, OnShowNearEnemy);
        Send.UnregisterMsg(SendType.HideNearEnemy, OnHideNearEnemy);
    }

    // Half the panel less the margin, in canvas units. The panel fills the screen, so on the portrait
    // reference window this is 750 / W × (W, H) / 2 − 50; measuring the panel keeps the arrows on the
    // edge of a wider window too, where the canvas is more than 750 units wide.
    private void MeasurePanel()
    {
        var size = GetComponent<RectTransform>()?.Rect.Size ?? Vector2.Zero;
        if (size.X <= 2f * Margin || size.Y <= 2f * Margin)
        {
            var s = Screen.Width > 0 ? ReferenceWidth / Screen.Width : 1f;
            size = new Vector2(s * Screen.Width, s * Screen.Height);
        }

        wide = size.X * 0.5f - Margin;
        heigh = size.Y * 0.5f - Margin;
    }

    public void OnShowNearEnemy(object[] _objs)
    {
        if (_objs.Length == 0 || _objs[0] is not List<float> list || list.Count == 0)
        {
            ClearData();
            return;
        }

        ShowDir(list);
    }

    public void OnHideNearEnemy(object[] _objs) => ClearData();

    public void ShowDir(List<float> list)
    {
        MeasurePanel();
        for (var j = 0; j < list.Count; j++)
        {
            DirItemView arrow;
            if (j < itemProxyList.Count)
            {
                arrow = itemProxyList[j];
            }
            else
            {
                if (itemPrefab is null)
                {
                    return;
                }

                arrow = new DirItemView(Object.Instantiate(itemPrefab, transListParent));
                itemProxyList.Add(arrow);
            }

            arrow.SetData();
            SetPos(arrow, list[j]);
        }

        for (var j = list.Count; j < itemProxyList.Count; j++)
        {
            itemProxyList[j].ClearData();
        }
    }

    /// <summary>Turns the arrow by the angle and puts its icon where that direction meets the rectangle.</summary>
    public void SetPos(DirItemView itemView, float angle)
    {
        if (itemView.dirRT is not null)
        {
            itemView.dirRT.Transform.LocalRotation = Quat.Euler(0f, 0f, angle);
        }

        if (itemView.iconRT is not null)
        {
            var at = itemView.iconRT.AnchoredPosition;
            itemView.iconRT.AnchoredPosition = new Vector2(at.X, MathF.Abs(EdgeDistance(angle, wide, heigh)));
        }
    }

    /// <summary>Distance from the centre to the rectangle's edge along the angle: top and bottom edges within
    /// 30° of straight up or down, the sides otherwise.</summary>
    public static float EdgeDistance(float angle, float wide, float heigh)
    {
        var c = MathF.Abs(angle);
        if (angle == 0f || c >= 180f)
        {
            return heigh;
        }

        const float deg = MathF.PI / 180f;
        if (c <= 30f)
        {
            return heigh / MathF.Sin((90f - c) * deg);
        }

        if (c <= 90f)
        {
            return wide / MathF.Sin(c * deg);
        }

        if (c <= 150f)
        {
            return wide / MathF.Cos((c - 90f) * deg);
        }

        return heigh / MathF.Sin((c - 90f) * deg);
    }

    public void ClearData()
    {
        foreach (var arrow in itemProxyList)
        {
            arrow.ClearData();
        }
    }
}
