using System.Collections;
using Ashgrove.Engine.Networking;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Update;

public static partial class GUtility
{
    /// <summary>
    /// POSTs the UTF-8 JSON text on the routine host, without a time-out, and hands the finished
    /// request (status, error text, answer) to <paramref name="done"/> whether it succeeded or not.
    /// </summary>
    public static void HttpRequestRawJson(string url, string jsonStr, Action<WebRequest>? done)
    {
        Coroutines.Run(RawJsonPost(url, jsonStr, done));
    }

    /// <summary>Lays out the given UI rectangle and its children at once.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => LayoutRebuilder.ForceRebuildLayoutImmediate(rect);

    private static IEnumerator RawJsonPost(string url, string jsonStr, Action<WebRequest>? done)
    {
        using var request = WebRequest.Post(url, jsonStr ?? "", "application/json");
        request.timeout = 0;
        yield return request.SendWebRequest();
        done?.Invoke(request);
    }
}
