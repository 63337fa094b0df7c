using System.Numerics;
using System.Runtime.CompilerServices;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.Rendering;

/// <summary>
/// Draws the world once a frame in the render phase at order <see cref="RenderOrder"/>, before the canvases:
/// every enabled camera by depth (then the order they were enabled), each into its target texture or its
/// viewport of the window (cleared first when its clear flags say so, clipped to the viewport), showing the
/// renderers on its layers sorted by sorting order, then farther first (larger z), then creation order.
/// Renderers wholly outside the viewport are skipped. Nothing is drawn without a graphics device.
/// </summary>
public static class WorldRendering
{
    /// <summary>Before the canvases (100), after the window's clear.</summary>
    public const int RenderOrder = 50;

    private struct Item
    {
        public Renderer Renderer;
        public int Order;
        public float Z;
        public int Id;
    }

    private sealed class ItemOrder : IComparer<Item>
    {
        public static readonly ItemOrder Instance = new();

        public int Compare(Item a, Item b)
        {
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            if (a.Z != b.Z) return b.Z.CompareTo(a.Z); // farther first
            return a.Id.CompareTo(b.Id);
        }
    }

    private static readonly List<Camera> Cameras = new();
    private static Item[] _items = new Item[64];

    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public static int LastDrawnCount { get; private set; }

    /// <summary>Renderers skipped in the last frame for being outside a camera's view.</summary>
    public static int LastCulledCount { get; private set; }

    /// <summary>Cameras that drew in the last frame.</summary>
    public static int LastCameraCount { get; private set; }

    public static void Render()
    {
        if (GraphicsDevice.Current is { } device) Render(device);
    }

    public static void Render(IGraphicsDevice device)
    {
        LastDrawnCount = LastCulledCount = LastCameraCount = 0;
        CollectCameras(Cameras);
        for (var i = 0; i < Cameras.Count; i++) RenderCamera(device, Cameras[i]);
        Cameras.Clear();
    }

    /// <summary>Enabled cameras in drawing order.</summary>
    internal static void CollectCameras(List<Camera> into)
    {
        into.Clear();
        var all = Camera.EnabledList;
        for (var i = 0; i < all.Count; i++)
            if (!all[i].IsDestroyed && all[i].IsActiveAndEnabled) into.Add(all[i]);
        // Insertion sort by depth: stable, so equal depths keep the order they were enabled in.
        for (var i = 1; i < into.Count; i++)
        {
            var x = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].Depth > x.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }
    }

    /// <summary>The renderers a camera shows, in drawing order (culling aside).</summary>
    internal static int CollectRenderers(Camera camera, List<Renderer>? into = null)
    {
        var all = Renderer.EnabledList;
        var n = 0;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.IsDestroyed || !r.IsActiveAndEnabled || !camera.Sees(r.GameObject.Layer)) continue;
            if (n == _items.Length) Array.Resize(ref _items, n * 2);
            _items[n++] = new Item { Renderer = r, Order = r.SortingOrder, Z = r.Transform.Position.Z, Id = r.InstanceId };
        }
        Array.Sort(_items, 0, n, ItemOrder.Instance);
        if (into is not null)
        {
            into.Clear();
            for (var i = 0; i < n; i++) into.Add(_items[i].Renderer);
        }
        return n;
    }

    private static void RenderCamera(IGraphicsDevice device, Camera camera)
    {
        var px = camera.PixelRect;
        if (px.Width <= 0 || px.Height <= 0) return;
        LastCameraCount++;
        var target = camera.TargetTexture is { IsDestroyed: false } t ? t : null;
        var size = camera.TargetSize;
        var full = px.XMin <= 0 && px.YMin <= 0 && px.XMax >= size.X && px.YMax >= size.Y;
        var clear = camera.ClearFlags == CameraClearFlags.SolidColor;

        if (target is not null) device.BeginTarget(target, clear && full ? camera.BackgroundColor : null);
        if (!full) device.SetClip(px);
        if (clear && (target is null || !full)) device.Clear(camera.BackgroundColor);

        var n = CollectRenderers(camera);
        var view = camera.WorldToScreenMatrix;
        for (var i = 0; i < n; i++)
        {
            var r = _items[i].Renderer;
            _items[i].Renderer = null!;
            if (!r.GetLocalQuad(out var lr, out var uv, out var tex)) continue;
            var m = r.Transform.LocalToWorldMatrix * view;
            var q = new Quad
            {
                P0 = Project(lr.XMin, lr.YMax, m),
                P1 = Project(lr.XMax, lr.YMax, m),
                P2 = Project(lr.XMax, lr.YMin, m),
                P3 = Project(lr.XMin, lr.YMin, m),
                Color = r.Color,
                Texture = tex,
                Material = r.Material,
            };
            float x0 = MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X)), x1 = MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X));
            float y0 = MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y)), y1 = MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y));
            if (x1 <= px.XMin || x0 >= px.XMax || y1 <= px.YMin || y0 >= px.YMax)
            {
                LastCulledCount++;
                continue;
            }
            float u0 = uv.XMin, u1 = uv.XMax, v0 = uv.YMin, v1 = uv.YMax;
            if (r.FlipX) (u0, u1) = (u1, u0);
            if (r.FlipY) (v0, v1) = (v1, v0);
            q.Uv0 = new Vector2(u0, v1);
            q.Uv1 = new Vector2(u1, v1);
            q.Uv2 = new Vector2(u1, v0);
            q.Uv3 = new Vector2(u0, v0);
            device.DrawQuad(in q);
            LastDrawnCount++;
        }

        if (!full) device.SetClip(null);
        if (target is not null) device.EndTarget();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2 Project(float x, float y, in Matrix4x4 m) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    private static void Reset()
    {
        Camera.ResetStatics();
        Renderer.ResetStatics();
        Cameras.Clear();
        Array.Clear(_items);
        LastDrawnCount = LastCulledCount = LastCameraCount = 0;
    }

#pragma warning disable CA2255 // the engine's subsystems register themselves when the assembly loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        EngineLoop.Register(new FrameSystem("rendering.world", FramePhase.Render, RenderOrder, Render, Reset));
}
