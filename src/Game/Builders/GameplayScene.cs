/*
 * Assembles the playable level scene and connects its managers to cameras, templates and grid
 * points. Register has to run first: it defines the two layers, registers the templates and gives
 * the scene manager Build under the scene's name. Build then applies an optional start level,
 * creates the screen, and sets up two cameras that split the world by layer, so the celebration
 * effects are drawn by their own camera. The managers receive their templates through Resources,
 * using the same path helpers that registered them.
 */
using System.Numerics;
using Engine;
using Game.Gameplay;

namespace Game.Builders;

/// <summary>
/// The gameplay scene: cameras, sky, the 3x3 grid markers, the hand, the score board, the managers with their
/// templates, and the effects overlay.
/// </summary>
public static class GameplayScene
{
    public const string Name = "GameplayScene";
    public const string EffectsLayer = "Effects";
    public const int EffectsLayerIndex = 11;
    public const int GoalLayerIndex = 10;

    /// <summary>When set, the progress store's level is set to this before the level is built (command line).</summary>
    public static int? StartLevel;

    /// <summary>
    /// An engine reset clears the requested level, so a later run does not start from an old
    /// request.
    /// </summary>
    static GameplayScene() => EngineRuntime.RegisterReset(static () => StartLevel = null);

    public static void Register()
    {
        // Build looks the effects layer up by name, so the definitions must be in place before the
        // scene loads. The goal layer takes its name from HandController, which keeps both sides
        // on one string.
        Layers.Define(GoalLayerIndex, HandController.GoalLayer);
        Layers.Define(EffectsLayerIndex, EffectsLayer);
        GameplayTemplates.Register();
        SceneManager.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        // Comes before the managers and the screen are created, so they find the requested level
        // in the store. The store is written only when the value differs.
        if (StartLevel is { } level && StorageUserInfo.Instance.Level.Value != level) StorageUserInfo.Instance.Level.Value = level;
        int effects = Layers.NameToLayer(EffectsLayer);
        GameScreenLayout.Build();

        var cam = SceneKit.MainCamera(GameplayLayout.CameraPosition, GameplayLayout.CameraLookAt, GameplayLayout.CameraFieldOfView);
        // Layer 11 gives the bit 1 << 11 = 2048. The main camera draws everything except that bit
        // and the UI camera draws only that bit, so an effect never appears in both.
        cam.CullingMask = ~(1 << effects);
        cam.NearClipPlane = 0.05f;
        var uiCamObj = new SceneObject("UI Camera");
        var uiCam = uiCamObj.AddComponent<Camera>();
        // Clearing only depth keeps the main camera's picture, and the effects are drawn over it
        // without being hidden by the playfield.
        uiCam.ClearFlags = CameraClearFlags.DepthOnly;
        uiCam.Depth = 1;
        uiCam.CullingMask = 1 << effects;
        uiCam.FieldOfView = 50f;
        // Set before the effects are made, because Effect reads this position to place them. The
        // height of 40 keeps them far away from the playfield.
        uiCamObj.Transform.Position = new Vector3(0, 40f, 10f);
        var ui = uiCamObj.AddComponent<UICamera>();
        ui.blockClearEffect = Effect(uiCamObj.Transform, "BlockClearEffect", "NICE!", new Color(1f, 0.78f, 0.2f), effects);
        ui.stageCompleteEffect = Effect(uiCamObj.Transform, "StageCompleteEffect", "STAGE CLEAR", new Color(0.4f, 0.95f, 0.5f), effects);

        SceneKit.SunLight();
        var sky = SceneKit.Sky(0f);
        sky.TopColor = new Color(0.36f, 0.64f, 0.97f);
        sky.BottomColor = new Color(1f, 0.95f, 0.85f);
        sky.SceneObject.AddComponent<SkyBoxController>().speed = 2f;
        Decorations();

        var post = new SceneObject("Post").AddComponent<PostProcessVolume>();
        // The volume starts switched off; the manager gets the reference and can enable it when
        // the picture should change.
        post.Enabled = false;

        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, GameplayLayout.FloorHeight, 0);
        var floorBox = floor.AddComponent<BoxCollider>();
        // An invisible collider only. It is centred on FloorHeight and 0.5 thick, so a ball comes
        // to rest on a surface 0.25 above that value.
        floorBox.Size = new Vector3(40f, 0.5f, 40f);
        floorBox.Friction = 0.9f;

        var gmObj = new SceneObject("GameplayManager");
        var gm = gmObj.AddComponent<GameplayManager>();
        gm.mainCamera = cam;
        gm.uiCamera = uiCam;
        gm.postProcessVolume = post;
        gm.ballTemplate = Resources.Load<SceneObject>(GameplayTemplates.Ball);

        ScoreBoard();

        var mapObj = new SceneObject("MapManager");
        var map = mapObj.AddComponent<MapManager>();
        map.blockTemplate = Resources.Load<SceneObject>(GameplayTemplates.Block);
        // Adding in enum order makes the list index equal to the GIMMICK_TYPE value. A new type
        // needs a registered template and a higher bound here.
        for (int t = 0; t < 5; t++) map.listGimmickTemplate.Add(Resources.Load<SceneObject>(GameplayTemplates.GimmickPath((GIMMICK_TYPE)t))!);
        for (int i = 0; i < 6; i++)
        {
            // Both lists use the same indices 0 to 5 as the loop in GameplayTemplates.Register, so
            // the two bounds must change together.
            map.listRopeTemplates.Add(Resources.Load<SceneObject>(GameplayTemplates.RopeSinglePath(i))!);
            map.listRopeManyGoalTemplates.Add(Resources.Load<SceneObject>(GameplayTemplates.RopeManyPath(i))!);
        }
        var grid = new SceneObject("Grid");
        // Nine markers in the order of LOCATION_TYPE, so a location's value can index the marker
        // list directly.
        for (int l = 0; l < 9; l++)
        {
            var marker = new SceneObject("Point_" + (LOCATION_TYPE)l);
            marker.Transform.SetParent(grid.Transform, false);
            marker.Transform.Position = GameplayLayout.Grid((LOCATION_TYPE)l);
            map.listGimmickPointObj.Add(marker);
        }

