using System.Numerics;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Tests.Framework;
using Xunit;

namespace Tintaro.Game.Tests.Colouring;

/// <summary>The line art's mipmap level on the canvas: read one level finer than the footprint, never below 0.</summary>
public sealed class LineArtLevelTests : FrameworkTest
{
    [Theory]
    // quad world size, screen pixels a world unit, mask size → level
    [InlineData(5f, 100f, 2048, 2048, 1.0343f)]   // 2048 texels over 500 pixels: 4.1 a pixel → log2 − 1
    [InlineData(5f, 204.8f, 2048, 2048, 0f)]      // exactly 2 a pixel: level 0
    [InlineData(5f, 1000f, 2048, 2048, 0f)]       // magnified: level 0
    [InlineData(5f, 25.6f, 2048, 1024, 3f)]       // 16 texels a pixel across (the wider side decides)
    [InlineData(0f, 100f, 2048, 2048, 0f)]        // a collapsed quad
    [InlineData(5f, 0f, 2048, 2048, 0f)]          // no camera size
    [InlineData(5f, 100f, 0, 0, 0f)]              // no mask
    public void The_level_follows_the_mask_texels_a_screen_pixel(float size, float pixelsPerUnit, int w, int h, float expected)
    {
        var m = Matrix4x4.CreateScale(size, size, 1f);
        Assert.Equal(expected, PaintPictureQuad.MaskLod(m, pixelsPerUnit, w, h), 3);
    }

    [Fact]
    public void Only_the_canvas_material_names_its_level_and_the_mask_keeps_mipmaps()
    {
        using var host = new HeadlessHost();
        var data = new ColorMaterialData();
        var mask = new Texture2D(8, 8);
        data.SetMaterials(new Texture2D(8, 8), mask, new Texture2D(8, 8, TextureFormat.RGB24));

        Assert.True(mask.UseMipMaps);
        Assert.True(data.paintMat.IsKeywordEnabled(ColorMaterialData.MaskLodKeyword));
        // Previews and the replay are drawn at their own sizes: the device picks their level per pixel.
        Assert.False(data.previewMat.IsKeywordEnabled(ColorMaterialData.MaskLodKeyword));
        Assert.False(data.playBackMat.IsKeywordEnabled(ColorMaterialData.MaskLodKeyword));
    }
}
