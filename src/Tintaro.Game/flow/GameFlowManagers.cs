using Tintaro.Game.Framework;

namespace Tintaro.Game.Flow;

/// <summary>Reactions to remote configuration (the update prompt and the engagement offers); it grows with them.</summary>
public sealed class GameRemoteManager : ComponentSingleton<GameRemoteManager>
{
}

/// <summary>The login statistics set-up, once the analytics services are ready; it grows with them.</summary>
public sealed class GameLoginManager : ComponentSingleton<GameLoginManager>
{
}
