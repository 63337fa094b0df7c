using System.Numerics;
using R3;
using Tintaro.Engine;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>Gives the picture quad (a 1 × 1 quad) the picture's aspect: 5 × 5 when square, else 7 × w / h by 7.</summary>
public sealed class PaintQuadCtrl : Behaviour
{
    /// <summary>The picture's pixel size; every value (the current one at once) reshapes the quad.</summary>
    public ReadOnlyReactiveProperty<(int width, int height)>? quadSize;

    private IDisposable? _subscription;

    protected override void Start()
    {
        _subscription?.Dispose();
        _subscription = quadSize?.Subscribe(this, static (size, self) => self.OnQuadSizeChange(size));
    }

    public void OnQuadSizeChange((int width, int height) size)
    {
        var (w, h) = size;
        Transform.LocalScale = w == h || w < 1 || h < 1 ? new Vector3(5f) : new Vector3(w * 7f / h, 7f, w * 7f / h);
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _subscription = null;
    }
}
