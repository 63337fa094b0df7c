using R3;

namespace Tintaro.Game.Data.Server;

/// <summary>The home tags in tab order, and the current tab. Only the built-in template is ever used.</summary>
[Serializable]
public class PageTagTypeModel
{
    public const string SaveName = "PageTagTypeModel";

    public PageTagType[] datas = Array.Empty<PageTagType>();

    /// <summary>The current tab index.</summary>
    [NonSerialized] public ReactiveProperty<int> indexStream = new(0);

    /// <summary>The tag at the index, the index clamped to the table; <see cref="PageTagType.Max"/> for an empty table.</summary>
    public PageTagType GetPageTagType(int index)
    {
        if (datas.Length == 0) return PageTagType.Max;
        return datas[Math.Clamp(index, 0, datas.Length - 1)];
    }
}
