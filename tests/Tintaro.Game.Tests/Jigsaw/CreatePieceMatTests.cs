/*
 * Checks the jigsaw piece shader and the material that pieces share. One test looks for expected
 * names and text in the shader source. The other builds a material on a headless host and checks
 * that per-piece data travels in the image colour, which is what lets many pieces use one
 * material.
 */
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
        foreach (var uniform in new[] { "_MainTex", "_JigSawMaskTex", "_PieceVect", "_AtlasGrid", "fragColor", "1.71" })
            Assert.Contains(uniform, shader!.FragmentSource);
    }

    [Fact]
    public void Pieces_share_one_material_and_name_their_cell_and_shape_in_their_colour()
    {
        using var host = new HeadlessHost();
        var picture = new Texture2D(8, 8);
        var atlas = new Texture2D(4, 4);
        var shared = CreatePieceMat.CreateShared(picture, atlas, 10, 10, 5, 4)!;
        // The 10 by 10 grid sits in the last two components, while the atlas grid of 5 by 4 takes
        // the first two.
        Assert.Equal(new Vector4(0, 0, 10, 10), shared.GetVector("_PieceVect"));
        Assert.Equal(new Vector4(5, 4, 0, 0), shared.GetVector("_AtlasGrid"));
        Assert.Same(picture, shared.GetTexture("_MainTex"));
        Assert.Same(atlas, shared.GetTexture("_JigSawMaskTex"));

        var go = new GameObject("piece");
        var image = go.AddComponent<RawImage>();
        var mat = go.AddComponent<CreatePieceMat>();
        mat.SetJigsawPiece(9, 7, 10, 10, 17, shared);
        var other = new GameObject("other");
        var otherImage = other.AddComponent<RawImage>();
        other.AddComponent<CreatePieceMat>().SetJigsawPiece(0, 0, 10, 10, 0, shared);

        Assert.Same(shared, image.Material);
        Assert.Same(shared, otherImage.Material);
        // The colour as the vertices carry it: whole numbers out of 255.
        Color32 c = image.Color;
        // Arguments 9, 7 and 17 must survive the conversion to bytes exactly, with alpha at 255.
        Assert.Equal((9, 7, 17, 255), ((int)c.R, (int)c.G, (int)c.B, (int)c.A));

        // Destroying one piece clears its own image but must leave the shared material on the
        // other.
        EngineObject.DestroyImmediate(go);
        Assert.Null(image.Material);
        Assert.Same(shared, otherImage.Material);
    }
}
