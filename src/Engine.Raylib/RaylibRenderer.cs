using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RTexture = Raylib_cs.Texture2D;
using EColor = Engine.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws the registered cameras by depth into the reference canvas (a render texture), then the overlay
/// drawers in canvas pixels. Colour grading is pointwise, so a camera with post-processing grades every
/// fragment it draws in its shaders, which spares a full-screen pass and its pipeline stall.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    private const int GlLines = 0x0001, GlQuads = 0x0007;

    private readonly int _w, _h;
    private RenderTexture2D _canvas;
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

    /// <summary>The renderer of the running desktop host, or null.</summary>
    internal static RaylibRenderer? Current { get; set; }

    /// <summary>The GPU copy of an engine texture (uploaded on first use and after changes).</summary>
    internal RTexture? Upload(Engine.Texture2D texture) => _gpu.Get(texture);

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
        RL.BeginTextureMode(_canvas);
        DrawOverlays();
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
            try { RenderCamera(cam); }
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

    private void RenderCamera(Camera cam)
    {
        var px = cam.PixelRect;
        int x = (int)MathF.Round(px.X), y = (int)MathF.Round(px.Y);
        int w = (int)MathF.Round(px.Width), h = (int)MathF.Round(px.Height);
        if (w <= 0 || h <= 0) return;
        SetGrading(cam.PostProcessing ? PostProcessVolume.Active : null);
        RL.BeginTextureMode(_canvas);
        RL.BeginShaderMode(_batch);
        RL.BeginScissorMode(x, y, w, h);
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

    private static (int, int, int) GradeLocations(Shader s) =>
        (RL.GetShaderLocation(s, "gradeSaturation"), RL.GetShaderLocation(s, "gradeToe"), RL.GetShaderLocation(s, "gradeFilter"));

    /// <summary>Sets the grading of the coming camera on both shaders (neutral without a volume).</summary>
    private void SetGrading(PostProcessVolume? volume)
    {
        float sat = 1f, toe = 0f;
        var filter = Vector3.One;
        if (volume != null && volume.ColorGrading.Enabled)
        {
            var g = volume.ColorGrading;
            float weight = Math.Clamp(volume.Weight, 0f, 1f);
            sat = 1f + g.Saturation / 100f * weight;
            toe = g.ToeStrength * weight;
            var f = EColor.Lerp(EColor.White, g.ColorFilter, weight);
            filter = new Vector3(f.R, f.G, f.B);
        }
        SetGrading(_lit, _litGrade, sat, toe, filter);
        SetGrading(_batch, _batchGrade, sat, toe, filter);
    }

    private static void SetGrading(Shader shader, (int sat, int toe, int filter) locs, float sat, float toe, Vector3 filter)
    {
        RL.SetShaderValue(shader, locs.sat, sat, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, locs.toe, toe, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, locs.filter, filter, ShaderUniformDataType.Vec3);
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
        Rlgl.Viewport(x, _h - (y + h), w, h);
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
        Rlgl.Viewport(0, 0, _w, _h);
        Rlgl.DisableDepthTest();
    }

    private static void SetVec3(Shader s, int loc, Vector3 v) => RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    // ---- meshes ----

    private void DrawMeshes(Camera cam)
    {
        _transparent.Clear();
        _opaque.Clear();
        // indexed: enumerating the read-only list would box its enumerator every frame
        var renderers = RenderRegistry.Renderers;
        for (int k = 0; k < renderers.Count; k++)
        {
            var r = renderers[k];
            if (!r.Visible || r.Mesh is not { } mesh || !r.IsActiveAndEnabled || !cam.SeesLayer(r.SceneObject.Layer)) continue;
            var world = r.Transform.LocalToWorldMatrix;
            if (!Visible(mesh.Bounds, world)) continue;
            var gpu = _gpu.Get(mesh);
            if (gpu == null) continue;
            for (int i = 0; i < gpu.Parts.Length; i++)
            {
                if (gpu.Parts[i].VertexCount == 0) continue;
                var mat = r.MaterialFor(i) ?? _fallback;
                if (!mat.IsAlive) mat = _fallback;
                var centre = Vector3.Transform(mesh.Bounds.Center, world);
                (mat.IsTransparent ? _transparent : _opaque).Add((Vector3.DistanceSquared(centre, _camPos), r, i, mat, world));
            }
        }
        // near to far, so hidden surfaces fail the depth test before they are shaded
        _opaque.Sort(static (a, b) => a.dist.CompareTo(b.dist));
        foreach (var (_, r, part, mat, world) in _opaque)
            DrawPart(_gpu.Get(r.Mesh!)!.Parts[part], mat, world);
        _opaque.Clear();
    }

    private void DrawTransparentMeshes()
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort(static (a, b) => b.dist.CompareTo(a.dist));
        foreach (var (_, r, part, mat, world) in _transparent)
        {
            var gpu = _gpu.Get(r.Mesh!);
            if (gpu == null || part >= gpu.Parts.Length) continue;
            DrawPart(gpu.Parts[part], mat, world);
        }
        _transparent.Clear();
    }

    private void DrawPart(Raylib_cs.Mesh part, Material mat, Matrix4x4 world)
    {
        var tex = _gpu.Get(mat.MainTexture) ?? _sprites.White;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.Color);
        RL.SetShaderValue(_lit, _locUnlit, mat.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(_lit, _locSmooth, Math.Clamp(mat.Smoothness, 0f, 1f), ShaderUniformDataType.Float);
        var e = mat.Emission;
        SetVec3(_lit, _locEmission, new Vector3(e.R, e.G, e.B));
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(part, _material, Matrix4x4.Transpose(world));
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void BuildFrustum(Matrix4x4 m)
    {
        // row-vector convention: clip = p * m; planes from the columns
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = Plane.Normalize(new Plane(c4 + c1));
        _frustum[1] = Plane.Normalize(new Plane(c4 - c1));
        _frustum[2] = Plane.Normalize(new Plane(c4 + c2));
        _frustum[3] = Plane.Normalize(new Plane(c4 - c2));
        _frustum[4] = Plane.Normalize(new Plane(c4 + c3));
        _frustum[5] = Plane.Normalize(new Plane(c4 - c3));
    }

    private bool Visible(Bounds local, Matrix4x4 world)
    {
        var centre = Vector3.Transform(local.Center, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        float radius = local.Extents.Length() * scale;
        foreach (var p in _frustum)
            if (Vector3.Dot(p.Normal, centre) + p.D < -radius) return false;
        return true;
    }

    // ---- lines ----

    private void DrawLines(Camera cam)
    {
        var drawables = _lineDrawables;
        drawables.Clear();
        SceneManager.CollectObjectsOfType(drawables, false);
        if (drawables.Count == 0) return;
        Rlgl.SetTexture(_sprites.White.Id);
        Rlgl.Begin(GlQuads);
        foreach (var d in drawables)
        {
            if (d is Component c && (!c.IsActiveAndEnabled || !cam.SeesLayer(c.SceneObject.Layer))) continue;
            ReadOnlySpan<Vector3> pts;
            ReadOnlySpan<int> idx;
            RColor col;
            float width;
            try
            {
                if (!d.LinesVisible) continue;
                pts = d.LinePoints;
                idx = d.LineIndices;
                col = ToRl(d.LineColor);
                width = d is ILineStyle s ? s.LineWidth : ILineStyle.DefaultWidth;
            }
            catch (Exception e)
            {
                if (_failedDrawables.Add(d)) Debug.LogException(e, d as EngineObject);
                continue;
            }
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.TexCoord2f(0.5f, 0.5f);
            for (int i = 0; i + 1 < idx.Length; i += 2)
            {
                int a = idx[i], b = idx[i + 1];
                if ((uint)a >= (uint)pts.Length || (uint)b >= (uint)pts.Length) continue;
                Segment(pts[a], pts[b], width);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        drawables.Clear();
    }

    private static void Position(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private void Segment(Vector3 a, Vector3 b, float widthPx)
    {
        var mid = (a + b) * 0.5f;
        var along = b - a;
        var toCam = _orthographic ? -_camFwd : _camPos - mid;
        var side = Vector3.Cross(along, toCam);
        float len = side.Length();
        if (len < 1e-9f) return;
        side /= len;
        float wa = widthPx * 0.5f * _pixelToWorld * (_orthographic ? 1f : MathF.Max(Vector3.Dot(a - _camPos, _camFwd), 0.01f));
        float wb = widthPx * 0.5f * _pixelToWorld * (_orthographic ? 1f : MathF.Max(Vector3.Dot(b - _camPos, _camFwd), 0.01f));
        // colour and texture coordinate stay as set for the drawable (a white texel)
        Rlgl.CheckRenderBatchLimit(4);
        Position(a - side * wa);
        Position(a + side * wa);
        Position(b + side * wb);
        Position(b - side * wb);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---- sky decoration ----

    private void DrawClouds(Sky? sky)
    {
        var values = sky ?? _defaultSkyValues;
        if (values.CloudCount <= 0 || values.CloudColor.A <= 0) return;
        var key = (values.Seed, values.CloudCount);
        if (!_cloudLayouts.TryGetValue(key, out var puffs)) _cloudLayouts[key] = puffs = CloudLayout(values.Seed, values.CloudCount);
        var rot = sky != null ? sky.DecorationRotation : Quaternion.Identity;
        float dist = MathF.Min(_cam.FarClipPlane * 0.8f, 400f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_sprites.Puff.Id);
        Rlgl.Begin(GlQuads);
        var c = values.CloudColor;
        foreach (var (dir, size) in puffs)
        {
            var d = Vector3.Transform(dir, rot);
            if (Vector3.Dot(d, _camFwd) < -0.2f) continue;
            var p = _camPos + d * dist;
            // lower puffs are a touch warmer and fainter so the horizon stays calm
            float fade = Math.Clamp(d.Y * 4f, 0.35f, 1f);
            var col = new RColor(ToByte(c.R), ToByte(c.G), ToByte(c.B * 0.98f), ToByte(c.A * fade));
            Billboard(p, size * dist, size * dist * 0.62f, 0, col);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    private static List<(Vector3 dir, float size)> CloudLayout(int seed, int count)
    {
        var rng = new Random(seed);
        var list = new List<(Vector3, float)>();
        for (int i = 0; i < count; i++)
        {
            float yaw = (i + (float)rng.NextDouble() * 0.6f) / count * MathF.Tau;
            float pitch = (6f + (float)rng.NextDouble() * 30f) * MathF.PI / 180f;
            int puffs = 4 + rng.Next(4);
            float cloudSize = 0.07f + (float)rng.NextDouble() * 0.06f;
            for (int j = 0; j < puffs; j++)
            {
                float dy = ((float)rng.NextDouble() - 0.5f) * cloudSize * 0.4f;
                float dx = (j - puffs / 2f) * cloudSize * 0.45f + ((float)rng.NextDouble() - 0.5f) * cloudSize * 0.2f;
                float y = yaw + dx, p = pitch + dy + (1f - MathF.Abs(j - puffs / 2f) / puffs) * cloudSize * 0.25f;
                var dir = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(y) * MathF.Cos(p));
                list.Add((Vector3.Normalize(dir), cloudSize * (0.7f + (float)rng.NextDouble() * 0.5f)));
            }
        }
        return list;
    }

    private void Billboard(Vector3 p, float width, float height, float degrees, RColor col)
    {
        float rad = degrees * MathF.PI / 180f;
        float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        var r = (_camRight * cs + _camUp * sn) * (width * 0.5f);
        var u = (_camUp * cs - _camRight * sn) * (height * 0.5f);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vertex(p - r - u, 0, 1);
        Vertex(p + r - u, 1, 1);
        Vertex(p + r + u, 1, 0);
        Vertex(p - r + u, 0, 0);
    }

    // ---- particles ----

    private void DrawParticles(Camera cam)
    {
        var systems = RenderRegistry.ParticleSystems;
        for (int k = 0; k < systems.Count; k++)
        {
            var ps = systems[k];
            if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled || !cam.SeesLayer(ps.SceneObject.Layer)) continue;
            var tex = ps.RenderMode switch
            {
                ParticleRenderMode.Sparkle => _sprites.Glint,
                ParticleRenderMode.Confetti => _sprites.White,
                _ => _sprites.SoftDot,
            };
            Rlgl.DrawRenderBatchActive();
            RL.BeginBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(GlQuads);
            foreach (ref readonly var p in ps.Particles)
            {
                ps.Evaluate(p, out var color, out var size);
                if (color.A <= 0.002f || size <= 0) continue;
                var pos = ps.WorldPosition(p);
                if (ps.RenderMode == ParticleRenderMode.Confetti) Confetti(pos, p, size, color);
                else Billboard(pos, size, size, p.Rotation, ToRl(color));
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            RL.EndBlendMode();
            Rlgl.SetTexture(0);
        }
    }

    private void Confetti(Vector3 pos, in Particle p, float size, EColor color)
    {
        var q = Quaternion.CreateFromAxisAngle(p.SpinAxis, p.Rotation * MathF.PI / 180f);
        var ax = Vector3.Transform(Vector3.UnitX, q) * (size * 0.5f);
        var ay = Vector3.Transform(Vector3.UnitY, q) * (size * 0.3f);
        var n = Vector3.Normalize(Vector3.Cross(ax, ay));
        float shade = 0.55f + 0.45f * MathF.Abs(Vector3.Dot(n, Vector3.Normalize(_camPos - pos)));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(ToByte(color.R * shade), ToByte(color.G * shade), ToByte(color.B * shade), ToByte(color.A));
        Vertex(pos - ax - ay, 0, 1);
        Vertex(pos + ax - ay, 1, 1);
        Vertex(pos + ax + ay, 1, 0);
        Vertex(pos - ax + ay, 0, 0);
    }

    // ---- 3D text ----

    private void DrawTexts(Camera cam)
    {
        var texts = RenderRegistry.Texts;
        for (int k = 0; k < texts.Count; k++)
        {
            var t = texts[k];
            if (t.Text.Length == 0 || !t.IsActiveAndEnabled || !cam.SeesLayer(t.SceneObject.Layer) || t.FontSize <= 0) continue;
            var font = _fonts.Get(t.FontPath);
            var world = t.Transform.LocalToWorldMatrix;
            float lineH = t.LineHeight;
            if (t.Shadow && t.Color.A > 0)
            {
                var shadow = new EColor(0.1f, 0.12f, 0.2f, 0.3f * t.Color.A);
                DrawText(font, t, world, new Vector3(lineH * 0.035f, -lineH * 0.045f, -lineH * 0.01f), shadow);
            }
            DrawText(font, t, world, Vector3.Zero, t.Color);
        }
    }

    private void DrawText(Font font, TextMesh t, Matrix4x4 world, Vector3 offset, EColor color)
    {
        float scale = t.LineHeight / font.BaseSize;
        float lineStep = font.BaseSize * t.LineSpacing;
        float spacing = font.BaseSize / 24f;
        ReadOnlySpan<char> text = t.Text;
        int lineCount = text.Count('\n') + 1;
        float blockW = 0;
        Span<float> widths = lineCount <= 64 ? stackalloc float[lineCount] : new float[lineCount];
        var rest = text;
        for (int i = 0; i < lineCount; i++)
        {
            widths[i] = LineWidth(font, NextLine(ref rest), spacing);
            blockW = MathF.Max(blockW, widths[i]);
        }
        float blockH = font.BaseSize + lineStep * (lineCount - 1);
        int anchor = (int)t.Anchor;
        float ax = (anchor % 3) * 0.5f * blockW, ay = (anchor / 3) * 0.5f * blockH;
        var col = ToRl(color);
        var tex = font.Texture;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(GlQuads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        rest = text;
        for (int li = 0; li < lineCount; li++)
        {
            var line = NextLine(ref rest);
            float penX = t.Alignment switch
            {
                TextMeshAlignment.Center => (blockW - widths[li]) / 2,
                TextMeshAlignment.Right => blockW - widths[li],
                _ => 0,
            };
            float penY = li * lineStep;
            foreach (var rune in line.EnumerateRunes())
            {
                int gi = RL.GetGlyphIndex(font, rune.Value);
                var rec = font.Recs[gi];
                var glyph = font.Glyphs[gi];
                float pad = font.GlyphPadding;
                if (rune.Value != ' ' && rune.Value != '\t')
                {
                    float gx = penX + glyph.OffsetX - pad, gy = penY + glyph.OffsetY - pad;
                    float gw = rec.Width + 2 * pad, gh = rec.Height + 2 * pad;
                    float u0 = (rec.X - pad) / tex.Width, v0 = (rec.Y - pad) / tex.Height;
                    float u1 = (rec.X + rec.Width + pad) / tex.Width, v1 = (rec.Y + rec.Height + pad) / tex.Height;
                    var p00 = Local(gx, gy, ax, ay, scale, offset, world);
                    var p10 = Local(gx + gw, gy, ax, ay, scale, offset, world);
                    var p11 = Local(gx + gw, gy + gh, ax, ay, scale, offset, world);
                    var p01 = Local(gx, gy + gh, ax, ay, scale, offset, world);
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                    Vertex(p01, u0, v1);
                    Vertex(p11, u1, v1);
                    Vertex(p10, u1, v0);
                    Vertex(p00, u0, v0);
                }
                penX += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) + spacing;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector3 Local(float x, float y, float ax, float ay, float scale, Vector3 offset, Matrix4x4 world) =>
        Vector3.Transform(new Vector3((x - ax) * scale, -(y - ay) * scale, 0) + offset, world);

    /// <summary>The text up to the next line break (or the end), and <paramref name="rest"/> moved past it.</summary>
    private static ReadOnlySpan<char> NextLine(ref ReadOnlySpan<char> rest)
    {
        int nl = rest.IndexOf('\n');
        if (nl < 0) { var last = rest; rest = default; return last; }
        var line = rest[..nl];
        rest = rest[(nl + 1)..];
        return line;
    }

    private static float LineWidth(Font font, ReadOnlySpan<char> line, float spacing)
    {
        float w = 0;
        int n = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            int gi = RL.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[gi];
            w += (glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[gi].Width) + spacing;
            n++;
        }
        return n > 0 ? w - spacing : 0;
    }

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
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            png = ImageCodec.EncodePngRgb(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 3).ToArray(), img.Width, img.Height);
        }
        finally { RL.UnloadImage(img); }
        AtomicFile.WriteAllBytes(path, png);
    }

    public void Dispose()
    {
        _gpu.Dispose();
        _fonts.Dispose();
        _sprites.Dispose();
        RL.UnloadShader(_lit);
        RL.UnloadShader(_batch);
        RL.UnloadRenderTexture(_canvas);
    }
}
