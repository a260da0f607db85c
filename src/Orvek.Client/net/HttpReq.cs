using System.Collections;
using System.Text;
using Orvek.Client.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Net;

namespace OrvekTS;

/// <summary>
/// The scripts' HTTP requests, each a routine on this component. Transfers run on workers; the
/// routine resumes on the main thread when the reply is in, and only a success calls back.
/// </summary>
public class HttpReq : MonoSingleton<HttpReq>
{
    public void Get(string url, Action<string>? callback, string[]? headers) => StartRoutine(GetReq(url, callback, headers));

    public void Post(string url, string data, Action<string>? callback, string[]? headers) =>
        StartRoutine(PostReq(url, data, callback, headers));

    public void HttpPost(string url, string data, Action<string>? callback, string[]? headers) =>
        StartRoutine(HttpPostEnumerator(url, data, callback, headers));

    public IEnumerator GetReq(string url, Action<string>? callback, string[]? headers) =>
        Transfer(() => WebTransfer.Get(url), callback, headers, add: false);

    public IEnumerator PostReq(string url, string data, Action<string>? callback, string[]? headers) =>
        Transfer(() => WebTransfer.PostForm(url, data), callback, headers, add: false);

    /// <summary>
    /// The JSON post. It used to block the main thread while connecting and reading; it now sends on a
    /// worker like the others, and what the scripts see is unchanged: the callback runs on the main
    /// thread in a later frame, and only when the reply was a success.
    /// </summary>
    public IEnumerator HttpPostEnumerator(string url, string data, Action<string>? callback, string[]? headers) =>
        Transfer(() =>
        {
            ArgumentNullException.ThrowIfNull(data);
            return WebTransfer.Post(url, Encoding.UTF8.GetBytes(data), "application/json");
        }, callback, headers, add: true);

    private static IEnumerator Transfer(Func<WebTransfer> make, Action<string>? callback, string[]? headers, bool add)
    {
        WebTransfer transfer = make();
        transfer.MaxReplyBytes = Orvek.Client.Host.BootSettings.Current.MaxHttpReplyBytes;
        if (headers is { Length: > 0 })
        {
            // An odd count fails on the unpaired name, before anything is sent.
            for (int i = 0; i < headers.Length; i += 2)
            {
                if (add)
                {
                    transfer.AddRequestHeader(headers[i], headers[i + 1]);
                }
                else
                {
                    transfer.SetRequestHeader(headers[i], headers[i + 1]);
                }
            }
        }
        yield return new WaitUntilDone(transfer.SendAsync());
        // A reply that arrived whole but could not be decoded still reaches the GET and form POST callbacks,
        // with what text there is; one cut off (too long, broken off) does not, and the JSON post ends on any failure.
        var unreadable = transfer.Result == WebTransferResult.DataProcessingError && transfer.Data is not null && !add;
        if (transfer.Result != WebTransferResult.Success && !unreadable)
        {
            // The engine's own line, shown whether or not the scripts switched debug logging on.
            HostConsole.Info(transfer.Error ?? transfer.Result.ToString());
            yield break;
        }
        callback?.Invoke(transfer.Text ?? "");
    }
}
