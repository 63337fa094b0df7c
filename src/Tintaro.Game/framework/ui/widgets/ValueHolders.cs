using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Reactive;

namespace Tintaro.Game.Framework;

// Shared values as small data objects, each holding one reactive value that views can bind to.

public sealed class IntValue { public ReactiveProperty<int> prop = new(); }

public sealed class FloatValue { public ReactiveProperty<float> prop = new(); }

public sealed class BoolValue { public ReactiveProperty<bool> prop = new(); }

public sealed class ColorValue { public ReactiveProperty<Color> prop = new(); }

public sealed class UnitValue { public Subject<Unit> prop = new(); }

public sealed class Vector2Value { public ReactiveProperty<Vector2> prop = new(); }

public sealed class Vector2Subject { public Subject<Vector2> prop = new(); }

public sealed class BoolStreamsValue { public List<Observable<bool>> prop = new(); }

/// <summary>Where two 2D bodies touched: the point and the surface normal.</summary>
public readonly record struct ContactPoint2D(Vector2 point, Vector2 normal);

public sealed class ContactPoint2DValue { public ReactiveProperty<ContactPoint2D> prop = new(); }

/// <summary>A world position that follows an object, checked once a frame while the object lives.</summary>
public sealed class PositionValue
{
    public ReactiveProperty<Vector3> prop = new();

    /// <summary>Makes <see cref="prop"/> follow the source's world position until the source is destroyed.</summary>
    public IDisposable Init(GameObject source) => Follow(source, prop);

    internal static IDisposable Follow(GameObject source, ReactiveProperty<Vector3> target) =>
        Observable.EveryUpdate(EngineFrame.Provider)
            .TakeWhile(_ => source)
            .Select(_ => source.Transform.Position)
            .Subscribe(p => target.Value = p);
}

/// <summary>A growing group of followed positions; <see cref="ObserveAdd"/> tells of each new one.</summary>
public sealed class PositionGroupValue
{
    public List<ReactiveProperty<Vector3>> props = new();
    private readonly Subject<ReactiveProperty<Vector3>> _added = new();

    public Observable<ReactiveProperty<Vector3>> ObserveAdd() => _added;

    public void Add(GameObject item)
    {
        var p = new ReactiveProperty<Vector3>();
        PositionValue.Follow(item, p);
        props.Add(p);
        _added.OnNext(p);
    }
}
