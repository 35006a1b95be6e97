/*
 * Builds the hierarchies of the game's windows in code and registers their builders under the
 * resource paths they are loaded by. A window builder starts with WindowRoot, hangs a stretched
 * "Root" under it and fills that through Ui, Stretch and Placed, with Panel, Label and BigButton
 * adding the visible parts. Object names are a contract: the windows' InitCtrl methods find
 * controls by paths such as "Root/title/txtDes", so renaming or moving a child here breaks that
 * lookup. Sibling order matters too, since later children are drawn over earlier ones.
 * CreateUIRoot stands apart: it makes the live canvases, not a template.
 */
using Kinet.Game.Player;
using Kinet.Game.UI;

namespace Kinet.Game.Templates;

/// <summary>The window templates ("ui/Win_" + class name), the mask and close-area templates
/// ("ui/Prefab/…") and the 2-D UI root of the start scene. Layouts are in canvas units on the portrait
/// reference of 750 × 1333.</summary>
public static class WindowTemplates
{
    private static readonly Color Ink = new(0.09f, 0.07f, 0.16f);
    private static readonly Color Gold = new(1f, 0.82f, 0.22f);

    /// <summary>
    /// The keys use the class name because windows are requested by it: BaseWindowWrapper passes
    /// typeof(T).Name and BaseWindow.CloseWindow passes GetType().Name. With nameof, renaming a
    /// class changes its key along with it.
    /// </summary>
    public static void Register()
    {
        Resources.Register("ui/Win_" + nameof(LoadingWindow), BuildLoading);
        Resources.Register("ui/Win_" + nameof(MainWindow), BuildMain);
        Resources.Register("ui/Win_" + nameof(BattleWindow), BuildBattle);
        Resources.Register("ui/Win_" + nameof(GameOverWindow), BuildGameOver);
        // Setting and pause get a bare root in group 0 with no "Root" child. The lambda drops the
        // WindowInfo half of the tuple, as there is nothing more to configure.
        Resources.Register("ui/Win_" + nameof(SettingWindow), () => WindowRoot<SettingWindow>(0, OpenAnimType.Scale).Go);
        Resources.Register("ui/Win_" + nameof(PauseWindow), () => WindowRoot<PauseWindow>(0, OpenAnimType.Scale).Go);
        Resources.Register("ui/Prefab/WindowMask", BuildMask);
        Resources.Register("ui/Prefab/WindowClose", BuildClose);
    }

    /// <summary>Creates the UI root with its four canvases in the active scene.</summary>
    public static UIRootTwoD CreateUIRoot()
    {
        var go = new GameObject("UIRoot2D") { Layer = UiLayer };
        var root = go.AddComponent<UIRootTwoD>();
        // Sorting orders lie 100 apart, from normal up to system, which leaves room to slot
        // another canvas between two of them.
        Canvas Make(string name, int order)
        {
            var c = new GameObject(name) { Layer = UiLayer };
            c.Transform.SetParent(go.Transform, worldPositionStays: false);
            var canvas = c.AddComponent<Canvas>();
            canvas.SortingOrder = order;
            return canvas;
        }

        root.normalCanvas = Make("NormalCanvas", 0);
        root.modalCanvas = Make("ModalCanvas", 100);
        root.tipCanvas = Make("TipCanvas", 200);
        root.systemCanvas = Make("SystemCanvas", 300);
        return root;
    }

    private static int UiLayer => LayerMask.NameToLayer("UI");

    /// <summary>
    /// WindowInfo is attached and filled before the window component, because BaseWindow reads its
    /// settings through windowInfo, which would add a blank one if none were there. The info is
    /// returned so that a builder can set further fields, such as mask.
    /// </summary>
    private static (GameObject Go, WindowInfo Info) WindowRoot<T>(int group, OpenAnimType anim)
        where T : BaseWindow, new()
    {
        var go = Template.Root("Win_" + typeof(T).Name);
        go.Layer = UiLayer;
        go.AddComponent<RectTransform>().Stretch();
        var info = go.AddComponent<WindowInfo>();
        info.group = group;
        info.animType = anim;
        go.AddComponent<T>();
        return (go, info);
    }