        HandModel.Build();
    }

    /// <summary>The board above the grid: blocks cleared and the time left, in 3D text.</summary>
    private static void ScoreBoard()
    {
        var pos = new Vector3(0, 3.95f, -0.9f);
        var board = SceneKit.Shape("ScoreBoard", PrimitiveMesh.Box(new Vector3(1.55f, 0.78f, 0.06f)), new Color(0.16f, 0.2f, 0.36f), pos);
        board.GetComponent<MeshRenderer>()!.Material.Smoothness = 0.2f;
        // The trim is 0.08 larger in width and height, so 0.04 shows on each side. Its front face
        // lies at 0.005 and the board's at 0.03, so it looks like a border behind the board.
        SceneKit.Shape("Trim", PrimitiveMesh.Box(new Vector3(1.63f, 0.86f, 0.05f)), SceneKit.RimColor, new Vector3(0, 0, -0.02f), board.Transform);
        // The text sits 0.04 in front of the board's centre, just 0.01 clear of its face, so it is
        // not buried in the box.
        var scoreText = SceneKit.Text("ScoreText", "0 / 0", pos + new Vector3(0, 0.15f, 0.04f), 0.3f, Color.White);
        var timeText = SceneKit.Text("TimeText", "00:00", pos + new Vector3(0, -0.19f, 0.04f), 0.22f, new Color(1f, 0.85f, 0.35f));
        var score = board.AddComponent<ScoreController>();
        score.scoreText = scoreText;
        score.timeText = timeText;
    }

    /// <summary>Slowly turning shapes high in the sky, behind the nets.</summary>
    private static void Decorations()
    {
        var colours = new[] { new Color(1f, 1f, 1f, 0.8f), new Color(1f, 0.92f, 0.6f, 0.8f), new Color(0.8f, 0.9f, 1f, 0.8f) };
        var spots = new[] { new Vector3(-2.9f, 5.6f, -6f), new Vector3(3.1f, 6.3f, -7f), new Vector3(-3.4f, 2.0f, -6f), new Vector3(3.3f, 3.2f, -6.5f), new Vector3(-1.2f, 7.4f, -8f) };
        for (int i = 0; i < spots.Length; i++)
        {
            // Size and turning speed grow with the index, with ring radii from 0.22 to 0.46. The
            // three colours repeat, so the fourth ring has the first colour again.
            var o = SceneKit.Shape("Decoration" + i, PrimitiveMesh.Torus(0.22f + 0.06f * i, 0.05f, 24, 8), colours[i % colours.Length], spots[i]);
            var m = o.GetComponent<MeshRenderer>()!.Material;
            m.Unlit = true;
            var rot = o.AddComponent<RotateUI>();
            rot.rotateObj = o.Transform;
            rot.rotateSpeedX = 0.3f + 0.1f * i;
            rot.rotateSpeedY = 0.5f;
        }
    }

    /// <summary>
    /// The camera serves only as a reference point: the root is placed 4 units along -Z from it but
    /// is not made its child, so it does not follow if the camera moves later.
    /// </summary>
    private static SceneObject Effect(Transform cam, string name, string text, Color color, int layer)
    {
        var root = new SceneObject(name) { Layer = layer };
        root.Transform.Position = cam.Position + new Vector3(0, 0.25f, -4f);
        var t = SceneKit.Text(name + "Text", text, root.Transform.Position, 0.32f, color);
        // Layers are set on root, text and confetti separately. A child left on the default layer
        // would be drawn by the main camera instead.
        t.SceneObject.Layer = layer;
        // The text already has its world position, so it keeps it when parented. The confetti
        // below is parented without that and then placed relative to the root.
        t.Transform.SetParent(root.Transform, true);
        var fxObj = new SceneObject(name + "Confetti") { Layer = layer };
        fxObj.Transform.SetParent(root.Transform, false);
        fxObj.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
        var ps = fxObj.AddComponent<ParticleSystem>();
        ps.Loop = false;
        // The root is inactive at the end of this method, so activating it is what starts the
        // confetti. With a rate of 0, the burst of 70 is all it emits.
        ps.PlayOnAwake = true;
        ps.Shape = ParticleShape.Hemisphere;
        ps.StartSpeed = new ParticleRange(2.5f, 4.5f);
        ps.StartLifetime = new ParticleRange(0.9f, 1.5f);
        ps.GravityModifier = 0.5f;
        ps.StartSize = new ParticleRange(0.07f, 0.12f);
        ps.RenderMode = ParticleRenderMode.Confetti;
        ps.Palette = [new Color(1f, 0.3f, 0.3f), new Color(1f, 0.85f, 0.2f), new Color(0.3f, 0.75f, 1f), new Color(0.5f, 0.9f, 0.4f)];
        ps.Bursts = [new ParticleBurst(0f, 70)];
        ps.RateOverTime = 0;
        root.SetActive(false);
        return root;
    }
}
