/*
 * Covers per-corner text colouring and the components that swap a graphic's material for a rounded
 * one. The static GradientText.Colour is tested first on plain arrays, where each corner's colour
 * can be worked out by hand, and then through a live Text whose quads are read back after a frame.
 * The corner tests set properties, step the host so that the values reach the material, and check
 * that switching off or destroying the component takes the material away again.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework.Widgets;

/// <summary>The gradient over a text's glyphs and the rounded-corner materials.</summary>
public sealed class TextAndImageEffectTests : FrameworkTest
{
    /// <summary>
    /// Pure red and pure blue make the B channel the share of the second colour and the R channel
    /// the rest.
    /// </summary>
    private static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255);

    /// <summary>Glyph-like quads side by side: each 10 wide and 20 high, 2 apart, corners TL, TR, BR, BL.</summary>
    private static Vector2[] Corners(int quads)
    {
        var points = new List<Vector2>();
        for (var i = 0; i < quads; i++)
        {
            // The pitch of 12 is the width of 10 plus the gap of 2, so five quads span 4 * 12 + 10
            // = 58.
            float x = i * 12;
            points.AddRange(new[] { new Vector2(x, 20), new Vector2(x + 10, 20), new Vector2(x + 10, 0), new Vector2(x, 0) });
        }
        return points.ToArray();
    }

    [Theory]
    // type, the corner, the share of blue there
    [InlineData(GradientType.TopToDown, 0, 0f)]
    [InlineData(GradientType.TopToDown, 3, 1f)]
    [InlineData(GradientType.DownToTop, 0, 1f)]
    [InlineData(GradientType.LeftToRight, 1, 1f)]
    [InlineData(GradientType.RightToLeft, 1, 0f)]
    [InlineData(GradientType.LeftSlope, 0, 0f)]
    [InlineData(GradientType.LeftSlope, 2, 1f)]
    [InlineData(GradientType.RightSlope, 1, 0f)]
    [InlineData(GradientType.RightSlope, 3, 1f)]
    public void Each_character_gets_the_gradient_of_its_own_box(GradientType type, int corner, float blue)
    {
        var points = Corners(5);
        var colors = new Color32[points.Length];
        // The last argument is the number of corners in a character. With Whole.Every each group
        // of four is measured against its own box, so the results must repeat for all five.
        GradientText.Colour(points, colors, Red, Blue, Whole.Every, type, 4);
        for (var ch = 0; ch < 5; ch++)
        {
            // Corner 0 is top left, 1 top right, 2 bottom right and 3 bottom left. LeftSlope
            // therefore runs from corner 0 to corner 2, and RightSlope from corner 1 to corner 3.
            var c = colors[ch * 4 + corner];
            Assert.Equal((byte)MathF.Round(255 * blue), c.B);
            Assert.Equal((byte)MathF.Round(255 * (1 - blue)), c.R);
        }
    }

    [Fact]
    public void Whole_spans_the_text_and_a_last_incomplete_group_keeps_its_colour()
    {
        var points = Corners(5);
        var colors = Enumerable.Repeat(new Color32(9, 9, 9, 255), points.Length).ToArray();
        // The box now covers the whole text, from 0 to 58, so only the outermost edges get the
        // pure colours.
        GradientText.Colour(points, colors, Red, Blue, Whole.Whole, GradientType.LeftToRight, 4);
        Assert.Equal(Red, colors[0]);
        Assert.Equal(Blue, colors[4 * 4 + 1]);
        // The middle character's left edge lies at 24 of 58.
        Assert.Equal((byte)MathF.Round(255f * 24f / 58f), colors[2 * 4].B);

        // Groups of 6 corners over 20: three full groups, the last two corners untouched.
        colors = Enumerable.Repeat(new Color32(9, 9, 9, 255), points.Length).ToArray();
        // 20 / 6 leaves three groups covering corners 0 to 17. Corners 18 and 19 belong to no full
        // group and must keep the 9, 9, 9 they had.
        GradientText.Colour(points, colors, Red, Blue, Whole.Every, GradientType.TopToDown, 6);
        Assert.Equal(new Color32(9, 9, 9, 255), colors[18]);
        Assert.Equal(new Color32(9, 9, 9, 255), colors[19]);
        Assert.NotEqual(new Color32(9, 9, 9, 255), colors[17]);
        // Empty input must return without throwing, since there is no box to measure.
        GradientText.Colour(ReadOnlySpan<Vector2>.Empty, Span<Color32>.Empty, Red, Blue, Whole.Every, GradientType.TopToDown, 4);
    }

    [Fact]
    public void On_a_text_the_gradient_replaces_the_glyph_colour_and_goes_when_switched_off()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var text = UIStyle.CreateText(canvas.Transform, "Title", "Hello", 40, Color.Black);
        text.RectTransform.WithSize(300, 60);
        var gradient = text.GameObject.AddComponent<GradientText>();
        gradient.OneColor = Red;
        gradient.TwoColor = Blue;
        // The quads are read only after a frame has run with both colours set.
        host.Step(1);
        var quads = text.GetQuads().ToArray();
        Assert.NotEmpty(quads);
        Assert.All(quads, q => Assert.True(q.HasCornerColors));
        // No type is set here. Of the directions tested above only TopToDown gives the first
        // colour at corner 0 and the second at corner 3, so this also fixes the default.
        Assert.All(quads, q => Assert.Equal(Red, q.ColorAt(0)));
        Assert.All(quads, q => Assert.Equal(Blue, q.ColorAt(3)));

        gradient.Enabled = false;
        // Disabling alone is not checked; the text gets a frame to rebuild its quads without
        // corner colours.
        host.Step(1);
        Assert.All(text.GetQuads().ToArray(), q => Assert.False(q.HasCornerColors));
    }

    [Fact]
    public void Corner_values_are_clamped_and_sent_to_the_material_of_the_graphic_and_its_children()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var image = UIBuilder.CreateImage(canvas.Transform, "Card", Color.White);
        image.RectTransform.WithSize(200, 100);
        var child = UIBuilder.CreateImage(image.Transform, "Child", Color.White);
        var corners = image.GameObject.AddComponent<UICornerRadius>();
        corners._applyToChildTargets.Add(child);
        // An empty slot in the target list must be skipped, not stop the others from getting the
        // material.
        corners._applyToChildTargets.Add(null);
        // The setters clamp: 0.8 comes down to 0.5, and the radius of -1 below comes up to 0.
        corners.innerSize = 0.8f;
        corners.cornerRadius = -1f;
        corners.smooth = 0.25f;
        Assert.Equal(0.5f, corners.innerSize);
        Assert.Equal(0f, corners.cornerRadius);
        host.Step(2);

        var material = Assert.IsType<Tintaro.Engine.Graphics.Material>(image.Material);
        // Graphic and child share one material instance, so a later change of a value reaches
        // both.
        Assert.Same(material, child.Material);
        Assert.Equal(0.5f, material.GetFloat("_InnerSize"));
        Assert.Equal(0.25f, material.GetFloat("_CornerSmooth"));
        // The aspect is width over height of the graphic, 200 / 100.
        Assert.Equal(2f, material.GetFloat("_Aspect"));
        corners.cornerRadius = 0.4f;
        host.Step(1);
        Assert.Equal(0.4f, material.GetFloat("_CornerRadius"));

        // Destroying the component must clear the material from the children as well as from its
        // own graphic.
        EngineObject.DestroyImmediate(corners);
        Assert.Null(image.Material);
        Assert.Null(child.Material);
    }

    [Fact]
    public void The_raw_image_switches_between_its_rounded_material_and_the_plain_drawing()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var raw = UIBuilder.CreateRect(canvas.Transform, "Preview").WithSize(300, 200).GameObject.AddComponent<RawImage>();
        var change = raw.GameObject.AddComponent<ChangeCornerRadisValue>();
        host.Step(1);
        change.SetCornerState(true);
        Assert.NotNull(raw.Material);
        // The first two values are the size of the rect; the last two come from the component's
        // fields, which this test leaves untouched.
        Assert.Equal(new Vector4(300, 200, 60, 10), raw.Material!.GetVector(ChangeCornerRadisValue.Props));
        change.SetCornerState(false);
        Assert.Null(raw.Material);
    }
}