    /// <summary>
    /// Sets the layer on each object itself and leaves the RectTransform at its defaults, so a
    /// caller using Ui directly must set anchors and size, as the two shades do.
    /// </summary>
    private static GameObject Ui(GameObject parent, string name)
    {
        var go = Template.Child(parent, name);
        go.Layer = UiLayer;
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>
    /// The four numbers are insets from the parent's edges in the order left, bottom, right, top.
    /// Negative ones overhang: the button rim's -10 at the bottom and -4 at the top let it stick
    /// out further below than above, like a shadow.
    /// </summary>
    private static GameObject Stretch(GameObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = Ui(parent, name);
        go.GetComponent<RectTransform>()!.Stretch(left, bottom, right, top);
        return go;
    }

    /// <summary>
    /// The pivot is the centre, so pos is the offset of the element's centre from the anchor.
    /// START, 156 high at y 285 from the bottom edge, covers 207 to 363.
    /// </summary>
    private static GameObject Placed(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 pos)
    {
        var go = Ui(parent, name);
        go.GetComponent<RectTransform>()!.Place(anchor, size, pos, new Vector2(0.5f, 0.5f));
        return go;
    }

    /// <summary>
    /// Using the corner as both anchor and pivot makes position the gap between the element's own
    /// corner and the parent's same corner. The portrait placement already in the RectTransform is
    /// not touched here.
    /// </summary>
    private static void InCorner(GameObject go, Vector2 corner, Vector2 position, float scale = 1f)
    {
        var place = go.AddComponent<LandscapePlace>();
        place.anchor = corner;
        place.pivot = corner;
        place.position = position;
        place.scale = scale;
    }

    /// <summary>
    /// Without a bottom colour GradientBottom stays null and only the top colour is given. Raycast
    /// is on by default, so purely decorative panels must pass false or they would catch pointer
    /// input meant for what lies behind.
    /// </summary>
    private static Image Panel(GameObject go, Color top, Color? bottom = null, float radius = 0f, bool raycast = true)
    {
        var img = go.AddComponent<Image>();
        img.Color = top;
        img.GradientBottom = bottom;
        img.CornerRadius = radius;
        img.RaycastTarget = raycast;
        return img;
    }

    private static Text Label(GameObject go, string value, float size, Color color, bool bold = true, float outline = 0f)
    {
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        // With no outline the Text keeps its own outline defaults. The shadow below is set in
        // either case, so a caller wanting another one must overwrite it afterwards, as BuildMain
        // does.
        if (outline > 0f)
        {
            t.OutlineColor = Ink;
            t.OutlineWidth = outline;
        }

        t.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        return t;
    }

    /// <summary>
    /// Proportions follow the height. For 156, the corner radius is 78, which gives half-round
    /// ends; the shine begins 85.8 above the bottom and stops 10 below the top, a strip 60.2 high;
    /// the caption size is about 72.
    /// </summary>
    private static Button BigButton(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, string caption, Color top, Color bottom)
    {
        var go = Placed(parent, name, anchor, size, pos);
        var rim = Stretch(go, "rim", -6, -10, -6, -4);
        Panel(rim, new Color(0f, 0f, 0f, 0.35f), radius: size.Y * 0.5f, raycast: false);
        var body = Stretch(go, "body");
        var image = Panel(body, top, bottom, size.Y * 0.5f, raycast: false);
        var shine = Stretch(go, "shine", 24, size.Y * 0.55f, 24, 10);
        Panel(shine, new Color(1f, 1f, 1f, 0.28f), new Color(1f, 1f, 1f, 0.04f), size.Y * 0.25f, raycast: false);
        var label = Stretch(go, "txt", 0, 6, 0, 0);
        Label(label, caption, size.Y * 0.46f, Color.White, outline: 4f);
        // The decorative panels ignore raycasts, so this invisible one over the whole rectangle is
        // what makes the button's full area respond to the pointer.
        Panel(go, Color.Clear);
        var button = go.AddComponent<Button>();
        // Points the button at the gradient body, since the graphic on its own object is fully
        // transparent and could show no feedback.
        button.TargetGraphic = image;
        return button;
    }

    private static GameObject BuildLoading()
    {
        var (go, _) = WindowRoot<LoadingWindow>(1, OpenAnimType.None);
        var root = Stretch(go, "Root");
        Panel(Stretch(root, "bg"), new Color(0.16f, 0.12f, 0.32f), new Color(0.05f, 0.04f, 0.1f));
        Label(Placed(root, "title", new Vector2(0.5f, 0.5f), new Vector2(700, 160), new Vector2(0, 120)), "KINET BRAWL", 96, Gold, outline: 5f);
        Label(Placed(root, "txtLoading", new Vector2(0.5f, 0.5f), new Vector2(600, 60), new Vector2(0, -20)), "Loading...", 40, new Color(0.85f, 0.85f, 0.95f), bold: false);
        return go;
    }

    private static GameObject BuildMain()
    {
        var (go, info) = WindowRoot<MainWindow>(2, OpenAnimType.Alpha);
        info.windowType = WindowType.Normal;
        var root = Stretch(go, "Root");
        // The title keeps to a band along the top edge: below it the camera shows the hero and the
        // enemies where they stand before the fight, and the title must not hide any of them.
        var top = Ui(root, "topShade");
        // Place gives height 250 and a top pivot, so the band hangs down from the upper edge. The
        // anchors are then pulled apart to both sides, and the width of 0 comes to mean "as wide
        // as the parent".
        top.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, 250), Vector2.Zero, new Vector2(0.5f, 1f));
        top.GetComponent<RectTransform>()!.AnchorMin = new Vector2(0f, 1f);
        top.GetComponent<RectTransform>()!.AnchorMax = new Vector2(1f, 1f);
        Panel(top, new Color(0.08f, 0.06f, 0.2f, 0.85f), new Color(0.08f, 0.06f, 0.2f, 0f), raycast: false);

