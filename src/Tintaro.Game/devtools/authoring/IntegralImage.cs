using Tintaro.Game.Colouring.Engine;

namespace Tintaro.Game.Devtools.Authoring;

/// <summary>
/// Summed grey values of a container's pixels, so the mean grey of any rectangle costs four lookups. Used
/// by the local threshold of <see cref="DrawableTextureContainer.BradleyLocalTreshold"/>.
/// </summary>
public sealed class IntegralImage
{
    private readonly double[] _sums; // (width + 1) × (height + 1), row 0 and column 0 zero
    private readonly int _stride;

    public IntegralImage(DrawableTextureContainer container)
    {
        Width = container.width;
        Height = container.height;
        _stride = Width + 1;
        _sums = new double[_stride * (Height + 1)];
        for (var y = 0; y < Height; y++)
        {
            double row = 0;
            for (var x = 0; x < Width; x++)
            {
                row += container.getGrayFloat(x, y);
                _sums[(y + 1) * _stride + x + 1] = _sums[y * _stride + x + 1] + row;
            }
        }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The sum of grey values over the inclusive rectangle x0..x1 × y0..y1.</summary>
    public double Sum(int x0, int y0, int x1, int y1) =>
        _sums[(y1 + 1) * _stride + x1 + 1] - _sums[y0 * _stride + x1 + 1] - _sums[(y1 + 1) * _stride + x0] + _sums[y0 * _stride + x0];

    /// <summary>The mean grey value over the inclusive rectangle x0..x1 × y0..y1.</summary>
    public float Mean(int x0, int y0, int x1, int y1)
    {
        var count = (x1 - x0 + 1) * (y1 - y0 + 1);
        return count <= 0 ? 0f : (float)(Sum(x0, y0, x1, y1) / count);
    }
}
