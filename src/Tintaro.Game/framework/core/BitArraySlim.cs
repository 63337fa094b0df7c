namespace Tintaro.Game.Framework;

/// <summary>
/// A fixed-length array of flags. Up to 32 flags live in one integer without any array; longer
/// ones use (length + 31) / 32 words. Bit i is bit i mod 32 of word i / 32.
/// </summary>
public sealed class BitArraySlim
{
    private readonly int[]? dataArray;
    private int data;
    private readonly int length;

    public BitArraySlim(int length)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length));
        this.length = length;
        if (length > 32) dataArray = new int[(length + 31) / 32];
    }

    public int Length => length;

    public bool UseDataArray => dataArray is not null;

    public bool this[int index]
    {
        get => Get(index);
        set => Set(index, value);
    }

    public bool Get(int index)
    {
        Check(index);
        var word = dataArray is null ? data : dataArray[index >> 5];
        return (word & (1 << (index & 31))) != 0;
    }

    public void Set(int index, bool value)
    {
        Check(index);
        var mask = 1 << (index & 31);
        if (dataArray is null)
        {
            data = value ? data | mask : data & ~mask;
            return;
        }
        ref var word = ref dataArray[index >> 5];
        word = value ? word | mask : word & ~mask;
    }

    public void SetAll(bool value)
    {
        var fill = value ? -1 : 0;
        if (dataArray is null) data = fill;
        else Array.Fill(dataArray, fill);
    }

    private void Check(int index)
    {
        if ((uint)index >= (uint)length) throw new ArgumentOutOfRangeException(nameof(index));
    }
}