        var title = Placed(root, "title", new Vector2(0.5f, 1f), new Vector2(720, 110), new Vector2(0, -70));
        // The two words meet without a gap in their boxes: KINET, 340 wide at -172, runs from -342
        // to -2, and BRAWL, 360 wide at 178, from -2 to 358, both inside the 720 of the title.
        var kinet = Label(Placed(title, "txtKinet", new Vector2(0.5f, 0.5f), new Vector2(340, 110), new Vector2(-172, 0)), "KINET", 96, Color.White, outline: 6f);
        kinet.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        var brawl = Label(Placed(title, "txtBrawl", new Vector2(0.5f, 0.5f), new Vector2(360, 110), new Vector2(178, 0)), "BRAWL", 96, Gold, outline: 6f);
        brawl.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        var tagline = Placed(root, "txtTagline", new Vector2(0.5f, 1f), new Vector2(420, 44), new Vector2(0, -146));
        Label(tagline, "Ragdoll fist fights", 32, new Color(1f, 0.93f, 0.8f), bold: false, outline: 3f);
        // At scale 0.75 the 110-high title takes 82.5, so from 12 below the top edge it ends at
        // 94.5, just above the tagline, which starts at 98. A change to one offset or the scale
        // needs the other checked.
        InCorner(title, new Vector2(0f, 1f), new Vector2(20, -12), 0.75f);
        InCorner(tagline, new Vector2(0f, 1f), new Vector2(80, -98));

        var bottom = Ui(root, "bottomShade");
        var brt = bottom.GetComponent<RectTransform>()!;
        brt.AnchorMin = Vector2.Zero;
        brt.AnchorMax = new Vector2(1f, 0f);
        brt.Pivot = new Vector2(0.5f, 0f);
        brt.SizeDelta = new Vector2(0, 460);
        Panel(bottom, new Color(0.08f, 0.06f, 0.2f, 0f), new Color(0.08f, 0.06f, 0.2f, 0.85f), raycast: false);

