/*
 * Registers developer scenes that put the finishing windows on screen one at a time over a sample
 * picture. Building a scene creates a driver object whose Start launches an asynchronous
 * preparation; Update does nothing until that has set the ready flag. From then on Update works
 * out a stage number from the frame count, a fixed stage or a key, and swaps the windows when the
 * number differs from the one shown. Stage numbers are positions in the stage name list, so that
 * list and the switch that opens the windows must keep the same order.
 */
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// A developer scene of the finishing windows over the sample catalogue (previews come from the content
/// server when it runs): "finish-parts" cycles through the recommendation page, the replay pop-up, the
/// restart confirmation and the water-mark window (keys 1 to 4 pick one); "finish-parts-page", "-replay",
/// "-restart" and "-watermark" hold one of them.
/// </summary>
public static class FinishPartsScene
{
    public const string Name = "finish-parts";
    public const int SamplePicture = 1001;
    public const int StageFrames = 150;
    public static readonly string[] Stages = { "page", "replay", "restart", "watermark" };

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build(-1));
        for (var i = 0; i < Stages.Length; i++)
        {
            // Copied into a local because the lambda runs later, when the scene is built;
            // capturing i itself would hand each held scene the loop's final value, 4.
            var stage = i;
            SceneManager.Register(Name + "-" + Stages[i], _ => Build(stage));
        }
    }

    private static void Build(int stage)
    {
        I18n.Instance.Init();
        var driver = new GameObject("Finish parts").AddComponent<FinishPartsDriver>();
        driver.fixedStage = stage;
    }
}

/// <summary>Loads the catalogue, then shows the stages.</summary>
public sealed class FinishPartsDriver : Behaviour
{
    public int fixedStage = -1;
    private int _frames;
    private int _shown = -1;
    private bool _ready;
    private Texture2D? _preview;
    private Texture2D? _marked;
    private RawImage? _backdrop;

    protected override void Start() => _ = Prepare();

    private async Task Prepare()
    {
        // A failed load is logged and the scene goes on with a flat placeholder, so the windows
        // can still be tried without a catalogue or preview.
        try
        {
            await SODataManager.StartUp(BuiltInCatalogue.Load(), false);
            CurrentImage.id = FinishPartsScene.SamplePicture;
            EventManager.chooseModeType = ChooseModeType.colorByNumber;
            var result = await ResourceManager.Instance!.LoadPreviewFrom2LvAsync(FinishPartsScene.SamplePicture);
            _preview = result.tex;
        }
        catch (Exception e)
        {
            Log.Warning("finish parts: " + e.Message);
        }
        // The driver may have been destroyed while the load was awaited; in that case no texture
        // or canvas may be created any more.
        if (IsDestroyed) return;
        _preview ??= Placeholder();
        _marked = WaterMarkImage.Compose(_preview, WaterMarkImage.WideMarkScale);
        BuildBackdrop();
        _ready = true;
    }

    private static Texture2D Placeholder()
    {
        var t = new Texture2D(512, 512, TextureFormat.RGBA32);
        t.Fill(new Color32(0xFF, 0xC2, 0x47, 255));
        t.Apply();
        return t;
    }

    private void BuildBackdrop()
    {
        var canvas = UIBuilder.CreateCanvas("Backdrop");
        canvas.Transform.SetParent(Transform, false);
        UIBuilder.CreateOverlay(canvas.RectTransform, "Background", UIStyle.Background).RaycastTarget = false;
        _backdrop = UIBuilder.CreateRawImage(canvas.RectTransform, "Finished picture", _marked);
        _backdrop.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(360, 360).WithPosition(0, -40);
        _backdrop.RaycastTarget = false;
    }

    protected override void Update()
    {
        if (!_ready) return;
        _frames++;
        // With 150 frames a stage and four stages, frame 149 gives stage 0, frame 150 gives 1 and
        // frame 600 wraps back to 0.
        var stage = fixedStage >= 0 ? fixedStage : _frames / FinishPartsScene.StageFrames % FinishPartsScene.Stages.Length;
        // A key writes the fixed stage as well as the local one, so the cycling stops at the
        // picked window.
        for (var i = 0; i < FinishPartsScene.Stages.Length; i++)
            if (Input.GetKeyDown(Key.Digit1 + i)) fixedStage = stage = i;
        if (stage != _shown) Show(stage);
    }

    private void Show(int stage)
    {
        var ui = UIManager.Instance;
        if (ui is null) return;
        // Recorded after the manager is known to exist, so a frame without one leaves the stage
        // pending and the next Update tries again.
        _shown = stage;
        ui.DestroyWindow<VictoryRecommondPageView>();
        ui.HideWindow<ReplayView>(false);
        ui.HideWindow<RestartView>(false);
        ui.HideWindow<WaterMarkPopupView>(false);
        switch (stage)
        {
            case 0:
                ui.ShowWindow<VictoryRecommondPageView>();
                break;
            case 1:
                ui.ShowWindow<ReplayView>()?.SetImageId(FinishPartsScene.SamplePicture, _preview);
                break;
            case 2:
                // Preloading hands over the window before it is shown, so the OK callback is in
                // place when the player can press it.
                ui.PreLoadWindow<RestartView>()?.SetOkButtonClickCallback(FinishPartsScene.SamplePicture);
                ui.ShowWindow<RestartView>();
                break;
            default:
                var w = ui.ShowWindow<WaterMarkPopupView>();
                if (w is not null) w.closeViewEvent = () => Log.Info("water-mark window closed");
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (_marked is not null) DestroyImmediate(_marked);
    }
}
