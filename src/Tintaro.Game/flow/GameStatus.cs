/*
 * Defines the states of the game flow and an observable holder with one current value of each;
 * GameSwitchSceneManager owns an instance and drives its scene-switch values.
 */
using R3;

namespace Tintaro.Game.Flow;

public enum GameState
{
    BeforeGame = 0,
    Prepare = 1,
    InLevel = 2,
    InLevelPause = 3,
    Lose = 4,
    Win = 5,
    prop = 6,
    Revive = 7,
}

/// <summary>Where a guarded scene switch stands.</summary>
public enum LoadingState
{
    WaitToStart = 0,
    PreLoading = 1,
    Loading = 2,
    PostLoading = 3,
    SceneReady = 4,
}

public enum TurnState
{
    NotInTurn = 0,
    BeforeTurn = 1,
    InTurn = 2,
    AfterTurn = 3,
}

public enum AnswerState
{
    None = 0,
    Self = 1,
    Other = 2,
    Both = 3,
}

/// <summary>The state of the game flow that views can follow.</summary>
public sealed class GameStatus
{
    /// <summary>
    /// Each guarded switch that is not refused sets this back to BeforeGame before it loads the
    /// scene.
    /// </summary>
    public readonly ReactiveProperty<GameState> gameState = new(GameState.BeforeGame);
    /// <summary>
    /// Moves from PreLoading to PostLoading once the scene is in; a failed load returns it to
    /// WaitToStart.
    /// </summary>
    public readonly ReactiveProperty<LoadingState> loadingState = new(LoadingState.WaitToStart);
    public readonly ReactiveProperty<TurnState> turnState = new(TurnState.NotInTurn);
    public readonly ReactiveProperty<AnswerState> answerState = new(AnswerState.None);
}