        var start = BigButton(root, "btnStart", new Vector2(0.5f, 0f), new Vector2(480, 156), new Vector2(0, 285), "START",
            new Color(1f, 0.62f, 0.16f), new Color(0.93f, 0.32f, 0.1f));
        var hint = Placed(root, "txtHint", new Vector2(0.5f, 0f), new Vector2(700, 90), new Vector2(0, 130));
        Label(hint, "Drag to dash into enemies\nDraw a circle to spin", 30, new Color(0.92f, 0.92f, 1f), bold: false, outline: 2.5f);
        // A landscape window shows less above and below the hero: the title goes to the top-left corner,
        // START and the hint to the bottom-right, beside the fighters rather than over them.
        InCorner(start.GameObject, new Vector2(1f, 0f), new Vector2(-170, 150));
        // The hint's top lies 120 above the bottom edge (30 plus its height of 90) and START's
        // lower edge 150 above it, which leaves 30 between them.
        InCorner(hint, new Vector2(1f, 0f), new Vector2(-60, 30));
        return go;
    }

    private static GameObject BuildBattle()
    {
        var (go, _) = WindowRoot<BattleWindow>(3, OpenAnimType.None);
        var root = Stretch(go, "Root");
        var ctrl = Stretch(root, "imgCtrl");
        // The transparent panel gives the EventTrigger a graphic that raycasts can hit across the
        // screen. The arrow and the level pill, drawn over it, turn their own raycasts off so that
        // drags reach this surface.
        Panel(ctrl, Color.Clear);
        ctrl.AddComponent<EventTrigger>();

        // Markers of enemies off the screen: "dir" is the per-enemy copy, turned towards its enemy, with
        // "imgArrow" pushed out along the turned vertical axis to the screen's edge.
        var dirPanel = Stretch(root, "DirPanel");
        var dir = Placed(dirPanel, "dir", new Vector2(0.5f, 0.5f), new Vector2(10, 10), Vector2.Zero);
        var arrow = Placed(dir, "imgArrow", new Vector2(0.5f, 0.5f), new Vector2(64, 64), Vector2.Zero);
        var arrowImage = arrow.AddComponent<Image>();
        arrowImage.Sprite = Resources.Load<Sprite>("Atlas/UI/Arrow");
        arrowImage.RaycastTarget = false;
        dir.SetActive(false);
        dirPanel.AddComponent<DirProxy>();

        var pill = Placed(root, "levelBg", new Vector2(0.5f, 1f), new Vector2(330, 96), new Vector2(0, -86));
        Panel(pill, new Color(0.1f, 0.08f, 0.22f, 0.72f), new Color(0.05f, 0.04f, 0.12f, 0.72f), 48f, raycast: false);
        // The caption is a sibling of the pill, not its child, because BattleWindow looks for
        // "Root/txtLevel". Its OnPreOpen overwrites the text given here.
        Label(Placed(root, "txtLevel", new Vector2(0.5f, 1f), new Vector2(330, 96), new Vector2(0, -84)), "Level 1", 56, Color.White, outline: 3.5f);

        var effect = Stretch(root, "Effect_Win");
        effect.AddComponent<ConfettiBurst>();
        var flash = Placed(effect, "banner", new Vector2(0.5f, 0.5f), new Vector2(720, 220), new Vector2(0, 260));
        Label(flash, "K.O.!", 180, Gold, outline: 8f);
        flash.AddComponent<PopIn>().From = 0.2f;
        // Hidden until BattleWindow.OnGameWin activates it; that activation runs
        // ConfettiBurst.OnEnable, which fills a fresh set of pieces.
        effect.SetActive(false);
        return go;
    }

    private static GameObject BuildGameOver()
    {
        var (go, info) = WindowRoot<GameOverWindow>(4, OpenAnimType.Alpha);
        // Read by BaseWindow.AddMask, which puts the dimming backdrop behind "Root" as the
        // window's first child.
        info.mask = true;

        // Starts transparent so that its first opening fades in like every later one.
        go.AddComponent<CanvasGroup>().Alpha = 0f;
        var root = Stretch(go, "Root");
        root.AddComponent<PopIn>();

        var card = Placed(root, "panel", new Vector2(0.5f, 0.5f), new Vector2(620, 820), new Vector2(0, -10));
        Panel(Stretch(card, "shadow", -8, -16, -8, -4), new Color(0f, 0f, 0f, 0.35f), radius: 56f, raycast: false);
        Panel(Stretch(card, "body"), new Color(0.98f, 0.96f, 1f), new Color(0.84f, 0.82f, 0.95f), 48f);

        // The ribbon straddles the card's top edge: the card, 820 high and centred at -10, ends at
        // 400, while the ribbon covers 315 to 465. At 680 wide it also overhangs the 620 card by
        // 30 on each side.
        var title = Placed(root, "title", new Vector2(0.5f, 0.5f), new Vector2(680, 150), new Vector2(0, 390));
        Panel(Stretch(title, "ribbonShadow", -4, -10, -4, 0), new Color(0f, 0f, 0f, 0.3f), radius: 40f, raycast: false);
        Panel(Stretch(title, "ribbon"), new Color(0.99f, 0.42f, 0.32f), new Color(0.82f, 0.18f, 0.25f), 40f, raycast: false);
        Label(Stretch(title, "txtDes", 0, 8, 0, 0), "YOU WIN!", 86, Color.White, outline: 5f);

        var face = Placed(root, "imgFace", new Vector2(0.5f, 0.5f), new Vector2(380, 380), new Vector2(0, 40));
        // No sprite is set here: GameOverWindow.SetData picks it with the result, and
        // PreserveAspect keeps that picture undistorted in the square.
        var img = face.AddComponent<Image>();
        img.PreserveAspect = true;
        img.RaycastTarget = false;

        BigButton(root, "btnNext", new Vector2(0.5f, 0.5f), new Vector2(440, 140), new Vector2(0, -290), "CONTINUE",
            new Color(0.36f, 0.86f, 0.42f), new Color(0.12f, 0.62f, 0.3f));
        return go;
    }

    private static GameObject BuildMask()
    {
        var go = Template.Root("WindowMask");
        go.Layer = UiLayer;
        go.AddComponent<RectTransform>().Stretch();
        // Raycast stays on, so the mask stops pointer input from reaching whatever lies behind the
        // window as well as dimming it.
        Panel(go, new Color(0.02f, 0.01f, 0.06f, 0.62f));
        return go;
    }

    private static GameObject BuildClose()
    {
        var go = Template.Root("WindowClose");
        go.Layer = UiLayer;
        go.AddComponent<RectTransform>().Stretch();
        // Invisible but hit by raycasts, which lets the button cover the whole area.
        // BaseWindow.AddClose attaches the click handler; a pressed scale of 1 keeps the area from
        // shrinking under the finger.
        Panel(go, Color.Clear);
        var button = go.AddComponent<Button>();
        button.PressedScale = 1f;
        return go;
    }
}
