using System.Collections;
using System.Globalization;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>GET requests through the platform's web requests with a deadline on the host clock and a cap on the body.</summary>
/// <remarks>
/// A request that has not answered by the deadline, or whose body is larger than the cap, reaches its callback once as
/// a failure; a late answer is dropped. The callback runs on the main thread.
/// </remarks>
public static class TimedWebRequest
{
    /// <summary>Fetches a text; the callback gets the platform's result, or a failure on timeout or an oversized body.</summary>
    public static void GetText(string url, float timeoutSeconds, int maxBytes, Action<WebResult> callback) =>
        Start(url, timeoutSeconds, maxBytes, image: false, callback);

    /// <summary>Fetches an image; the callback gets the platform's result, or a failure on timeout or an oversized body.</summary>
    public static void GetTexture(string url, float timeoutSeconds, int maxBytes, Action<WebResult> callback) =>
        Start(url, timeoutSeconds, maxBytes, image: true, callback);

    private static void Start(string url, float timeoutSeconds, int maxBytes, bool image, Action<WebResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!App.IsRunning)
        {
            callback(new WebResult { Url = url, Error = "no host is running" });
            return;
        }

        var answered = false;
        void Finish(WebResult result)
        {
            if (answered)
            {
                return;
            }

            answered = true;
            if (result.Success && result.Bytes.Length > maxBytes)
            {
                result = new WebResult
                {
                    Url = url,
                    StatusCode = result.StatusCode,
                    Error = string.Format(CultureInfo.InvariantCulture, "the answer is larger than {0} bytes", maxBytes),
                };
            }

            callback(result);
        }

        if (image)
        {
            App.Web.GetTexture(url, Finish);
        }
        else
        {
            App.Web.GetText(url, Finish);
        }

        App.StartRoutine(Watch(App.Time.Time + timeoutSeconds));

        IEnumerator Watch(double deadline)
        {
            while (!answered && App.Time.Time < deadline)
            {
                yield return null;
            }

            Finish(new WebResult
            {
                Url = url,
                Error = string.Format(CultureInfo.InvariantCulture, "no answer within {0} seconds", timeoutSeconds),
            });
        }
    }
}
