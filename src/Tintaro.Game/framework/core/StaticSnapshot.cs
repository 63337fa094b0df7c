using System.Collections;
using System.Reflection;

namespace Tintaro.Game.Framework;

/// <summary>
/// The start values of a static holder's fields, taken when the holder is first touched, so tests can
/// put the holder back. Values and texts are restored as they were; lists and dictionaries as new
/// copies of their start contents; other objects as new empty instances (an event's handler list,
/// a record), or null when they started null.
/// </summary>
internal sealed class StaticSnapshot
{
    private readonly List<(FieldInfo field, object? value)> _values = new();

    private StaticSnapshot() { }

    public static StaticSnapshot Take(Type holder)
    {
        var s = new StaticSnapshot();
        foreach (var f in holder.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.IsLiteral || f.IsInitOnly) continue;
            s._values.Add((f, Copy(f.GetValue(null))));
        }
        return s;
    }

    public void Restore()
    {
        foreach (var (field, value) in _values) field.SetValue(null, Copy(value));
    }

    private static object? Copy(object? value)
    {
        if (value is null) return null;
        var actual = value.GetType();
        if (actual.IsValueType || value is string) return value;
        var fresh = Activator.CreateInstance(actual);
        switch (value)
        {
            case IDictionary from when fresh is IDictionary to:
                foreach (DictionaryEntry e in from) to.Add(e.Key, e.Value);
                break;
            case IList from when fresh is IList to:
                foreach (var item in from) to.Add(item);
                break;
        }
        return fresh;
    }
}
