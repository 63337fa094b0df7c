namespace Tintaro.Game.Progression.Awards;

/// <summary>The states of the painting-progress award steps; filled in by the progress awards.</summary>
[Serializable]
public class ProgressAwardStepStateList
{
}
