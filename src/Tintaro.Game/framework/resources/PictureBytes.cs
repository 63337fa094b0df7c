using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>
/// The byte exchange every stored picture image carries (colour, mask and mark files): for a file of
/// length L, byte i trades places with byte L-1-i for each i from 0 to N-1, in that order. The content
/// tool applies it when it writes a package and the game undoes it when it reads a stored image; the
/// exchange is its own inverse, so both sides call the same method.
/// <para>
/// When N is more than half of L, the trades past the middle undo earlier ones, so the net effect is
/// that only the first min(N, L-N) pairs end up swapped. That is what is done here directly: at most
/// 2N bytes are touched, never the whole file.
/// </para>
/// </summary>
public static class PictureBytes
{
    /// <summary>
    /// Applies the exchange in place with N = <paramref name="n"/>. Returns false and leaves the bytes as
    /// they are when the data is shorter than N; N of 0 or less changes nothing and returns true.
    /// </summary>
    public static bool Exchange(Span<byte> data, int n)
    {
        var length = data.Length;
        if (n > length) return false;
        if (n <= 0) return true;
        var pairs = Math.Min(n, length - n);
        for (int i = 0, j = length - 1; i < pairs; i++, j--)
            (data[i], data[j]) = (data[j], data[i]);
        return true;
    }
}

/// <summary>Array helpers.</summary>
public static class ArrayExtension
{
    /// <summary>
    /// The stored-image byte exchange (<see cref="PictureBytes.Exchange"/>) in place. An array shorter than
    /// <paramref name="reverse_length"/> is left as it is, with a warning.
    /// </summary>
    public static void ReverseSomeBytes(byte[] b, int reverse_length)
    {
        if (!PictureBytes.Exchange(b, reverse_length))
            Log.Warning("byte Array length " + b.Length + " reverse length " + reverse_length);
    }

    /// <summary>Calls the action for every element, first to last, and returns the array.</summary>
    public static T[]? ForEach<T>(this T[]? array, Action<int, T> action)
    {
        if (array is null)
        {
            Log.Warning(typeof(T).Name + " Array is null!");
            return array;
        }
        for (var i = 0; i < array.Length; i++) action(i, array[i]);
        return array;
    }

    /// <summary>Calls the action for every element, last to first, and returns the array.</summary>
    public static T[]? ForEachReverse<T>(this T[]? array, Action<int, T> action)
    {
        if (array is null)
        {
            Log.Warning(typeof(T).Name + " Array is null!");
            return array;
        }
        for (var i = array.Length - 1; i >= 0; i--) action(i, array[i]);
        return array;
    }
}
