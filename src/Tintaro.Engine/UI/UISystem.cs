using System.Runtime.CompilerServices;

namespace Tintaro.Engine.UI;

/// <summary>Hooks the UI into the frame: canvas sizes and layout in the layout phase, drawing in the render phase.</summary>
internal static class UISystem
{
    /// <summary>Draw order inside the render phase: after the window's clear (0), before its flush (10000).</summary>
    public const int RenderOrder = 100;

#pragma warning disable CA2255 // the engine's subsystems register themselves when the assembly loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        EngineLoop.Register(new FrameSystem("ui.layout", FramePhase.Layout, 0, UpdateCanvases, Reset));
        EngineLoop.Register(new FrameSystem("ui.render", FramePhase.Render, RenderOrder, UICanvasRenderer.Render));
    }

    /// <summary>Root canvas sizes from the screen, then dirty rects, then queued layouts, then the rects they moved.</summary>
    internal static void UpdateCanvases()
    {
        var canvases = Canvas.AllEnabled;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.IsRootCanvas) c.UpdateRootRect();
        }
        RectTransform.FlushDirty();
        if (LayoutRebuilder.HasPending) LayoutRebuilder.ProcessQueue();
    }

    private static void Reset()
    {
        RectTransform.ResetStatics();
        Canvas.ResetStatics();
        LayoutRebuilder.ResetStatics();
        UICanvasRenderer.ResetStatics();
        UIRaycaster.ResetStatics();
        UIScreen.Reset();
        Graphic.PopulateCount = 0;
    }
}
