using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RTexture = Raylib_cs.Texture2D;
using EColor = Engine.Mathematics.Color;
using Material = Engine.Rendering.Material;

namespace Engine.Raylib;

/// <summary>
/// Draws the registered cameras by depth into the reference canvas (a render texture), then the overlay
/// drawers in canvas pixels. Colour grading is pointwise, so a camera with post-processing grades every
/// fragment it draws in its shaders, which spares a full-screen pass and its pipeline stall.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IDisposable
{
    private const int GlLines = 0x0001, GlQuads = 0x0007;

    private readonly int _w, _h;
    private int _targetW, _targetH; // size of the target the current camera draws into
    private readonly CameraPasses _passes = new();
    private RenderTexture2D _canvas;
    private float _scale = 1;
    private int _cw, _ch;
    private readonly Shader _lit, _batch;
    private RMaterial _material;
    private readonly GpuResources _gpu = new();
    private readonly FontCache _fonts = new();
    private readonly SpriteTextures _sprites;
    private readonly List<Camera> _cameras = new();
    private readonly List<(float dist, MeshRenderer r, int part, Material mat, Matrix4x4 world)> _transparent = new();
    private readonly List<(float dist, MeshRenderer r, int part, Material mat, Matrix4x4 world)> _opaque = new();
    private readonly List<Action> _overlay = new();
    private readonly List<ILineDrawable> _lineDrawables = new();
    private readonly Material _fallback = new();
    private readonly HashSet<object> _failedDrawables = new(ReferenceEqualityComparer.Instance);
    private readonly Sky _defaultSkyValues = new();
    private readonly Dictionary<(int seed, int count), List<(Vector3 dir, float size)>> _cloudLayouts = new();

    private readonly int _locLightDir, _locLightColor, _locAmbSky, _locAmbGround, _locViewPos, _locEmission, _locSmooth, _locUnlit;
    private readonly (int sat, int toe, int filter) _litGrade, _batchGrade;

    // per-camera state
    private Camera _cam = null!;
    private Vector3 _camPos, _camRight, _camUp, _camFwd;
    private float _pixelToWorld; // world size of one canvas pixel at distance 1 (orthographic: anywhere)
    private bool _orthographic;
    private Matrix4x4 _viewProj;
    private Plane[] _frustum = new Plane[6];

    public RaylibRenderer(int width, int height)
    {
        _w = width;
        _h = height;
        _cw = width;
        _ch = height;
        _canvas = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        _lit = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _batch = RL.LoadShaderFromMemory(Shaders.BatchVertex, Shaders.BatchFragment);
        _material = RL.LoadMaterialDefault();
        _material.Shader = _lit;
        _sprites = new SpriteTextures();
        _locLightDir = RL.GetShaderLocation(_lit, "lightDir");
        _locLightColor = RL.GetShaderLocation(_lit, "lightColor");
        _locAmbSky = RL.GetShaderLocation(_lit, "ambientSky");
        _locAmbGround = RL.GetShaderLocation(_lit, "ambientGround");
        _locViewPos = RL.GetShaderLocation(_lit, "viewPos");
        _locEmission = RL.GetShaderLocation(_lit, "emission");
        _locSmooth = RL.GetShaderLocation(_lit, "smoothness");
        _locUnlit = RL.GetShaderLocation(_lit, "unlit");
        _litGrade = GradeLocations(_lit);
        _batchGrade = GradeLocations(_batch);
    }

    public RenderTexture2D Canvas => _canvas;

    /// <summary>
    /// Canvas pixels per reference pixel. Drawing stays in reference pixels; a window showing the canvas smaller
    /// than its reference size is drawn at the size shown, which saves most of the fill work.
    /// </summary>
    public float Scale => _scale;

    /// <summary>Sets <see cref="Scale"/> (1/8 steps from 1/4 to 1); the canvas is made anew when its size changes.</summary>
    public void SetScale(float scale)
    {
        scale = float.IsFinite(scale) ? Math.Clamp(MathF.Ceiling(scale * 8f) / 8f, 0.25f, 1f) : 1f;
        if (scale == _scale) return;
        int cw = Math.Max(1, (int)MathF.Round(_w * scale)), ch = Math.Max(1, (int)MathF.Round(_h * scale));
        var canvas = RL.LoadRenderTexture(cw, ch);
        if (canvas.Id == 0) return; // keep the old canvas
        RL.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        RL.UnloadRenderTexture(_canvas);
        _canvas = canvas;
        _scale = scale;
        _cw = cw;
        _ch = ch;
    }

    private int S(float v) => (int)MathF.Round(v * _scale);

    private float _camScale = 1;

    /// <summary>Reference pixels to pixels of the target the current camera draws into.</summary>
    private int C(float v) => (int)MathF.Round(v * _camScale);

    /// <summary>Starts drawing into the canvas in reference pixels.</summary>
    private void BeginCanvas()
    {
        RL.BeginTextureMode(_canvas);
        if (_scale != 1) Rlgl.Scalef(_scale, _scale, 1);
    }

    /// <summary>The renderer of the running desktop host, or null.</summary>
    internal static RaylibRenderer? Current { get; set; }

    /// <summary>The GPU copy of an engine texture (uploaded on first use and after changes).</summary>
    internal RTexture? Upload(Engine.Rendering.Texture2D texture) => _gpu.Get(texture);

    /// <summary>Uploads the meshes, textures and fonts of the registered renderers and texts ahead of their first draw.</summary>
    public void PrepareResources()
    {
        var renderers = RenderRegistry.Renderers;
        for (int k = 0; k < renderers.Count; k++)
        {
            var r = renderers[k];
            if (r.Mesh is { } mesh) _gpu.Get(mesh);
            for (int i = 0; i < r.Mesh?.SubMeshCount; i++)
                if (r.MaterialFor(i) is { IsAlive: true } mat) _gpu.Get(mat.MainTexture);
        }
        var texts = RenderRegistry.Texts;
        for (int k = 0; k < texts.Count; k++) _fonts.Get(texts[k].FontPath);
    }

    /// <summary>
    /// Uploads what the scene draws and draws its cameras once, unseen, so the driver builds its shader variants
    /// now rather than in the first shown frame. Overlay drawers are not run.
    /// </summary>
    public void Prewarm()
    {
        PrepareResources();
        RenderCameras();
    }

    /// <summary>Draws the frame into the canvas.</summary>
    public void Render()
    {
        _gpu.BeginFrame();
        RenderCameras();
        BeginCanvas();
        var (clipScale, clipOffset) = (GuiDrawer.ClipScale, GuiDrawer.ClipOffset);
        GuiDrawer.ClipScale = clipScale * _scale;
        GuiDrawer.ClipOffset = clipOffset * _scale;
        try { DrawOverlays(); }
        finally { (GuiDrawer.ClipScale, GuiDrawer.ClipOffset) = (clipScale, clipOffset); }
        RL.EndTextureMode();
    }

    private void RenderCameras()
    {
        RenderRegistry.SortedCameras(_cameras);
        if (_cameras.Count == 0)
        {
            RL.BeginTextureMode(_canvas);
            RL.ClearBackground(new RColor(0, 0, 0, 255));
            RL.EndTextureMode();
        }
        foreach (var cam in _cameras)
        {
            if (!cam.IsActiveAndEnabled) continue;
            try
            {
                if (cam.PostPasses.Count == 0) RenderCamera(cam, _canvas, cam.PixelRect, _w, _h);
                else _passes.Draw(cam, _canvas, _cw, _ch, _scale, RenderCamera, t => _gpu.Get(t));
            }
            catch (Exception e) { Debug.LogException(e, cam); }
        }
    }

    private void DrawOverlays()
    {
        _overlay.AddRange(RaylibHost.OverlayDrawers); // a drawer may add or remove drawers
        foreach (var draw in _overlay)
        {
            try { draw(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        _overlay.Clear();
    }

    private void RenderCamera(Camera cam, RenderTexture2D target, Rect px, int targetW, int targetH)
    {
        bool onCanvas = target.Id == _canvas.Id;
        _camScale = onCanvas ? _scale : 1f; // the canvas may be drawn smaller than its reference size
        _targetW = onCanvas ? _cw : targetW;
        _targetH = onCanvas ? _ch : targetH;
        int x = (int)MathF.Round(px.X), y = (int)MathF.Round(px.Y);
        int w = (int)MathF.Round(px.Width), h = (int)MathF.Round(px.Height);
        if (w <= 0 || h <= 0) return;
        SetGrading(cam.PostProcessing ? PostProcessVolume.Active : null);
        if (onCanvas) BeginCanvas();
        else RL.BeginTextureMode(target);
        RL.BeginShaderMode(_batch);
        RL.BeginScissorMode(C(x), C(y), C(x + w) - C(x), C(y + h) - C(y));
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                RL.ClearBackground(ToRl(cam.BackgroundColor));
                var sky = Sky.Current;
                var top = sky?.TopColor ?? _defaultSkyValues.TopColor;
                var bottom = sky?.BottomColor ?? _defaultSkyValues.BottomColor;
                RL.DrawRectangleGradientV(x, y, w, h, ToRl(top), ToRl(bottom));
                break;
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(ToRl(cam.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        RL.EndScissorMode();

        Begin3D(cam, x, y, w, h);
        try
        {
            if (cam.ClearFlags == CameraClearFlags.Skybox && !cam.Orthographic) DrawClouds(Sky.Current);
            DrawMeshes(cam);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            DrawLines(cam);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawTransparentMeshes();
            DrawTexts(cam);
            DrawParticles(cam);
        }
        finally
        {
            // leave the GL state as raylib expects it even when a drawable threw
            Rlgl.DrawRenderBatchActive();
            RL.EndBlendMode();
            Rlgl.SetTexture(0);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            End3D();
            RL.EndShaderMode();
        }
        RL.EndTextureMode();
    }

    private void Begin3D(Camera cam, int x, int y, int w, int h)
    {
        _cam = cam;
        var t = cam.Transform;
        _camPos = t.Position;
        _camRight = t.Right;
        _camUp = t.Up;
        _camFwd = t.Forward;
        _orthographic = cam.Orthographic;
        _pixelToWorld = _orthographic ? 2f * cam.OrthographicSize / h : 2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f) / h;
        var view = cam.WorldToCameraMatrix;
        var proj = cam.ProjectionMatrix;
        _viewProj = view * proj;
        BuildFrustum(_viewProj);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(C(x), _targetH - C(y + h), C(x + w) - C(x), C(y + h) - C(y));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();

        var light = Light.Main;
        Vector3 dir, color;
        EColor ambSky, ambGround;
        if (light != null)
        {
            dir = light.Direction;
            var c = light.Color;
            color = new Vector3(c.R, c.G, c.B) * light.Intensity;
            ambSky = light.AmbientSkyColor;
            ambGround = light.AmbientGroundColor;
        }
        else
        {
            dir = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.55f));
            color = new Vector3(0.95f, 0.92f, 0.88f);
            ambSky = new EColor(0.7f, 0.77f, 0.88f);
            ambGround = new EColor(0.5f, 0.48f, 0.46f);
        }
        SetVec3(_lit, _locLightDir, dir);
        SetVec3(_lit, _locLightColor, color);
        SetVec3(_lit, _locAmbSky, new Vector3(ambSky.R, ambSky.G, ambSky.B));
        SetVec3(_lit, _locAmbGround, new Vector3(ambGround.R, ambGround.G, ambGround.B));
        SetVec3(_lit, _locViewPos, _camPos);
    }

    private void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, _targetW, _targetH);
        Rlgl.DisableDepthTest();
    }

    private static void SetVec3(Shader s, int loc, Vector3 v) => RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    // ---- helpers ----

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    internal static RColor ToRl(EColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>The canvas as an image, top row first, without alpha.</summary>
    public void SaveCanvasPng(string path)
    {
        var img = RL.LoadImageFromTexture(_canvas.Texture);
        byte[] png;
        try
        {
            RL.ImageFlipVertical(ref img);
            if (_cw != _w || _ch != _h) RL.ImageResize(ref img, _w, _h); // the picture is in reference pixels
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            png = ImageCodec.EncodePngRgb(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 3).ToArray(), img.Width, img.Height);
        }
        finally { RL.UnloadImage(img); }
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.WriteAllBytes(path, png);
    }

    public void Dispose()
    {
        _passes.Dispose();
        _gpu.Dispose();
        _fonts.Dispose();
        _sprites.Dispose();
        RL.UnloadShader(_lit);
        RL.UnloadShader(_batch);
        RL.UnloadRenderTexture(_canvas);
    }
}
