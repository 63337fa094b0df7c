using System.Numerics;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.UI;

/// <summary>
/// Draws the canvases through the graphics device: root canvases (and nested canvases that override
/// sorting) by sorting order then creation order; inside each, a depth-first walk in sibling order,
/// parents before children. Canvas group alpha multiplies down, rect masks clip, graphics wholly
/// outside the clip or the screen are skipped. Quads are taken from each graphic's cache and only
/// transformed to screen pixels here.
/// </summary>
public static class UICanvasRenderer
{
    private static readonly List<Canvas> Entries = new();
    private static Quad[] _scratch = new Quad[64];
    private static IGraphicsDevice _device = null!;
    private static Matrix4x4 _worldToScreen;
    private static Rect _screen;
    private static bool _deviceHasClip;
    private static Rect _deviceClip;
    private static int _drawIndex;

    /// <summary>Graphics drawn in the last frame.</summary>
    public static int LastGraphicCount { get; private set; }
    /// <summary>Quads sent in the last frame.</summary>
    public static int LastQuadCount { get; private set; }
    /// <summary>Graphics skipped in the last frame for being outside their clip or the screen.</summary>
    public static int LastCulledCount { get; private set; }

    /// <summary>Draws every canvas on <see cref="GraphicsDevice.Current"/> (nothing without a device).</summary>
    public static void Render()
    {
        var device = GraphicsDevice.Current;
        if (device is null) return;
        Render(device);
    }

    public static void Render(IGraphicsDevice device)
    {
        UISystem.UpdateCanvases();
        _device = device;
        _screen = new Rect(0, 0, UIScreen.Width, UIScreen.Height);
        _drawIndex = 0;
        LastGraphicCount = LastQuadCount = LastCulledCount = 0;
        _deviceHasClip = false;
        device.SetClip(null);
        CollectEntries(Entries);
        foreach (var canvas in Entries)
        {
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            _worldToScreen = canvas.WorldToScreen;
            var parent = canvas.Transform.Parent;
            var alpha = parent is null ? 1f : CanvasGroup.GetAlpha(parent);
            var hasClip = InheritedClip(parent, out var clip);
            DrawNode(canvas.RectTransform, alpha, hasClip, clip, entryRoot: true);
        }
        if (_deviceHasClip) { device.SetClip(null); _deviceHasClip = false; }
        Entries.Clear();
        _device = null!;
    }

    /// <summary>The canvases drawn as separate entries, in drawing order.</summary>
    internal static void CollectEntries(List<Canvas> into)
    {
        into.Clear();
        var all = Canvas.AllEnabled;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (!c.OverrideSorting && !c.IsRootCanvas) continue;
            into.Add(c);
        }
        // Insertion sort: few entries, nearly always already in order, and no allocation.
        for (var i = 1; i < into.Count; i++)
        {
            var x = into[i];
            var xo = x.SortingOrder;
            var j = i - 1;
            while (j >= 0 && Compare(into[j], x, xo) > 0) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }

