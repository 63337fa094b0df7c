/*
 * Checks the hooks UICamera runs around drawing and the render target it uses for post-processing.
 * Tests call PreRender and then PostRender by hand. With usePostprocessRT off, only the pre-render
 * callbacks run and no target is made; with it on, one target is set on the camera, handed to the
 * post callback and published statically.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Rendering;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

public class UiCameraTests : FrameworkTest
{
    /// <summary>
    /// The screen size is static and a test here changes it, so it is put back before the base
    /// cleans up.
    /// </summary>
    public override void Dispose()
    {
        UIScreen.Size = new Vector2(UIScreen.DefaultWidth, UIScreen.DefaultHeight);
        base.Dispose();
    }

    private static (UICamera ui, Camera cam) Make()
    {
        var go = new GameObject("UICamera");
        // The object stays inactive until both components are on it, so UICamera becomes active
        // with its Camera already beside it.
        go.SetActive(false);
        var cam = go.AddComponent<Camera>();
        var ui = go.AddComponent<UICamera>();
        go.SetActive(true);
        return (ui, cam);
    }

    [Fact]
    public void WithoutPostProcessingOnlyThePreRenderHookRunsInOrder()
    {
        using var host = new HeadlessHost();
        var (ui, cam) = Make();
        var order = new List<string>();
        ui.onPreRenderCallback += _ => order.Add("a");
        ui.onPreRenderCallback += _ => order.Add("b");
        ui.onPostprocessCallback += _ => order.Add("post");
        Assert.Same(cam, ui.currentCamera);

        ui.PreRender();
        ui.PostRender();

        Assert.Equal(new[] { "a", "b" }, order);
        Assert.Null(cam.TargetTexture);
        Assert.Null(ui.CameraTarget);
        Assert.Null(UICamera.GlobalPostprocessTexture);
    }

    [Fact]
    public void PostProcessingDrawsIntoAScreenSizedTargetMadeOnce()
    {
        using var host = new HeadlessHost();
        var (ui, cam) = Make();
        RenderTarget? handed = null;
        ui.onPostprocessCallback += t => handed = t;
        ui.usePostprocessRT = true;

        ui.PreRender();
        ui.PostRender();
        var rt = ui.CameraTarget!;
        Assert.Equal((UIScreen.Width, UIScreen.Height), (rt.Width, rt.Height));
        Assert.Same(rt, cam.TargetTexture);
        Assert.Same(rt, handed);
        Assert.Same(rt, UICamera.GlobalPostprocessTexture);

        UIScreen.Size = new Vector2(800, 600); // not made again for a new screen size
        ui.PreRender();
        Assert.Same(rt, ui.CameraTarget);

        // Switching off withdraws the shared texture at once, without another PreRender.
        ui.usePostprocessRT = false;
        Assert.Null(UICamera.GlobalPostprocessTexture);
    }
}
