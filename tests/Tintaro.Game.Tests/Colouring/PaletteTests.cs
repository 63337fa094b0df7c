/*
 * Checks the colour strip of the painting screen: which cells it shows, which colour it selects,
 * and how it scrolls and gives feedback. A strip test first creates a headless host through
 * PaintingTestHost, then builds a strip over a made-up picture, then steps simulated time so that
 * animations and events can take effect. Input arrives through EventManager.OnLongPressDown, a
 * cell's button or fills made by the fixture. Results are read from both the strip and
 * PaintModel.Instance.selectNum, which have to agree. The static calculations, the centring target
 * and the number colour, are tested without a host.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;
using Tintaro.Game.Tests.Framework.Audio;
using Xunit;

namespace Tintaro.Game.Tests.Colouring;

public sealed class PaletteTests : FrameworkTest
{
    /// <summary>
    /// Entry i of both arrays belongs to colour i + 1: its number of regions and how many of them
    /// are already filled. The fixture must run first, because the strip is initialised from
    /// PaintModel.Instance.paintingData. A host must already exist, since the canvas and strip are
    /// created in its world.
    /// </summary>
    private static ColorSelectorNew BuildStrip(int[] regions, int[] filled)
    {
        PaintingUiFixture.Install(77, regions, filled);
        var canvas = UIBuilder.CreateCanvas("Test canvas");
        var strip = Resources.Instantiate(ColorSelectorNew.TemplatePath, canvas.Transform).GetComponent<ColorSelectorNew>()!;
        strip.InitColorSelector(PaintModel.Instance.paintingData.colorCellInfos);
        return strip;
    }

    private static void Complete(HeadlessHost host, int num)
    {
        // FillOne returns false once it can fill no more regions of the colour, which ends the
        // loop. The half second afterwards lets the strip finish reacting before anything is
        // asserted.
        while (PaintingUiFixture.FillOne(num)) { }
        host.StepSeconds(0.5f);
    }

    /// <summary>
    /// The cases pin a search upwards first, then back downwards. After colour 3, with 4, 5 and 2
    /// full, colour 1 is chosen. After colour 5, with everything else open, the answer is 4, so the
    /// search does not wrap round to 1. After colour 1, with 2 full, it is 3.
    /// </summary>
    public static TheoryData<int[], int, int> NextColourCases => new()
    {
        // filled counts of colours 1..5 (2 regions each), colour completed, colour selected after
        { new[] { 0, 0, 0, 0, 0 }, 3, 4 },
        { new[] { 0, 2, 0, 2, 2 }, 3, 1 },
        { new[] { 2, 2, 0, 2, 2 }, 3, -1 },
        { new[] { 0, 0, 0, 0, 0 }, 5, 4 },
        { new[] { 0, 2, 0, 0, 2 }, 1, 3 },
    };

    [Theory]
    [MemberData(nameof(NextColourCases))]
    public void Completing_the_selected_colour_selects_the_next_open_one(int[] filled, int completed, int expected)
    {
        using var host = PaintingTestHost.Create();
        var strip = BuildStrip(new[] { 2, 2, 2, 2, 2 }, filled);
        host.Step(2);
        // The strip starts on the first open colour, so a long press moves the selection to the
        // colour that the case completes.
        EventManager.OnLongPressDown.Invoke(completed);
        host.StepSeconds(1f);
        Assert.Equal(completed, PaintModel.Instance.selectNum.Value);

        Complete(host, completed);

        // The cell list counts from 0 and colours from 1, hence the minus one.
        var cell = strip.colorcellsList[completed - 1];
        Assert.True(cell.isFinish);
        Assert.False(cell.GameObject.ActiveSelf);
        // With -1 no open colour is left, and the selection stays on the completed colour instead
        // of being cleared, although its cell is hidden.
        if (expected == -1)
        {
            Assert.Equal(completed, PaintModel.Instance.selectNum.Value);
            Assert.Equal(completed, strip.nowChooseColorNumber);
        }
        else
        {
            Assert.Equal(expected, PaintModel.Instance.selectNum.Value);
            Assert.Equal(expected, strip.nowChooseColorNumber);
            Assert.True(strip.colorcellsList[expected - 1].selectImage!.ActiveSelf);
        }
    }

    [Fact]
    public void Building_hides_finished_colours_and_selects_the_first_open_one()
    {
        using var host = PaintingTestHost.Create();
        // Colour 1 is full (3 of 3), colour 2 has no regions, colour 3 has 1 of 4 and colour 4 has
        // 0 of 2. The first open colour is therefore 3, and its progress shows 1 / 4 = 0.25.
        var strip = BuildStrip(new[] { 3, 0, 4, 2 }, new[] { 3, 0, 1, 0 });
        host.StepSeconds(0.5f);
        Assert.False(strip.colorcellsList[0].GameObject.ActiveSelf);
        Assert.False(strip.colorcellsList[1].GameObject.ActiveSelf); // a colour without regions shows no cell
        Assert.Equal(3, PaintModel.Instance.selectNum.Value);
        Assert.Equal(0.25f, strip.colorcellsList[2].progressFill!.FillAmount, 3);
        Assert.Equal(1.2f, strip.colorcellsList[2].Transform.LocalScale.X, 3);
        Assert.True(strip.colorcellsList[2].selectImage!.ActiveSelf);

        // Moving the selection has to undo the old cell's highlight as well: its scale returns
        // from 1.2 to 1 and its frame disappears while cell 4 grows.
        EventManager.OnLongPressDown.Invoke(4);
        host.StepSeconds(0.5f);
        Assert.Equal(1f, strip.colorcellsList[2].Transform.LocalScale.X, 3);
        Assert.False(strip.colorcellsList[2].selectImage!.ActiveSelf);
        Assert.Equal(1.2f, strip.colorcellsList[3].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_colour_without_regions_is_never_chosen_as_the_next_colour()
    {
        using var host = PaintingTestHost.Create();
        var strip = BuildStrip(new[] { 2, 0, 2 }, new[] { 0, 0, 0 });
        host.StepSeconds(0.5f);
        Assert.Equal(1, PaintModel.Instance.selectNum.Value);
        // Colour 2 has 0 of 0 regions filled, so a test for "fewer filled than total" and one for
        // "something filled" would disagree about it. The next selection must pass over it to 3.
        Complete(host, 1);
        Assert.Equal(3, PaintModel.Instance.selectNum.Value);
    }

    [Fact]
    public void Everything_finished_selects_nothing()
    {
        using var host = PaintingTestHost.Create();
        // Set before the strip is built, so that the final 0 shows that building left the model's
        // selection untouched when no colour was open.
        PaintModel.Instance.selectNum.Value = 0;
        var strip = BuildStrip(new[] { 1, 2 }, new[] { 1, 2 });
        host.Step(2);
        Assert.Equal(0, strip.nowChooseColorNumber);
        Assert.Equal(0, PaintModel.Instance.selectNum.Value);
    }

    [Theory]
    [InlineData(1)]   // finished colour
    [InlineData(0)]   // a pixel of no colour
    [InlineData(-2)]
    [InlineData(9)]   // above the cell count
    public void Long_press_on_a_finished_or_unknown_colour_keeps_the_selection(int pressed)
    {
        using var host = PaintingTestHost.Create();
        // Colour 1 starts full (2 of 2), so the strip opens on colour 2. That is the selection
        // each rejected press must leave alone.
        var strip = BuildStrip(new[] { 2, 2, 2 }, new[] { 2, 0, 0 });
        host.StepSeconds(0.5f);
        Assert.Equal(2, PaintModel.Instance.selectNum.Value);
        EventManager.OnLongPressDown.Invoke(pressed);
        host.StepSeconds(0.5f);
        Assert.Equal(2, PaintModel.Instance.selectNum.Value);
        Assert.Equal(2, strip.nowChooseColorNumber);
    }

    [Fact]
    public void Tapping_the_selected_cell_again_plays_feedback_but_does_not_scroll()
    {
        using var host = PaintingTestHost.Create();
        var device = RecordingAudioDevice.Install();
        var strip = BuildStrip(new[] { 2, 2, 2 }, new[] { 0, 0, 0 });
        host.StepSeconds(1f);
        // Counted only after a second has passed, so that centring, pulses and sounds from
        // building the strip are not charged to the tap.
        var centrings = strip.CentringCount;
        var pulses = device.Pulses;
        var sounds = device.Effects.Count;

        // Cell 0 is colour 1, which the strip already selected when it was built, so this press
        // repeats the current choice.
        strip.colorcellsList[0].m_btn!.Press();
        host.StepSeconds(1f);

        Assert.Equal(centrings, strip.CentringCount);
        Assert.Equal(pulses + 1, device.Pulses);
        Assert.Equal(sounds + 1, device.Effects.Count);
        Assert.Equal("chime", device.Effects[^1].clip);
    }

    [Fact]
    public void Only_the_selected_colours_cell_follows_fills()
    {
        using var host = PaintingTestHost.Create();
        var strip = BuildStrip(new[] { 4, 4 }, new[] { 0, 0 });
        host.StepSeconds(0.5f);
        PaintingUiFixture.FillOne(1);
        // a fill of another colour (as the fill-all routine does) leaves its cell alone
        var model = PaintModel.Instance;
        // Raises the saved count and the check event directly, without going through a selection.
        // Colour 2 now has 1 of 4 in the save table, yet its cell must still show 0, while
        // selected colour 1 shows 1 / 4 = 0.25.
        model.saveTable.AddFinishCount(2);
        NumberEvent.StartCheck.Invoke();
        host.StepSeconds(0.5f);
        Assert.Equal(0.25f, strip.colorcellsList[0].progressFill!.FillAmount, 3);
        Assert.Equal(0f, strip.colorcellsList[1].progressFill!.FillAmount, 3);
    }

    /// <summary>
    /// The first case spells out the formula: cell position less half the canvas (384) and half of
    /// cell plus spacing (74), plus the margins, over content less canvas (1232), which gives 638 /
    /// 1232, about 0.518. Content of 600 needs its own rule: -62 / -168 is about 0.37, so clamping
    /// alone would not give 0.
    /// </summary>
    [Theory]
    // cell x, canvas W, cell w, content C, spacing, margins, expected
    [InlineData(1000f, 768f, 124f, 2000f, 24f, 96f, (1000f - 384f - 74f + 96f) / 1232f)]
    [InlineData(110f, 768f, 124f, 2000f, 24f, 96f, 0f)]      // near the start: pinned to 0
    [InlineData(1990f, 768f, 124f, 2000f, 24f, 96f, 1f)]     // near the end: pinned to 1
    [InlineData(300f, 768f, 124f, 600f, 24f, 96f, 0f)]       // narrower than the canvas
    [InlineData(300f, 768f, 124f, 768f, 24f, 96f, 0f)]       // exactly as wide: no division by zero
    public void Centring_target(float c, float w, float cell, float content, float spacing, float margins, float expected) =>
        Assert.Equal(expected, ColorSelectorNew.CentreTarget(c, w, cell, content, spacing, margins), 4);

    [Fact]
    public void Selecting_a_far_cell_scrolls_it_towards_the_middle()
    {
        using var host = PaintingTestHost.Create();
        // Twelve colours make the strip wider than its canvas, so there is something to scroll.
        var regions = new int[12];
        Array.Fill(regions, 2);
        var strip = BuildStrip(regions, new int[12]);
        host.StepSeconds(1f);
        Assert.Equal(0f, strip.scroll!.HorizontalNormalizedPosition, 3);
        EventManager.OnLongPressDown.Invoke(8);
        host.StepSeconds(0.2f);
        Assert.Equal(0f, strip.scroll.HorizontalNormalizedPosition, 3); // waits 0.1 + 0.2 s first
        host.StepSeconds(1f);
        var target = strip.LastCentreTarget;
        // The range check keeps the last assertion meaningful: a target of 0 would match a strip
        // that never moved.
        Assert.InRange(target, 0.3f, 0.9f);
        Assert.Equal(target, strip.scroll.HorizontalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData("#FFFFFF", true)]
    [InlineData("#F9D56E", true)]
    [InlineData("#F3F1EA", true)]
    [InlineData("#E8505B", false)]
    [InlineData("#2E2B33", false)]
    [InlineData("#4E7AD6", false)]
    public void Numbers_stay_readable_on_light_colours(string hex, bool dark)
    {
        var colour = Color.Hex(hex);
        // Light backgrounds get the dark primary text colour and the others get white. #F3F1EA and
        // #F9D56E show that a background need not be pure white to count as light.
        Assert.Equal(dark ? UIStyle.TextPrimary : Color.White, ColorCellNew.NumberColorFor(colour));
    }
}

/// <summary>
/// A headless host whose world starts with fresh framework singletons: the world wipe of a new host
/// destroys the singletons of the test before, which closes their accessors until the statics are reset.
/// It also puts back the painting screen's own template.
/// </summary>
internal static class PaintingTestHost
{
    public static HeadlessHost Create()
    {
        // The host must come before the reset, because creating it is what destroys the previous
        // singletons. The caller owns the returned host and disposes it.
        var host = new HeadlessHost();
        FrameworkReset.ResetAll();
        // The older view manager's tests put a bare view under the painting screen's path.
        Resources.RegisterTemplate(GamingUI.Path, GamingUI.BuildTemplate);
        // Static references survive from one test to the next, so both are cleared to keep a test
        // from reaching a screen object of an earlier world.
        Tintaro.Game.Colouring.Screens.PaintController.Instance = null;
        Tintaro.Game.Colouring.Screens.GamingUICtr.Instance = null;
        return host;
    }
}
