/*
 * Drives the picture scene from a tap or long press to its effects on the model, the labels and
 * the palette. The constructor loads the model, builds the scene on it and steps one frame; each
 * test then calls a UI handler with a screen point that ScreenOf computes from a mark pixel. A
 * fill shows up in three places: the model's save list, the material data, and the StartCheck
 * signal, after which labels of filled regions retire. The counters for the checks and the retired
 * labels tell these steps apart.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;
using static Tintaro.Game.Tests.Colouring.ColouringFixtures;

namespace Tintaro.Game.Tests.Colouring.Screens;

/// <summary>
/// Tap to fill through the built picture scene: a 256 × 256 mark image of painted rectangles, the model loaded with a
/// table of colours 1 (3 regions), 2 (3) and 3 (2), the camera of the builder on the 576 × 1026 headless screen.
/// </summary>
public sealed class TapToFillTests : FrameworkTest
{
    private const int Side = 256;

    /// <summary>The regions of the mark image: (number, region) → [x0, x1) × [y0, y1) in mark pixels from the bottom-left.</summary>
    private static readonly (int num, int region, int x0, int y0, int x1, int y1)[] Rects =
    {
        (1, 0, 20, 20, 60, 60),
        (1, 1, 100, 20, 140, 60),
        (1, 2, 200, 200, 240, 240),
        (2, 0, 20, 120, 60, 160),     // 60 px above (1, 0): outside the search block
        (2, 1, 100, 70, 140, 110),    // 10 px above (1, 1): inside the search block
        (2, 2, 20, 200, 60, 240),
        (3, 0, 200, 20, 240, 60),
        (3, 1, 200, 100, 240, 140),
    };

    private readonly HeadlessHost _host = new();
    private readonly PaintModel _model;
    private readonly PaintScene _scene;
    private int _checks;
    private int _filledSignals;

    /// <summary>
    /// Order matters: the model gets its table, mark texture, sizes and selected colour before the
    /// scene is built on it, and the handlers are attached before InitPaintingUI and the first
    /// step, so that a signal raised during set-up already finds them.
    /// </summary>
    public TapToFillTests()
    {
        CurrentImage.id = 77;
        _model = PaintModel.Instance;
        _model.InitForTest(Table(new[] { 3, 3, 2 }));
        _model.markTex = MarkTexture();
        _model.quadSize.Value = (Side, Side);
        _model.halfPara = 1f;
        _model.selectNum.Value = 1;
        _scene = PaintSceneBuilder.Build(_model);
        EventManager.OnPaintInitReady += () => _scene.UI.InitColorNumber();
        NumberEvent.StartCheck += () => _checks++;
        NumberEvent.OnFilledColor += () => _filledSignals++;
        _scene.UI.InitPaintingUI();
        _host.Step();
    }

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    private static Texture2D MarkTexture()
    {
        var tex = new Texture2D(Side, Side, TextureFormat.RGB24);
        var px = tex.GetRawData();
        // RGB24 takes three bytes a pixel: red carries the number plus 8 and green the region plus
        // 8, while blue is left alone.
        for (var i = 0; i < Side * Side; i++)
        {
            px[i * 3] = 8; // background: (0, 0), no region of the table
            px[i * 3 + 1] = 8;
        }
        foreach (var (num, region, x0, y0, x1, y1) in Rects)
            for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                px[(y * Side + x) * 3] = (byte)(num + 8);
                px[(y * Side + x) * 3 + 1] = (byte)(region + 8);
            }
        // The bytes are edited in place, so the texture has to be told once the last one is
        // written.
        tex.MarkChanged();
        return tex;
    }

    /// <summary>The screen point over the middle of mark pixel (x, y) at the current view.</summary>
    private Vector2 ScreenOf(int x, int y)
    {
        // GetPixelPosition returns the pixel's lower-left corner. A square picture is 5 units
        // wide, so a pixel is 5 / 256 ≈ 0.0195 units and half of that is added on both axes to
        // reach its middle. Going through the root's transform keeps the result right after a zoom
        // or a pan.
        var (lx, ly) = PaintUtil.GetPixelPosition((x, y), (Side, Side), 1f);
        var world = _scene.Root.Transform.TransformPoint(new Vector3(lx + 0.5f * 5f / Side, ly + 0.5f * 5f / Side, 0));
        var s = _scene.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private List<(int, int)> Filled() => _model.saveData!.posList.Select(p => (p.x, p.y)).ToList();

    /// <summary>
    /// The distances show how far the search reaches. From (40, 40) with (1, 0) filled, (1, 1)
    /// begins 60 px away and is not taken; from (105, 40) with (1, 1) filled, the last column of
    /// (1, 0) is 46 px away and is. At (75, 40) the choice is between 16 px to the left and 25 px
    /// to the right.
    /// </summary>
    public static TheoryData<string, int, int, int, (int, int)[], bool, (int, int)?> Taps() => new()
    {
        { "on an open region of the selected colour", 40, 40, 1, [], false, (1, 0) },
        { "on another colour, nothing of the selected one near", 40, 140, 1, [], false, null },
        { "on another colour, the selected one 11 px away", 120, 70, 1, [], false, (1, 1) },
        { "on the background, nearer one region than another", 75, 40, 1, [], false, (1, 0) },
        { "on a filled region, nothing else near", 40, 40, 1, [(1, 0)], false, null },
        { "on a filled region, an open one of the colour near", 105, 40, 1, [(1, 1)], false, (1, 0) },
        { "while the hint zoom runs", 40, 40, 1, [], true, null },
        { "on the selected colour 3", 220, 120, 3, [], false, (3, 1) },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void ATapFillsTheOpenRegionOfTheSelectedColourItMeantOrNothing(string what, int x, int y, int selected,
        (int, int)[] prefilled, bool focusTweening, (int, int)? expected)
    {
        foreach (var p in prefilled) _model.AddNewSave(p);
        _model.selectNum.Value = selected;
        _scene.Drag.IsFocusTweening = focusTweening;
        // Taken after the prefilled regions are saved, so that only what the tap itself adds is
        // compared.
        var before = Filled();
        var checks = _checks;

        _scene.UI.OnPressUp(ScreenOf(x, y));

        var added = Filled().Except(before).ToList();
        if (expected is { } pair)
        {
            Assert.True(added.SequenceEqual(new[] { pair }), $"{what}: filled {string.Join(",", added)}");
            Assert.Equal(checks + 1, _checks);
            // The save list and the material data are separate records; a fill has to reach both.
            Assert.True(_model.materialData.IsFilled(pair.Item1, pair.Item2), what);
        }
        else
        {
            Assert.True(added.Count == 0, $"{what}: filled {string.Join(",", added)}");
            Assert.Equal(checks, _checks);
        }
    }

    [Fact]
    public void ATapBesideThePictureFillsNothing()
    {
        _scene.UI.OnPressUp(new Vector2(3, 3));
        Assert.Empty(Filled());
        // A miss reports 0, the same number as the background, so callers can't tell the two
        // apart.
        Assert.Equal(0, _scene.UI.GetClickColorNumber(new Vector2(3, 3)));
    }

    [Fact]
    public void ATapThroughThePointerReachesTheFill()
    {
        var input = SimulatedInput.Install();
        var at = ScreenOf(120, 40);
        // The other tap tests call OnPressUp directly; this one goes through the input. Press and
        // release sit at one point, with a frame after each so that the UI sees them as two
        // events.
        input.PointerDown(at);
        _host.Step();
        input.PointerUp(at);
        _host.Step();
        Assert.Equal(new[] { (1, 1) }, Filled());
    }

    [Fact]
    public void SetUpSwitchesThePictureOnAndMakesOneLabelPerOpenRegion()
    {
        Assert.True(_scene.Root.ActiveSelf);
        Assert.True(_scene.Drag.m_isCanMove);
        Assert.Same(_scene.Drag, _scene.UI.m_DragCtrl);
        // One label for each region of the table: 3 + 3 + 2.
        Assert.Equal(8, _scene.UI.m_numbers.Count);
        Assert.Equal((1, 0), (_scene.UI.m_numbers[0].data.num, _scene.UI.m_numbers[0].data.roomIndex));

        // Made again with some regions filled: those get none.
        _model.AddNewSave((2, 1));
        _model.AddNewSave((3, 0));
        _scene.UI.InitColorNumber();
        Assert.Equal(6, _scene.UI.m_numbers.Count);
        // A region already filled when the labels are made has none at all, whereas one filled
        // later keeps its label, marked as filled.
        Assert.Null(_scene.Labels.Find(2, 1));
    }

    [Fact]
    public void LabelsOfFilledRegionsRetireOnTheCheckAfterEveryFill()
    {
        _scene.UI.OnPressUp(ScreenOf(40, 40));
        var label = _scene.Labels.Find(1, 0)!;
        Assert.True(label.IsFill());
        Assert.Equal(1, _filledSignals);
        Assert.Equal(new[] { (1, 0) }, _model.PaintingPoints.Select(p => (p.num, p.roomIndex)));
        // The retired label stays in the list, so open ones are counted by IsFill: 8 − 1 = 7.
        Assert.Equal(7, _scene.UI.m_numbers.Count(l => !l.IsFill()));

        // A bucket records all of colour 3 at once; its labels go with the one check that follows.
        _model.AddBucketSave(3);
        // Recording the bucket only changes the save data; the labels follow on the check, raised
        // here by hand.
        NumberEvent.StartCheck.Invoke();
        Assert.True(_scene.Labels.Find(3, 0)!.IsFill());
        Assert.True(_scene.Labels.Find(3, 1)!.IsFill());
        // The signal comes once per retired label, not once per check: 1 from the tap and 2 from
        // the regions of colour 3.
        Assert.Equal(3, _filledSignals);

        // A check with nothing new retires nothing more.
        NumberEvent.StartCheck.Invoke();
        Assert.Equal(3, _filledSignals);
        Assert.Equal(3, _model.PaintingPoints.Count);
    }

    [Fact]
    public void AfterAFillThePaintingControllerTakesOver()
    {
        var controller = new GameObject("controller").AddComponent<PaintController>();
        Assert.Same(controller, PaintController.Instance);
        var custom = 0;
        _scene.UI.OnPressUp(ScreenOf(40, 40));
        Assert.Equal(1, _checks);

        // Setting paintOnce replaces what normally follows a fill. The second tap runs it once and
        // the check count stays at 1, so StartCheck comes from the default action and not from the
        // tap handler.
        _scene.UI.paintOnce = () => custom++;
        _scene.UI.OnPressUp(ScreenOf(120, 40));
        Assert.Equal(1, custom);
        Assert.Equal(1, _checks);
    }

    /// <summary>
    /// Reads exactly the pixel under the point, whatever colour is selected and without a search:
    /// (80, 80) gives 0 although (2, 1) begins 20 px to the right.
    /// </summary>
    [Theory]
    [InlineData(40, 40, 1)]
    [InlineData(40, 140, 2)]
    [InlineData(220, 120, 3)]
    [InlineData(80, 80, 0)] // background (R = 8)
    public void TheColourNumberUnderAPointIsReadFromTheMark(int x, int y, int number) =>
        Assert.Equal(number, _scene.UI.GetClickColorNumber(ScreenOf(x, y)));

    [Fact]
    public void ALongPressSelectsTheColourUnderTheFingerUnlessItIsFinished()
    {
        var canvas = UIBuilder.CreateCanvas("Palette");
        // The palette strip is what turns the long-press signal into a selection, so it has to
        // exist before the first press.
        var strip = Resources.Instantiate(ColorSelectorNew.TemplatePath, canvas.Transform).GetComponent<ColorSelectorNew>()!;
        strip.InitColorSelector(_model.paintingData.colorCellInfos);
        _host.Step();
        var pressed = new List<int>();
        EventManager.OnLongPressDown += pressed.Add;
        Assert.Equal(1, _model.selectNum.Value);

        _scene.UI.OnLongPressDown(ScreenOf(40, 140));
        Assert.Equal(new[] { 2 }, pressed);
        Assert.Equal(2, _model.selectNum.Value);

        // Colour 3 selected and completed: the palette moves on, and a long press on it selects nothing.
        _scene.UI.OnLongPressDown(ScreenOf(220, 40));
        Assert.Equal(3, _model.selectNum.Value);
        _model.AddBucketSave(3);
        NumberEvent.StartCheck.Invoke();
        // Gives the palette time to leave the finished colour; the test notes where it went and
        // doesn't depend on which colour that is.
        _host.StepSeconds(2f);
        var moved = _model.selectNum.Value;
        Assert.NotEqual(3, moved);
        _scene.UI.OnLongPressDown(ScreenOf(220, 40));
        // The press is still reported with number 3. The unchanged selection below shows that the
        // finished colour is turned down after the signal, not before it.
        Assert.Equal(new[] { 2, 3, 3 }, pressed);
        Assert.Equal(moved, _model.selectNum.Value);

        // Beside the picture: 0, which selects nothing.
        _scene.UI.OnLongPressDown(new Vector2(3, 3));
        Assert.Equal(new[] { 2, 3, 3, 0 }, pressed);
        Assert.Equal(moved, _model.selectNum.Value);
    }
}
