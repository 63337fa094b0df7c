using Tintaro.Engine;
using Tintaro.Engine.Graphics;

namespace Tintaro.Game.Jigsaw;

/// <summary>The piece textures of a puzzle: masks and outlines, indexed alike.</summary>
[Serializable]
public class Config3By3
{
    public List<Texture> ConfigTex = new();
    public List<Texture> LineTex = new();
}
