using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Texture2D = Engine.Rendering.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// Runs the <see cref="Camera.PostPasses"/> of a camera around its drawing: a reduced-render blur draws the camera
/// into a small target first; the other passes work on the camera's region of the canvas after it has drawn.
/// Temporary targets are pooled by size.
/// </summary>
internal sealed class CameraPasses : IDisposable
{
    /// <summary>Draws <paramref name="cam"/> into <paramref name="target"/> (of the given size) inside <paramref name="viewport"/>.</summary>
    public delegate void DrawCamera(Camera cam, RenderTexture2D target, Rect viewport, int targetWidth, int targetHeight);

    private readonly Shader _copy, _blur, _fade;
    private readonly int _locStep, _locHalf, _locGamma, _locBlend, _locColor, _locUseOther, _locOther, _locSourceUv;
    /// <summary>
    /// Entries are value tuples, so changing the used flag means writing the whole entry back.
    /// </summary>
    private readonly List<(int w, int h, RenderTexture2D rt, bool used)> _pool = new();
    /// <summary>
    /// Keyed by pass identity, one picture per pass. These stay out of the pool because they must
    /// outlast the frame; they are freed on a size change or in Dispose.
    /// </summary>
    private readonly Dictionary<BlurPass, RenderTexture2D> _kept = new(ReferenceEqualityComparer.Instance);

    public CameraPasses()
    {
        _copy = RL.LoadShaderFromMemory(PostPassShaders.Vertex, PostPassShaders.Copy);
        _blur = RL.LoadShaderFromMemory(PostPassShaders.Vertex, PostPassShaders.Blur);
        _fade = RL.LoadShaderFromMemory(PostPassShaders.Vertex, PostPassShaders.CrossFade);
        _locStep = RL.GetShaderLocation(_blur, "stepUv");
        _locHalf = RL.GetShaderLocation(_blur, "halfWidth");
        _locGamma = RL.GetShaderLocation(_blur, "gammaOn");
        _locBlend = RL.GetShaderLocation(_fade, "blendAmount");
        _locColor = RL.GetShaderLocation(_fade, "fadeColor");
        _locUseOther = RL.GetShaderLocation(_fade, "useOther");
        _locOther = RL.GetShaderLocation(_fade, "otherTexture");
        _locSourceUv = RL.GetShaderLocation(_fade, "sourceUv");
    }

