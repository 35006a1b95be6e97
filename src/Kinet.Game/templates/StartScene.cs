using Kinet.Game.App;
using Kinet.Game.Battle;

namespace Kinet.Game.Templates;

/// <summary>The start scene: the boot object, the main camera, the camera for the drawn line, the sun
/// and the ground around the arenas.</summary>
public static class StartScene
{
    public static void Build()
    {
        var light = new GameObject("Directional Light");
        light.Transform.Rotation = Quat.Euler(55f, -35f, 0f);
        light.AddComponent<Light>();

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = FieldOfView;
        c.BackgroundColor = new Color(0.55f, 0.72f, 0.88f);
        c.CullingMask = ~(1 << LayerMask.NameToLayer("CreateArea"));
        // Close enough that a fighter stands about a ninth of the screen's height, low enough to see the
        // fighters from the side as much as from above; the hero stands a third of the way up the screen,
        // so the fight ahead of it fills the view and, before the battle, the enemies stand clear of the title.
        cam.Transform.Position = CameraPosition;
        cam.Transform.Rotation = Quat.Euler(CameraPitch, 0f, 0f);
        cam.AddComponent<ViewFit>().referenceFieldOfView = FieldOfView;
        cam.AddComponent<SceneryFade>();

        BuildInputView(c.FieldOfView);
        BuildGround();
        WindowTemplates.CreateUIRoot();

        var boot = new GameObject("Launch");
        boot.AddComponent<Launch>();
    }

    /// <summary>The main camera's place before the battle, which is also its offset from the hero in it.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 10f, -8.4f);

    public const float CameraPitch = 40f;

    /// <summary>The main camera's vertical field of view on the portrait reference window.</summary>
    public const float FieldOfView = 50f;

    /// <summary>Distance of the input area in front of the UI camera.</summary>
    public const float InputAreaDistance = 10f;

    // The UI camera looks straight along +z from far above the arenas, and the input area lies square across
    // its view: a ray through any pixel hits the area at a point whose world x and y are the pixel's position
    // scaled alike in both directions, so a drawn circle stays round and screen-up reads as forward; the line
    // drawn at those points shows exactly under the pointer at any window size.
    private static void BuildInputView(float fieldOfView)
    {
        var ui = new GameObject("UICamera") { Tag = "UICamera" };
        ui.Transform.Position = new Vector3(0f, 300f, 0f);
        var uc = ui.AddComponent<Camera>();
        uc.Depth = 1;
        uc.ClearFlags = CameraClearFlags.DepthOnly;
        uc.CullingMask = 1 << LayerMask.NameToLayer("CreateArea");
        uc.FieldOfView = fieldOfView;

        var area = new GameObject("InputArea") { Layer = LayerMask.NameToLayer("CreateArea") };
        area.Transform.SetParent(ui.Transform, worldPositionStays: false);
        area.Transform.LocalPosition = new Vector3(0f, 0f, InputAreaDistance);
        // Wide enough for any window shape: the view is about 10 m high there.
        area.AddComponent<BoxCollider>().Size = new Vector3(400f, 400f, 0.02f);
    }

    private static void BuildGround()
    {
        var root = new GameObject("Ground");
        const int tiles = 8;
        const float size = 6f;
        for (var x = -tiles; x < tiles; x++)
        {
            for (var z = -tiles; z < tiles; z++)
            {
                var tile = new GameObject($"Tile_{x}_{z}") { Layer = LayerMask.NameToLayer("Ground") };
                tile.Transform.SetParent(root.Transform, worldPositionStays: false);
                tile.Transform.LocalPosition = new Vector3((x + 0.5f) * size, -0.55f, (z + 0.5f) * size);
                var light = ((x + z) & 1) == 0;
                MeshRenderer.Add(tile, PrimitiveType.Cube, new Vector3(size, 1f, size),
                    light ? new Color(0.42f, 0.62f, 0.36f) : new Color(0.38f, 0.57f, 0.33f));
            }
        }
    }
}
