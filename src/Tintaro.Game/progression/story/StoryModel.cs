using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Story;

/// <summary>One story or study album's record: how many of its chapters are unlocked.</summary>
public sealed class StoryData
{
    public int album;
    public int unlockCaptureNum;
}

/// <summary>
/// The story and study albums' unlocked chapters, kept in the settings ("STORY_UNLOCK_" + album id). The
/// album windows grow on it; for now it keeps the counts the colouring session raises.
/// </summary>
public sealed partial class StoryModel : Model<StoryModel>
{
    public const string KeyPrefix = "STORY_UNLOCK_";

    private static string Key(int album) => KeyPrefix + album.ToString(CultureInfo.InvariantCulture);

    /// <summary>The album's record (0 chapters unlocked when none is stored).</summary>
    public StoryData GetStoryData(int album) => new() { album = album, unlockCaptureNum = Prefs.GetInt(Key(album), 0) };

    /// <summary>Raises the album's unlocked chapters to <paramref name="num"/> (never lowers them) and saves.</summary>
    public void SetStoryUnlockNum(int album, int num)
    {
        if (num <= Prefs.GetInt(Key(album), 0)) return;
        Prefs.SetInt(Key(album), num);
        Prefs.Save();
    }

    /// <summary>Loads the record (the settings are always loaded; nothing to do).</summary>
    public void LoadRecommendDataFromDisk() { }
}

/// <summary>The story album window. Its layout comes with the albums; until then it cannot be shown.</summary>
[UIResPath("Prefabs/Views/AlbumStoryClassifyViewNew")]
public sealed class AlbumStoryClassifyViewNew : BaseWindow
{
    protected override void OnInitProperty(ref UIWindowProperty property) => property.windowType = UIWindowType.Normal;
}

/// <summary>The study album window. Its layout comes with the albums; until then it cannot be shown.</summary>
[UIResPath("Prefabs/Views/AlbumStudyClassifyViewNew")]
public sealed class AlbumStudyClassifyViewNew : BaseWindow
{
    protected override void OnInitProperty(ref UIWindowProperty property) => property.windowType = UIWindowType.Normal;
}
