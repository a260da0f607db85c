namespace OrvekTS;

/// <summary>One view registration of the scripts; the host stores the flags and gives them no meaning.</summary>
public class UIInfo
{
    public string? uiId;
    public UILayer layer;
    public bool cache;
    public bool isClose;
    public bool isOpening;
    public bool isTsView;
    public object? args1;

    public UIInfo(string? uiId, UILayer layer, bool cache, object? args1 = null, bool isTsView = false,
        bool isOpening = true, bool isClose = false)
    {
        this.uiId = uiId;
        this.layer = layer;
        this.cache = cache;
        this.args1 = args1;
        this.isTsView = isTsView;
        this.isOpening = isOpening;
        this.isClose = isClose;
    }
}
