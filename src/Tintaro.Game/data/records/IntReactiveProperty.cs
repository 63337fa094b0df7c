using R3;
using Tintaro.Engine;

namespace Tintaro.Game.Data.Records;

/// <summary>
/// An observable integer that the record serialiser writes as {"value": n}. Reading a file sets the
/// number without telling observers; setting <see cref="Value"/> tells them when it changes.
/// </summary>
[Serializable]
public sealed class IntReactiveProperty
{
    [SerializeField] private int value;
    [NonSerialized] private Subject<int>? _changed;

    public IntReactiveProperty() { }

    public IntReactiveProperty(int initial) => value = initial;

    public int Value
    {
        get => value;
        set
        {
            if (this.value == value) return;
            this.value = value;
            _changed?.OnNext(value);
        }
    }

    /// <summary>The current value on subscription, then every change.</summary>
    public Observable<int> AsObservable() =>
        (_changed ??= new Subject<int>()).Prepend(() => value);

    public override string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
