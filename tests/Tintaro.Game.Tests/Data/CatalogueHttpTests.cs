/*
 * Exercises three ways of sending a request: the RxFileUtil.GetWWW stream, the signed
 * NetWorkManager.GetAsync and the callback-style NetWorkManager.Request. Each HTTP test maps a
 * reply to a path on the test server, sends, and then compares the answer with what the server
 * recorded. Run and RunFailing wait for the first two, whereas the callback style returns nothing
 * to wait on, so those tests step the host until an effect shows or AnswerTime runs out. Two tests
 * need no server and check the signature and the timestamp rounding directly.
 */
using System.Security.Cryptography;
using System.Text;
using R3;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Data;

public class CatalogueHttpTests : CatalogueTest
{
    private string Url(string path) => Server.Host + path;

    /// <summary>How long a callback-style request may take to be answered (real time: the socket does not count frames).</summary>
    private static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(30);

    [Fact]
    public void EachSubscriptionOfAGetSendsItsOwnRequest()
    {
        Server.Map("/list", ServedReply.Json("{\"data\":[1]}"));
        var stream = RxFileUtil.GetWWW(Url("/list"), 4);
        Assert.Empty(Server.Requests); // cold: nothing before a subscription

        // Each FirstAsync subscribes anew, so two of them on one stream object make two requests.
        // Nothing is cached or shared between them.
        var first = Run(stream.FirstAsync());
        var second = Run(stream.FirstAsync());

        Assert.Equal("{\"data\":[1]}", first);
        Assert.Equal(first, second);
        Assert.Equal(2, Server.RequestsTo("/list").Count);
    }

    /// <summary>
    /// The status decides, not the body: a 404 with well-formed JSON still fails. The failure is
    /// also an OperationCanceledException, so a handler that catches cancellation catches failed
    /// requests as well.
    /// </summary>
    [Theory]
    [InlineData(404, "{\"data\":[1,2,3]}", "HTTP 404")]
    [InlineData(500, "", "HTTP 500")]
    public void AnErrorStatusFailsTheStreamEvenWithABody(int status, string body, string message)
    {
        Server.Map("/list", ServedReply.Error(status, body));
        var e = RunFailing(RxFileUtil.GetWWW(Url("/list"), 4).FirstAsync());
        var failure = Assert.IsAssignableFrom<ContentRequestException>(e);
        Assert.IsAssignableFrom<OperationCanceledException>(failure);
        Assert.StartsWith(message, failure.Message);
        Assert.Equal(status, failure.StatusCode);
    }

    [Fact]
    public void ADisposedSubscriptionHearsNothing()
    {
        Server.Map("/fast", ServedReply.Json("{}"));
        Server.Map("/later", ServedReply.Json("{}", delayMs: 200));
        var heard = new List<string>();
        var subscription = RxFileUtil.GetWWW(Url("/fast"), 4).Subscribe(
            heard.Add, _ => heard.Add("error"), _ => heard.Add("completed"));
        subscription.Dispose();

        // A request answered well after the silenced one: once it is in, the silenced answer has come too.
        Run(RxFileUtil.GetWWW(Url("/later"), 4).FirstAsync());
        // Gives the host a few more frames, so that a callback still queued for the disposed
        // subscription would run before the check.
        Host.Step(3);

        Assert.Single(Server.RequestsTo("/fast")); // the request itself is not aborted
        Assert.Empty(heard);
    }

