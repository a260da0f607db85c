/*
 * Turns patch events into an ordered list of text lines that a test can compare or search. One
 * private handler is registered for eight event types and tells them apart by runtime type, so the
 * lines stand in the order in which the messages arrived. Listening starts in the constructor and
 * lasts until Close, which the owner has to call itself because the class is not disposable.
 */
using System.Globalization;
using Orvek.Engine.Messaging;

namespace Orvek.Client.Tests.Assets;

/// <summary>
/// Stands where the update screen stands: records every patch message as a line and, like the
/// screen, answers the found files at once with the start of the download.
/// </summary>
internal sealed class PatchListener
{
    private readonly ListenerGroup _group = new();

    public PatchListener(bool answerFoundFiles = true)
    {
        // Set before the listeners are registered, so no message can meet the flag at its default
        // of false.
        AnswerFoundFiles = answerFoundFiles;
        _group.AddListener<PatchEventDefine.InitializeFailed>(On);
        _group.AddListener<PatchEventDefine.PatchStatesChange>(On);
        _group.AddListener<PatchEventDefine.FoundUpdateFiles>(On);
        _group.AddListener<PatchEventDefine.DownloadProgressUpdate>(On);
        _group.AddListener<PatchEventDefine.PackageVersionUpdateFailed>(On);
        _group.AddListener<PatchEventDefine.PatchManifestUpdateFailed>(On);
        _group.AddListener<PatchEventDefine.WebFileDownloadFailed>(On);
        _group.AddListener<PatchEventDefine.DownloadNewAppMsg>(On);
    }

    public bool AnswerFoundFiles { get; set; }

    public List<string> Lines { get; } = new();

    public List<PatchEventDefine.DownloadProgressUpdate> Progress { get; } = new();

    /// <summary>The lines without the progress reports.</summary>
    public IEnumerable<string> Steps => Lines.Where(l => !l.StartsWith("progress", StringComparison.Ordinal));

    public bool Saw(string prefix) => Lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public void Close() => _group.RemoveAllListener();

    private void On(IEventMessage message)
    {
        switch (message)
        {
            case PatchEventDefine.PatchStatesChange m:
                Lines.Add("tip " + m.Tips);
                break;
            case PatchEventDefine.FoundUpdateFiles m:
                Lines.Add(string.Create(CultureInfo.InvariantCulture, $"found {m.TotalCount} {m.TotalSizeBytes}"));
                // The found line is already recorded here, so lines caused by the answer follow it
                // even when sending runs listeners at once.
                if (AnswerFoundFiles)
                {
                    UserEventDefine.UserBeginDownloadWebFiles.SendEventMessage();
                }

                break;
            case PatchEventDefine.DownloadProgressUpdate m:
                Progress.Add(m);
                Lines.Add("progress");
                break;
            case PatchEventDefine.WebFileDownloadFailed m:
                Lines.Add("download failed " + m.FileName);
                break;
            // The three remaining failure messages and DownloadNewAppMsg land here; Name leaves
            // out the declaring type, giving for example "InitializeFailed".
            default:
                Lines.Add(message.GetType().Name);
                break;
        }
    }
}
