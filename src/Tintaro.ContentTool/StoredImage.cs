namespace Tintaro.ContentTool;

/// <summary>
/// The byte exchange every stored picture image carries: in a file of length L, byte i and byte L − 1 − i
/// trade places for each i from 0 to N − 1, in that order (past the middle the swaps undo earlier ones). The
/// exchange is its own inverse, so the same operation stores a plain image and restores a stored one; a
/// file shorter than N is left as it is, as the game's reader leaves it.
/// </summary>
public static class StoredImage
{
    /// <summary>Applies the exchange in place and returns the same array.</summary>
    public static byte[] Exchange(byte[] bytes, int n)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        var length = bytes.Length;
        if (length < n) return bytes;
        for (var i = 0; i < n; i++)
            (bytes[i], bytes[length - 1 - i]) = (bytes[length - 1 - i], bytes[i]);
        return bytes;
    }

    /// <summary>The stored form of an encoded image: a copy with the exchange applied.</summary>
    public static byte[] ToStored(ReadOnlySpan<byte> plain, int n) => Exchange(plain.ToArray(), n);
}
