using System.Numerics;

namespace Tintaro.Game.Flow;

/// <summary>The place and size of the tapped picture cell, kept until the loading window zooms from it.</summary>
[Serializable]
public class EnterGamePicItem
{
    public Vector3 pos;
    public Vector2 sizeDelta;
}
