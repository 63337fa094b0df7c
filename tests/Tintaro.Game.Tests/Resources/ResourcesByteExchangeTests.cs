/*
 * Checks the in-place exchange of an array's two ends against a naive version of the same rule,
 * over lengths 0 to 200 and a spread of n values. A second test covers the array helper, which
 * logs a warning when asked for more bytes than the array holds.
 */
using Tintaro.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Pictures;

public sealed class ResourcesByteExchangeTests : FrameworkTest
{
    private static readonly int[] Ns = { 0, 1, 2, 3, 7, 31, 64, 99, 100, 101, 150, 199, 200, 201, 1000 };

    /// <summary>The rule as written: one trade per i from 0 to N-1, in order, on a long enough array.</summary>
    private static void Reference(byte[] b, int n)
    {
        if (b.Length < n) return;
        // When n passes the middle, later trades undo earlier ones: length 4 with n 4 swaps (0,3),
        // (1,2), then (2,1), (3,0), leaving the array unchanged.
        for (var i = 0; i < n; i++) (b[i], b[b.Length - 1 - i]) = (b[b.Length - 1 - i], b[i]);
    }

    [Fact]
    public void The_exchange_follows_the_trade_rule_touches_only_the_ends_and_undoes_itself_for_every_length_and_n()
    {
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var rng = new Random(12345);
        for (var length = 0; length <= 200; length++)
        {
            var plain = new byte[length];
            rng.NextBytes(plain);
            foreach (var n in Ns)
            {
                var data = (byte[])plain.Clone();
                var expected = (byte[])plain.Clone();
                Reference(expected, n);

                var applied = PictureBytes.Exchange(data, n);

                Assert.Equal(n <= length, applied);
                if (!expected.AsSpan().SequenceEqual(data)) Assert.Fail($"L={length} N={n}: differs from the trade rule");
                // Empty once 2n reaches the length; with length 10 and n 3 it covers indexes 3 to
                // 6.
                for (var i = Math.Max(n, 0); i < length - Math.Max(n, 0); i++)
                    if (data[i] != plain[i]) Assert.Fail($"L={length} N={n}: byte {i} in the middle changed");

                PictureBytes.Exchange(data, n);
                if (!plain.AsSpan().SequenceEqual(data)) Assert.Fail($"L={length} N={n}: applying twice did not give the bytes back");
            }
        }
    }

    [Fact]
    public void The_array_helper_leaves_a_short_array_alone_with_a_warning()
    {
        var bytes = new byte[] { 1, 2, 3 };
        ArrayExtension.ReverseSomeBytes(bytes, 4);
        Assert.Equal(new byte[] { 1, 2, 3 }, bytes);
        Assert.Contains(LogLines, l => l.level == LogLevel.Warning && l.text == "byte Array length 3 reverse length 4");

        ArrayExtension.ReverseSomeBytes(bytes, 1);
        Assert.Equal(new byte[] { 3, 2, 1 }, bytes);
    }
}
