using System.Collections.Concurrent;

namespace Quorvel.Platform;

/// <summary>GET requests for text and images; results reach their callbacks on the main thread, in a frame stage.</summary>
/// <remarks>Failures (bad address, network error, non-2xx status, undecodable image) arrive as failed results; nothing throws.</remarks>
public sealed class WebRequests : IDisposable
{
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(20) };

    private readonly ConcurrentQueue<(WebResult Result, Action<WebResult> Callback)> done = new();
    private readonly CancellationTokenSource cancel = new();
    private int inFlight;

    /// <summary>Requests not yet delivered.</summary>
    public int Pending => Volatile.Read(ref inFlight);

    /// <summary>Fetches text; the callback runs on a later frame.</summary>
    public void GetText(string url, Action<WebResult> callback) => Start(url, false, callback);

    /// <summary>Fetches a PNG image; the callback runs on a later frame with <see cref="WebResult.Texture"/> set on success.</summary>
    public void GetTexture(string url, Action<WebResult> callback) => Start(url, true, callback);

    /// <summary>Runs the callbacks of finished requests (the host calls this every frame).</summary>
    public void DeliverCompleted()
    {
        while (done.TryDequeue(out var item))
        {
            Interlocked.Decrement(ref inFlight);
            try
            {
                item.Callback(item.Result);
            }
            catch (Exception e)
            {
                Log.Error("[WebRequests] A result handler failed: " + e);
            }
        }
    }

    /// <summary>Cancels requests in flight; their callbacks never run.</summary>
    public void Dispose()
    {
        cancel.Cancel();
        cancel.Dispose();
    }

    private void Start(string url, bool image, Action<WebResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Interlocked.Increment(ref inFlight);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            done.Enqueue((new WebResult { Url = url, Error = "not an http or https address" }, callback));
            return;
        }

        var token = cancel.Token;
        _ = Task.Run(async () =>
        {
            var result = await Fetch(url, uri, image, token).ConfigureAwait(false);
            if (!token.IsCancellationRequested)
            {
                done.Enqueue((result, callback));
            }
        });
    }

    private static async Task<WebResult> Fetch(string url, Uri uri, bool image, CancellationToken token)
    {
        try
        {
            using var response = await Client.GetAsync(uri, token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var bytes = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return new WebResult { Url = url, StatusCode = status, Error = $"HTTP {status} {response.ReasonPhrase}" };
            }

            if (image)
            {
                if (!PngCodec.TryDecode(bytes, out var w, out var h, out var pixels, out var error))
                {
                    return new WebResult { Url = url, StatusCode = status, Error = "the image could not be decoded: " + error, Bytes = bytes };
                }

                var texture = new Texture2D(w, h) { Name = uri.AbsolutePath };
                texture.SetPixels(pixels);
                return new WebResult { Url = url, Success = true, StatusCode = status, Bytes = bytes, Texture = texture };
            }

            return new WebResult { Url = url, Success = true, StatusCode = status, Bytes = bytes, Text = System.Text.Encoding.UTF8.GetString(bytes) };
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            return new WebResult { Url = url, Error = e.Message };
        }
    }
}
