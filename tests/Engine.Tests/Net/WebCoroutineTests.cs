/*
 * Runs a coroutine that yields a web request on a headless host, against a loopback server that
 * answers late or not at all. The test steps frames until the routine stores its outcome, then
 * checks both that text and the number of frames that went by.
 */
using System.Collections;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.Net;

namespace SkyMech.Engine.Tests.Net;

/// <summary>A routine awaiting a request keeps the frame loop running and resumes once the answer is in.</summary>
public sealed class WebCoroutineTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The flag is static, so Dispose sets it back to false.
    /// </summary>
    public WebCoroutineTests() => WebRequest.AllowLoopbackHttp = true;

    public void Dispose()
    {
        WebRequest.AllowLoopbackHttp = false;
        host.Dispose();
    }

    [Theory]
    [InlineData("/slow", "done:Success:late answer")]
    [InlineData("/silent", "done:ConnectionError:")]
    public void Routine_waits_for_the_request_without_blocking_frames(string path, string expected)
    {
        using var server = new LoopbackServer(async (request, stream, token) =>
        {
            if (request.Target == "/slow")
            {
                await Task.Delay(300, token);
                await LoopbackServer.RespondAsync(stream, 200, "late answer");
            }
            else
            {
                // No answer ever comes, so the request's own 4 s time-out has to end the wait.
                await LoopbackServer.StaySilentAsync(stream, token);
            }
        });
        var runner = new GameObject("net").AddComponent<Waiter>();
        runner.StartCoroutine(runner.Fetch(server.Url(path)));

        int framesWhileWaiting = 0;
        // 800 rounds of at least 10 ms give 8 s or more, twice the time-out, so a routine that
        // never resumes fails the test instead of hanging it.
        for (int i = 0; i < 800 && runner.Outcome is null; i++)
        {
            host.Step();
            framesWhileWaiting++;
            Thread.Sleep(10);
        }

        Assert.Equal(expected, runner.Outcome);
        Assert.True(framesWhileWaiting > 5, "frames kept running while the request was out");
    }

    private sealed class Waiter : Behaviour
    {
        public string? Outcome;

        public IEnumerator Fetch(string url)
        {
            using var request = WebRequest.Get(url);
            // Well above the slow answer's 0.3 s, so a busy machine does not turn it into a time-out.
            request.timeout = 4;
            yield return request.SendWebRequest();
            Outcome = $"done:{request.result}:{(request.result == WebRequestResult.Success ? request.downloadHandler.text : string.Empty)}";
        }
    }
}
