using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// Puts a piece image on the puzzle's piece material: the picture cut by the piece's mask with its outline over it.
/// All pieces of a puzzle share one material (<see cref="CreateShared"/>), so the board is drawn in a few draw calls;
/// the piece tells the shader its cell and shape through the image's colour (red = column, green = row from the
/// bottom, blue = shape variant, each a whole number out of 255). The material is let go with the piece.
/// </summary>
public sealed class CreatePieceMat : Behaviour
{
    public const string ShaderName = "puzz_piece";
    public static readonly Color LineColor = new(0.15f, 0.13f, 0.18f, 0.45f);

    public Graphic? m_Graphic;
    public Material? m_Material;
    public float offsetX, offsetY, totalPieceX, totalPieceY;
    public int variant;

    protected override void Awake()
    {
        m_Graphic = GetComponent<Graphic>();
        Apply();
    }

    /// <summary>
    /// The material every piece of a puzzle shares: the picture, the grid and the shape atlas; none (pieces draw as
    /// squares, logged) when the shader is missing from the assets.
    /// </summary>
    public static Material? CreateShared(Texture? picture, Texture? shapeAtlas, int columns, int rows, int atlasColumns, int atlasRows)
    {
        var shader = Shader.Find(ShaderName);
        if (shader is null)
        {
            Log.Error($"shader '{ShaderName}' is missing from the assets; pieces draw as squares");
            return null;
        }
        var material = new Material(shader);
        material.SetColor("_LineColor", LineColor);
        material.SetTexture("_MainTex", picture);
        material.SetTexture("_JigSawMaskTex", shapeAtlas);
        material.SetVector("_PieceVect", new Vector4(0, 0, columns, rows));
        material.SetVector("_AtlasGrid", new Vector4(atlasColumns, atlasRows, 0, 0));
        return material;
    }

    /// <summary>The piece's cell (column, row from the bottom), the grid, its shape variant and the shared material.</summary>
    public void SetJigsawPiece(float x, float y, float totalX, float totalY, int shape, Material? shared)
    {
        offsetX = x; offsetY = y; totalPieceX = totalX; totalPieceY = totalY;
        variant = shape;
        m_Material = shared;
        Apply();
    }

    /// <summary>The colour that names a piece to the shader, at the given opacity.</summary>
    public static Color PieceColor(int column, int row, int shape, float alpha = 1f) =>
        new(Math.Clamp(column, 0, 255) / 255f, Math.Clamp(row, 0, 255) / 255f, Math.Clamp(shape, 0, 255) / 255f, alpha);

    public void Apply()
    {
        if (m_Graphic is null || m_Material is null) return;
        m_Graphic.Material = m_Material;
        m_Graphic.Color = PieceColor((int)offsetX, (int)offsetY, variant, m_Graphic.Color.A);
    }

    protected override void OnDestroy()
    {
        if (m_Graphic is not null && m_Material is not null && ReferenceEquals(m_Graphic.Material, m_Material)) m_Graphic.Material = null;
        m_Material = null;
    }
}
