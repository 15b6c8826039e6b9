/*
 * Drives WebRequest against servers that misbehave and checks the error, the byte counts and the
 * files that result. A typical test routes a path on the inherited Server, sets limits on a
 * request, sends it and steps frames until it is done. Handlers run on pool threads while the test
 * thread steps, so a stalled handler is held by a gate that the test releases afterwards. The
 * redirect policy and the header checks are tested without sending anything.
 */
using System.Net;
using System.Text;
using Engine;
using Dwellton.TestSupport;

namespace Engine.Tests.Web;

/// <summary>
/// Replies from loopback servers that never end, stall or redirect for ever: each request ends with its own error,
/// keeps no more than its cap, and leaves no file behind; a good reply still arrives whole.
/// </summary>
public class UntrustedReplyTests : WebTest
{
    /// <summary>
    /// The Guid keeps test cases apart. Nothing here creates the directory, so it exists only if a
    /// request made it.
    /// </summary>
    readonly string m_Temp = Path.Combine(Path.GetTempPath(), "dwellton-web-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // The base goes first, so the host and the server are shut down before the directory is
        // deleted.
        base.Dispose();
        if (Directory.Exists(m_Temp)) Directory.Delete(m_Temp, true);
    }

    /// <summary>Sends 64 KiB chunks until the client goes away (or far past any cap).</summary>
    static async Task Endless(HttpListenerContext ctx, long declaredLength = -1)
    {
        // A negative length means chunked encoding, where the client can't know the size ahead;
        // otherwise the length is announced in the headers.
        if (declaredLength >= 0) ctx.Response.ContentLength64 = declaredLength;
        else ctx.Response.SendChunked = true;
        var chunk = new byte[64 * 1024];
        try
        {
            // 100,000 chunks of 65,536 bytes come to about 6.5 GB, so the loop is finite yet far
            // above the 1 MiB cap. A write that fails because the client has gone ends it sooner.
            for (int i = 0; i < 100_000; i++) await ctx.Response.OutputStream.WriteAsync(chunk);
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException) { }
        // Abort drops the connection without completing the reply, which suits a body shorter than
        // its declared length.
        try { ctx.Response.Abort(); }
        catch (ObjectDisposedException) { }
    }

    [Theory]
    // In memory: past the cap the request fails and keeps nothing.
    [InlineData("memory", -1L)]
    // A declared length past the cap fails before the body is read.
    [InlineData("memory", 1L << 40)]
    // To a file: the partial file is removed.
    [InlineData("file", -1L)]
    [InlineData("file", 1L << 40)]
    public void An_endless_reply_fails_as_too_large_and_leaves_nothing(string into, long declaredLength)
    {
        Server.Route("/endless", ctx => Endless(ctx, declaredLength));
        using var request = WebRequest.Get(Server.Url("/endless"));
        // Both caps get 1,048,576 bytes, so the memory and file cases can expect the same message.
        request.MaxBodyBytes = request.MaxDownloadBytes = 1 << 20;
        var file = Path.Combine(m_Temp, "endless.bin");
        if (into == "file") request.DownloadFilePath = file;
        StepUntilDone(request.Send(), 10);
        Assert.Equal((WebRequestResult.DataProcessingError, "Reply too large: more than 1048576 bytes"), (request.Result, request.Error));
        Assert.Empty(request.Data);
        // The count may pass the cap by up to 64 KiB, giving an upper bound of 1,114,112 bytes.
        // Zero is allowed too, as a declared length can fail the request before any body is read.
        Assert.InRange(request.DownloadedBytes, 0, (1 << 20) + 64 * 1024);
        // The partial download is looked for beside the target, under the same name with ".part"
        // added.
        Assert.False(File.Exists(file) || File.Exists(file + ".part"), "A file was left behind.");
    }

    [Fact]
    public void The_caps_have_sound_defaults_and_a_bundle_download_is_capped_by_its_size()
    {
        var request = WebRequest.Get(Server.Url("/x"));
        Assert.Equal((64L << 20, 512L << 20, 15f), (request.MaxBodyBytes, request.MaxDownloadBytes, request.IdleTimeout));
        // ExpectedSize alone must set the cap here: 1234 replaces the 512 MiB default.
        var download = new BundleDownloadRequest(Server.Url("/b/things"), Hash128.Compute("v1"u8), 0) { ExpectedSize = 1234 };
        Assert.Equal(1234, download.MaxDownloadBytes);
        request.Dispose();
        download.Dispose();
    }

    [Fact]
    public void A_reply_that_stops_sending_fails_as_a_timeout_even_without_an_overall_limit()
    {
        var gate = new TaskCompletionSource();
        Server.Route("/stall", async ctx =>
        {
            ctx.Response.SendChunked = true;
            await ctx.Response.OutputStream.WriteAsync(new byte[10]);
            // The flush pushes the headers and the ten bytes out, so the stall comes in the middle
            // of the body and not before the reply.
            await ctx.Response.OutputStream.FlushAsync();
            // The ten-second bound lets the handler end even if the test fails before it opens the
            // gate.
            await gate.Task.WaitAsync(TimeSpan.FromSeconds(10));
            ctx.Response.Abort();
        });
        using var request = WebRequest.Get(Server.Url("/stall"));
        // Zero switches the overall limit off, leaving the 0.3 s idle limit as what must end the
        // request within the 5 s of stepping.
        request.Timeout = 0f;
        request.IdleTimeout = 0.3f;
        StepUntilDone(request.Send(), 5);
        gate.TrySetResult();
        Assert.Equal((WebRequestResult.ConnectionError, "Request timeout"), (request.Result, request.Error));
    }

