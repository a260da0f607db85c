using System.Text;
using Orvek.Scripting;

namespace OrvekTS;

public partial class Logger
{
    private static readonly HttpClient m_webClient = new();
    private static readonly List<string> m_errorList = new();
    private static volatile bool m_canTakeError = true;
    private static int counter;
    private static readonly StringBuilder sb = new();

    /// <summary>
    /// Errors kept for the next report. An endpoint that keeps failing would otherwise make the list,
    /// and every post of it, grow for as long as the game runs; the oldest go first and are counted.
    /// </summary>
    internal const int MaxKeptErrors = 100;

    private static int m_droppedErrors;

    /// <summary>The last upload begun; done once its answer came and the collector was armed again.</summary>
    internal static Task PendingUpload { get; private set; } = Task.CompletedTask;

    internal static void ResetReportsForTests()
    {
        lock (m_errorList)
        {
            m_errorList.Clear();
            m_droppedErrors = 0;
        }
        counter = 0;
        m_canTakeError = true;
        PendingUpload = Task.CompletedTask;
    }

    [HostOnly]
    public static void AddError(string? errorStr)
    {
        if (string.IsNullOrEmpty(errorStr))
        {
            return;
        }
        lock (m_errorList)
        {
            m_errorList.Add(errorStr);
            DropOldest();
        }
    }

    public static void CheckReportError()
    {
        counter++;
        if (counter % 5 != 0 || !m_canTakeError)
        {
            return;
        }
        Flush();
        if (counter > 1000)
        {
            counter = 0;
        }
    }

    private static void Flush()
    {
        string[] batch;
        lock (m_errorList)
        {
            if (m_errorList.Count == 0)
            {
                return;
            }
            // Without a usable address the errors stay collected and the collector stays armed,
            // so that a later flush can still send them.
            if (!TryGetReportUri(out var uri))
            {
                return;
            }
            batch = m_errorList.ToArray();
            m_errorList.Clear();
            var dropped = m_droppedErrors;
            m_droppedErrors = 0;
            m_canTakeError = false;
            counter = 0;
            sb.Clear();
            if (dropped > 0)
            {
                sb.Append(dropped.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" earlier errors were dropped | \n");
            }
            foreach (var error in batch)
            {
                sb.Append(error).Append(" | \n");
            }
            PendingUpload = Send(uri, sb.ToString(), batch, dropped);
        }
    }

    private static void DropOldest()
    {
        var over = m_errorList.Count - MaxKeptErrors;
        if (over > 0)
        {
            m_errorList.RemoveRange(0, over);
            m_droppedErrors += over;
        }
    }

    private static bool TryGetReportUri(out Uri uri)
    {
        var address = URLSetting.REPORT_ERROR_URL;
        if (Uri.TryCreate(address, UriKind.Absolute, out var parsed)
            && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            uri = parsed;
            return true;
        }
        uri = null!;
        return false;
    }

    private static async Task Send(Uri uri, string text, string[] batch, int dropped)
    {
        var sent = false;
        try
        {
            using var body = new StringContent(text, Encoding.UTF8, "text/plain");
            using var response = await m_webClient.PostAsync(uri, body);
            sent = response.IsSuccessStatusCode;
        }
        catch (HttpRequestException)
        {
        }
        catch (TaskCanceledException)
        {
        }
        if (!sent)
        {
            // A failed upload puts its errors back ahead of any collected meanwhile.
            lock (m_errorList)
            {
                m_errorList.InsertRange(0, batch);
                m_droppedErrors += dropped;
                DropOldest();
            }
        }
        m_canTakeError = true;
    }
}
