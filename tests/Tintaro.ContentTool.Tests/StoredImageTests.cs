namespace Tintaro.ContentTool.Tests;

public class StoredImageTests
{
    /// <summary>
    /// Where each byte of a plain file ends up after the exchange, worked out position by position: byte p
    /// trades places with byte L − 1 − p once for each of p and L − 1 − p that is below N (twice is no move).
    /// </summary>
    private static byte[] Expected(byte[] plain, int n)
    {
        var length = plain.Length;
        if (length < n) return (byte[])plain.Clone();
        var result = new byte[length];
        for (var p = 0; p < length; p++)
        {
            var mirror = length - 1 - p;
            var moves = (p < n ? 1 : 0) + (mirror < n ? 1 : 0);
            result[p] = moves == 1 && mirror != p ? plain[mirror] : plain[p];
        }
        return result;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(64)]
    [InlineData(100)]
    [InlineData(150)]
    [InlineData(200)]
    [InlineData(201)]
    public void TheExchangeMirrorsTheEndsAndUndoesItselfForEveryLength(int n)
    {
        var rng = new Random(n);
        for (var length = 0; length <= 200; length++)
        {
            var plain = new byte[length];
            rng.NextBytes(plain);

            var stored = StoredImage.ToStored(plain, n);

            Assert.Equal(Expected(plain, n), stored);
            Assert.Equal(plain, StoredImage.Exchange(stored, n));
        }
    }

    [Theory]
    [InlineData(4, new byte[] { 1, 2, 3 })]    // shorter than N: left as it is
    [InlineData(3, new byte[] { 1, 2, 3 })]    // i = 0 swaps the ends, i = 2 swaps them back
    [InlineData(2, new byte[] { 3, 2, 1 })]
    [InlineData(1, new byte[] { 3, 2, 1 })]
    public void SwapsPastTheMiddleUndoEarlierOnes(int n, byte[] expected) =>
        Assert.Equal(expected, StoredImage.Exchange(new byte[] { 1, 2, 3 }, n));
}
