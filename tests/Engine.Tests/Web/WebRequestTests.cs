/*
 * Tests the life of a WebRequest from Send to its result: methods, headers, errors, timeouts,
 * aborts, progress and downloads to a file. The network work goes on in the background, but the
 * results show up when Host steps a frame, so the tests call StepUntil or StepUntilDone to move a
 * request on. Where a test needs a request caught midway, the server handler waits on a gate that
 * the test opens later. Abort, Dispose and the host's own Dispose are the exceptions: they finish
 * a request without a further frame.
 */
using System.Collections;
using System.Text;
using Dwellton.TestSupport;
using Engine;

namespace Engine.Tests.Web;

/// <summary>
/// Carries a routine that yields a request's operation and then notes the frame on which it went
/// on. Operation has to be set before the routine starts, because Wait reads it on its first step.
/// </summary>
public sealed class RequestWaiter : Behaviour
{
    public WebRequestOperation? Operation;
    /// <summary>
    /// Stays at -1 until the routine resumes, so a value above zero tells the test that it did.
    /// </summary>
    public int ResumedOnFrame = -1;

    public IEnumerator Wait()
    {
        yield return Operation;
        ResumedOnFrame = Clock.FrameCount;
    }
}

public class WebRequestTests : WebTest
{
    [Fact]
    public void A_get_completes_only_when_a_frame_polls_it_and_gives_status_headers_and_body()
    {
        // The é takes two bytes in UTF-8, so the text survives only if the body is decoded with
        // the right charset.
        Server.Route("/hello", 200, "héllo");
        using var request = WebRequest.Get(Server.Url("/hello"));
        var op = request.Send();
        // Kept to check that Completed is raised on the thread that steps the frames and not on a
        // worker.
        int mainThread = Environment.CurrentManagedThreadId;
        int completedOn = -1;
        // Subscribing after Send loses nothing, since completion waits for a frame and none has
        // run yet.
        op.Completed += _ => completedOn = Environment.CurrentManagedThreadId;

        Thread.Sleep(300); // the worker is long done, but no frame has run
        Assert.False(op.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);

        StepUntilDone(op);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.StatusCode);
        Assert.Null(request.Error);
        Assert.Equal("héllo", request.Text);
        // The name is asked for in lower case to show that header lookup ignores case.
        Assert.Equal("text/plain; charset=utf-8", request.GetResponseHeader("content-type"));
        // Upload progress ends at 1 as well, even though a GET sends no body.
        Assert.Equal((1f, 1f, 1f), (op.Progress, request.DownloadProgress, request.UploadProgress));
        Assert.Equal(mainThread, completedOn);
    }

    public static TheoryData<string, bool> Methods => new() { { "POST", true }, { "PUT", true }, { "DELETE", false }, { "GET", false } };

    [Theory]
    [MemberData(nameof(Methods))]
    public void Methods_headers_and_upload_bodies_reach_the_server(string method, bool withBody)
    {
        // Echoes method, content type, test header and body in one line, so a single comparison
        // covers all four.
        Server.Route("/echo", async ctx =>
        {
            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var text = $"{ctx.Request.HttpMethod}|{ctx.Request.ContentType}|{ctx.Request.Headers["X-Test"]}|{body}";
            await LoopbackServer.Answer(ctx, 200, Encoding.UTF8.GetBytes(text), "text/plain");
        });
        // The bodyless cases pass the method in lower case, "delete" for instance, and expect the
        // server to see "DELETE".
        using var request = withBody
            ? (method == "POST" ? WebRequest.Post(Server.Url("/echo"), "{\"a\":1}", "text/plain") : WebRequest.Put(Server.Url("/echo"), "{\"a\":1}", "text/plain"))
            : new WebRequest(Server.Url("/echo"), method.ToLowerInvariant());
        request.SetRequestHeader("X-Test", "yes");
        // Set after the request was made with "text/plain"; the header set later must win.
        if (withBody) request.SetRequestHeader("Content-Type", "application/json");
        StepUntilDone(request.Send());

        Assert.Equal(WebRequestResult.Success, request.Result);
        // Without a body no content type is sent, which leaves an empty field: "GET||yes|".
        Assert.Equal(withBody ? $"{method}|application/json|yes|{{\"a\":1}}" : $"{method}||yes|", request.Text);
    }

    [Fact]
    public void A_404_is_a_protocol_error_with_the_status_line_and_the_servers_body()
    {
        Server.Route("/missing", 404, "nothing here");
        using var request = WebRequest.Get(Server.Url("/missing"));
        StepUntilDone(request.Send());
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.StatusCode);
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        // An error status does not discard the body; the server's text stays readable beside the
        // error.
        Assert.Equal("nothing here", request.Text);
    }

    [Theory]
    [InlineData("refused", "Cannot connect to destination host")]
    [InlineData("malformed", "Malformed URL")]
    [InlineData("scheme", "Unsupported protocol 'ftp'")]
    public void Unreachable_hosts_are_connection_errors_without_a_status(string kind, string error)
    {
        // The refused case takes a port that was just released, so nothing should answer there.
        // The other two must fail on the URL itself.
        var url = kind switch
        {
            "refused" => $"http://127.0.0.1:{LoopbackServer.FreePort()}/x",
            "malformed" => "not a url",
            _ => "ftp://127.0.0.1/x",
        };
        using var request = WebRequest.Get(url);
        StepUntilDone(request.Send());
        // The status is 0 because no HTTP reply was ever received.
        Assert.Equal((WebRequestResult.ConnectionError, 0, error), (request.Result, request.StatusCode, request.Error));
    }

    [Fact]
    public void A_request_slower_than_its_timeout_fails_as_a_timeout()
    {
        Assert.Equal(30f, WebRequest.Get(Server.Url("/x")).Timeout); // never unbounded unless asked
        // A negative default must not turn the limit off: it still reads back as 30.
        WebRequest.DefaultTimeout = -1f;
        Assert.Equal(30f, WebRequest.DefaultTimeout);
        WebRequest.DefaultTimeout = 0.2f;
        var gate = new TaskCompletionSource();
        Server.Route("/slow", async ctx =>
        {
            await gate.Task.WaitAsync(TimeSpan.FromSeconds(5));
            await LoopbackServer.Answer(ctx, 200, new byte[1]);
        });
        using var request = WebRequest.Get(Server.Url("/slow"));
        // The 1.5 s of stepping lies between the 0.2 s timeout and the 5 s the handler may wait,
        // so finishing in time shows that the timeout did it.
        StepUntilDone(request.Send(), 1.5);
        gate.TrySetResult();
        Assert.Equal((WebRequestResult.ConnectionError, "Request timeout"), (request.Result, request.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Abort_or_dispose_ends_a_running_request_at_once(bool dispose)
    {
        var gate = new TaskCompletionSource();
        Server.Route("/hang", async ctx =>
        {
            await gate.Task.WaitAsync(TimeSpan.FromSeconds(5));
            await LoopbackServer.Answer(ctx, 200, new byte[1]);
        });
        var request = WebRequest.Get(Server.Url("/hang"));
        var op = request.Send();
        // Waits until the server has taken the request, so that it is really in flight when it is
        // ended.
        Assert.True(StepUntil(() => Server.Hits > 0));
        if (dispose) request.Dispose();
        else request.Abort();
        // Lets the handler reply after the abort, which gives the late reply a chance to arrive
        // during the three frames below.
        gate.TrySetResult();

        // No frame has been stepped since the call, so Abort and Dispose must complete the
        // operation themselves.
        Assert.True(op.IsDone);
        Assert.Equal((WebRequestResult.ConnectionError, "Request aborted"), (request.Result, request.Error));
        Host.Step(3);
        Assert.Equal("Request aborted", request.Error); // a late reply changes nothing
        Assert.Equal(0, WebRequest.RunningCount);
        // In the dispose case this is the second call, which must do no harm.
        request.Dispose();
    }

    [Fact]
    public void A_large_body_reports_progress_between_frames_before_it_completes()
    {
        var body = new byte[1 << 20];
        // A fixed seed gives the same bytes on each run.
        new Random(3).NextBytes(body);
        var gate = new TaskCompletionSource();
        Server.Route("/big", async ctx =>
        {
            ctx.Response.ContentLength64 = body.Length;
            // Sends 524,288 of 1,048,576 bytes and then waits, so progress can't pass one half
            // until the gate opens.
            await ctx.Response.OutputStream.WriteAsync(body.AsMemory(0, body.Length / 2));
            await ctx.Response.OutputStream.FlushAsync();
            await gate.Task.WaitAsync(TimeSpan.FromSeconds(5));
            await ctx.Response.OutputStream.WriteAsync(body.AsMemory(body.Length / 2));
            ctx.Response.Close();
        });
        using var request = WebRequest.Get(Server.Url("/big"));
        var op = request.Send();
        var seen = new List<float>();
        // Records the progress at each poll and stops at the first value above zero, while the
        // server still holds back the second half.
        Assert.True(StepUntil(() => { seen.Add(op.Progress); return op.Progress > 0f; }));
        // The first chunk to arrive may be small: any fraction strictly between none and all is progress.
        Assert.True(op.Progress is > 0f and < 1f, $"progress {op.Progress}");
        Assert.False(op.IsDone);
        Assert.True(request.DownloadedBytes > 0);
        gate.SetResult();
        // Goes on adding to the same list, so the order check below spans the whole download.
        Assert.True(StepUntil(() => { seen.Add(op.Progress); return op.IsDone; }));

        Assert.Equal(seen.OrderBy(p => p), seen); // never goes back
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(body, request.Data);
    }

    [Fact]
    public void A_routine_that_yields_the_operation_resumes_once_it_is_done()
    {
        Server.Route("/r", 200, "ok");
        var waiter = new SceneObject("w").AddComponent<RequestWaiter>();
        using var request = WebRequest.Get(Server.Url("/r"));
        // Send comes before StartRoutine so that the routine has an operation to yield.
        waiter.Operation = request.Send();
        waiter.StartRoutine(waiter.Wait());
        Assert.True(StepUntil(() => waiter.ResumedOnFrame > 0));
        Assert.True(request.IsDone);
    }

    [Theory]
    [InlineData("/file", true)]
    [InlineData("/gone", false)]
    public void A_body_downloaded_to_a_file_is_written_only_on_success(string path, bool written)
    {
        Server.Route("/file", 200, "file body");
        Server.Route("/gone", 410, "gone");
        // The directory doesn't exist yet, so the request has to create it when it writes the
        // file.
        var target = Path.Combine(Path.GetTempPath(), "engine-web-" + Guid.NewGuid().ToString("N"), "out.txt");
        try
        {
            using var request = WebRequest.Get(Server.Url(path));
            request.DownloadFilePath = target;
            StepUntilDone(request.Send());
            Assert.Equal(written, File.Exists(target));
            Assert.False(File.Exists(target + ".part"));
            if (written) Assert.Equal("file body", File.ReadAllText(target));
            // On success the body went to disk and Text is empty. For the 410 the error body is
            // kept in memory instead, and no file appears.
            Assert.Equal(written ? "" : "gone", request.Text);
        }
        finally
        {
            var dir = Path.GetDirectoryName(target)!;
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_file_url_is_read_from_disk_and_a_missing_file_is_a_connection_error()
    {
        var path = Path.Combine(Path.GetTempPath(), "engine-web-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, "local");
        try
        {
            // AbsoluteUri turns the path into a file URL, escaping characters where needed.
            using var found = WebRequest.Get(new Uri(path).AbsoluteUri);
            using var missing = WebRequest.Get(new Uri(path + ".missing").AbsoluteUri);
            var a = found.Send();
            var b = missing.Send();
            // Both requests run side by side and are moved on by the same frames.
            Assert.True(StepUntil(() => a.IsDone && b.IsDone));
            Assert.Equal((WebRequestResult.Success, "local"), (found.Result, found.Text));
            Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
            Assert.StartsWith("Cannot read file", missing.Error);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_request_is_sent_once_and_not_after_dispose()
    {
        Server.Route("/once", 200, "x");
        var request = WebRequest.Get(Server.Url("/once"));
        request.Send();
        // The first Send already locks the request: no frame has run, yet a second Send and a
        // header change are refused.
        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("A", "b"));
        request.Dispose();
        // A request that was never sent is used here, so the exception comes from the disposal and
        // not from a repeated Send.
        var unsent = WebRequest.Get(Server.Url("/once"));
        unsent.Dispose();
        Assert.Throws<ObjectDisposedException>(() => unsent.Send());
    }

    [Fact]
    public void Disposing_the_host_aborts_running_requests()
    {
        var gate = new TaskCompletionSource();
        Server.Route("/hang", async ctx => { await gate.Task.WaitAsync(TimeSpan.FromSeconds(5)); ctx.Response.Close(); });
        var request = WebRequest.Get(Server.Url("/hang"));
        var op = request.Send();
        // Disposing the host has to finish the operation at once, since no frame can follow to do
        // it.
        Host.Dispose();
        gate.TrySetResult();
        Assert.True(op.IsDone);
        Assert.Equal("Request aborted", request.Error);
    }
}
