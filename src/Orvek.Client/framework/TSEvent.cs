namespace OrvekTS;

/// <summary>Event names shared by the host and the scripts.</summary>
public class TSEvent
{
    // The view events carry a prefix, and PERLOAD is spelt so; scripts raise these values exactly.
    public const string DOWNLOAD_START = "DOWNLOAD_START";
    public const string UPDATE_START = "UPDATE_START";
    public const string GETASSETS_START = "GETASSETS_START";
    public const string DOWNLOAD_FINISHED = "DOWNLOAD_FINISHED";
    public const string TS2CS = "TS2CS";
    public const string CS2TS = "CS2TS";
    public const string OPEN_VIEW = "TS_OPEN_VIEW";
    public const string CLOSE_VIEW = "TS_CLOSE_VIEW";
    public const string PERLOAD_VIEW = "TS_PERLOAD_VIEW";
    public const string INIT_KBE = "INIT_KBE";
    public const string TICK = "TICK";
    public const string RENDER_TICK = "RENDER_TICK";
    public const string FADE_IN = "FADE_IN";
    public const string FADE_OUT = "FADE_OUT";
}
