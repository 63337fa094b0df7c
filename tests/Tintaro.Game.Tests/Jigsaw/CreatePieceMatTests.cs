using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Jigsaw;

namespace Tintaro.Game.Tests.Jigsaw;

public sealed class CreatePieceMatTests
{
    [Fact]
    public void The_shader_ships_with_the_assets()
    {
        var shader = Shader.Find(CreatePieceMat.ShaderName);
        Assert.NotNull(shader);
        foreach (var uniform in new[] { "_MainTex", "_JigSawMaskTex", "_JigSawLineTex", "_PieceVect", "1.71" })
            Assert.Contains(uniform, shader!.FragmentSource);
    }

    [Fact]
    public void A_piece_image_gets_its_own_material_with_cell_grid_and_textures()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("piece");
        var image = go.AddComponent<RawImage>();
        var mat = go.AddComponent<CreatePieceMat>();
        var picture = new Texture2D(8, 8);
        var (mask, line) = (new Texture2D(4, 4), new Texture2D(4, 4));
        mat.SetMainTexture(picture);
        mat.SetJigsawPiece(2, 1, 4, 4, mask, line);

        Assert.Same(mat.m_Material, image.Material);
        Assert.Equal(new Vector4(2, 1, 4, 4), image.Material!.GetVector("_PieceVect"));
        Assert.Same(mask, image.Material.GetTexture("_JigSawMaskTex"));
        Assert.Same(line, image.Material.GetTexture("_JigSawLineTex"));
        Assert.Same(picture, image.Material.GetTexture("_MainTex"));

        // Two pieces never share a material.
        var other = new GameObject("other");
        other.AddComponent<RawImage>();
        Assert.NotSame(mat.m_Material, other.AddComponent<CreatePieceMat>().m_Material);

        EngineObject.DestroyImmediate(go);
        Assert.Null(image.Material);
    }
}
