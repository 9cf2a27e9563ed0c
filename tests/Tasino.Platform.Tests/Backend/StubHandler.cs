/*
 * Answers HTTP requests from a supplied function instead of the network, so tests run real
 * HttpClient code. Each request is recorded with its body before the function runs, so a test can
 * see what was sent even when the answer throws.
 */
using System.Net;
using System.Net.Http;
using System.Text;

namespace Tasino.Platform.Tests.Backend;

/// <summary>An HTTP handler that answers from a function and remembers what was asked.</summary>
internal sealed class StubHandler(Func<HttpRequestMessage, string, Task<HttpResponseMessage>> answer) : HttpMessageHandler
{
    public List<(HttpRequestMessage Request, string Body)> Requests { get; } = [];

    public StubHandler(Func<HttpRequestMessage, string, HttpResponseMessage> answer)
        : this((request, body) => Task.FromResult(answer(request, body)))
    {
    }

    public static HttpResponseMessage Json(HttpStatusCode status, string json) =>
        new(status) { Content = new StringContent(json, Encoding.UTF8, "application/json") };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Read up front, so the text outlives the request's content; a request without content is
        // recorded with an empty body.
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        // Sends may overlap and List is not thread-safe.
        lock (Requests)
            Requests.Add((request, body));
        // WaitAsync lets cancellation end the wait even when the answer's task never completes.
        return await answer(request, body).WaitAsync(cancellationToken);
    }
}
