using System.Numerics;
using System.Runtime.CompilerServices;
using Tintaro.Engine.Graphics;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlPixelFormat = Raylib_cs.PixelFormat;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;
using Rlgl = Raylib_cs.Rlgl;

namespace Tintaro.Engine.Backend;

/// <summary>
/// The graphics device of the window host, drawn through raylib's rlgl batch.
///
/// Conventions it keeps:
/// - Quads come in screen pixels, origin top-left, y down (raylib's 2D projection, so they go in as they are).
/// - Texture pixels arrive bottom row first and are uploaded as they are: GL's row 0, v = 0, is the
///   bottom row, which is exactly our UV convention, so nothing is flipped anywhere.
/// - Render targets: raylib draws into them with the same y-down projection, which puts the top of the
///   drawing in the texture's last row. So a target sampled at UV (0,0) shows what was drawn at its
///   bottom-left, and <see cref="ReadPixels"/> (GL's own row order) returns rows bottom first. Again no flip.
/// - Alpha8 textures are uploaded as grey+alpha (255, a); raylib swizzles that format to (g, g, g, a),
///   so they sample as white with alpha = the byte, and tint by the quad colour.
/// - Batching: rlgl keeps consecutive quads in one buffer and starts a new draw call only when the
///   texture changes; a change of material (or its values) or of the clip sends the batch first.
///
/// Frame shape (the host calls these): <see cref="BeginFrame"/> clears the screen to <see cref="ClearColor"/>,
/// render-phase systems queue quads, <see cref="EndFrame"/> sends the batch and writes requested screenshots.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice
{
    // Texture units for a material's extra textures. rlgl uses unit 0 for the quad's texture and 1..4
    // for its own extra samplers; it never touches these, so our bindings survive its batch flushes.
    private const int FirstMaterialUnit = 8;
    private const int MaxMaterialUnits = 8;

    private readonly RaylibShaderCache _shaders = new();
    private readonly List<(string path, Action<bool>? done)> _screenshots = new();
    private readonly List<RenderTarget> _targets = new();
    private byte[] _scratch = Array.Empty<byte>();

    private Material? _material;
    private int _materialVersion;
    private Rect? _clip;
    private bool _inFrame;
    private BlendMode _blend;

    /// <summary>The colour the screen is cleared to at the start of each frame (the app background).</summary>
    public static Color ClearColor { get; set; } = Color.Hex("#F7F5F2");

    public int ScreenWidth => RL.GetScreenWidth();
    public int ScreenHeight => RL.GetScreenHeight();

    /// <summary>Quads sent since the frame began (for the developer overlay and tests).</summary>
    public int QuadsThisFrame { get; private set; }

    /// <summary>Times the batch was sent early because the material or clip changed.</summary>
    public int BatchBreaksThisFrame { get; private set; }

    // ---- frame ---------------------------------------------------------------------------------

    /// <summary>Starts drawing a frame (inside raylib's BeginDrawing): clears and resets the draw state.</summary>
    public void BeginFrame()
    {
        _inFrame = true;
        QuadsThisFrame = 0;
        BatchBreaksThisFrame = 0;
        _material = null;
        _materialVersion = 0;
        _clip = null;
        RL.EndShaderMode();
        // Mirrored quads (negative scale) must still show; 2D needs no culling.
        Rlgl.DisableBackfaceCulling();
        _blend = BlendMode.Alpha;
        ApplyBlend();
        RL.ClearBackground(ToRl(ClearColor));
    }

    public void SetBlendMode(BlendMode mode)
    {
        if (mode == _blend) return;
        Rlgl.DrawRenderBatchActive();
        if (_inFrame) BatchBreaksThisFrame++;
        _blend = mode;
        ApplyBlend();
    }

    private void ApplyBlend()
    {
        if (_blend == BlendMode.Opaque)
            Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ZERO, Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        else
            // Colour blends as usual; alpha accumulates "over", so render targets keep a correct coverage.
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        RL.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    /// <summary>Ends the frame's drawing (before raylib's EndDrawing): closes open targets, sends the batch, writes screenshots.</summary>
    public void EndFrame()
    {
        if (_targets.Count > 0)
        {
            Log.Warning($"graphics: {_targets.Count} render target(s) left open at the end of the frame");
            while (_targets.Count > 0) EndTarget();
        }
        SetClip(null);
        SwitchMaterial(null);
        Rlgl.DrawRenderBatchActive();
        _inFrame = false;
        if (_screenshots.Count > 0) WriteScreenshots();
    }

    public void Flush() => Rlgl.DrawRenderBatchActive();

    public void Clear(Color color) => RL.ClearBackground(ToRl(color));

    // ---- textures ------------------------------------------------------------------------------

    private sealed class TextureState
    {
        public RlTexture Texture;
        public RlRenderTexture Target;
        public bool IsTarget;
        public TextureFormat Format;
        /// <summary>The mipmaps match the pixels last uploaded.</summary>
        public bool HasMips;
        /// <summary>The chain being built on the thread pool for the pixels last uploaded.</summary>
        public Task<byte[][]>? MipBuild;
    }

    private const int GlLinearMipmapLinear = 0x2703;
    private const int GlTexture2D = 0x0DE1, GlRgba8 = 0x8058, GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glBindTexture(int target, uint texture);

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    private static bool _glLevelsUnavailable;

    /// <summary>
    /// Brings a mipmapped texture's chain in step with its pixels without stalling a frame: an RGBA32 texture whose
    /// pixels are on the processor has its chain built on the thread pool and sent level by level when done (until
    /// then it draws from level 0 alone); any other texture has the chain made on the device at once.
    /// </summary>
    private static void UpdateMips(Texture texture, TextureState state)
    {
        if (state.HasMips || state.IsTarget) return;
        if (state.MipBuild is null)
        {
            if (!_glLevelsUnavailable && texture is Texture2D { IsReadable: true, Format: TextureFormat.RGBA32 } t2)
            {
                var pixels = t2.GetRawData();
                int w = t2.Width, h = t2.Height;
                state.MipBuild = Task.Run(() => MipChain.Build(pixels, w, h));
                texture.MipmapsStarted = true;
                return;
            }
            MakeMipsOnDevice(state);
            texture.MipmapsStarted = true;
            texture.SamplerDirty = true;
            return;
        }
        if (!state.MipBuild.IsCompleted) return;
        var build = state.MipBuild;
        state.MipBuild = null;
        if (!build.IsCompletedSuccessfully)
        {
            Log.Warning($"graphics: mipmaps of texture '{texture.Name}' could not be built ({build.Exception?.GetBaseException().Message}); made on the device");
            MakeMipsOnDevice(state);
        }
        else if (!SendLevels(state, build.Result))
        {
            MakeMipsOnDevice(state);
        }
        texture.SamplerDirty = true;
    }

    private static bool SendLevels(TextureState state, byte[][] levels)
    {
        try
        {
            Rlgl.DrawRenderBatchActive(); // quads already batched with this texture draw before its sampler changes
            glBindTexture(GlTexture2D, state.Texture.Id);
            int w = state.Texture.Width, h = state.Texture.Height;
            for (var i = 0; i < levels.Length; i++)
            {
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
                fixed (byte* p = levels[i]) glTexImage2D(GlTexture2D, i + 1, GlRgba8, w, h, 0, GlRgba, GlUnsignedByte, p);
            }
            glBindTexture(GlTexture2D, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _glLevelsUnavailable = true;
            Log.Warning("graphics: mipmap levels cannot be sent here (" + e.Message + "); they are made on the device");
            return false;
        }
        state.Texture.Mipmaps = levels.Length + 1;
        state.HasMips = true;
        return true;
    }

    private static void MakeMipsOnDevice(TextureState state)
    {
        var t = state.Texture;
        var levels = 1;
        Rlgl.GenTextureMipmaps(t.Id, t.Width, t.Height, (RlPixelFormat)t.Format, &levels);
        state.Texture.Mipmaps = levels;
        state.HasMips = true;
    }

    public void UploadTexture(Texture texture, ReadOnlySpan<byte> pixels, TextureFormat format)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture is RenderTarget) throw new InvalidOperationException("a render target gets its pixels by drawing, not by upload");
        int w = texture.Width, h = texture.Height;
        if (w <= 0 || h <= 0) return;
        var need = w * h * format.BytesPerPixel();
        if (pixels.Length < need) throw new ArgumentException($"texture '{texture.Name}' {w}x{h} {format} needs {need} bytes, got {pixels.Length}", nameof(pixels));

        var rlFormat = ToRl(format);
        var data = pixels;
        if (format == TextureFormat.Alpha8)
        {
            // Grey+alpha (255, a): samples as white with the byte as alpha.
            if (_scratch.Length < w * h * 2) _scratch = new byte[w * h * 2];
            for (int i = 0, j = 0; i < w * h; i++, j += 2)
            {
                _scratch[j] = 255;
                _scratch[j + 1] = pixels[i];
            }
            data = _scratch.AsSpan(0, w * h * 2);
        }

        var state = texture.NativeState as TextureState;
        fixed (byte* p = data)
        {
            if (state is not null && state.Texture.Width == w && state.Texture.Height == h && state.Format == format)
            {
                Rlgl.UpdateTexture(state.Texture.Id, 0, 0, w, h, rlFormat, p);
                if (state.HasMips || state.MipBuild is not null)
                {
                    // The chain no longer matches: level 0 alone until the new one is in.
                    state.HasMips = false;
                    state.MipBuild = null;
                    texture.MipmapsStarted = false;
                    texture.SamplerDirty = true;
                }
                return;
            }
            if (state is not null) Rlgl.UnloadTexture(state.Texture.Id);
            var id = Rlgl.LoadTexture(p, w, h, rlFormat, 1);
            if (id == 0)
            {
                Log.Error($"graphics: could not create texture '{texture.Name}' {w}x{h} {format}");
                texture.NativeState = null;
                texture.NativeHandle = 0;
                return;
            }
            state ??= new TextureState();
            state.Texture = new RlTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = rlFormat };
            state.Format = format;
            texture.NativeState = state;
            texture.NativeHandle = id;
            texture.SamplerDirty = true;
            texture.MipmapsStarted = false;
            state.HasMips = false;
            state.MipBuild = null;
        }
    }

    public void UploadTextureRows(Texture texture, ReadOnlySpan<byte> pixels, TextureFormat format, int firstRow, int rowCount)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.Width, h = texture.Height;
        if (texture.NativeState is not TextureState { IsTarget: false } state || format == TextureFormat.Alpha8
            || state.Texture.Width != w || state.Texture.Height != h || state.Format != format || state.HasMips || state.MipBuild is not null)
        {
            UploadTexture(texture, pixels, format);
            return;
        }
        if (firstRow < 0 || rowCount <= 0 || firstRow + rowCount > h) throw new ArgumentOutOfRangeException(nameof(rowCount), $"rows {firstRow}..{firstRow + rowCount - 1} of texture '{texture.Name}' ({h} rows)");
        var stride = w * format.BytesPerPixel();
        if (pixels.Length < stride * h) throw new ArgumentException($"texture '{texture.Name}' {w}x{h} {format} needs {stride * h} bytes, got {pixels.Length}", nameof(pixels));
        fixed (byte* p = pixels.Slice(firstRow * stride, rowCount * stride))
            Rlgl.UpdateTexture(state.Texture.Id, 0, firstRow, w, rowCount, ToRl(format), p);
    }

    public void ReleaseTexture(Texture texture)
    {
        if (texture.NativeState is not TextureState state) return;
        if (state.IsTarget) RL.UnloadRenderTexture(state.Target);
        else Rlgl.UnloadTexture(state.Texture.Id);
        texture.NativeState = null;
        texture.NativeHandle = 0;
    }

    /// <summary>
    /// The GL id to draw a texture with (its sampler state applied); 0 when it has no GPU copy. A CPU texture drawn
    /// before anyone sent its pixels (a <see cref="Texture2D"/> never applied, a UI texture) is uploaded here, once.
    /// </summary>
    private uint Prepare(Texture texture)
    {
        if (texture.NativeState is not TextureState state)
        {
            if (texture.IsDestroyed) return 0;
            if (texture is Texture2D { IsReadable: true } t2) { if (ReferenceEquals(GraphicsDevice.Current, this)) t2.Apply(); else UploadTexture(t2, t2.GetRawData(), t2.Format); }
            else if (texture is UI.UITexture ui) ui.EnsureUploaded(this);
            if (texture.NativeState is not TextureState uploaded) return 0;
            state = uploaded;
        }
        if (texture.UseMipMaps) UpdateMips(texture, state);
        if (texture.SamplerDirty)
        {
            var id = state.Texture.Id;
            var filter = texture.FilterMode == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
            var minFilter = filter == Rlgl.TEXTURE_FILTER_LINEAR && texture.UseMipMaps && state.HasMips ? GlLinearMipmapLinear : filter;
            var wrap = texture.WrapMode == TextureWrapMode.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, minFilter);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, filter);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, wrap);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, wrap);
            texture.SamplerDirty = false;
        }
        return state.Texture.Id;
    }

    // ---- quads ---------------------------------------------------------------------------------

    public void DrawQuad(in Quad quad)
    {
        if (!ReferenceEquals(quad.Material, _material) || (_material is not null && _material.Version != _materialVersion))
            SwitchMaterial(quad.Material);

        uint texId = 0;
        if (quad.Texture is not null) texId = Prepare(quad.Texture);
        if (texId == 0) texId = Rlgl.GetTextureIdDefault();

        var c = quad.Color;
        Rlgl.SetTexture(texId);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Counter-clockwise on screen as GL sees it: top-left, bottom-left, bottom-right, top-right.
        if (quad.HasCornerColors)
        {
            Rlgl.TexCoord2f(quad.Uv0.X, quad.Uv0.Y); Rlgl.Vertex2f(quad.P0.X, quad.P0.Y);
            c = quad.Color3; Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(quad.Uv3.X, quad.Uv3.Y); Rlgl.Vertex2f(quad.P3.X, quad.P3.Y);
            c = quad.Color2; Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(quad.Uv2.X, quad.Uv2.Y); Rlgl.Vertex2f(quad.P2.X, quad.P2.Y);
            c = quad.Color1; Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(quad.Uv1.X, quad.Uv1.Y); Rlgl.Vertex2f(quad.P1.X, quad.P1.Y);
        }
        else
        {
            Rlgl.TexCoord2f(quad.Uv0.X, quad.Uv0.Y); Rlgl.Vertex2f(quad.P0.X, quad.P0.Y);
            Rlgl.TexCoord2f(quad.Uv3.X, quad.Uv3.Y); Rlgl.Vertex2f(quad.P3.X, quad.P3.Y);
            Rlgl.TexCoord2f(quad.Uv2.X, quad.Uv2.Y); Rlgl.Vertex2f(quad.P2.X, quad.P2.Y);
            Rlgl.TexCoord2f(quad.Uv1.X, quad.Uv1.Y); Rlgl.Vertex2f(quad.P1.X, quad.P1.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        QuadsThisFrame++;
    }

    public void DrawQuads(ReadOnlySpan<Quad> quads)
    {
        var i = 0;
        while (i < quads.Length)
        {
            ref readonly var first = ref quads[i];
            if (!ReferenceEquals(first.Material, _material) || (_material is not null && _material.Version != _materialVersion))
                SwitchMaterial(first.Material);
            uint texId = 0;
            if (first.Texture is not null) texId = Prepare(first.Texture);
            if (texId == 0) texId = Rlgl.GetTextureIdDefault();
            Rlgl.SetTexture(texId);
            Rlgl.Begin(Raylib_cs.DrawMode.Quads);
            var j = i;
            // One run: the quads that share the first one's texture and material.
            for (; j < quads.Length; j++)
            {
                ref readonly var q = ref quads[j];
                if (!ReferenceEquals(q.Texture, first.Texture) || !ReferenceEquals(q.Material, first.Material)) break;
                var c = q.Color;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(q.Uv0.X, q.Uv0.Y); Rlgl.Vertex2f(q.P0.X, q.P0.Y);
                Rlgl.TexCoord2f(q.Uv3.X, q.Uv3.Y); Rlgl.Vertex2f(q.P3.X, q.P3.Y);
                Rlgl.TexCoord2f(q.Uv2.X, q.Uv2.Y); Rlgl.Vertex2f(q.P2.X, q.P2.Y);
                Rlgl.TexCoord2f(q.Uv1.X, q.Uv1.Y); Rlgl.Vertex2f(q.P1.X, q.P1.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            QuadsThisFrame += j - i;
            i = j;
        }
    }

    private void SwitchMaterial(Material? material)
    {
        Rlgl.DrawRenderBatchActive();
        if (_inFrame) BatchBreaksThisFrame++;
        _material = material;
        _materialVersion = material?.Version ?? 0;
        if (material is null)
        {
            RL.EndShaderMode();
            return;
        }
        var variant = _shaders.Get(material.Shader, material);
        if (variant is null)
        {
            RL.EndShaderMode();
            return;
        }
        RL.BeginShaderMode(variant.Program);
        ApplyValues(variant, material);
    }

    private void ApplyValues(RaylibShaderCache.Variant variant, Material material)
    {
        var unit = 0;
        if (material.Values is Dictionary<string, object> values)
        {
            foreach (var kv in values) ApplyValue(variant, kv.Key, kv.Value, ref unit);
        }
        else
        {
            foreach (var kv in material.Values) ApplyValue(variant, kv.Key, kv.Value, ref unit);
        }
    }

    private void ApplyValue(RaylibShaderCache.Variant variant, string name, object value, ref int unit)
    {
        var loc = variant.Location(name);
        if (loc < 0) return;
        var sh = variant.Program;
        switch (value)
        {
            case float f: RL.SetShaderValue(sh, loc, f, Raylib_cs.ShaderUniformDataType.Float); break;
            case int i: RL.SetShaderValue(sh, loc, i, Raylib_cs.ShaderUniformDataType.Int); break;
            case Color col: RL.SetShaderValue(sh, loc, new Vector4(col.R, col.G, col.B, col.A), Raylib_cs.ShaderUniformDataType.Vec4); break;
            case Color32 c32:
                Color cf = c32;
                RL.SetShaderValue(sh, loc, new Vector4(cf.R, cf.G, cf.B, cf.A), Raylib_cs.ShaderUniformDataType.Vec4);
                break;
            case Vector4 v4: RL.SetShaderValue(sh, loc, v4, Raylib_cs.ShaderUniformDataType.Vec4); break;
            case Vector3 v3: RL.SetShaderValue(sh, loc, v3, Raylib_cs.ShaderUniformDataType.Vec3); break;
            case Vector2 v2: RL.SetShaderValue(sh, loc, v2, Raylib_cs.ShaderUniformDataType.Vec2); break;
            case Texture tex:
                if (unit >= MaxMaterialUnits)
                {
                    variant.WarnOnce($"more than {MaxMaterialUnits} textures on one material; '{name}' is skipped");
                    return;
                }
                var id = Prepare(tex);
                if (id == 0) id = Rlgl.GetTextureIdDefault();
                var slot = FirstMaterialUnit + unit++;
                Rlgl.ActiveTextureSlot(slot);
                Rlgl.EnableTexture(id);
                Rlgl.ActiveTextureSlot(0);
                RL.SetShaderValue(sh, loc, slot, Raylib_cs.ShaderUniformDataType.Int);
                break;
            default:
                variant.WarnOnce($"uniform '{name}' has a value of type {value.GetType().Name}, which shaders can't take");
                break;
        }
    }

    public void ReleaseShader(Shader shader) => _shaders.Release(shader);

    // ---- clip ----------------------------------------------------------------------------------

    public void SetClip(Rect? screenRect)
    {
        if (_clip == screenRect) return;
        Rlgl.DrawRenderBatchActive();
        if (_inFrame) BatchBreaksThisFrame++;
        _clip = screenRect;
        if (screenRect is not { } r)
        {
            RL.EndScissorMode();
            return;
        }
        // raylib turns the top-left, y-down rectangle into GL's bottom-up scissor for the current target.
        var x0 = (int)MathF.Floor(r.XMin);
        var y0 = (int)MathF.Floor(r.YMin);
        var x1 = (int)MathF.Ceiling(r.XMax);
        var y1 = (int)MathF.Ceiling(r.YMax);
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // ---- render targets ------------------------------------------------------------------------

    public void BeginTarget(RenderTarget target, Color? clear)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_targets.Contains(target)) throw new InvalidOperationException("render target is already being drawn into");
        SetClip(null);
        Rlgl.DrawRenderBatchActive();
        if (_targets.Count > 0) RL.EndTextureMode();
        var state = EnsureTarget(target);
        _targets.Add(target);
        RL.BeginTextureMode(state.Target);
        Rlgl.DisableBackfaceCulling();
        if (clear is { } c) RL.ClearBackground(ToRl(c));
    }

    public void EndTarget()
    {
        if (_targets.Count == 0) throw new InvalidOperationException("no render target is open");
        SetClip(null);
        Rlgl.DrawRenderBatchActive();
        RL.EndTextureMode();
        _targets.RemoveAt(_targets.Count - 1);
        if (_targets.Count > 0) RL.BeginTextureMode(((TextureState)_targets[^1].NativeState!).Target);
        Rlgl.DisableBackfaceCulling();
    }

    private TextureState EnsureTarget(RenderTarget target)
    {
        if (target.NativeState is TextureState existing) return existing;
        var rt = RL.LoadRenderTexture(target.Width, target.Height);
        if (rt.Id == 0) throw new InvalidOperationException($"could not create a {target.Width}x{target.Height} render target");
        var state = new TextureState { Target = rt, Texture = rt.Texture, IsTarget = true, Format = TextureFormat.RGBA32 };
        target.NativeState = state;
        target.NativeHandle = rt.Texture.Id;
        target.SamplerDirty = true;
        Prepare(target);
        return state;
    }

    public byte[] ReadPixels(RenderTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.NativeState is not TextureState { IsTarget: true } state)
            throw new InvalidOperationException("the render target has not been drawn into yet");
        Rlgl.DrawRenderBatchActive();
        int w = state.Texture.Width, h = state.Texture.Height;
        var result = new byte[w * h * 4];
        var data = Rlgl.ReadTexturePixels(state.Texture.Id, w, h, RlPixelFormat.UncompressedR8G8B8A8);
        if (data is null) throw new InvalidOperationException("could not read the render target back");
        try { new ReadOnlySpan<byte>(data, result.Length).CopyTo(result); }
        finally { RL.MemFree(data); }
        return result;
    }

    // ---- screenshots ---------------------------------------------------------------------------

    public void CaptureScreenshot(string path, Action<bool>? done = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _screenshots.Add((path, done));
        if (!_inFrame) WriteScreenshots();
    }

    private void WriteScreenshots()
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            foreach (var (path, done) in _screenshots)
            {
                var ok = false;
                try
                {
                    var full = Path.GetFullPath(path);
                    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                    ok = RL.ExportImage(image, full);
                    if (ok) Log.Info($"screenshot saved: {full}");
                    else Log.Error($"screenshot: could not write {full}");
                }
                catch (Exception e) { Log.Exception(e, "screenshot"); }
                try { done?.Invoke(ok); } catch (Exception e) { Log.Exception(e, "screenshot callback"); }
            }
        }
        finally
        {
            _screenshots.Clear();
            RL.UnloadImage(image);
        }
    }

    // ---- teardown ------------------------------------------------------------------------------

    /// <summary>Frees what the device itself owns (compiled shaders). Textures are freed by their owners.</summary>
    public void Shutdown()
    {
        _shaders.Dispose();
    }

    // ---- helpers -------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static RlColor ToRl(Color32 c) => new(c.R, c.G, c.B, c.A);

    internal static RlColor ToRl(Color c) => ToRl((Color32)c);

    private static RlPixelFormat ToRl(TextureFormat f) => f switch
    {
        TextureFormat.RGBA32 => RlPixelFormat.UncompressedR8G8B8A8,
        TextureFormat.RGB24 => RlPixelFormat.UncompressedR8G8B8,
        TextureFormat.Alpha8 => RlPixelFormat.UncompressedGrayAlpha,
        _ => throw new ArgumentOutOfRangeException(nameof(f)),
    };
}
