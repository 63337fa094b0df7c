using R3;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring;

/// <summary>
/// The colouring session. For now it carries the session values and signals that the progress summary
/// feeds: pieces credited in this visit, the level-up mark, and the experience and level-up streams.
/// </summary>
public sealed partial class GamingLogic : ComponentSingleton<GamingLogic>
{
    /// <summary>Fires every time experience is added.</summary>
    public readonly Subject<Unit> GetExperence = new();
    /// <summary>Fires every time the player reaches a new level.</summary>
    public readonly Subject<Unit> PlayerLevelUp = new();

    /// <summary>Coloured pieces credited since the picture was entered.</summary>
    public int currentFinishPiece;
    /// <summary>A level-up happened since the picture was entered.</summary>
    public bool isLevelUp;

    protected override void OnSingletonDestory()
    {
        GetExperence.Dispose();
        PlayerLevelUp.Dispose();
    }
}
