using Tintaro.Engine;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Free;

/// <summary>
/// The controller of the scene "FreeGame": sets up the tap handler once the picture is in, resets the zoom for the
/// screen's button, keeps the palette and the palette cell chosen last, and saves the free-colour work when the app
/// is paused (not when it resumes) and when it quits.
/// </summary>
public sealed class FreeGameController : Behaviour
{
    private static FreeGameController? s_instance;

    /// <summary>The controller of the live scene; null outside "FreeGame".</summary>
    public static FreeGameController? Instance => s_instance is { IsDestroyed: false } c ? c : null;

    /// <summary>The tap handler.</summary>
    public FreePaintingUI? freePaintingUI;
    /// <summary>The palette: solid and gradient groups.</summary>
    public ColorConfig colorConfig = FreePalette.Default();
    /// <summary>The palette cell chosen last.</summary>
    public ColorCell? lastChooseCell;
    /// <summary>The shared zoom (the picture root's scale).</summary>
    public FloatValue? scaleValue;
    /// <summary>The picture's objects.</summary>
    public PaintScene? picture;

    protected override void Awake() => s_instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>Sets up the tap handler (the picture is in the model by now).</summary>
    public void InitFreePaintingUI() => freePaintingUI?.InitFreePaintUI();

    /// <summary>The camera eases back to the whole picture.</summary>
    public void ResetMainTextureScale() => freePaintingUI?.m_DragCtrl?.TweenResetView();

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) Save();
    }

    protected override void OnApplicationQuit() => Save();

    private static void Save()
    {
        var model = PaintModel.Instance;
        if (model.freeColorMaterialData.freedomColorSaveData is null) return;
        model.SafeSaveFreeDataToJson();
    }
}