    [Theory]
    // A loop: the last 3xx is the answer, and it is an error.
    [InlineData("/loop", WebRequestResult.ProtocolError, 302)]
    // A redirect to a real page is followed.
    [InlineData("/hop", WebRequestResult.Success, 200)]
    public void Redirects_are_followed_a_few_times_and_a_loop_is_an_error(string path, WebRequestResult result, int status)
    {
        // This route points at itself, so the client has to give up by its own count and report
        // the last 302.
        Server.Route("/loop", ctx => Redirect(ctx, "/loop"));
        Server.Route("/hop", ctx => Redirect(ctx, "/hello"));
        Server.Route("/hello", 200, "hello");
        using var request = WebRequest.Get(Server.Url(path));
        StepUntilDone(request.Send(), 5);
        Assert.Equal((result, status), (request.Result, request.StatusCode));
        if (result == WebRequestResult.Success) Assert.Equal("hello", request.Text);
        else Assert.Contains("too many redirects", request.Error);
    }

    [Theory]
    [InlineData("https://a.test/up", "http://a.test/up", "an upload over https is not sent on over plain http")]
    [InlineData("https://a.test/up", "https://b.test/up", "an upload is not sent on to another host")]
    [InlineData("http://127.0.0.1:81/up", "http://localhost:81/up", "an upload is not sent on to another host")]
    [InlineData("http://a.test:81/up", "http://a.test:82/up", "an upload is not sent on to another port")]
    [InlineData("http://a.test/up", "file:///etc/passwd", "'file' is not http or https")]
    [InlineData("https://a.test/up", "https://A.TEST/moved", null)]   // the same host in other letters
    [InlineData("http://a.test/up", "https://a.test/up", null)]      // up to https on the same host
    public void An_upload_follows_redirects_only_on_its_host_and_never_to_a_weaker_scheme(string from, string to, string? refused)
        => Assert.Equal(refused, WebRequest.RefusedRedirect(new Uri(from), new Uri(to)));

    [Fact]
    public void A_posted_body_is_sent_again_on_a_307_to_its_own_host()
    {
        // Filled in by the "/new" handler; it stays null if the redirect is not followed, and the
        // last assertion then fails.
        string? body = null;
        Server.Route("/old", ctx =>
        {
            // A 307 keeps the method and the body, so the POST must arrive at "/new" with "report"
            // once more.
            ctx.Response.StatusCode = 307;
            ctx.Response.RedirectLocation = "/new";
            ctx.Response.Close();
            return Task.CompletedTask;
        });
        Server.Route("/new", async ctx =>
        {
            using (var reader = new StreamReader(ctx.Request.InputStream)) body = await reader.ReadToEndAsync();
            await LoopbackServer.Answer(ctx, 200, "ok"u8.ToArray(), "text/plain");
        });
        using var request = WebRequest.Post(Server.Url("/old"), "report");
        StepUntilDone(request.Send(), 5);
        Assert.Equal((WebRequestResult.Success, "ok", "report"), (request.Result, request.Text, body));
    }

    static Task Redirect(HttpListenerContext ctx, string to)
    {
        ctx.Response.StatusCode = 302;
        ctx.Response.RedirectLocation = to;
        ctx.Response.Close();
        return Task.CompletedTask;
    }

    [Theory]
    [InlineData("X-Token", "a\r\nX-Injected: 1")]
    [InlineData("X-Token", "a\nb")]
    [InlineData("X-Token", "a\0b")]
    [InlineData("X-Bad\r\nName", "a")]
    public void A_header_with_a_line_break_or_nul_is_refused(string name, string value)
    {
        using var request = WebRequest.Get(Server.Url("/x"));
        // The refusal comes when the header is set, before any Send, so "/x" needs no route.
        var ex = Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
        Assert.Contains("CR, LF or NUL", ex.Message);
        // A refused header must not be stored either.
        Assert.Null(request.GetRequestHeader(name));
    }

    [Fact]
    public void A_good_reply_under_the_cap_arrives_whole()
    {
        // The text is ASCII, so 100,000 characters make exactly 100,000 bytes.
        var body = Encoding.UTF8.GetBytes(new string('x', 100_000));
        Server.Route("/fine", ctx => LoopbackServer.Answer(ctx, 200, body));
        using var request = WebRequest.Get(Server.Url("/fine"));
        // The cap equals the body length, which pins the boundary: a body of exactly the cap is
        // accepted.
        request.MaxBodyBytes = body.Length;
        StepUntilDone(request.Send(), 5);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(body, request.Data);
    }
}
