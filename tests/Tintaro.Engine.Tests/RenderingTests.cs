/*
 * Tests how cameras map the world to pixels, how WorldRendering turns renderers into device calls,
 * how blits and pooled render targets behave, and how a UI image shows a sprite. World tests
 * render into a CallLogDevice and compare its ordered list of calls, or the corners and UVs of the
 * quads it kept. Blit tests mostly run with no device, where the engine works on CPU pixels that
 * can be read back exactly. One of them installs a device in the static GraphicsDevice.Current and
 * has to take it out again. The expected numbers are worked out by hand from sizes, pivots and
 * pixels per unit.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Rendering;
using Tintaro.Engine.UI;
using static Tintaro.Engine.Tests.UITestKit;

namespace Tintaro.Engine.Tests;

/// <summary>A device that writes down every call, in order, as short strings (and keeps the quads).</summary>
internal sealed class CallLogDevice : IGraphicsDevice
{
    public CallLogDevice(int width, int height) { ScreenWidth = width; ScreenHeight = height; }

    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    public readonly List<string> Calls = new();
    public readonly List<Quad> Quads = new();

    public void UploadTexture(Texture texture, ReadOnlySpan<byte> pixels, TextureFormat format) => Calls.Add($"upload {texture.Name}");
    /// <summary>
    /// The release calls and Flush write nothing, so the expected lists need not mention them.
    /// </summary>
    public void ReleaseTexture(Texture texture) { }
    public void ReleaseShader(Shader shader) { }
    /// <summary>
    /// Only the red channel is logged; tests give a quad its own red value to recognise it in the
    /// list.
    /// </summary>
    public void DrawQuad(in Quad quad) { Quads.Add(quad); Calls.Add($"quad {quad.Color.R}"); }
    public void SetClip(Rect? r) => Calls.Add(r is { } c ? $"clip {c.X},{c.Y},{c.Width},{c.Height}" : "clip none");
    /// <summary>
    /// The clear colour is added only when one is passed, which tells a target cleared as it opens
    /// from one whose contents are kept.
    /// </summary>
    public void BeginTarget(RenderTarget target, Color? clear) => Calls.Add($"begin {target.Name}" + (clear is { } c ? $" clear {((Color32)c).R}" : ""));
    public void EndTarget() => Calls.Add("end");
    /// <summary>
    /// Blank pixels of the right length, four bytes each; nothing drawn here can be read back.
    /// </summary>
    public byte[] ReadPixels(RenderTarget target) => new byte[target.Width * target.Height * 4];
    public void Flush() { }
    public void Clear(Color color) => Calls.Add($"clear {((Color32)color).R}");
    public void SetBlendMode(BlendMode mode) => Calls.Add($"blend {mode}");
}

public class CameraTests
{
    /// <summary>
    /// The camera stands at z -10, so world points at z 0 lie 10 units in front of it. The angle is
    /// in degrees and turns the camera about its viewing axis.
    /// </summary>
    private static Camera MakeCamera(float size, Vector2 position, Rect viewport, float rotationDeg = 0)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.Rect = viewport;
        cam.Transform.Position = new Vector3(position, -10);
        cam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotationDeg * MathF.PI / 180f);
        return cam;
    }

    /// <summary>
    /// World is the point to project and Expected its pixel position, with y growing downwards;
    /// Viewport is in fractions of the screen with its origin at the bottom-left.
    /// </summary>
    private sealed record Case(Vector2 Screen, float Size, Vector2 Camera, float Rotation, Rect Viewport, Vector2 World, Vector2 Expected);

    /// <summary>Screen positions worked out by hand.</summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        // 50 px a unit, centre (500, 250)
        ["centre of a full screen"] = new(new(1000, 500), 5, Vector2.Zero, 0, new(0, 0, 1, 1), new(0, 0), new(500, 250)),
        ["up and right"] = new(new(1000, 500), 5, Vector2.Zero, 0, new(0, 0, 1, 1), new(1, 2), new(550, 150)),
        ["bottom-left corner"] = new(new(1000, 500), 5, Vector2.Zero, 0, new(0, 0, 1, 1), new(-10, -5), new(0, 500)),
        // viewport x 400..800, 80 px a unit, centre (600, 200)
        ["moved camera, right half"] = new(new(800, 400), 2.5f, new(3, -1), 0, new(0.5f, 0, 0.5f, 1), new(4, 0), new(680, 120)),
        // viewport 0..400 × 300..600, 150 px a unit, centre (200, 450)
        ["bottom-left quarter"] = new(new(800, 600), 1, new(7, 7), 0, new(0, 0, 0.5f, 0.5f), new(8, 8), new(350, 300)),
        // world up is the turned camera's right; 100 px a unit
        ["camera turned 90°"] = new(new(800, 600), 3, Vector2.Zero, 90, new(0, 0, 1, 1), new(0, 1), new(500, 300)),
    };

    /// <summary>
    /// The theory receives a name and looks the case up itself, because a public method cannot take
    /// the private Case type as a parameter.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void World_and_screen_points_map_both_ways(string name)
    {
        using var host = new HeadlessHost();
        var c = Cases[name];
        Screen.SetSize((int)c.Screen.X, (int)c.Screen.Y);
        var cam = MakeCamera(c.Size, c.Camera, c.Viewport, c.Rotation);
        var world = new Vector3(c.World, 0);

        // For "up and right" the scale is 500 / (2 × 5) = 50 px a unit, so (1, 2) lands at x 500 +
        // 50 and y 250 - 100.
        var screen = cam.WorldToScreenPoint(world);
        Near(c.Expected, AsXY(screen), 1e-3f, name);
        Near(10f, screen.Z, 1e-4f, "distance in front of the camera");
        // The screen point keeps the distance in Z, which is what lets the way back end on the
        // plane z 0.
        var back = cam.ScreenToWorldPoint(screen);
        Near(c.World, AsXY(back), 1e-3f, "back to the world");
        Near(0f, back.Z, 1e-4f, "world z");

        // Viewport points: (0,0) the viewport's bottom-left, (1,1) its top-right, (0.5,0.5) the camera.
        var centre = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 10));
        Near(c.Camera, AsXY(centre), 1e-3f, "viewport centre");
        var px = cam.PixelRect;
        // Viewport y grows upwards and pixel y downwards, so the viewport's origin lies at the
        // rectangle's YMax.
        Near(new Vector2(px.XMin, px.YMax), AsXY(cam.ViewportToScreenPoint(Vector3.Zero)), 1e-3f, "viewport origin is the bottom-left");
        var vp = cam.WorldToViewportPoint(world);
        Near(c.Expected, AsXY(cam.ViewportToScreenPoint(vp)), 1e-3f, "through the viewport");
        Near(c.Viewport.Height * c.Screen.Y / (2 * c.Size), cam.PixelsPerUnit, 1e-3f, "pixels per unit");
        Near(c.Viewport.Width * c.Screen.X / (c.Viewport.Height * c.Screen.Y), cam.Aspect, 1e-4f, "aspect");
    }

    private static Vector2 AsXY(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void A_camera_with_a_target_texture_measures_in_the_targets_pixels_and_shows_a_world_rectangle()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(2, new Vector2(10, 20), new Rect(0, 0, 1, 1));
        cam.TargetTexture = RenderTarget.Create(300, 100);
        // The screen plays no part now. Size 2 means 4 units over 100 px, or 25 px a unit, so 300
        // px show 12 units; centred on (10, 20) that is x 4..16 and y 18..22.
        Assert.Equal(new Rect(0, 0, 300, 100), cam.PixelRect);
        Near(new Rect(4, 18, 12, 4), cam.WorldBounds, 1e-3f, "world bounds");
        Near(new Vector2(300, 0), AsXY(cam.WorldToScreenPoint(new Vector3(16, 22, 0))), 1e-3f, "top-right corner");

        cam.Rect = new Rect(-1, 0.5f, 5, 5); // clamped to the target
        // The request ran from -1 to 4 across and from 0.5 to 5.5 up; cutting both to 0..1 leaves
        // the whole width and the upper half.
        Assert.Equal(new Rect(0, 0.5f, 1, 0.5f), cam.Rect);
    }

    [Fact]
    public void Main_is_the_camera_tagged_main_or_else_the_first_one()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var first = new GameObject("First").AddComponent<Camera>();
        // Created second, so it can win by its tag only and not by its place in the order.
        var tagged = new GameObject("Tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);
        // A disabled camera is passed over despite its tag, and the inactive object below leaves
        // no candidate at all.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        first.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}

public class WorldRenderingTests
{
    /// <summary>
    /// The id goes into the red channel, which CallLogDevice logs, so "quad 4" in a list is the
    /// quad made with id 4.
    /// </summary>
    private static QuadRenderer Quad(string name, byte id, int order, float z, int layer = 0, Vector2? at = null)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at ?? Vector2.Zero, z);
        var q = go.AddComponent<QuadRenderer>();
        q.Color = new Color32(id, 0, 0);
        q.SortingOrder = order;
        return q;
    }

    [Fact]
    public void Renderers_draw_by_sorting_order_then_farther_first_then_creation_order()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(400, 400);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        Quad("front", 1, 0, -1);
        Quad("back", 2, 0, 5);
        Quad("on top", 3, 2, 9);
        Quad("below", 4, -1, -9);
        Quad("back too", 5, 0, 5);
        Quad("hidden layer", 6, 0, 0, layer: 3);
        Quad("far away", 7, 0, 0, at: new Vector2(100, 0));
        var off = Quad("disabled", 8, 0, 0);
        off.Enabled = false;
        // All layers except 3, which leaves out the "hidden layer" quad.
        cam.CullingMask = ~(1 << 3);

        var device = new CallLogDevice(400, 400);
        WorldRendering.Render(device);
        // Sorting order comes first: 4 has -1 and 3 has 2. Among the order-0 quads, 2 and 5 at z 5
        // are 15 units from the camera and 1 at z -1 is 9, so the far pair goes first, and 2
        // before 5 because it was created earlier.
        Assert.Equal(new[] { "clear 247", "quad 4", "quad 2", "quad 5", "quad 1", "quad 3" }, device.Calls);
        // Only the quad outside the view counts as culled; the masked layer and the disabled
        // renderer are in neither number.
        Assert.Equal((5, 1), (WorldRendering.LastDrawnCount, WorldRendering.LastCulledCount));

        cam.CullingMask = 1 << 3;
        device.Calls.Clear();
        WorldRendering.Render(device);
        Assert.Equal(new[] { "clear 247", "quad 6" }, device.Calls);
    }

    [Fact]
    public void Cameras_draw_by_depth_into_their_viewports_and_targets()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(400, 200);
        var target = RenderTarget.Create(64, 64, name: "rt");
        // Created first but with the highest depth, so a draw in creation order would show up in
        // the list.
        var late = new GameObject("Late").AddComponent<Camera>();
        late.Depth = 5;
        // Camera rectangles count from the bottom-left and clips from the top-left, so on a 400 ×
        // 200 screen the bottom-right quarter becomes the clip 200,100,200,100.
        late.Rect = new Rect(0.5f, 0, 0.5f, 0.5f);
        late.BackgroundColor = new Color32(9, 9, 9);
        var toTarget = new GameObject("To target").AddComponent<Camera>();
        toTarget.Depth = -1;
        toTarget.TargetTexture = target;
        toTarget.BackgroundColor = new Color32(7, 7, 7);
        var overlay = new GameObject("Overlay").AddComponent<Camera>();
        overlay.Depth = 1;
        overlay.ClearFlags = CameraClearFlags.None;
        Quad("thing", 1, 0, 0);

        var device = new CallLogDevice(400, 200);
        WorldRendering.Render(device);
        Assert.Equal(new[]
        {
            "begin rt clear 7", "quad 1", "end",             // depth -1: into its target, cleared as it opens
            "quad 1",                                          // depth 1: the whole screen, no clear
            "clip 200,100,200,100", "clear 9", "quad 1", "clip none", // depth 5: the bottom-right quarter
        }, device.Calls);
    }

    [Fact]
    public void A_quad_lands_where_the_camera_sees_it_with_flips_swapping_its_uvs()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(200, 100);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 5; // 10 px a unit
        var q = Quad("q", 1, 0, 0, at: new Vector2(2, 1));
        q.Size = new Vector2(4, 2);
        // A zero pivot puts the object's position at the quad's bottom-left, so it covers x 2..6
        // and y 1..3.
        q.Pivot = new Vector2(0, 0);
        q.UvRect = new Rect(0.25f, 0.5f, 0.5f, 0.5f);
        q.FlipX = true;

        var device = new CallLogDevice(200, 100);
        WorldRendering.Render(device);
        var d = Assert.Single(device.Quads);
        // World (0, 0) is at pixel (100, 50), so (2, 3) becomes 100 + 20 and 50 - 30.
        Near(new Vector2(120, 20), d.P0, 1e-3f, "top-left: world (2, 3)");
        Near(new Vector2(160, 40), d.P2, 1e-3f, "bottom-right: world (6, 1)");
        // The region spans u 0.25..0.75 and v 0.5..1. FlipX swaps the u values and leaves the
        // corners and v alone.
        Near(new Vector2(0.75f, 1f), d.Uv0, 1e-5f, "flipped: the top-left shows the region's right edge");
        Near(new Vector2(0.25f, 0.5f), d.Uv2, 1e-5f, "bottom-right");
        Assert.Equal(new Color32(1, 0, 0), d.Color);
    }

    [Fact]
    public void A_sprite_renderer_is_its_sprite_in_world_units_around_the_sprites_pivot()
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(64, 32);
        var sprite = Sprite.Create(tex, new Rect(16, 0, 32, 16), new Vector2(0.25f, 0.5f), pixelsPerUnit: 16);
        var r = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        // Without a sprite there is nothing to draw, and the method says so by returning false.
        Assert.False(r.GetLocalQuad(out _, out _, out _));
        r.Sprite = sprite;
        Assert.Equal(new Vector2(2, 1), r.Size);
        Assert.True(r.GetLocalQuad(out var local, out var uv, out var t));
        // 32 × 16 px at 16 px a unit make 2 × 1 units. The pivot lies a quarter of the width and
        // half the height in, so the quad starts at -0.5 both ways.
        Near(new Rect(-0.5f, -0.5f, 2, 1), local, 1e-5f, "local quad");
        // The region over the texture size: 16 / 64, 0, 32 / 64 and 16 / 32.
        Near(new Rect(0.25f, 0, 0.5f, 0.5f), uv, 1e-5f, "uv");
        Assert.Same(tex, t);

        r.Transform.Position = new Vector3(10, 0, 0);
        r.Transform.LocalScale = new Vector3(2, 2, 1);
        Span<Vector3> corners = stackalloc Vector3[4];
        Assert.True(r.GetWorldCorners(corners));
        // Corner 0 is the top-left: local (-0.5, 0.5) doubled by the scale and moved by 10 gives
        // (9, 1).
        Near(new Vector2(9, 1), new Vector2(corners[0].X, corners[0].Y), 1e-4f, "world top-left");

        var quad = new GameObject("Quad").AddComponent<QuadRenderer>();
        // Size and pivot are taken over from the sprite, so a plain quad covers the same area as
        // the sprite renderer.
        quad.SetSprite(sprite);
        Assert.Equal((new Vector2(2, 1), new Vector2(0.25f, 0.5f)), (quad.Size, quad.Pivot));
    }
}

public class BlitTests
{
    /// <summary>
    /// Views each four bytes as one Color32 and copies them out, so pixels can be compared by
    /// value.
    /// </summary>
    private static Color32[] Pixels(byte[] rgba) => MemoryMarshal.Cast<byte, Color32>(rgba.AsSpan()).ToArray();

    /// <summary>
    /// Point sampling keeps colours unmixed, so a blit of equal size must give back exactly these
    /// pixels.
    /// </summary>
    private static Texture2D Tex(int w, int h, params Color32[] px)
    {
        var t = new Texture2D(w, h) { FilterMode = FilterMode.Point };
        t.SetPixels32(px);
        return t;
    }

    /// <summary>
    /// Alphas of 255, 128 and 0 make a blend visible: a straight copy has to keep B and C just as
    /// they are.
    /// </summary>
    private static readonly Color32 A = new(200, 10, 10, 255), B = new(10, 200, 10, 128), C = new(10, 10, 200, 0), D = new(50, 60, 70, 255);

    [Fact]
    public void Headless_a_straight_blit_copies_the_cpu_pixels_and_reads_back_bottom_row_first()
    {
        using var host = new HeadlessHost();
        var rt = RenderTarget.Create(2, 2, FilterMode.Point);
        Assert.Equal(new Color32[4], Pixels(Rendering.Graphics.ReadPixels(rt))); // never written: transparent black

        Rendering.Graphics.Blit(Tex(2, 2, A, B, C, D), rt);
        Assert.Equal(new[] { A, B, C, D }, Pixels(Rendering.Graphics.ReadPixels(rt)));

        // Scaled up with point sampling, each source pixel covers a 2×2 block.
        var big = RenderTarget.Create(4, 4);
        Rendering.Graphics.Blit(rt, big); // a target's CPU copy is a source too
        // Rows are four pixels long here: 0, 1 and 4 lie in A's block, 2 starts B's, 8 starts C's
        // in the third row, and 15 is D's last pixel.
        var p = Pixels(Rendering.Graphics.ReadPixels(big));
        Assert.Equal((A, A, A, B), (p[0], p[1], p[4], p[2]));
        Assert.Equal((C, D), (p[8], p[15]));

        // Bilinear halfway between two pixels.
        var row = new Texture2D(2, 1) { FilterMode = FilterMode.Bilinear };
        row.SetPixels32(new[] { new Color32(0, 0, 0, 255), new Color32(200, 100, 40, 255) });
        var wide = RenderTarget.Create(4, 1);
        Rendering.Graphics.Blit(row, wide);
        // Target centres map to source position (x + 0.5) / 2 - 0.5. Pixel 1 gives 0.25, a quarter
        // of 200, 100 and 40; pixels 0 and 3 fall outside the two centres and take the edge
        // colours.
        var w = Pixels(Rendering.Graphics.ReadPixels(wide));
        Assert.Equal(new Color32(0, 0, 0, 255), w[0]);
        Assert.Equal(new Color32(50, 25, 10, 255), w[1]); // a quarter of the way
        Assert.Equal(new Color32(200, 100, 40, 255), w[3]);

        // RGB24 sources come out opaque.
        var rgb = new Texture2D(2, 2, TextureFormat.RGB24);
        // The format has no alpha channel, so the 128 of B and the 0 of C are lost and read back
        // as 255.
        rgb.SetPixels32(new[] { A, B, C, D });
        Rendering.Graphics.Blit(rgb, rt);
        Assert.All(Pixels(Rendering.Graphics.ReadPixels(rt)), c => Assert.Equal(255, c.A));
    }

    [Fact]
    public void Headless_a_blit_through_a_material_leaves_the_target_cleared()
    {
        using var host = new HeadlessHost();
        var rt = RenderTarget.Create(2, 2);
        // Filled with colours first, so that the zeros found after the material blit prove a clear
        // and not an untouched target.
        Rendering.Graphics.Blit(Tex(2, 2, A, B, C, D), rt);
        Rendering.Graphics.Blit(Tex(2, 2, A, B, C, D), rt, new Material(new Shader("pass", null, "void main() {}")));
        Assert.Equal(new Color32[4], Pixels(Rendering.Graphics.ReadPixels(rt)));
        Rendering.Graphics.Clear(rt, new Color32(1, 2, 3, 4));
        Assert.All(Pixels(Rendering.Graphics.ReadPixels(rt)), c => Assert.Equal(new Color32(1, 2, 3, 4), c));
        // A target cannot be its own source.
        Assert.Throws<ArgumentException>(() => Rendering.Graphics.Blit(rt, rt));
    }

    [Fact]
    public void Reading_a_target_into_a_texture_takes_its_size_and_keeps_the_format()
    {
        using var host = new HeadlessHost();
        var rt = RenderTarget.Create(2, 2);
        Rendering.Graphics.Blit(Tex(2, 2, A, B, C, D), rt);
        // Deliberately the wrong size: reading resizes the texture to the target's 2 × 2.
        var copy = new Texture2D(8, 8);
        copy.ReadPixels(rt);
        Assert.Equal((2, 2, TextureFormat.RGBA32), (copy.Width, copy.Height, copy.Format));
        Assert.Equal(new[] { A, B, C, D }, copy.GetPixels32());

        var alpha = new Texture2D(2, 2, TextureFormat.Alpha8);
        alpha.ReadPixels(rt);
        // An Alpha8 texture keeps one byte a pixel, the alphas of A, B, C and D.
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, alpha.GetRawData());
    }

    [Fact]
    public void With_a_device_a_blit_is_one_full_target_quad_drawn_without_blending()
    {
        using var host = new HeadlessHost();
        var device = new CallLogDevice(100, 100);
        GraphicsDevice.Current = device;
        try
        {
            var rt = RenderTarget.Create(32, 16, name: "dest");
            var src = Tex(2, 2, A, B, C, D);
            src.Name = "src";
            var material = new Material(new Shader("pass", null, "void main() {}"));
            // Drops whatever creating the objects may have logged, so the list below holds the
            // blit alone.
            device.Calls.Clear();
            Rendering.Graphics.Blit(src, rt, material);
            // The source is uploaded before the target opens. Opaque blending lets the quad
            // replace what is there, and Alpha is set again before the target closes.
            Assert.Equal(new[] { "upload src", "begin dest", "blend Opaque", "quad 255", "blend Alpha", "end" }, device.Calls);
            var q = device.Quads[0];
            Assert.Equal((new Vector2(0, 0), new Vector2(32, 16)), (q.P0, q.P2));
            // v is 1 at the top of the texture while pixel y is 0 at the top of the target.
            Assert.Equal((new Vector2(0, 1), new Vector2(1, 0)), (q.Uv0, q.Uv2)); // the source's top row at the target's top
            Assert.Same(src, q.Texture);
            Assert.Same(material, q.Material);
        }
        finally { GraphicsDevice.Current = null; }
    }

    [Fact]
    public void Temporary_targets_are_reused_by_size_and_released_when_idle()
    {
        using var host = new HeadlessHost();
        var a = RenderTargetPool.GetTemporary(64, 32);
        var b = RenderTargetPool.GetTemporary(64, 32);
        Assert.NotSame(a, b);
        RenderTargetPool.ReleaseTemporary(a);
        // The size decides what is reused; the filter is set anew on the target handed out, so a
        // different one is no obstacle.
        Assert.Same(a, RenderTargetPool.GetTemporary(64, 32, FilterMode.Point));
        Assert.Equal(FilterMode.Point, a.FilterMode);
        // Width and height are not interchangeable: 32 × 64 does not match a free or used 64 × 32.
        Assert.NotSame(a, RenderTargetPool.GetTemporary(32, 64));
        Assert.Equal(3, RenderTargetPool.InUseCount);

        RenderTargetPool.ReleaseTemporary(a);
        RenderTargetPool.ReleaseTemporary(a); // twice: refused with a warning
        RenderTargetPool.ReleaseTemporary(RenderTarget.Create(4, 4)); // not the pool's
        // Three were in use and the first release moved one to the free list; the two refused
        // calls changed neither count.
        Assert.Equal((2, 1), (RenderTargetPool.InUseCount, RenderTargetPool.FreeCount));
        // One frame short of the limit the idle target must still exist; the two steps after that
        // go past it.
        host.Step(RenderTargetPool.IdleFramesBeforeRelease - 1);
        Assert.False(a.IsDestroyed);
        host.Step(2);
        Assert.True(a.IsDestroyed);
        Assert.Equal(0, RenderTargetPool.FreeCount);
    }
}

public class SpriteImageTests
{
    [Fact]
    public void An_image_showing_a_sprite_takes_its_region_border_and_pixels_per_unit()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var tex = new Texture2D(64, 32);
        var sprite = Sprite.Create(tex, new Rect(16, 8, 32, 16), new Vector2(0.5f, 0.5f), pixelsPerUnit: 100, border: new Vector4(4, 2, 6, 8));
        var image = UIBuilder.CreateImage(canvas.Transform, "Image", Color.White);
        image.Sprite = sprite;

        Assert.Same(sprite, image.Sprite);
        Assert.Same(tex, image.Texture);
        // The region over the 64 × 32 texture: 16 / 64, 8 / 32, 32 / 64 and 16 / 32.
        Near(new Rect(0.25f, 0.25f, 0.5f, 0.5f), image.UvRect, 1e-6f, "uv rect");
        // TextureSize is the size of the sprite's region, not of the whole texture, so slicing
        // works within the region.
        Assert.Equal((new Vector4(4, 2, 6, 8), new Vector2(32, 16)), (image.Border, image.TextureSize));
        image.SetNativeSize();
        Assert.Equal(new Vector2(32, 16), image.RectTransform.Rect.Size);

        // Sliced, the corner cells map onto the border's texels of the region.
        image.Type = ImageType.Sliced;
        image.RectTransform.WithSize(100, 50);
        var quads = image.GetQuads().ToArray();
        // Three columns by three rows, beginning with the bottom-left cell.
        Assert.Equal(9, quads.Length);
        var bottomLeft = quads[0];
        Near(new Vector2(16 / 64f, 8 / 32f), bottomLeft.Uv3, 1e-6f, "bottom-left texel of the region");
        Near(new Vector2(20 / 64f, 10 / 32f), bottomLeft.Uv1, 1e-6f, "inside corner: 4 px right, 2 px up");
        // The corner keeps its 4 × 2 border size although the image was stretched to 100 × 50; P3
        // is the cell's bottom-left and P1 its top-right.
        Near(new Vector2(4, 2), bottomLeft.P1 - bottomLeft.P3, 1e-4f, "corner cell size in canvas units");

        // A denser sprite is smaller on the canvas.
        image.Sprite = Sprite.Create(tex, new Rect(16, 8, 32, 16), new Vector2(0.5f, 0.5f), pixelsPerUnit: 200);
        image.Type = ImageType.Simple;
        image.SetNativeSize();
        // The same 32 × 16 px at twice the pixels per unit give half the size each way.
        Assert.Equal(new Vector2(16, 8), image.RectTransform.Rect.Size);

        // Setting a source directly takes the sprite's place, so Sprite reads null. Assigning null
        // afterwards still clears the texture, although the sprite was null already.
        image.SetSource(ImageSource.Whole(tex));
        Assert.Null(image.Sprite);
        image.Sprite = null;
        Assert.Null(image.Texture);
    }
}
