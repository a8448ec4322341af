/*
 * Answers HTTP requests over raw TCP, so that a test can make a path hang or break off, which an
 * ordinary server would avoid. The constructor starts AcceptLoop, which hands each connection to
 * its own Handle task; Handle reads the request path, looks it up among the answers set by Serve,
 * sends one response and closes. The answers and the request count are shared between the test and
 * these tasks, hence the concurrent collections and atomic access. Dispose ends the loop and the
 * open connections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessaline.Tests.Support;

/// <summary>A small HTTP server on 127.0.0.1 and a free port that answers each path as the test says, including badly.</summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port; the real number is known once Start has bound the
    /// socket, so Port is read after it.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Answer> answers = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentBag<TcpClient> clients = [];
    private readonly Task loop;
    private int requests;

    public LoopbackServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    /// <summary>How a path is answered.</summary>
    public enum Behaviour
    {
        /// <summary>A whole answer with the status and body.</summary>
        Normal,

        /// <summary>The connection is kept open and nothing is sent.</summary>
        NeverAnswer,

        /// <summary>Headers promise the whole body, half is sent, then the connection closes.</summary>
        CloseMidBody,
    }

    public int Port { get; }

    /// <summary>Requests received so far.</summary>
    public int Requests => Volatile.Read(ref requests);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Serving a path again replaces its answer for later requests.
    /// </summary>
    public void Serve(string path, string body, int status = 200, string type = "application/json") =>
        answers[path] = new Answer(Behaviour.Normal, status, Encoding.UTF8.GetBytes(body), type);

    public void Serve(string path, byte[] body, int status = 200, string type = "application/octet-stream", Behaviour behaviour = Behaviour.Normal) =>
        answers[path] = new Answer(behaviour, status, body, type);

    public void Dispose()
    {
        // Cancelling comes first to end the accept loop and the hanging answers. Closing the
        // clients then releases handlers still reading a request, as that read takes no token.
        stop.Cancel();
        listener.Stop();
        foreach (var c in clients)
        {
            c.Dispose();
        }

        try
        {
            // The wait is bounded and covers the accept loop, not the handlers it started.
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // The client is recorded before its handler starts, so Dispose can close a connection
            // that is still being served.
            clients.Add(client);
            // The handler is not awaited, so a path that never answers does not hold up other
            // connections.
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPath(stream).ConfigureAwait(false);
            // Counted once the request is read and before the lookup, so unknown, hanging and
            // broken-off paths count too.
            Interlocked.Increment(ref requests);
            if (!answers.TryGetValue(path, out var answer))
            {
                answer = new Answer(Behaviour.Normal, 404, Encoding.UTF8.GetBytes("not here"), "text/plain");
            }

            if (answer.Behaviour == Behaviour.NeverAnswer)
            {
                await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
                return;
            }

            var head = $"HTTP/1.1 {answer.Status} X\r\nContent-Type: {answer.Type}\r\nContent-Length: {answer.Body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token).ConfigureAwait(false);
            // The header above gives the full length even when half is sent: a 10-byte body
            // promises 10 and delivers 5, so the client sees the connection end early.
            var length = answer.Behaviour == Behaviour.CloseMidBody ? answer.Body.Length / 2 : answer.Body.Length;
            await stream.WriteAsync(answer.Body.AsMemory(0, length), stop.Token).ConfigureAwait(false);
            await stream.FlushAsync(stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
        finally
        {
            client.Dispose();
        }
    }

    private static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var buffer = new byte[8192];
        var text = new StringBuilder();
        // A request may arrive in several pieces, so reading goes on until the blank line that
        // ends the headers; a request body is not waited for.
        while (!text.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            text.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }

        // "GET /a?x=1 HTTP/1.1" yields "/a?x=1", so a query string is part of the key given to
        // Serve. If the client closes without sending anything, the path becomes "/".
        var firstLine = text.ToString().Split("\r\n")[0].Split(' ');
        return firstLine.Length > 1 ? firstLine[1] : "/";
    }

    private sealed record Answer(Behaviour Behaviour, int Status, byte[] Body, string Type);
}
