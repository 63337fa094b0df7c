/*
 * Holds optional arguments in two separate string-keyed tables, one for values and one for
 * actions, each created on its first write. The constructor and Add store values through the
 * indexer, so its handling of empty and repeated keys applies to them too. Looking up a missing
 * key gives null and does not throw.
 */
using System.Collections;

namespace Tintaro.Game.Framework;

/// <summary>
/// Arguments handed to a window when it is shown or hidden: a name, one free value and values under
/// string keys. Empty keys are never stored.
/// </summary>
public sealed class UIWindowContextData : IEnumerable<KeyValuePair<string, object?>>
{
    /// <summary>
    /// Keys compare ordinally, so "Id" and "id" are two entries.
    /// </summary>
    private Dictionary<string, object?>? m_DicDatas;
    private Dictionary<string, Action>? m_DicActions;

    public UIWindowContextData() { }

    public UIWindowContextData(string? dataName) => name = dataName;

    public UIWindowContextData(string? dataName, object? data)
    {
        name = dataName;
        this.data = data;
    }

    /// <summary>
    /// Copies the entries, so later changes to dataDic do not show here.
    /// </summary>
    public UIWindowContextData(string? dataName, object? data, IDictionary<string, object?>? dataDic) : this(dataName, data)
    {
        if (dataDic is null) return;
        foreach (var pair in dataDic) this[pair.Key] = pair.Value;
    }

    public string? name { get; set; }

    public object? data { get; set; }

    public object? this[string? key]
    {
        // Null can mean absent or stored as null; ContainsKey tells them apart.
        get => string.IsNullOrEmpty(key) || m_DicDatas is null ? null : m_DicDatas.GetValueOrDefault(key);
        set
        {
            if (string.IsNullOrEmpty(key)) return;
            (m_DicDatas ??= new Dictionary<string, object?>(StringComparer.Ordinal))[key] = value;
        }
    }

    /// <summary>
    /// Together with IEnumerable this allows collection initializers; a repeated key overwrites,
    /// where Dictionary.Add would throw.
    /// </summary>
    public void Add(string? key, object? value) => this[key] = value;

    public void Remove(string? key)
    {
        if (!string.IsNullOrEmpty(key)) m_DicDatas?.Remove(key);
    }

    public bool ContainsKey(string? key) => !string.IsNullOrEmpty(key) && m_DicDatas is not null && m_DicDatas.ContainsKey(key);

    /// <summary>
    /// A null action is ignored and leaves an earlier one in place; RemoveAction clears it.
    /// </summary>
    public void AddAction(string? key, Action? action)
    {
        if (string.IsNullOrEmpty(key) || action is null) return;
        (m_DicActions ??= new Dictionary<string, Action>(StringComparer.Ordinal))[key] = action;
    }

    public void RemoveAction(string? key)
    {
        if (!string.IsNullOrEmpty(key)) m_DicActions?.Remove(key);
    }

    public bool ContainsActionKey(string? key) => !string.IsNullOrEmpty(key) && m_DicActions is not null && m_DicActions.ContainsKey(key);

    public Action? GetAction(string? key) =>
        string.IsNullOrEmpty(key) || m_DicActions is null ? null : m_DicActions.GetValueOrDefault(key);

    /// <summary>
    /// Walks the value table only, without actions, name or data.
    /// </summary>
    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() =>
        m_DicDatas is null ? Enumerable.Empty<KeyValuePair<string, object?>>().GetEnumerator() : m_DicDatas.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
