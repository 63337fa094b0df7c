namespace Tintaro.Game.Util;

/// <summary>One picture event for the content server's statistics (members in this order).</summary>
[Serializable]
public class PostStatisticData
{
    public int resource_id;
    /// <summary>The player's two-letter region code.</summary>
    public string country = "";
    public int category;
    public int album;
    /// <summary>0: a colouring session began; 1: the player liked the picture.</summary>
    public int type;
    /// <summary>The device's unique identifier.</summary>
    public string userId = "";
    public string package = "";
}

/// <summary>The wrapper of the statistics post; only its list is written.</summary>
[Serializable]
public class PostStatisticDataList
{
    public List<PostStatisticData> data = new();
}
