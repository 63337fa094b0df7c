using R3;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>The colouring model of the picture being coloured. The colouring session fills it in.</summary>
public sealed partial class PaintModel : Model<PaintModel>
{
    /// <summary>Number of regions of the picture.</summary>
    public int totalCellCount;
    /// <summary>The player changed the picture during this visit.</summary>
    public bool HasEdited;
    /// <summary>The picture's progress record; none between pictures.</summary>
    public ColorSaveData? saveData;
    /// <summary>The selected colour number.</summary>
    public readonly ReactiveProperty<int> selectNum = new(0);

    private float _imageMaxScaleSize = 8f;

    /// <summary>The canvas's largest zoom factor for this run.</summary>
    public float maxScaleSize
    {
        get => _imageMaxScaleSize;
        set => _imageMaxScaleSize = value;
    }
}

/// <summary>Switches of the painting effects; remote configuration sets them once per run.</summary>
public static class EffectsModel
{
    public static bool isShowWinEffect = true;
    public static bool isShowClickEffect = true;
    public static bool isShwoFirstScale = true;

    static EffectsModel() => FrameworkReset.Register(static () => isShowWinEffect = isShowClickEffect = isShwoFirstScale = true);
}

/// <summary>The paint bucket tool; not offered while <see cref="isShow"/> is false.</summary>
public sealed class PaintBucketModel : Model<PaintBucketModel>
{
    public bool isShow = true;
}

/// <summary>The second-hint offer; not shown while <see cref="isShow"/> is false.</summary>
public sealed class HintTwiceModel : Model<HintTwiceModel>
{
    public bool isShow = true;
}