        static int Compare(Canvas a, Canvas b, int bOrder)
        {
            var c = a.SortingOrder.CompareTo(bOrder);
            return c != 0 ? c : a.CreationOrder.CompareTo(b.CreationOrder);
        }
    }

    /// <summary>The clip (screen pixels) of the masks above <paramref name="t"/>; false when none clips.</summary>
    internal static bool InheritedClip(Transform? t, out Rect clip)
    {
        clip = default;
        var has = false;
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p is not RectTransform rt) continue;
            if (ClipOf(rt, out var r))
            {
                clip = has ? Rect.Intersect(clip, r) : r;
                has = true;
            }
        }
        return has;
    }

    /// <summary>The clip a rect mask or mask on this object puts on its children.</summary>
    internal static bool ClipOf(RectTransform rt, out Rect clip)
    {
        if (rt.RectMaskRef is { IsDestroyed: false, IsActiveAndEnabled: true } rm) { clip = rm.ScreenClipRect; return true; }
        if (rt.MaskRef is { IsDestroyed: false, IsActiveAndEnabled: true } m) { clip = m.ScreenClipRect; return true; }
        clip = default;
        return false;
    }

    /// <summary>Whether the walk stops at this object: a disabled canvas, or a nested canvas drawn as its own entry.</summary>
    internal static bool IsSeparateOrHidden(RectTransform rt)
    {
        if (rt.CanvasRef is not { IsDestroyed: false } c) return false;
        return !c.IsActiveAndEnabled || c.OverrideSorting;
    }

    private static void DrawNode(Transform t, float alpha, bool hasClip, Rect clip, bool entryRoot)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t is RectTransform rt)
        {
            if (!entryRoot && IsSeparateOrHidden(rt)) return;
            rt.EnsureRect();
            if (rt.GroupRef is { IsDestroyed: false, IsActiveAndEnabled: true } g)
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            if (rt.GraphicRef is { IsDestroyed: false, IsActiveAndEnabled: true } graphic)
            {
                if (rt.MaskRef is { IsDestroyed: false, IsActiveAndEnabled: true, ShowMaskGraphic: false }) graphic.DrawIndex = _drawIndex++;
                else DrawGraphic(graphic, rt, alpha, hasClip && graphic.ClipsToMasks, clip);
            }
            if (ClipOf(rt, out var own))
            {
                clip = hasClip ? Rect.Intersect(clip, own) : own;
                hasClip = true;
            }
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) DrawNode(children[i], alpha, hasClip, clip, false);
    }

    private static void DrawGraphic(Graphic graphic, RectTransform rt, float alpha, bool hasClip, Rect clip)
    {
        graphic.DrawIndex = _drawIndex++;
        if (alpha <= 0f) return;
        var quads = graphic.Built();
        var count = quads.Count;
        if (count == 0) return;
        if (_scratch.Length < count) Array.Resize(ref _scratch, Math.Max(count, _scratch.Length * 2));

        var m = rt.LocalToWorldMatrix * _worldToScreen;
        var material = graphic.Material;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var n = 0;
        var src = quads.Quads;
        for (var i = 0; i < count; i++)
        {
            ref readonly var q = ref src[i];
            var color = q.Color;
            if (alpha < 1f) color.A = (byte)(color.A * alpha + 0.5f);
            if (color.A == 0) continue;
            ref var d = ref _scratch[n++];
            d.P0 = Vector2.Transform(q.P0, m);
            d.P1 = Vector2.Transform(q.P1, m);
            d.P2 = Vector2.Transform(q.P2, m);
            d.P3 = Vector2.Transform(q.P3, m);
            d.Uv0 = q.Uv0; d.Uv1 = q.Uv1; d.Uv2 = q.Uv2; d.Uv3 = q.Uv3;
            d.Color = color;
            d.Texture = q.Texture;
            d.Material = material;
            Grow(d.P0); Grow(d.P1); Grow(d.P2); Grow(d.P3);
        }
        if (n == 0) return;

        // Whole-pixel placement (text): one offset for the whole graphic, so it moves as a unit; not while rotated.
        if (graphic.SnapsToPixels(out var anchor) && MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f)
        {
            var a = Vector2.Transform(anchor, m);
            var delta = new Vector2(MathF.Round(a.X) - a.X, MathF.Round(a.Y) - a.Y);
            if (delta != Vector2.Zero)
            {
                for (var i = 0; i < n; i++)
                {
                    ref var d = ref _scratch[i];
                    d.P0 += delta; d.P1 += delta; d.P2 += delta; d.P3 += delta;
                }
                x0 += delta.X; x1 += delta.X; y0 += delta.Y; y1 += delta.Y;
            }
        }

        var visible = hasClip ? Rect.Intersect(clip, _screen) : _screen;
        if (x1 <= visible.XMin || x0 >= visible.XMax || y1 <= visible.YMin || y0 >= visible.YMax || visible.Width <= 0 || visible.Height <= 0)
        {
            LastCulledCount++;
            return;
        }

        if (hasClip != _deviceHasClip || (hasClip && clip != _deviceClip))
        {
            _device.SetClip(hasClip ? clip : null);
            _deviceHasClip = hasClip;
            _deviceClip = clip;
        }
        for (var i = 0; i < n; i++)
        {
            if (_scratch[i].Texture is UITexture ut) ut.EnsureUploaded(_device);
            _device.DrawQuad(in _scratch[i]);
        }
        LastGraphicCount++;
        LastQuadCount += n;

        void Grow(Vector2 p)
        {
            if (p.X < x0) x0 = p.X; if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y; if (p.Y > y1) y1 = p.Y;
        }
    }

    internal static void ResetStatics()
    {
        Entries.Clear();
        LastGraphicCount = LastQuadCount = LastCulledCount = 0;
    }
}
