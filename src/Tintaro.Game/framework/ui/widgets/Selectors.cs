using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>How an <see cref="IntSelector"/> compares a configuration's value (left) with the new value (right).</summary>
public enum TestFunction
{
    Never = 0,
    Less = 1,
    LessEqual = 2,
    Greater = 3,
    GreaterEqual = 4,
    Equal = 5,
    NotEqual = 6,
    Always = 7,
}

/// <summary>
/// Base of the selectors: the objects they switch, each registered once in configuration order, and
/// one bit per object for "on". Setting a value switches on exactly the chosen objects, touching only
/// those whose state changes.
/// </summary>
public abstract class SelectorBase : Behaviour
{
    private Dictionary<GameObject, int>? targetDictionary;
    private List<GameObject>? _registered;
    private BitArraySlim? state;

    protected override void Awake() => Register();

    /// <summary>The objects in the order the selector configures them.</summary>
    protected abstract IEnumerable<GameObject?> ConfiguredObjects();

    /// <summary>Registers the configured objects (done when created; again when the configuration was set afterwards).</summary>
    public void Register()
    {
        targetDictionary = new Dictionary<GameObject, int>();
        _registered = new List<GameObject>();
        foreach (var go in ConfiguredObjects())
        {
            if (go is null || targetDictionary.ContainsKey(go)) continue;
            targetDictionary[go] = _registered.Count;
            _registered.Add(go);
        }
        state = _registered.Count > 0 ? new BitArraySlim(_registered.Count) : null;
    }

    public int RegisteredCount => _registered?.Count ?? 0;

    /// <summary>Clears every bit, lets <paramref name="choose"/> set the chosen ones, then applies them.</summary>
    protected void Apply(Action<Action<GameObject[]?>> choose)
    {
        if (state is null || _registered is null || targetDictionary is null)
        {
            Register();
            if (state is null) return;
        }
        state!.SetAll(false);
        choose(targets =>
        {
            if (targets is null) return;
            foreach (var go in targets)
                if (go is not null && targetDictionary!.TryGetValue(go, out var i)) state.Set(i, true);
        });
        for (var i = 0; i < _registered!.Count; i++)
            if (_registered[i]) RectTransformExtensions.SetObjectActive(_registered[i], state.Get(i));
    }
}

/// <summary>Switches groups of objects by an integer: every configuration whose test passes turns its objects on.</summary>
public sealed class IntSelector : SelectorBase
{
    [Serializable]
    public sealed class Config
    {
        public int value;
        public GameObject[] targets = Array.Empty<GameObject>();
    }

    public TestFunction testFunction = TestFunction.Equal;
    public Config[] configs = Array.Empty<Config>();
    private int intValue;

    protected override IEnumerable<GameObject?> ConfiguredObjects()
    {
        foreach (var c in configs)
            foreach (var t in c.targets) yield return t;
    }

    public int IntValue
    {
        get => intValue;
        set
        {
            Apply(mark =>
            {
                foreach (var c in configs)
                    if (Test(testFunction, c.value, value)) mark(c.targets);
            });
            intValue = value;
        }
    }

    public static bool Test(TestFunction function, int left, int right)
    {
        switch (function)
        {
            case TestFunction.Never: return false;
            case TestFunction.Less: return left < right;
            case TestFunction.LessEqual: return left <= right;
            case TestFunction.Greater: return left > right;
            case TestFunction.GreaterEqual: return left >= right;
            case TestFunction.Equal: return left == right;
            case TestFunction.NotEqual: return left != right;
            case TestFunction.Always: return true;
            default:
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unsupported function {0}", (int)function));
                return false;
        }
    }
}

/// <summary>Switches on <see cref="targets"/> for true and <see cref="inverseTargets"/> for false.</summary>
public sealed class BoolSelector : SelectorBase
{
    public GameObject[] targets = Array.Empty<GameObject>();
    public GameObject[] inverseTargets = Array.Empty<GameObject>();
    private bool isEnable;

    protected override IEnumerable<GameObject?> ConfiguredObjects() => targets.Concat(inverseTargets);

    public bool IsEnabled
    {
        get => isEnable;
        set
        {
            Apply(mark => mark(value ? targets : inverseTargets));
            isEnable = value;
        }
    }
}

/// <summary>Switches on the objects of the first configuration whose text equals the value (ordinal).</summary>
public sealed class StringSelector : SelectorBase
{
    [Serializable]
    public sealed class Config
    {
        public string? value;
        public GameObject[] targets = Array.Empty<GameObject>();
    }

    public Config[] configs = Array.Empty<Config>();

    protected override IEnumerable<GameObject?> ConfiguredObjects()
    {
        foreach (var c in configs)
            foreach (var t in c.targets) yield return t;
    }

    public string? StringValue
    {
        set => Apply(mark =>
        {
            foreach (var c in configs)
            {
                if (!string.Equals(c.value, value, StringComparison.Ordinal)) continue;
                mark(c.targets);
                break;
            }
        });
    }
}