    /// <summary>Draws the camera with its passes into <paramref name="canvas"/>.</summary>
    /// <remarks><paramref name="scale"/> is canvas pixels per reference pixel (the canvas may be drawn smaller).</remarks>
    public void Draw(Camera cam, RenderTexture2D canvas, int canvasWidth, int canvasHeight, float scale, DrawCamera draw,
        Func<Texture2D, Raylib_cs.Texture2D?> upload)
    {
        var passes = cam.PostPasses;
        var px = cam.PixelRect;
        // Both edges are rounded and the size is their difference, so neighbouring viewports meet
        // without a gap or overlap. At scale 0.5, X = 5 and Width = 5 give edges 2 and 5, so w =
        // 3, and a neighbour at X = 10 starts at 5.
        int x = (int)MathF.Round(px.X * scale), y = (int)MathF.Round(px.Y * scale);
        int w = (int)MathF.Round((px.X + px.Width) * scale) - x, h = (int)MathF.Round((px.Y + px.Height) * scale) - y;
        // Only the first enabled match can replace the camera's drawing; a later one is handled as
        // an ordinary blur in the loop below.
        BlurPass? reduced = null;
        for (int i = 0; i < passes.Count; i++)
            if (passes[i] is BlurPass { Enabled: true, ReducedRender: true } b) { reduced = b; break; }

        if (reduced != null && w > 0 && h > 0)
        {
            var size = reduced.ReducedSize(w, h);
            var rt = Rent(size.X, size.Y);
            try
            {
                // The small target holds just this camera's region, so the viewport starts at zero
                // and fills it.
                draw(cam, rt, new Rect(0, 0, size.X, size.Y), size.X, size.Y);
                reduced.TargetSize = size;
                BlurInPlace(rt, size.X, size.Y, reduced);
                // Screen skips the kept copy and TextureOnly skips the canvas; any other output
                // does both. With TextureOnly the camera's picture does not reach the canvas at
                // all, as it was only drawn into the small target.
                if (reduced.Output != BlurOutput.Screen) Keep(reduced, rt, size.X, size.Y);
                if (reduced.Output != BlurOutput.TextureOnly) Blit(_copy, rt, new Rectangle(0, 0, size.X, size.Y), size.Y, canvas, new Rectangle(x, y, w, h));
            }
            finally { Return(rt); }
        }
        else draw(cam, canvas, px, canvasWidth, canvasHeight);

        // An empty region has still gone through the plain draw above, but leaves nothing for the
        // passes to work on.
        if (w <= 0 || h <= 0) return;
        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            // The reduced blur has already been applied above.
            if (!pass.Enabled || ReferenceEquals(pass, reduced)) continue;
            // Caught per pass, so one that fails is logged and the later ones still run.
            try
            {
                if (pass is BlurPass blur) ApplyBlur(blur, canvas, canvasHeight, x, y, w, h);
                else if (pass is CrossFadePass fade) ApplyCrossFade(fade, canvas, canvasHeight, x, y, w, h, upload);
            }
            catch (Exception e) { Debug.LogException(e, cam); }
        }
    }

    private void ApplyBlur(BlurPass pass, RenderTexture2D canvas, int canvasHeight, int x, int y, int w, int h)
    {
        var size = pass.ReducedSize(w, h);
        pass.TargetSize = size;
        var rt = Rent(size.X, size.Y);
        try
        {
            // A texture cannot be reliably sampled while it is being rendered to, so the region is
            // copied out first. Drawing it into the smaller target also scales it down.
            Blit(_copy, canvas, new Rectangle(x, y, w, h), canvasHeight, rt, new Rectangle(0, 0, size.X, size.Y));
            BlurInPlace(rt, size.X, size.Y, pass);
            if (pass.Output != BlurOutput.Screen) Keep(pass, rt, size.X, size.Y);
            // Other outputs leave the canvas alone: it already shows the camera's sharp picture,
            // and the blur goes only to the kept texture.
            if (pass.Output == BlurOutput.Screen) Blit(_copy, rt, new Rectangle(0, 0, size.X, size.Y), size.Y, canvas, new Rectangle(x, y, w, h));
        }
        finally { Return(rt); }
    }

    private unsafe void ApplyCrossFade(CrossFadePass pass, RenderTexture2D canvas, int canvasHeight, int x, int y, int w, int h,
        Func<Texture2D, Raylib_cs.Texture2D?> upload)
    {
        // With no blend the pass would change nothing, so the copy is skipped.
        if (pass.BlendAmount <= 0) return;
        var rt = Rent(w, h);
        try
        {
            Blit(_copy, canvas, new Rectangle(x, y, w, h), canvasHeight, rt, new Rectangle(0, 0, w, h));
            var c = pass.Color;
            // No texture, or an upload that yields null, sets useOther to 0 below.
            var other = pass.Texture != null ? upload(pass.Texture) : null;
            RL.SetShaderValue(_fade, _locBlend, pass.BlendAmount, ShaderUniformDataType.Float);
            RL.SetShaderValue(_fade, _locColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(_fade, _locUseOther, other.HasValue ? 1 : 0, ShaderUniformDataType.Int);
            // the source is read upside down (y from the bottom), the other image upright
            RL.SetShaderValue(_fade, _locSourceUv, new Vector4(0, 1, 1, -1), ShaderUniformDataType.Vec4);
            RL.BeginTextureMode(canvas);
            RL.BeginShaderMode(_fade);
            // Has to come after BeginShaderMode: raylib forgets extra texture bindings whenever it
            // flushes its batch, and switching shaders flushes it.
            if (other is { } tex) RL.SetShaderValueTexture(_fade, _locOther, tex);
            RL.DrawTexturePro(rt.Texture, new Rectangle(0, 0, w, -h), new Rectangle(x, y, w, h), Vector2.Zero, 0, RColor.White);
            RL.EndShaderMode();
            RL.EndTextureMode();
        }
        finally { Return(rt); }
    }

    /// <summary>Blurs <paramref name="rt"/> in place: per round a horizontal pass into a temporary target and a vertical one back.</summary>
    private void BlurInPlace(RenderTexture2D rt, int w, int h, BlurPass pass)
    {
        // Sizes 1 and 2 give half widths of 4 and 6; anything else, zero included, gives 2.
        int half = pass.KernelSize switch { 1 => 4, 2 => 6, _ => 2 };
        RL.SetShaderValue(_blur, _locHalf, half, ShaderUniformDataType.Int);
        RL.SetShaderValue(_blur, _locGamma, pass.GammaCorrection ? 1 : 0, ShaderUniformDataType.Int);
        // The caller still holds rt as used, so the pool cannot hand out the same target here, and
        // reading and writing stay on separate textures.
        var tmp = Rent(w, h);
        try
        {
            var full = new Rectangle(0, 0, w, h);
            // Each round ends with the result back in rt; with zero iterations the picture stays
            // as it was.
            for (int i = 0; i < pass.Iterations; i++)
            {
                float r = pass.RadiusAt(i);
                // The radius is in pixels and the shader steps in texture coordinates: 2 pixels on
                // a width of 200 become 0.01.
                RL.SetShaderValue(_blur, _locStep, new Vector2(r / w, 0), ShaderUniformDataType.Vec2);
                Blit(_blur, rt, full, h, tmp, full);
                RL.SetShaderValue(_blur, _locStep, new Vector2(0, r / h), ShaderUniformDataType.Vec2);
                Blit(_blur, tmp, full, h, rt, full);
            }
        }
        finally { Return(tmp); }
    }

    /// <summary>Keeps a copy of the blurred picture for UI that reads <see cref="BlurPass.BlurTexture"/>.</summary>
    private void Keep(BlurPass pass, RenderTexture2D rt, int w, int h)
    {
        // A kept picture of the wrong size is dropped here, so the lookup below misses and creates
        // a new one.
        if (_kept.TryGetValue(pass, out var kept) && (kept.Texture.Width != w || kept.Texture.Height != h))
        {
            RL.UnloadRenderTexture(kept);
            _kept.Remove(pass);
        }
        if (!_kept.TryGetValue(pass, out kept))
        {
            kept = RL.LoadRenderTexture(w, h);
            RL.SetTextureFilter(kept.Texture, TextureFilter.Bilinear);
            _kept[pass] = kept;
        }
        var full = new Rectangle(0, 0, w, h);
        Blit(_copy, rt, full, h, kept, full);
        // Set on each call, since a size change brings a new id. The texture still belongs to this
        // class, so readers must not unload it.
        pass.BlurTexture = kept.Texture.Id;
    }

    /// <summary>Draws a region (top-left origin) of <paramref name="source"/> into a region of <paramref name="target"/> through <paramref name="shader"/>.</summary>
    private static void Blit(Shader shader, RenderTexture2D source, Rectangle from, int sourceHeight, RenderTexture2D target, Rectangle to)
    {
        // render textures hold their rows bottom-up: read the region flipped
        var src = new Rectangle(from.X, sourceHeight - from.Y - from.Height, from.Width, -from.Height);
        // Texture mode does not nest in raylib: EndTextureMode goes back to the default
        // framebuffer. Blit must therefore not be called between another Begin and End of a
        // target.
        RL.BeginTextureMode(target);
        RL.BeginShaderMode(shader);
        RL.BeginBlendMode(BlendMode.Alpha);
        RL.DrawTexturePro(source.Texture, src, to, Vector2.Zero, 0, RColor.White);
        RL.EndBlendMode();
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    /// <summary>
    /// Reuses an idle target of exactly this size or creates one. Each call needs a matching
    /// Return, which callers put in a finally block so that an exception cannot leave the entry
    /// marked as used.
    /// </summary>
    private RenderTexture2D Rent(int w, int h)
    {
        for (int i = 0; i < _pool.Count; i++)
        {
            var e = _pool[i];
            if (e.used || e.w != w || e.h != h) continue;
            _pool[i] = (w, h, e.rt, true);
            return e.rt;
        }
        var rt = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        // Added as used before trimming, so Trim cannot unload the target about to be returned.
        // The pool can exceed 16 while its targets are rented.
        _pool.Add((w, h, rt, true));
        if (_pool.Count > 16) Trim();
        return rt;
    }

    /// <summary>
    /// Finds the entry by framebuffer id; an id that is not in the pool is ignored.
    /// </summary>
    private void Return(RenderTexture2D rt)
    {
        for (int i = 0; i < _pool.Count; i++)
            if (_pool[i].rt.Id == rt.Id) { var e = _pool[i]; _pool[i] = (e.w, e.h, e.rt, false); return; }
    }

    // sizes come and go with viewports and settings: drop idle targets once the pool grows
    private void Trim()
    {
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = _pool.Count - 1; i >= 0; i--)
        {
            if (_pool[i].used) continue;
            RL.UnloadRenderTexture(_pool[i].rt);
            _pool.RemoveAt(i);
        }
    }

    /// <summary>
    /// Also unloads targets still marked as used and the kept pictures, so no BlurTexture id given
    /// out earlier may be drawn afterwards.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _pool) RL.UnloadRenderTexture(e.rt);
        _pool.Clear();
        foreach (var rt in _kept.Values) RL.UnloadRenderTexture(rt);
        _kept.Clear();
        RL.UnloadShader(_copy);
        RL.UnloadShader(_blur);
        RL.UnloadShader(_fade);
    }
}
