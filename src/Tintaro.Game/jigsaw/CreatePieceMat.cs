using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// Gives a piece image its own material with the piece shader: the picture, the piece's cell and the grid, its
/// mask and its outline. The material is released with the piece.
/// </summary>
public sealed class CreatePieceMat : Behaviour
{
    public const string ShaderName = "puzz_piece";
    public static readonly Color LineColor = new(0.15f, 0.13f, 0.18f, 0.45f);

    public Material? m_Material;
    public Graphic? m_Graphic;
    public float offsetX, offsetY, totalPieceX, totalPieceY;
    public Texture? maskTex, lineTex;
    private Texture? _main;

    protected override void Awake()
    {
        m_Graphic = GetComponent<Graphic>();
        if (m_Graphic is null) return;
        var shader = Shader.Find(ShaderName);
        if (shader is null)
        {
            Log.Error($"shader '{ShaderName}' is missing from the assets; pieces draw as squares");
            return;
        }
        m_Material = new Material(shader);
        m_Material.SetColor("_LineColor", LineColor);
        m_Graphic.Material = m_Material;
        Apply();
    }

    /// <summary>Stores the piece's cell, the grid and its textures, and applies them.</summary>
    public void SetJigsawPiece(float x, float y, float totalX, float totalY, Texture? mask, Texture? line)
    {
        offsetX = x; offsetY = y; totalPieceX = totalX; totalPieceY = totalY;
        maskTex = mask; lineTex = line;
        Apply();
    }

    /// <summary>The picture the piece is cut from.</summary>
    public void SetMainTexture(Texture? picture)
    {
        _main = picture;
        m_Material?.SetTexture("_MainTex", picture);
    }

    public void Apply()
    {
        if (m_Material is null || m_Graphic is null) return;
        m_Material.SetVector("_PieceVect", new Vector4(offsetX, offsetY, totalPieceX, totalPieceY));
        m_Material.SetTexture("_JigSawMaskTex", maskTex);
        m_Material.SetTexture("_JigSawLineTex", lineTex);
        if (_main is not null) m_Material.SetTexture("_MainTex", _main);
    }

    protected override void OnDestroy()
    {
        if (m_Graphic is not null && ReferenceEquals(m_Graphic.Material, m_Material)) m_Graphic.Material = null;
        m_Material = null;
    }
}
