using System.Collections;
using System.Globalization;
using System.Numerics;
using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>
/// Small extension operations on components, transforms, lists and texts. Setters do nothing for
/// an absent object. The UI widgets add their own members (alpha, anchored positions, sprites,
/// scroll views) in another part of this class.
/// </summary>
public static partial class MethodExtensions
{
    /// <summary>The T component of the component's object, added when missing; null for no component.</summary>
    public static T? GetOrAddComponent<T>(this Component? component) where T : Component, new()
    {
        if (component is null || component.IsDestroyed) return null;
        return component.GameObject.GetComponent<T>() ?? component.GameObject.AddComponent<T>();
    }

    /// <summary>Destroys the object's T component at once when it has one.</summary>
    public static void DestroyImmediateComponentIfExist<T>(this Component? component) where T : Component
    {
        if (component is null || component.IsDestroyed) return;
        var c = component.GameObject.GetComponent<T>();
        if (c is not null) EngineObject.DestroyImmediate(c);
    }

    public static void SetLocalPositionX(this Transform? t, float x)
    {
        if (t is null) return;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    public static void SetLocalPositionY(this Transform? t, float y)
    {
        if (t is null) return;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    public static void SetLocalPositionZ(this Transform? t, float z)
    {
        if (t is null) return;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    public static void SetLocalScaleX(this Transform? t, float x)
    {
        if (t is null) return;
        var s = t.LocalScale;
        t.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    public static void SetLocalScaleY(this Transform? t, float y)
    {
        if (t is null) return;
        var s = t.LocalScale;
        t.LocalScale = new Vector3(s.X, y, s.Z);
    }

    public static void SetLocalScaleZ(this Transform? t, float z)
    {
        if (t is null) return;
        var s = t.LocalScale;
        t.LocalScale = new Vector3(s.X, s.Y, z);
    }

    public static void SetPositionX(this Transform? t, float x)
    {
        if (t is null) return;
        var p = t.Position;
        t.Position = new Vector3(x, p.Y, p.Z);
    }

    public static void SetPositionY(this Transform? t, float y)
    {
        if (t is null) return;
        var p = t.Position;
        t.Position = new Vector3(p.X, y, p.Z);
    }

    public static void SetPositionZ(this Transform? t, float z)
    {
        if (t is null) return;
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y, z);
    }

    /// <summary>The direct children, in order, that the predicate accepts.</summary>
    public static List<Transform> GetChilds(this Transform transform, Func<Transform, bool> predicate)
    {
        var result = new List<Transform>();
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (predicate(child)) result.Add(child);
        }
        return result;
    }

    /// <summary>Appends every descendant, each child before its own descendants.</summary>
    public static void GetAllChildRecurse(this Transform transform, List<Transform> results)
    {
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            results.Add(child);
            child.GetAllChildRecurse(results);
        }
    }

    /// <summary>Runs an iterator to its end now, running every iterator it yields to its end first.</summary>
    public static void ExecuteToEnd(this IEnumerator iterator)
    {
        while (iterator.MoveNext())
            if (iterator.Current is IEnumerator nested) nested.ExecuteToEnd();
    }

    public static List<T>? CloneAll<T>(this List<T>? list) where T : ICloneable
    {
        if (list is null) return null;
        var result = new List<T>(list.Count);
        foreach (var item in list) result.Add((T)item.Clone());
        return result;
    }

    /// <summary>Copies the first min(lengths) elements of <paramref name="other"/> into the array.</summary>
    public static void CopyFrom<T>(this T[]? array, T[]? other)
    {
        if (array is null || other is null) return;
        Array.Copy(other, array, Math.Min(array.Length, other.Length));
    }

    /// <summary>Appends the accepted elements (all without a predicate) to <paramref name="result"/> without emptying it.</summary>
    public static void FindAllNonAlloc<T>(this List<T>? list, Predicate<T>? predicate, List<T>? result)
    {
        if (list is null || result is null) return;
        foreach (var item in list)
            if (predicate is null || predicate(item)) result.Add(item);
    }

    /// <summary>Each channel × 255, rounded down.</summary>
    public static Color32 ToColor32(this Color c) =>
        new((byte)Math.Clamp((int)(c.R * 255f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f), 0, 255));

    public static Color ToColor(this Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>The text as an integer, read with the current culture; not a number is a format error.</summary>
    public static int ToInt(this string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.CurrentCulture);

    public static float ToFloat(this string text) => float.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture);

    /// <summary>"0" is false, "1" is true, otherwise "true" or "false" in any case; anything else is a format error.</summary>
    public static bool ToBool(this string text) => text switch
    {
        "0" => false,
        "1" => true,
        _ => bool.Parse(text),
    };
}