    [Fact]
    public void ASignedGetCarriesTheDigestOfTheSecondAndTheKey()
    {
        // The signature depends on the current second, so the clock is fixed to let the test
        // compute the same value.
        DateManager.Clock = new FixedDateClock(TimeZoneInfo.Utc, new DateTime(2024, 3, 1, 12, 0, 0));
        Server.Map("/prod/tintaro/version", ServedReply.Json("{\"total\":3}"));

        var body = Run(NetWorkManager.GetAsync(Server.Host + "/prod/tintaro/version", 2));

        Assert.Equal("{\"total\":3}", body);
        // The signed text is the decimal seconds, here 1709294400, followed directly by the salt.
        // Its MD5 travels as 32 lowercase hex digits.
        var seconds = new DateTimeOffset(2024, 3, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(seconds + Salt)));
        var request = Assert.Single(Server.Requests);
        Assert.Equal(expected, request.Headers["Authorization"]);
        Assert.Matches("^[0-9a-f]{32}$", request.Headers["Authorization"]);
        Assert.Equal("", request.Query); // no timestamp travels beside the header
    }

    /// <summary>
    /// The text is written out as one literal, which pins the order (time first, then salt) and the
    /// absence of a separator.
    /// </summary>
    [Fact]
    public void TheDigestMatchesAKnownValue()
    {
        // md5("1700000000" + "0123456789abcdef0123456789abcdef")
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes("17000000000123456789abcdef0123456789abcdef")));
        Assert.Equal(expected, NetWorkManager.MakeAuthorization(1700000000, Salt));
    }

    /// <summary>
    /// Only ties go to the even neighbour: 1000.5 falls to 1000 while 1001.5 rises to 1002. The
    /// millisecond form is not rounded to a second, so 1000.5 gives 1000500.
    /// </summary>
    [Theory]
    [InlineData(1000.4, 1000)]
    [InlineData(1000.6, 1001)]
    [InlineData(1000.5, 1000)]
    [InlineData(1001.5, 1002)]
    public void TheTimestampIsRoundedToEven(double seconds, long expected)
    {
        var utc = DateTime.UnixEpoch.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
        Assert.Equal(expected, NetWorkManager.TimeStampOf(utc, seconds: true));
        Assert.Equal((long)(seconds * 1000), NetWorkManager.TimeStampOf(utc, seconds: false));
    }

    /// <summary>
    /// A server that stays silent must end in a failure marked TimedOut, so that callers can tell
    /// it from other failed requests.
    /// </summary>
    [Fact]
    public void ASignedGetThatTimesOutFails()
    {
        Server.Map("/hang", ServedReply.NoAnswer);
        var e = RunFailing(NetWorkManager.GetAsync(Url("/hang"), 1));
        var failure = Assert.IsType<SignedRequestException>(e);
        Assert.True(failure.TimedOut);
    }

    [Fact]
    public void TheCallbackStyleSendsAGetIgnoringTheFormOrAnOrderedForm()
    {
        Server.Map("/echo", r => ServedReply.Json(r.Method + " " + r.Body));
        var bodies = new List<string>();
        var form = new Dictionary<string, string> { ["data"] = "[{\"a\":1}]", ["timestamp"] = "17" };

        NetWorkManager.Request(Url("/echo"), form, bodies.Add, isPost: false);
        // Waits for the first answer before sending again, so that bodies[0] and
        // Server.Requests[0] belong to the GET and index 1 to the POST.
        Assert.True(Host.StepUntil(() => bodies.Count == 1, AnswerTime));
        NetWorkManager.Request(Url("/echo"), form, bodies.Add, isPost: true);
        Assert.True(Host.StepUntil(() => bodies.Count == 2, AnswerTime));

        // The trailing space comes from the echo format: the GET had an empty body, so the form
        // was dropped. The POST keeps the form's order, data before timestamp, with the values
        // percent-encoded.
        Assert.Equal("GET ", bodies[0]);
        Assert.Equal("POST data=%5B%7B%22a%22%3A1%7D%5D&timestamp=17", bodies[1]);
        Assert.All(Server.Requests, r => Assert.True(r.Headers.ContainsKey("Authorization")));
        // The part after a semicolon, such as a character set, is cut off before comparing.
        Assert.Equal("application/x-www-form-urlencoded", Server.Requests[1].Headers["Content-Type"].Split(';')[0]);
    }

    [Fact]
    public void TheCallbackStyleCallsNothingOnAnErrorStatus()
    {
        Server.Map("/bad", ServedReply.Error(403, "{\"error\":true}"));
        var called = false;
        NetWorkManager.Request(Url("/bad"), null, _ => called = true, isPost: false);
        // No callback is expected, so the log line is the only sign that the request has ended.
        // Checking the flag earlier would pass without proving anything.
        Assert.True(Host.StepUntil(() => LogLines.Any(l => l.text.Contains("NetWorkManager request")), AnswerTime));
        Assert.False(called);
        // The salt signs the requests, so it must not leak into the log when one fails.
        Assert.DoesNotContain(LogLines, l => l.text.Contains(Salt));
    }
}
