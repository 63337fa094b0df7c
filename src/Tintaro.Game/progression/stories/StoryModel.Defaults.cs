namespace Tintaro.Game.Progression.Story;

public sealed partial class StoryModel
{
    /// <summary>Installs a run-time copy of the built-in asset as the live model (its albums start empty).</summary>
    public static StoryModel CreatFromDefault(StoryModel defaultData)
    {
        ArgumentNullException.ThrowIfNull(defaultData);
        return Install(new StoryModel());
    }
}
