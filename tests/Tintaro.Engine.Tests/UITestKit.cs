using System.Numerics;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;

namespace Tintaro.Engine.Tests;

/// <summary>Small helpers the UI tests share: a fixed screen, plain canvases, corner reading, a recording device.</summary>
internal static class UITestKit
{
    /// <summary>A root canvas with scale 1 on an 800×600 screen: canvas units are screen pixels, y up.</summary>
    public static Canvas Canvas800x600(string name = "Canvas", int sortingOrder = 0)
    {
        UIScreen.Size = new Vector2(800, 600);
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var rt = UIBuilder.CreateRect(parent, name);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = anchoredPosition;
        rt.SizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>Canvas-space corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public static Vector3[] CanvasCorners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetCanvasCorners(c);
        return c;
    }

    /// <summary>A child's left/right measured from the group's left edge, and top/bottom measured down from its top edge.</summary>
    public static (float Left, float Right, float Top, float Bottom) PlaceIn(RectTransform child, RectTransform group)
    {
        var g = CanvasCorners(group);
        var c = CanvasCorners(child);
        var left = c.Min(p => p.X) - g[0].X;
        var right = c.Max(p => p.X) - g[0].X;
        var top = g[1].Y - c.Max(p => p.Y);
        var bottom = g[1].Y - c.Min(p => p.Y);
        return (left, right, top, bottom);
    }

    public static void Near(float expected, float actual, float tolerance = 1e-3f, string? what = null)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what ?? "value"}: expected {expected}, got {actual}");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f, string? what = null)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"{what ?? "point"}: expected {expected}, got {actual}");
    }

    public static void Near(Rect expected, Rect actual, float tolerance = 1e-3f, string? what = null)
    {
        var ok = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
                 MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        Assert.True(ok, $"{what ?? "rect"}: expected {expected}, got {actual}");
    }
}

/// <summary>A graphics device that records what it is asked to draw.</summary>
internal sealed class RecordingDevice : IGraphicsDevice
{
    public RecordingDevice(int width = 800, int height = 600) { ScreenWidth = width; ScreenHeight = height; }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    public readonly List<Quad> Quads = new();
    /// <summary>Each clip change with the number of quads drawn before it.</summary>
    public readonly List<(int AtQuad, Rect? Clip)> Clips = new();
    public readonly List<Texture> Uploads = new();

    /// <summary>The clip in force when each quad was drawn.</summary>
    public readonly List<Rect?> ClipOfQuad = new();
    private Rect? _clip;

    public void Clear() { Quads.Clear(); Clips.Clear(); ClipOfQuad.Clear(); }

    public void UploadTexture(Texture texture, ReadOnlySpan<byte> pixels, TextureFormat format) => Uploads.Add(texture);
    public void ReleaseTexture(Texture texture) { }
    public void ReleaseShader(Shader shader) { }
    public void DrawQuad(in Quad quad) { Quads.Add(quad); ClipOfQuad.Add(_clip); }
    public void SetClip(Rect? screenRect) { _clip = screenRect; Clips.Add((Quads.Count, screenRect)); }
    public void BeginTarget(RenderTarget target, Color? clear) { }
    public void EndTarget() { }
    public byte[] ReadPixels(RenderTarget target) => Array.Empty<byte>();
    public void Flush() { }
}
