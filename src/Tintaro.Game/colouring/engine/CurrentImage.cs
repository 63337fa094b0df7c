namespace Tintaro.Game.Colouring.Engine;

/// <summary>The picture being coloured. The colouring session fills in its record and file paths.</summary>
public static class CurrentImage
{
    /// <summary>The picture's id.</summary>
    public static int id;
}
