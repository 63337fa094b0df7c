/*
 * Posts form bodies that are too large, too numerous in fields or badly framed to a running
 * server, and checks that each answer is a 4xx with a JSON error. Bodies pairs a case name with
 * its expected status, Body turns that name into content, and the one theory sends it to an
 * unsigned and a signed path. It then reads the server's log, where neither a failure nor a 500
 * may appear.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Tintaro.ContentServer.Tests;

/// <summary>Form bodies the form limits refuse are answered as the client's fault, with a short reason, and logged as refusals.</summary>
public class BadFormBodyTests : IAsyncLifetime
{
    private RunningServer _server = null!;

    /// <summary>
    /// xUnit makes a new instance of the class for each theory row and awaits this first, so each
    /// row has its own server and its log holds that row's requests alone.
    /// </summary>
    public async Task InitializeAsync() => _server = await RunningServer.Start(new FixedClock(RunningServer.FixedNow));

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The texts are also the keys Body switches on. A row whose text has no case there falls to
    /// the default and sends the oversized multipart body.
    /// </summary>
    public static TheoryData<string, int> Bodies => new()
    {
        { "a body over 8 MB", 413 },
        { "a value over its limit", 413 },
        { "too many fields", 400 },
        { "a multipart body without its end", 400 },
        { "a multipart body with a wrong boundary", 400 },
        { "a multipart body over its limit", 413 },
    };

    private static HttpContent Body(string kind)
    {
        switch (kind)
        {
            case "a body over 8 MB":
                return Urlencoded("data=" + new string('a', 9 << 20));
            case "a value over its limit":
                // 6 << 20 is 6,291,456 characters, which keeps the whole body under 8 MB
                // (8,388,608), so the limit it meets is the one on a single value.
                return Urlencoded("data=" + new string('a', 6 << 20) + "&timestamp=1");
            case "too many fields":
                return Urlencoded(string.Join("&", Enumerable.Range(0, 40).Select(i => $"f{i}=x")));
            case "a multipart body without its end":
                return Multipart("b1", "--b1\r\nContent-Disposition: form-data; name=\"data\"\r\n\r\nabc");
            case "a multipart body with a wrong boundary":
                return Multipart("b1", "--zz\r\nContent-Disposition: form-data; name=\"data\"\r\n\r\nabc\r\n--zz--\r\n");
            default:
                // The last row's body: 8,389,632 characters of file content, 1024 more than 8 MB
                // before the multipart framing is added.
                var big = new string('a', (8 << 20) + 1024);
                return Multipart("b1", $"--b1\r\nContent-Disposition: form-data; name=\"f\"; filename=\"x\"\r\n\r\n{big}\r\n--b1--\r\n");
        }
    }

    private static HttpContent Urlencoded(string text)
    {
        // ASCII makes one byte of each character, so the sizes built above are the sizes sent.
        // StringContent labels itself text/plain, hence the type set next.
        var content = new StringContent(text, Encoding.ASCII);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        return content;
    }

    private static HttpContent Multipart(string boundary, string text)
    {
        var content = new StringContent(text, Encoding.ASCII);
        // The declared boundary is independent of the text, which lets a case declare b1 while its
        // body uses zz.
        content.Headers.ContentType = MediaTypeHeaderValue.Parse($"multipart/form-data; boundary={boundary}");
        return content;
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_bad_form_body_is_a_client_error_with_a_reason(string kind, int expected)
    {
        var answered = 0;
        foreach (var (path, signed) in new[] { ("/prod/tintaro/player/bind", false), ("/prod/tintaro/stat", true) })
        {
            // The content is built again for each path, because disposing a request disposes its
            // content too.
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = Body(kind) };
            // Asking before sending lets the server refuse a body it will not read without dropping the connection.
            request.Headers.ExpectContinue = true;
            if (signed) request.Headers.TryAddWithoutValidation("Authorization", _server.Digest());
            int status;
            string body;
            try
            {
                using var response = await _server.Http.SendAsync(request);
                status = (int)response.StatusCode;
                body = await response.Content.ReadAsStringAsync();
            }
            catch (HttpRequestException)
            {
                // Kestrel may close a connection whose oversized body it will not read; that is a refusal too,
                // as long as the log shows no failure below.
                continue;
            }
            answered++;
            Assert.True(status == expected, $"{kind} to {path}: {status} {body}");
            Assert.Contains("\"error\"", body);
            Assert.DoesNotContain("server error", body);
        }
        // A closed connection skips the checks above, so without this count a row could pass with
        // both connections dropped and no status ever compared.
        Assert.True(answered > 0, kind + ": no answer at all");
        var lines = await _server.LogLinesOnce(l => l.Contains("/stat", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("failed", StringComparison.OrdinalIgnoreCase) || l.Contains(" 500 ", StringComparison.Ordinal));
    }
}
